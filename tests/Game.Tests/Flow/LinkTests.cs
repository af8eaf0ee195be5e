/*
 * Covers the outgoing channel link and the settings file that supplies its address. Channel()
 * builds a menu scene with a Link and swaps the real opener for one that only records, so the
 * tests can see what OpenURL() would have launched. The remaining tests read the build's own links
 * file, then feed LinkSettings.Parse one mistake at a time.
 */
using Engine.Runtime;
using Engine.Scenes;
using Hushfall.Game.Flow;
using Hushfall.Game.Tests.Support;

namespace Hushfall.Game.Tests.Flow;

public class LinkTests
{
    /// <summary>
    /// Keeps each address in the order received and launches nothing, so an empty list proves that
    /// a refusal came before the opener was reached.
    /// </summary>
    sealed class RecordingOpener : IAddressOpener
    {
        public readonly List<string> Opened = new();
        public string? Open(string address)
        {
            Opened.Add(address);
            return null;
        }
    }

    static (TestGame Game, RecordingOpener Opener) Channel(string address)
    {
        var game = new TestGame();
        var opener = new RecordingOpener();
        // The settings object is filled directly and does not pass through Parse, so a bad address
        // gets as far as OpenURL() and the check made there is what the tests exercise.
        game.World.AddSystem(new Links { Settings = new LinkSettings { ChannelAddress = address }, Opener = opener });
        game.Scene("Menu", w => new SceneObject(w, "Channel").AddComponent<Link>());
        game.Load(0);
        game.Step();
        return (game, opener);
    }

    /// <summary>
    /// The second address has an @ in its path and a query, both of which must pass; the refused
    /// list below has an @ before the host, which must not.
    /// </summary>
    [Theory]
    [InlineData("https://www.example.com/hushfall/videos")]
    [InlineData("http://example.com/@makers?tab=videos")]
    public void A_web_address_opens_as_it_stands_then_the_line_follows(string address)
    {
        var (game, opener) = Channel(address);
        using (game)
        {
            game.World.FindFirst<Link>()!.OpenURL();
            Assert.Equal(new[] { address }, opener.Opened);
            Assert.Equal("Yutub", game.InfoLines.Last());
        }
    }

    /// <summary>
    /// The rows cover a bare path, other schemes, shell characters inside an otherwise valid https
    /// address, a user name before the host, and an empty address.
    /// </summary>
    [Theory]
    [InlineData("/etc/passwd")]
    [InlineData("file:///home/player/.bashrc")]
    [InlineData("javascript:alert(1)")]
    [InlineData("https://example.com/;rm -rf ~")]
    [InlineData("https://example.com/$(reboot)")]
    [InlineData("https://example.com/`id`")]
    [InlineData("https://example.com/a|b")]
    [InlineData("https://user@example.com/")]
    [InlineData("")]
    public void Anything_but_a_plain_web_address_is_refused_with_a_line_and_never_opened(string address)
    {
        var (game, opener) = Channel(address);
        using (game)
        {
            game.World.FindFirst<Link>()!.OpenURL();
            Assert.Empty(opener.Opened);
            Assert.Contains(game.Log.Entries, e => e.Text.StartsWith("Refused to open"));
            // The closing line is written after a refusal as well, so it says nothing about
            // whether the address opened.
            Assert.Equal("Yutub", game.InfoLines.Last());
        }
    }

    [Fact]
    public void The_build_links_file_reads_cleanly()
    {
        var errors = new List<SceneError>();
        var settings = LinkSettings.Read(ContentFolder.Locate(), errors);
        Assert.Empty(errors);
        Assert.True(LinkSettings.IsWebAddress(settings.ProbeAddress));
        // IsWebAddress accepts https too, so this line separately pins the probe to plain http.
        Assert.StartsWith("http://", settings.ProbeAddress);
        Assert.True(LinkSettings.IsWebAddress(settings.ChannelAddress));
    }

    /// <summary>
    /// Each row holds a single mistake: a wrong scheme, a time-out of zero, a script address, a
    /// missing key and an unknown key.
    /// </summary>
    [Theory]
    [InlineData("""{"probeAddress": "ftp://example.com/", "probeTimeoutSeconds": 5, "channelAddress": "https://example.com/"}""", "probeAddress")]
    [InlineData("""{"probeAddress": "http://example.com/", "probeTimeoutSeconds": 0, "channelAddress": "https://example.com/"}""", "probeTimeoutSeconds")]
    [InlineData("""{"probeAddress": "http://example.com/", "probeTimeoutSeconds": 5, "channelAddress": "javascript:x()"}""", "channelAddress")]
    [InlineData("""{"probeAddress": "http://example.com/", "probeTimeoutSeconds": 5}""", "channelAddress")]
    [InlineData("""{"probeAddress": "http://example.com/", "probeTimeoutSeconds": 5, "channelAddress": "https://example.com/", "colour": 1}""", "colour")]
    public void A_mistake_in_the_links_file_names_its_key(string json, string key)
    {
        var errors = new List<SceneError>();
        LinkSettings.Parse(json, errors);
        // Exactly one error is allowed, so a mistake in one key must not set off complaints about
        // the others.
        var error = Assert.Single(errors);
        Assert.Equal("links.json", error.File);
        Assert.Equal(key, error.Field);
    }
}
