/*
 * Plays chase runs 2 to 5 and the picker headlessly, and judges them by the report, the log files
 * and the stored settings. Most tests go through Run, which writes the script to a file, starts
 * the game with it and returns the parsed report together with the log text. The test of the
 * unanswered probe steps its own session instead, because the probe runs in real time and not in
 * frame time. Changed copies of the content also go under dataDir, so Dispose removes them with
 * the rest.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine.Adverts;
using Engine.Hosting;
using Hushfall.Game.Tests.Support;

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
        // A new name for each call keeps the scripts of repeated runs in one folder apart.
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
        // Gathers every .log file under the folder, at any depth, once the host has returned.
        string logs = string.Concat(Directory.GetFiles(dataDir, "*.log", SearchOption.AllDirectories).Select(File.ReadAllText));
        return (JsonDocument.Parse(result.ReportJson), logs);
    }

    /// <summary>
    /// Without a level all entries count; otherwise the level must match exactly, capitals
    /// included, as in "Error".
    /// </summary>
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

    /// <summary>
    /// An empty event list is still a valid script; the runner gets no input at all.
    /// </summary>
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

    // Waits for "RUN !", then only walks.
    const string Walk = """{ "events": [ { "at": 3.1, "axis": "Vertical", "value": 1 } ] }""";

    [Theory]
    [InlineData(6, "ChaseRun2", false)]
    [InlineData(7, "ChaseRun3", false)]
    [InlineData(8, "ChaseRun4", false)]
    [InlineData(9, "ChaseRun5", false)]
    [InlineData(6, "ChaseRun2", true)]
    [InlineData(9, "ChaseRun5", true)]
    public void A_runner_who_stands_or_only_walks_is_caught_soon_after_RUN(int index, string name, bool walks)
    {
        // A walker gets 14 seconds because walking puts the catch off; one who stands gets 8. The
        // dump's text is also its key in the report, so the lookup below must use the same string.
        var (report, _) = Run(index, walks ? 14 : 8, walks ? Walk : Stand, adverts: "offline", dumps: ["Game Over:SceneObject.activeSelf"]);
        Assert.Contains("Game over: " + name, Lines(report));
        Assert.DoesNotContain("Level complete: " + name, Lines(report));
        Assert.True(report.RootElement.GetProperty("dumps").GetProperty("Game Over:SceneObject.activeSelf").GetBoolean());
    }

    [Fact]
    public void The_picker_with_no_answer_shows_the_connection_lost_message_and_try_again_within_its_time_out_and_stays_frozen()
    {
        using var silent = new LoopbackServer(LoopbackServer.Behaviour.Stall);
        // Points the probe at the stalling server and cuts its time-out to half a second, which
        // keeps the real waiting short.
        string content = ContentWith(links =>
        {
            links["probeAddress"] = silent.Address;
            links["probeTimeoutSeconds"] = 0.5;
        });
        Directory.CreateDirectory(dataDir);
        var options = new LaunchOptions { Mode = LaunchMode.Headless, Scene = Picker, Seconds = 1, DataDir = dataDir, ContentDir = content };
        using var session = GameSession.Create(new HushfallGame(), options, headless: true, logToConsole: false);
        Assert.True(session.Start(Picker));
        var world = session.World;
        var lost = world.FindByPath("Canvas/Gate/Lost")!;
        // The probe runs in real time beside the frames: step until it has answered, a few seconds at most.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // The ten-second limit ends the loop if the message never comes, so the test fails at the
        // assertion instead of hanging.
        while (!lost.ActiveSelf && clock.Elapsed < TimeSpan.FromSeconds(10))
        {
            world.Tick(HeadlessHost.FrameStep);
            // Lets real time pass between frames; ticking alone would not bring the probe's
            // time-out nearer.
            Thread.Sleep(2);
        }
        Assert.True(lost.ActiveSelf);
        // The lower bound is a little under the 0.5 second time-out because the stopwatch starts
        // only after the scene has been started.
        Assert.InRange(clock.Elapsed.TotalSeconds, 0.4, 4);
        Assert.True(world.FindByPath("Canvas/Gate/Try Again")!.ActiveSelf);
        Assert.False(world.FindByPath("Canvas/Gate/Play")!.ActiveSelf);
        Assert.False(world.FindByPath("Canvas/Gate/Checking")!.ActiveSelf);
        // Many frames were ticked, yet game time is still 0, since the time scale is 0.
        Assert.Equal(0, world.Clock.Time, 3);
        Assert.Equal(0f, world.Clock.TimeScale);
    }

    [Fact]
    public void The_advert_key_and_unit_ids_appear_in_no_log_line_and_no_report()
    {
        var errors = new List<Engine.Scenes.SceneError>();
        // Reads the real key and unit ids from the game's content, so the search below looks for
        // the values the run uses.
        var build = AdvertBuildSettings.Read(Engine.Scenes.ContentFolder.Locate(), errors);
        Assert.Empty(errors);
        // The picker starts the service with the key and asks for consent; the consent fails with a message.
        var (report, logs) = Run(Picker, 6, Stand, adverts: "load-fail=1,delay=0.1,consent-error=no dialog today");
        // Joins the three places where an id could turn up: the returned report, the report file
        // on disk and the logs.
        string text = report.RootElement.GetRawText() + File.ReadAllText(Path.Combine(dataDir, "report.json")) + logs;
        // These lines must be present first: they show that the advert service and the consent
        // step really ran, without which finding no ids would prove nothing.
        Assert.Contains("Initialising the advert service", text);
        Assert.Contains("Error showing CMP flow: no dialog today", text);
        Assert.Contains("Error showing CMP flow: no dialog today", text);
        Assert.DoesNotContain(build.SdkKey, text);
        foreach (var id in build.Units.Values)
            Assert.DoesNotContain(id, text);
    }

    [Fact]
    public void From_the_menu_through_the_picker_an_advert_unlocks_run_two_which_a_sprinter_wins_then_an_interstitial_and_the_picker()
    {
        using var route = new ChaseRunRoute(dataDir);
        // The clicks at (1136, 87) close an advert, the first after the unlock and the second
        // after the finish. The sprint lasts from 15 to 60 seconds and is then released, and the
        // time between events leaves room for loading and the countdown.
        const string script = """
            { "events": [
              { "at": 0.5, "pointer": [232, 462], "click": "Left" },
              { "at": 7.5, "pointer": [640, 400], "click": "Left" },
              { "at": 8.0, "pointer": [410, 410], "click": "Left" },
              { "at": 10.5, "pointer": [1136, 87], "click": "Left" },
              { "at": 11.0, "pointer": [410, 440], "click": "Left" },
              { "at": 15.0, "axis": "Vertical", "value": 1 },
              { "at": 15.0, "key": "LeftShift", "down": true },
              { "at": 60.0, "axis": "Vertical", "value": 0 },
              { "at": 60.0, "key": "LeftShift", "down": false },
              { "at": 61.0, "pointer": [1136, 87], "click": "Left" },
              { "at": 62.0, "pointer": [640, 400], "click": "Left" }
            ] }
            """;
        var (report, _) = Run(0, 66, script, adverts: ChaseRunRoute.QuickAdverts, content: route.Content);
        var lines = Lines(report);
        Assert.Empty(Lines(report, "Error"));
        Assert.Contains("Level complete: ChaseRun2", lines);
        Assert.DoesNotContain("Game over: ChaseRun2", lines);
        // The unlock's advert, paid, then the interstitial after the finish, in that order.
        var adverts = lines.Where(l => l.StartsWith("House advert")).ToList();
        // Compares the full list, so a further advert, a missing one or a different order fails.
        Assert.Equal(new[] { "House advert shown (rewarded)", "House advert closed (rewarded, paid)", "House advert shown (interstitial)", "House advert closed (interstitial)" }, adverts);
        // IndexOf gives -1 for a missing line, which would pass as earlier; the checks above have
        // already shown that both lines exist.
        Assert.True(lines.IndexOf("Level complete: ChaseRun2") < lines.IndexOf("House advert shown (interstitial)"));
        var settings = File.ReadAllText(Path.Combine(dataDir, "settings.json"));
        // A plain text match, so it depends on the space the settings writer puts after the colon.
        Assert.Contains("\"AdsCR2\": 2", settings);
        Assert.Equal(Picker, report.RootElement.GetProperty("scene").GetProperty("index").GetInt32());
    }

    // A copy of the game's content with its links file changed.
    string ContentWith(Action<JsonObject> links) => ChaseRunRoute.CopyContent(Path.Combine(dataDir, "content"), links);
}
