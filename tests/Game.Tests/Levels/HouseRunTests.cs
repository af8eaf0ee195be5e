/*
 * Plays scripted input through the whole game without a window and judges the outcome from the
 * JSON report. A test hands its script to Run, which writes it to a temp folder, plays the chosen
 * scene for a set number of seconds and returns the parsed report; the test then reads log texts
 * through Lines and object state from the dumps. xUnit builds a new instance per test, so saved
 * progress in dataDir never reaches another test. Script times and pointer positions depend on
 * level layout, walking speed and menu layout, so changing those means retiming the scripts.
 */
using System.Text.Json;
using Engine.Hosting;

namespace Hushfall.Game.Tests.Levels;

/// <summary>Headless runs of the real game content with scripted input, as the command line makes them.</summary>
public sealed class HouseRunTests : IDisposable
{
    const int House = 2;

    readonly string dataDir = Path.Combine(Path.GetTempPath(), "hushfall-house-runs", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // DirectoryNotFoundException is an IOException too, so neither a folder that was never
        // made nor a file still held open fails the test.
        try { Directory.Delete(dataDir, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// Each dump string has the form "object path:Component.member" and comes back as the key of
    /// its value in the report, so a test must look it up with exactly the same text. The caller
    /// disposes the document.
    /// </summary>
    JsonDocument Run(int scene, float seconds, string script, params string[] dumps)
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
            Dumps = dumps.Select(d => DumpRequest.Parse(d)!).ToArray(),
        };
        var result = HeadlessHost.Run(new HushfallGame(), options, logToConsole: false);
        // Checked before parsing, so a failed run stops here and not later at a missing property.
        Assert.Equal(0, result.ExitCode);
        return JsonDocument.Parse(result.ReportJson);
    }

    /// <summary>
    /// Keeps the log's order, which the scene sequence checks rely on. A null level returns lines
    /// of all levels; otherwise the level must match exactly, including case.
    /// </summary>
    static List<string> Lines(JsonDocument report, string? level = null) =>
        report.RootElement.GetProperty("log").EnumerateArray()
            .Where(l => level is null || l.GetProperty("level").GetString() == level)
            .Select(l => l.GetProperty("text").GetString()!)
            .ToList();

    /// <summary>
    /// W is held from 0.5 to 2.19 s, E follows at 2.4 s, and the second walk waits until 3.9 s,
    /// leaving the door 1.5 s to open. That walk ends at 5.3 s, inside the 6 s run.
    /// </summary>
    [Fact]
    public void Opening_the_corridor_door_and_stepping_through_saves_at_the_checkpoint()
    {
        // From the hall, north to the corridor door, use it, and walk on into the corridor.
        const string script = """
            { "events": [
              { "at": 0, "pointer": [640, 360] },
              { "at": 0.5, "key": "W", "for": 1.69 },
              { "at": 2.4, "key": "E" },
              { "at": 3.9, "key": "W", "for": 1.4 }
            ] }
            """;
        using var report = Run(House, 6, script,
            "Panels/Saved Caption:SceneObject.activeSelf", "Player:Transform.position");

        // Comparing the filtered list with a single "Door" also proves that E touched nothing else
        // on the way.
        var interactions = Lines(report).Where(l => l is "Door" or "Selectable" or "Hold" or "Score" or "Win").ToList();
        Assert.Equal(new[] { "Door" }, interactions);
        Assert.Empty(Lines(report, "Error"));
        var dumps = report.RootElement.GetProperty("dumps");
        Assert.True(dumps.GetProperty("Panels/Saved Caption:SceneObject.activeSelf").GetBoolean());
        var position = dumps.GetProperty("Player:Transform.position").EnumerateArray().Select(v => v.GetSingle()).ToArray();
        Assert.InRange(position[2], 5.3f, 6.9f); // in the corridor, through the door it opened
        // Opened from the same game name and data folder after the run has ended, so the value is
        // read from the stored settings and not from the game's memory.
        var store = Engine.Storage.SettingsStore.Open(Engine.Storage.DataFolders.ForThisProcess(new HushfallGame().Name, dataDir).ConfigFolder, _ => { });
        Assert.Equal(House, store.GetInt(Hushfall.Game.Flow.StoredKeys.SavedScene));
    }

    /// <summary>
    /// Leaving at 2 s brings the menu up at about 9 s, so the click at 11 s lands on it; 5 s of
    /// loading then ends near 16 s, within the 20 s run.
    /// </summary>
    [Fact]
    public void Saving_going_to_the_main_menu_and_continuing_returns_to_the_saved_level()
    {
        // Pause with Escape, save, leave for the menu (7 s later it loads), continue, and the loading
        // screen hands over after its 5 s. Clicks are at the buttons' places on a 1280x720 screen.
        const string script = """
            { "events": [
              { "at": 1.0, "key": "Escape" },
              { "at": 1.5, "pointer": [640, 430], "click": "Left" },
              { "at": 2.0, "pointer": [640, 490], "click": "Left" },
              { "at": 11.0, "pointer": [232, 358], "click": "Left" }
            ] }
            """;
        using var report = Run(House, 20, script, "GameController:SettingsMenu.IsPaused");

        var loads = Lines(report).Where(l => l.StartsWith("Loaded scene", StringComparison.Ordinal)).ToList();
        Assert.Equal(new[] { "Loaded scene 'House' (#2)", "Loaded scene 'MainMenu' (#0)", "Loaded scene 'Loading' (#1)", "Loaded scene 'House' (#2)" }, loads);
        // Matches a whole line, so "Loaded scene 'MainMenu' (#0)" does not satisfy it.
        Assert.Contains("MainMenu", Lines(report));
        Assert.Empty(Lines(report, "Error"));
        var scene = report.RootElement.GetProperty("scene");
        Assert.Equal(House, scene.GetProperty("index").GetInt32());
        Assert.False(report.RootElement.GetProperty("dumps").GetProperty("GameController:SettingsMenu.IsPaused").GetBoolean());
    }

    [Fact]
    public void New_game_from_the_main_menu_goes_through_the_loading_screen_into_the_house()
    {
        const string script = """{ "events": [ { "at": 1.0, "pointer": [232, 306], "click": "Left" } ] }""";
        using var report = Run(0, 9, script);
        var loads = Lines(report).Where(l => l.StartsWith("Loaded scene", StringComparison.Ordinal)).ToList();
        Assert.Equal(new[] { "Loaded scene 'MainMenu' (#0)", "Loaded scene 'Loading' (#1)", "Loaded scene 'House' (#2)" }, loads);
        Assert.Empty(Lines(report, "Error"));
    }

    /// <summary>
    /// Neither the axis nor the sprint key is released, so the runner is still being pushed forward
    /// when the run ends at 30 s. A final position near the start therefore shows that being caught
    /// stops him.
    /// </summary>
    [Fact]
    public void Standing_three_seconds_before_sprinting_lets_the_follower_catch_the_runner_and_ends_the_run()
    {
        const string script = """
            { "events": [ { "at": 3.0, "axis": "Vertical", "value": 1 }, { "at": 3.0, "key": "LeftShift", "down": true } ] }
            """;
        using var report = Run(5, 30, script, "Pursuer:ChaseRun.hasCaught", "Game Over:SceneObject.activeSelf",
            "Player/HUD:SceneObject.activeSelf", "Finish:SceneObject.activeSelf", "Chase Music/Theme:AudioSource.IsPlaying",
            "Player:Transform.position");

        Assert.Empty(Lines(report, "Error"));
        var dumps = report.RootElement.GetProperty("dumps");
        Assert.True(dumps.GetProperty("Pursuer:ChaseRun.hasCaught").GetBoolean());
        Assert.True(dumps.GetProperty("Game Over:SceneObject.activeSelf").GetBoolean());
        Assert.False(dumps.GetProperty("Player/HUD:SceneObject.activeSelf").GetBoolean());
        Assert.False(dumps.GetProperty("Finish:SceneObject.activeSelf").GetBoolean()); // no win after being caught
        Assert.Single(Lines(report), l => l == "Game over: ChaseRun1");
        // The caught runner stays where he was caught.
        Assert.InRange(dumps.GetProperty("Player:Transform.position")[2].GetSingle(), 2.5f, 3.5f);
    }

    /// <summary>
    /// The report is taken 2 s after the click, sooner than the 5 s loading screen would finish, so
    /// the chase must load without that wait.
    /// </summary>
    [Fact]
    public void The_chase_run_is_reachable_from_the_main_menu()
    {
        const string script = """{ "events": [ { "at": 1.0, "pointer": [232, 426], "click": "Left" } ] }""";
        using var report = Run(0, 3, script);
        Assert.Equal(5, report.RootElement.GetProperty("scene").GetProperty("index").GetInt32());
    }
}
