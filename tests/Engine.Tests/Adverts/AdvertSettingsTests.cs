/*
 * Checks how advert settings and the testers' advert behaviour texts are read. The validation
 * tests all go through Validate, which writes a one-scene build with the given settings into
 * temporary folders, runs the content validator over it and hands back the exit code and the
 * printed report. The last test needs no content and parses its texts straight into an
 * AdvertBehaviour.
 */
using Engine.Adverts;
using Engine.Hosting;
using Engine.Tests.Storage;
using Engine.Tests.Support;

namespace Engine.Tests.Adverts;

public sealed class AdvertSettingsTests
{
    const string Key = "Key_for_the_fixture_build_0123456789_abcdefghijklmnopqrstuvwxyz_ABCDEFGHIJKLMNOPQRSTUV";
    /// <summary>
    /// The four ids differ in their first digit, because a repeated id is itself an error. The
    /// refusal test splits this text at each comma and space, so keep that separator.
    /// </summary>
    const string Units = "'interstitial': '0123456789abcdef', 'interstitialAtButton': '1123456789abcdef', 'rewarded': '2123456789abcdef', 'rewardedAd': '3123456789abcdef'";

    // validate over a content folder holding one scene and the given advert settings.
    static (int Exit, string Output) Validate(string adverts)
    {
        // Disposal runs in reverse order, so the session closes before the folders it was opened
        // on are removed.
        using var content = new TempContent();
        using var data = new TempFolder();
        content.Scene("Menu", "{'name': 'Menu', 'objects': [{'name': 'Camera'}]}").Write(AdvertBuildSettings.FileName, adverts);
        var options = new LaunchOptions { Mode = LaunchMode.Validate, DataDir = data.Path, ContentDir = content.Root };
        using var session = GameSession.Create(new FixtureGame(), options, headless: true, logToConsole: false);
        var output = new StringWriter();
        int exit = ContentValidator.Run(session.Scenes, session.AssetErrors, output);
        return (exit, output.ToString());
    }

    [Fact]
    public void Good_settings_validate_clean()
    {
        // Guards the fixture: a key of another length would make the clean run below fail for a
        // reason unrelated to the validator.
        Assert.Equal(86, Key.Length);
        var (exit, output) = Validate($"{{'sdkKey': '{Key}', 'units': {{{Units}}}}}");
        Assert.True(exit == 0, output);
    }

    [Theory]
    [InlineData("short_key", null, "sdkKey", "it must be 86 letters, digits or underscores")]
    [InlineData(Key + "!", null, "sdkKey", "it must be 86 letters, digits or underscores")]
    [InlineData(null, "'interstitial': '0123456789ABCDEF'", "units.interstitial", "16 lowercase hexadecimal digits")]
    [InlineData(null, "'rewarded': '2123456789abcde'", "units.rewarded", "16 lowercase hexadecimal digits")]
    [InlineData(null, "'rewardedAd': '0123456789abcdef'", "units.rewardedAd", "the same id as units.interstitial")]
    [InlineData(null, "'rewardedAd': ''", "units.rewardedAd", "16 lowercase hexadecimal digits")]
    public void Validate_refuses_a_bad_key_or_unit_and_never_prints_the_key(string? key, string? unit, string field, string message)
    {
        // A null key or unit falls back to the good one, so each row carries a single mistake.
        string units = Units;
        if (unit != null)
        {
            // The name keeps its closing quote: 'rewarded' with both quotes does not match the
            // start of the 'rewardedAd' entry, so just one unit is replaced.
            string name = unit[..unit.IndexOf(':')];
            units = string.Join(", ", Units.Split(", ").Select(u => u.StartsWith(name) ? unit : u));
        }
        string usedKey = key ?? Key;
        var (exit, output) = Validate($"{{'sdkKey': '{usedKey}', 'units': {{{units}}}}}");
        Assert.Equal(1, exit);
        Assert.Contains(field, output);
        Assert.Contains(message, output);
        // Looks for the key this row used, so a refused key must stay out of the report just like
        // a good one.
        Assert.DoesNotContain(usedKey, output);
    }

    [Theory]
    [InlineData("{'units': {}}", "sdkKey")]
    [InlineData("[1, 2]", "expected an object")]
    [InlineData("{'sdkKey': 5", "not valid JSON")]
    public void Validate_refuses_a_broken_settings_file(string adverts, string message)
    {
        var (exit, output) = Validate(adverts);
        Assert.Equal(1, exit);
        Assert.Contains("adverts.json", output);
        Assert.Contains(message, output);
    }

    /// <summary>
    /// Options left out keep their defaults, here a fill and delay of 1 and no consent error. An
    /// empty consent-error gives an empty text rather than null, and a comma followed by words that
    /// are no option stays part of the value, as in "down, try later".
    /// </summary>
    [Theory]
    [InlineData("offline", true, 1f, 1f, null)]
    [InlineData("fill=0.25, delay=2", false, 0.25f, 2f, null)]
    [InlineData("early-close=3,consent-error=", false, 1f, 1f, "")]
    [InlineData("consent-error=down, try later", false, 1f, 1f, "down, try later")]
    public void Behaviour_lists_read_as_testers_write_them(string text, bool offline, float fill, float delay, string? consent)
    {
        var b = new AdvertBehaviour().With(text, out string? error);
        Assert.Null(error);
        Assert.Equal((offline, fill, delay, consent), (b!.Offline, b.FillRate, b.LoadDelay, b.ConsentError));
    }
}
