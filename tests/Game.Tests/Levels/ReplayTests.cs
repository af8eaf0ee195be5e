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
    static readonly string GameName = new HushfallGame().Name;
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
    static List<string> RootNames(string file)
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
        var arguments = new List<string> { "--headless", "--scene", $"{scene}", "--seconds", $"{Seconds}", "--seed", $"{Seed}",
            "--input", input, "--report", report, "--data-dir", Path.Combine(folder, $"data-{scene}-{name}") };
        foreach (var dump in dumps)
            arguments.AddRange(["--dump", dump]);
        var (exit, _, errors) = await Game(arguments);
        Assert.True(exit == 0, $"scene {scene} run {name} exited {exit}: {errors}");
        return File.ReadAllText(report);
    }

    /// <summary>Runs the game's command line in a process of its own: exit code, output and errors.</summary>
    static async Task<(int Exit, string Output, string Errors)> Game(IEnumerable<string> arguments)
    {
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "hushfall.dll"));
        foreach (var argument in arguments)
            start.ArgumentList.Add(argument);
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
        return (game.ExitCode, await output, await errors);
    }

    const int House = 2;

    /// <summary>Records a scripted House run of the test's length with a seed; the replay file's path.</summary>
    async Task<string> RecordHouse(int seed, string name)
    {
        string input = Path.Combine(folder, "input.json");
        File.WriteAllText(input, Script);
        string replay = Path.Combine(folder, name + ".replay");
        string report = Path.Combine(folder, name + ".json");
        var (exit, _, errors) = await Game(["--headless", "--scene", $"{House}", "--seconds", $"{Seconds}", "--seed", $"{seed}",
            "--input", input, "--record", replay, "--report", report, "--data-dir", Path.Combine(folder, "data-" + name)]);
        Assert.True(exit == 0, errors);
        using var written = JsonDocument.Parse(File.ReadAllText(report));
        Assert.Equal(Path.GetFullPath(replay), written.RootElement.GetProperty("replay").GetString());
        return replay;
    }

    Task<(int Exit, string Output, string Errors)> Replay(string replay) =>
        Game(["--headless", "--replay", replay, "--data-dir", Path.Combine(folder, "replays")]);

    [Fact]
    public async Task ARecordedHouseRunReplaysSecondForSecond()
    {
        string replay = await RecordHouse(Seed, "house");

        var (exit, output, errors) = await Replay(replay);

        Assert.True(exit == 0, output + errors);
        Assert.Contains($"all {(int)Seconds} seconds match the recording", output);
        var read = Engine.Hosting.Replays.ReplayFile.Read(replay, GameName);
        Assert.Equal((Seed, House, (int)(Seconds * 60)), (read.Start.Seed, read.Start.Scene, read.Frames.Count));
    }

    [Fact]
    public async Task AReplayPlayedWithAnotherSeedIsCaughtAtTheFirstSecondTheSeedShows()
    {
        var recorded = Engine.Hosting.Replays.ReplayFile.Read(await RecordHouse(Seed, "seven"), GameName);
        var other = Engine.Hosting.Replays.ReplayFile.Read(await RecordHouse(Seed + 1, "eight"), GameName);
        // Where the same input under the other seed first led elsewhere.
        int second = Enumerable.Range(0, recorded.Hashes.Count).First(i => recorded.Hashes[i] != other.Hashes[i]) + 1;
        string edited = Path.Combine(folder, "reseeded.replay");
        Engine.Hosting.Replays.ReplayFile.Write(edited, GameName, recorded with { Start = recorded.Start with { Seed = Seed + 1 } });

        var (exit, output, errors) = await Replay(edited);

        Assert.True(exit == 1, output + errors);
        Assert.Contains($"differs from the recording at second {second}", errors);
    }

    public static TheoryData<string, string> Unreadable() => new()
    {
        { "truncated", "truncated after frame" },
        { "other version", "format version 99; this build reads version 1 only" },
        { "not a replay", "not a replay file" },
        { "missing", "replay " },
    };

    [Theory]
    [MemberData(nameof(Unreadable))]
    public async Task AReplayThatCannotBeReadIsRefusedWithItsReason(string damage, string message)
    {
        string replay = await RecordHouse(Seed, "whole");
        byte[] bytes = File.ReadAllBytes(replay);
        switch (damage)
        {
            case "truncated": File.WriteAllBytes(replay, bytes[..(bytes.Length * 2 / 3)]); break;
            case "other version": bytes[Engine.Hosting.Replays.ReplayFile.Magic(GameName).Length] = 99; File.WriteAllBytes(replay, bytes); break;
            case "not a replay": File.WriteAllText(replay, "{ \"events\": [] }"); break;
            default: File.Delete(replay); break;
        }

        var (exit, output, errors) = await Replay(replay);

        Assert.True(exit == 2, output + errors);
        Assert.Contains(message, errors);
    }
}
