using System.Diagnostics;
using System.Text.Json;

namespace Hushfall.Game.Tests.Levels;

/// <summary>
/// Replays depend on it: every scene of the build list, run in separate processes of the game's
/// own command line with the same seed and the same scripted input, writes the same report (its log
/// and the state of its root objects). Separate processes, because hashes and thread timing that
/// differ between runs hide inside a single one.
/// </summary>
public sealed class ReplayTests : IDisposable
{
    const int Seed = 7;
    const float Seconds = 12;
    // Two would do if a split were certain; a split that comes one run in two needs more to show.
    const int Runs = 4;
    static readonly TimeSpan HangGuard = TimeSpan.FromMinutes(2);

    // A player's first seconds: walk, look round, use what is ahead, jump, sprint, click the main
    // menu's first entry, strafe and stop.
    const string Script = """
        { "events": [
          { "at": 0.5, "axis": "Vertical", "value": 1 },
          { "at": 1.0, "axis": "Mouse X", "value": 2 },
          { "at": 1.4, "axis": "Mouse X", "value": 0 },
          { "at": 2.0, "key": "E" },
          { "at": 2.5, "button": "Jump" },
          { "at": 3.0, "pointer": [232, 306], "click": "Left" },
          { "at": 3.5, "key": "LeftShift", "for": 2 },
          { "at": 5.0, "axis": "Horizontal", "value": 1 },
          { "at": 6.0, "axis": "Mouse Y", "value": 1 },
          { "at": 6.3, "axis": "Mouse Y", "value": 0 },
          { "at": 7.0, "axis": "Horizontal", "value": 0 },
          { "at": 7.5, "key": "E" },
          { "at": 9.0, "axis": "Vertical", "value": 0 }
        ] }
        """;

    readonly string folder = Path.Combine(Path.GetTempPath(), "hushfall-replays", Guid.NewGuid().ToString("N"));

    public ReplayTests() => Directory.CreateDirectory(folder);

    public void Dispose()
    {
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }

    static string ContentRoot => Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>Every scene of the shipped build list, so levels added later are covered too.</summary>
    public static TheoryData<int, string> Levels()
    {
        var levels = new TheoryData<int, string>();
        using var list = JsonDocument.Parse(File.ReadAllText(Path.Combine(ContentRoot, "build.json")));
        int index = 0;
        foreach (var entry in list.RootElement.GetProperty("scenes").EnumerateArray())
        {
            if (entry.ValueKind == JsonValueKind.Object)
                levels.Add(index, entry.GetProperty("file").GetString()!);
            index++;
        }
        return levels;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public async Task TheSameSeedAndInputPlayTheSameGame(int scene, string file)
    {
        string input = Path.Combine(folder, "input.json");
        File.WriteAllText(input, Script);
        var dumps = RootNames(file).SelectMany(n => new[] { $"{n}:Transform.position", $"{n}:Transform.eulerAnglesWorld" }).ToArray();

        var runs = await Task.WhenAll(Enumerable.Range(0, Runs).Select(run => Run(scene, input, dumps, run)));

        foreach (var other in runs.Skip(1))
            Assert.Equal(runs[0], other);
        using var report = JsonDocument.Parse(runs[0]);
        Assert.Equal(Seconds * 60, report.RootElement.GetProperty("frames").GetInt32());
        Assert.NotEmpty(report.RootElement.GetProperty("log").EnumerateArray());
    }

    /// <summary>The names of a scene file's root objects (instances without their own name are left out).</summary>
    static IEnumerable<string> RootNames(string file)
    {
        var options = new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };
        using var scene = JsonDocument.Parse(File.ReadAllText(Path.Combine(ContentRoot, file)), options);
        return scene.RootElement.GetProperty("objects").EnumerateArray()
            .Where(o => o.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String)
            .Select(o => o.GetProperty("name").GetString()!)
            .Distinct()
            .ToList();
    }

    async Task<string> Run(int scene, string input, string[] dumps, int name)
    {
        string report = Path.Combine(folder, $"report-{scene}-{name}.json");
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "hushfall.dll"));
        foreach (var argument in new[] { "--headless", "--scene", $"{scene}", "--seconds", $"{Seconds}", "--seed", $"{Seed}",
                     "--input", input, "--report", report, "--data-dir", Path.Combine(folder, $"data-{scene}-{name}") })
            start.ArgumentList.Add(argument);
        foreach (var dump in dumps)
        {
            start.ArgumentList.Add("--dump");
            start.ArgumentList.Add(dump);
        }
        using var game = Process.Start(start)!;
        var output = game.StandardOutput.ReadToEndAsync();
        var errors = game.StandardError.ReadToEndAsync();
        try
        {
            await game.WaitForExitAsync().WaitAsync(HangGuard);
        }
        catch (TimeoutException)
        {
            game.Kill(entireProcessTree: true);
            throw;
        }
        Assert.True(game.ExitCode == 0, $"scene {scene} run {name} exited {game.ExitCode}: {await errors}");
        await output;
        return File.ReadAllText(report);
    }
}
