using System.Text.Json.Nodes;
using Engine.Adverts;

namespace Hushfall.Game.Tests.Support;

/// <summary>
/// What a headless run needs to reach the chase runs the way a player does, through the menu's "Chase
/// runs" and the picker: a copy of the game's content whose connectivity probe asks a loopback server that
/// answers, and a data folder where the extras are open and the consent dialog was answered before.
/// </summary>
public sealed class ChaseRunRoute : IDisposable
{
    readonly LoopbackServer online = new(LoopbackServer.Behaviour.Answer, 200);

    /// <summary>Adverts that load at once and pay after a second, so a script can unlock a run quickly.</summary>
    public const string QuickAdverts = "delay=0.2,rewarded=1,interstitial=1";

    public ChaseRunRoute(string dataDir)
    {
        Directory.CreateDirectory(dataDir);
        Content = CopyContent(Path.Combine(dataDir, "content"), links => links["probeAddress"] = online.Address);
        File.WriteAllText(Path.Combine(dataDir, "settings.json"), """{ "ints": { "UnlockMode": 1, "UI": 1 }, "floats": {} }""");
        File.WriteAllText(Path.Combine(dataDir, AdvertService.FileName), """{ "consent": "agreed" }""");
    }

    /// <summary>The content folder to run with.</summary>
    public string Content { get; }

    /// <summary>Copies the game's content (as built beside the tests) to a folder, with its links file changed.</summary>
    public static string CopyContent(string copy, Action<JsonObject> links)
    {
        string source = Path.Combine(AppContext.BaseDirectory, "content");
        foreach (var file in Directory.GetFiles(source, "*", SearchOption.AllDirectories))
        {
            string to = Path.Combine(copy, Path.GetRelativePath(source, file));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to, overwrite: true);
        }
        string linksFile = Path.Combine(copy, "links.json");
        var json = JsonNode.Parse(File.ReadAllText(linksFile))!.AsObject();
        links(json);
        File.WriteAllText(linksFile, json.ToJsonString());
        return copy;
    }

    public void Dispose() => online.Dispose();
}
