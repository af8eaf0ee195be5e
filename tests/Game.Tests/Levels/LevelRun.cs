using System.Text.Json;
using Engine.Hosting;

namespace Hushfall.Game.Tests.Levels;

/// <summary>
/// A headless run of the real game as the command line makes it: a scene, an input script of keys and
/// mouse moves, a private data folder, and the report it writes.
/// </summary>
public sealed class LevelRun : IDisposable
{
    public readonly string DataDir = Path.Combine(Path.GetTempPath(), "hushfall-level-runs", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(DataDir, recursive: true); } catch (IOException) { }
    }

    /// <summary>A script shipped beside the tests in Levels/Scripts.</summary>
    public static string Script(string name) => File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Levels", "Scripts", name));

    /// <summary>Runs from a scene for the seconds with the script, each run in a fresh data folder of its own unless it continues.</summary>
    public JsonDocument Run(int scene, float seconds, string script, params string[] dumps)
    {
        Directory.CreateDirectory(DataDir);
        string input = Path.Combine(DataDir, $"input-{Guid.NewGuid():N}.json");
        File.WriteAllText(input, script);
        var options = new LaunchOptions
        {
            Mode = LaunchMode.Headless,
            Scene = scene,
            Seconds = seconds,
            InputFile = input,
            DataDir = DataDir,
            Dumps = dumps.Select(d => DumpRequest.Parse(d)!).ToArray(),
        };
        var result = HeadlessHost.Run(new HushfallGame(), options, logToConsole: false);
        Assert.Equal(0, result.ExitCode);
        return JsonDocument.Parse(result.ReportJson);
    }

    public static List<string> Lines(JsonDocument report, string? level = null) =>
        report.RootElement.GetProperty("log").EnumerateArray()
            .Where(l => level is null || l.GetProperty("level").GetString() == level)
            .Select(l => l.GetProperty("text").GetString()!)
            .ToList();

    public static List<string> Loads(JsonDocument report) =>
        Lines(report).Where(l => l.StartsWith("Loaded scene", StringComparison.Ordinal)).ToList();

    public static JsonElement Dump(JsonDocument report, string name) => report.RootElement.GetProperty("dumps").GetProperty(name);
}
