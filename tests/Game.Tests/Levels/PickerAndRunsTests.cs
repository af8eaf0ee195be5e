using System.Text.Json;
using System.Text.Json.Nodes;
using Hushfall.Engine.Adverts;
using Hushfall.Engine.Hosting;

namespace Hushfall.Game.Tests.Levels;

/// <summary>Headless runs of the chase runs and their picker, on the real content, driven by input scripts alone.</summary>
public sealed class PickerAndRunsTests : IDisposable
{
    const int Picker = 4;

    readonly string dataDir = Path.Combine(Path.GetTempPath(), "hushfall-chase-runs", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(dataDir, recursive: true); } catch (IOException) { }
    }

    (JsonDocument Report, string Log) Run(int scene, float seconds, string script, string? adverts = null, string? content = null, params string[] dumps)
    {
        Directory.CreateDirectory(dataDir);
        string input = Path.Combine(dataDir, $"input-{Guid.NewGuid():N}.json");
        File.WriteAllText(input, script);
        var options = new LaunchOptions
        {
            Mode = LaunchMode.Headless,
            Scene = scene,
            Seconds = seconds,
            InputFile = input,
            DataDir = dataDir,
            ReportFile = Path.Combine(dataDir, "report.json"),
            Adverts = adverts,
            ContentDir = content,
            Dumps = dumps.Select(d => DumpRequest.Parse(d)!).ToArray(),
        };
        var result = HeadlessHost.Run(new HushfallGame(), options, logToConsole: false);
        Assert.Equal(0, result.ExitCode);
        string logs = string.Concat(Directory.GetFiles(dataDir, "*.log", SearchOption.AllDirectories).Select(File.ReadAllText));
        return (JsonDocument.Parse(result.ReportJson), logs);
    }

    static List<string> Lines(JsonDocument report, string? level = null) =>
        report.RootElement.GetProperty("log").EnumerateArray()
            .Where(l => level is null || l.GetProperty("level").GetString() == level)
            .Select(l => l.GetProperty("text").GetString()!)
            .ToList();

    // Waits for "RUN !", then holds forward and sprint to the end.
    const string Sprint = """
        { "events": [
          { "at": 3.1, "axis": "Vertical", "value": 1 },
          { "at": 3.1, "key": "LeftShift", "down": true }
        ] }
        """;

    const string Stand = """{ "events": [] }""";

    [Theory]
    [InlineData(6, "ChaseRun2")]
    [InlineData(7, "ChaseRun3")]
    [InlineData(8, "ChaseRun4")]
    [InlineData(9, "ChaseRun5")]
    public void A_runner_who_sprints_from_RUN_reaches_the_finish(int index, string name)
    {
        var (report, _) = Run(index, 62, Sprint, adverts: "offline");
        var lines = Lines(report);
        Assert.Empty(Lines(report, "Error"));
        Assert.Contains("Level complete: " + name, lines);
        Assert.DoesNotContain("Game over: " + name, lines);
    }

    [Theory]
    [InlineData(6, "ChaseRun2")]
    [InlineData(7, "ChaseRun3")]
    [InlineData(8, "ChaseRun4")]
    [InlineData(9, "ChaseRun5")]
    public void A_runner_who_stands_is_caught_soon_after_RUN(int index, string name)
    {
        var (report, _) = Run(index, 8, Stand, adverts: "offline", dumps: ["Game Over:SceneObject.activeSelf"]);
        Assert.Contains("Game over: " + name, Lines(report));
        Assert.True(report.RootElement.GetProperty("dumps").GetProperty("Game Over:SceneObject.activeSelf").GetBoolean());
    }

    // A copy of the game's content with its links file changed.
    string ContentWith(Action<JsonObject> links)
    {
        string source = Path.Combine(AppContext.BaseDirectory, "content");
        string copy = Path.Combine(dataDir, "content");
        foreach (var file in Directory.GetFiles(source, "*", SearchOption.AllDirectories))
        {
            string to = Path.Combine(copy, Path.GetRelativePath(source, file));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to);
        }
        string linksFile = Path.Combine(copy, "links.json");
        var json = JsonNode.Parse(File.ReadAllText(linksFile))!.AsObject();
        links(json);
        File.WriteAllText(linksFile, json.ToJsonString());
        return copy;
    }
}
