/*
 * Runs whole games through HeadlessHost and judges them by exit code, error text and the JSON
 * report. A test writes a scene into a temporary content folder and an input script into a
 * temporary data folder, then passes Options, which points the run at both. The cases cover a good
 * run, a scene that does not load and an input script that is refused, which differ in exit code
 * and in whether a report is written. The last test opens a GameSession directly to check its
 * random seed.
 */
using System.Text.Json;
using Engine.Hosting;
using Engine.Tests.Storage;
using Engine.Tests.Support;

namespace Engine.Tests.Hosting;

public sealed class HeadlessHostTests : IDisposable
{
    /// <summary>
    /// Player carries the components whose fields are dumped later. Gate is inactive and has no
    /// components, so it serves both to show that an inactive object can still be dumped and to
    /// provoke the error for a missing component.
    /// </summary>
    const string Yard = """
        { 'objects': [
            { 'name': 'Player', 'tag': 'Player', 'position': [1, 2, 3], 'components': [
                { 'type': 'InputProbe' },
                { 'type': 'Gadget', 'speed': 3, 'mode': 'Patrol', 'tint': '#FF0000' } ] },
            { 'name': 'Gate', 'active': false }
        ] }
        """;

    /// <summary>
    /// Over a run of 2 seconds at 60 frames a second, Shift is down for the first 60 frames, the
    /// vertical axis stays at 1 to the end, and Fire1 is tapped twice. The dumps of
    /// framesSprinting, vertical and presses rest on these numbers.
    /// </summary>
    const string Script = """
        { 'events': [
            { 'at': 0, 'key': 'LeftShift', 'for': 1 },
            { 'at': 0, 'axis': 'Vertical', 'value': 1 },
            { 'at': 0.5, 'button': 'Fire1' },
            { 'at': 1.0, 'button': 'Fire1' }
        ] }
        """;

    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so no case sees the scenes,
    /// scripts or reports of another.
    /// </summary>
    readonly TempContent content = new();
    readonly TempFolder data = new();

    public void Dispose()
    {
        content.Dispose();
        data.Dispose();
    }

    /// <summary>
    /// The input file is only named here. A test has to write it before the run, since a missing
    /// one ends the run with the usage exit code.
    /// </summary>
    LaunchOptions Options(params string[] dumps) => new()
    {
        Mode = LaunchMode.Headless,
        Scene = 0,
        Seconds = 2,
        Seed = 7,
        DataDir = data.Path,
        ContentDir = content.Root,
        InputFile = data.File("input.json"),
        ReportFile = data.File("reports/report.json"),
        Dumps = dumps.Select(d => DumpRequest.Parse(d)!).ToArray(),
    };

    [Fact]
    public void ARunReportsItsLogItsSceneAndTheFieldsAskedFor()
    {
        content.Scene("Yard", Yard);
        // The script goes to disk as plain text, so its single quotes must become the double
        // quotes that JSON demands.
        File.WriteAllText(data.File("input.json"), Script.Replace('\'', '"'));
        // The first nine requests can be answered. The last four fail in different ways: no such
        // object, no such field, no such component type, and an object without that component.
        var options = Options(
            "Player:InputProbe.presses", "Player:InputProbe.framesSprinting", "Player:InputProbe.vertical",
            "Player:Gadget.speed", "Player:Gadget.mode", "Player:Gadget.tint",
            "Player:Transform.position", "Player:SceneObject.tag", "Gate:SceneObject.activeSelf",
            "Nobody:Gadget.speed", "Player:Gadget.nope", "Player:Gizmo.x", "Gate:Gadget.speed");

        var result = HeadlessHost.Run(new FixtureGame(), options, logToConsole: false);

        // The four requests that fail do not fail the run: the exit code stays 0 and their
        // messages go into the report.
        Assert.Equal((0, null), (result.ExitCode, result.Error));
        Assert.Equal(result.ReportJson, File.ReadAllText(options.ReportFile!));
        using var report = JsonDocument.Parse(result.ReportJson);
        var root = report.RootElement;
        Assert.Equal((0, "Yard"), (root.GetProperty("scene").GetProperty("index").GetInt32(), root.GetProperty("scene").GetProperty("name").GetString()));
        // 2 seconds at 60 frames a second make 120 frames. Game time and real time agree exactly,
        // although the run does not wait for a wall clock to say so.
        Assert.Equal((120, 2.0, 2.0, 7, false), (root.GetProperty("frames").GetInt32(), root.GetProperty("gameTime").GetDouble(),
            root.GetProperty("realTime").GetDouble(), root.GetProperty("seed").GetInt32(), root.GetProperty("quitRequested").GetBoolean()));
        Assert.Empty(root.GetProperty("sceneErrors").EnumerateArray());

        var log = root.GetProperty("log").EnumerateArray()
            .Select(e => (e.GetProperty("time").GetDouble(), e.GetProperty("level").GetString(), e.GetProperty("text").GetString())).ToList();
        Assert.Contains((0.0, "Info", "Loaded scene 'Yard' (#0)"), log);
        // The scene is loaded at time 0, before the first frame; the probe speaks in the first
        // frame, at 1/60 s, which the report rounds to 0.0167.
        Assert.Contains((0.0167, "Info", "probe ready"), log);
        Assert.Contains((0.5, "Warning", "use pressed 1"), log);
        Assert.Contains((1.0, "Warning", "use pressed 2"), log);
        Assert.DoesNotContain(log, e => e.Item2 == "Error");

        var dumps = root.GetProperty("dumps");
        // Raw JSON text keeps the type visible: a string still has its quotes, so "Patrol" cannot
        // be mistaken for a bare number or word.
        string Dump(string request) => dumps.GetProperty(request).GetRawText();
        Assert.Equal("2", Dump("Player:InputProbe.presses"));
        Assert.Equal("60", Dump("Player:InputProbe.framesSprinting"));
        Assert.Equal("1", Dump("Player:InputProbe.vertical"));
        Assert.Equal("3", Dump("Player:Gadget.speed"));
        Assert.Equal("\"Patrol\"", Dump("Player:Gadget.mode"));
        float[] Numbers(string request) => dumps.GetProperty(request).EnumerateArray().Select(v => v.GetSingle()).ToArray();
        // The colour #FF0000 comes out as four floats from 0 to 1, with alpha 1 because the scene
        // gives none.
        Assert.Equal([1f, 0f, 0f, 1f], Numbers("Player:Gadget.tint"));
        Assert.Equal([1f, 2f, 3f], Numbers("Player:Transform.position"));
        Assert.Equal("\"Player\"", Dump("Player:SceneObject.tag"));
        Assert.Equal("false", Dump("Gate:SceneObject.activeSelf"));

        var dumpErrors = root.GetProperty("dumpErrors").EnumerateObject().ToDictionary(p => p.Name, p => p.Value.GetString());
        Assert.Equal(new Dictionary<string, string?>
        {
            ["Nobody:Gadget.speed"] = "no object 'Nobody' in the loaded scenes",
            ["Player:Gadget.nope"] = "Gadget has no public field 'nope'",
            ["Player:Gizmo.x"] = "unknown component type 'Gizmo'",
            ["Gate:Gadget.speed"] = "object 'Gate' has no Gadget",
        }, dumpErrors);
        // A failed request keeps its key in dumps with a null value, so a reader finds each of
        // them there and looks in dumpErrors for the reason.
        Assert.All(dumpErrors.Keys, request => Assert.Equal(JsonValueKind.Null, dumps.GetProperty(request).ValueKind));
    }

    [Fact]
    public void AFirstSceneWithMistakesEndsTheRunWithExitCodeOneAndSaysWhy()
    {
        // The misspelt field 'sped' is the only mistake, and one is enough to stop the run.
        content.Scene("Yard", "{ 'objects': [{ 'name': 'Player', 'components': [{ 'type': 'Gadget', 'sped': 3 }] }] }");
        File.WriteAllText(data.File("input.json"), "{ \"events\": [] }");

        var result = HeadlessHost.Run(new FixtureGame(), Options(), logToConsole: false);

        Assert.Equal(1, result.ExitCode);
        Assert.NotNull(result.Error);
        using var report = JsonDocument.Parse(File.ReadAllText(data.File("reports/report.json")));
        // The report is written even though no frame ran, and the mistake appears twice in it:
        // under sceneErrors and as an Error line in the log.
        Assert.Equal(0, report.RootElement.GetProperty("frames").GetInt32());
        const string mistake = "scenes/yard.json: object 'Player', field 'Gadget.sped': Gadget has no field 'sped' (did you mean 'speed'?)";
        Assert.Equal([mistake], report.RootElement.GetProperty("sceneErrors").EnumerateArray().Select(e => e.GetString()));
        Assert.Contains(report.RootElement.GetProperty("log").EnumerateArray(),
            e => e.GetProperty("level").GetString() == "Error" && e.GetProperty("text").GetString() == mistake);
    }

    [Fact]
    public void AFirstSceneThatIsNotTextEndsTheRunWithExitCodeOneNotACrash()
    {
        content.Scene("Yard", "{ 'objects': [] }");
        // The scene is first created in the ordinary way and its file is then overwritten with raw
        // bytes, because a string could not carry the invalid ones. The text before 0xFF is 27
        // bytes long, which is why the error names column 28.
        File.WriteAllBytes(Path.Combine(content.Root, "scenes", "yard.json"), [.. "{ \"objects\": [{ \"name\": \"Pl"u8, 0xFF, 0xFE, .. "ayer\" }] }"u8]);
        File.WriteAllText(data.File("input.json"), "{ \"events\": [] }");

        var result = HeadlessHost.Run(new FixtureGame(), Options(), logToConsole: false);

        Assert.Equal(1, result.ExitCode);
        using var report = JsonDocument.Parse(File.ReadAllText(data.File("reports/report.json")));
        Assert.Equal(["scenes/yard.json: is not UTF-8 text: an invalid byte at line 1, column 28"],
            report.RootElement.GetProperty("sceneErrors").EnumerateArray().Select(e => e.GetString()));
    }

    /// <summary>
    /// The cases are a bad event after a good one, valid JSON of the wrong shape, JSON that breaks
    /// off, and null for a file that does not exist.
    /// </summary>
    [Theory]
    [InlineData("{ 'events': [{ 'at': 0, 'button': 'Fire1' }, { 'at': 1, 'key': 'Shift' }] }", "event 1: unknown key 'Shift'")]
    [InlineData("[]", "an input script is")]
    [InlineData("{ 'events': [ ", "input script")]
    [InlineData(null, "input script")]
    public void ABadInputScriptStopsTheRunBeforeItStartsWithExitCodeTwo(string? script, string message)
    {
        content.Scene("Yard", Yard);
        if (script != null)
            File.WriteAllText(data.File("input.json"), script.Replace('\'', '"'));

        var result = HeadlessHost.Run(new FixtureGame(), Options(), logToConsole: false);

        Assert.Equal(CommandLine.UsageExitCode, result.ExitCode);
        Assert.StartsWith($"input script {data.File("input.json")}: ", result.Error);
        Assert.Contains(message, result.Error);
        // Unlike a scene mistake, a refused script leaves no report, so the caller has only the
        // exit code and the error text.
        Assert.False(File.Exists(data.File("reports/report.json")));
    }

    [Fact]
    public void APlaySessionLogsItsSeedSoARunCanBeRepeated()
    {
        content.Scene("Yard", Yard);
        // No seed is set in the options, so WithPlaySeed takes it from the function; a fixed one
        // makes the log line predictable.
        var options = new LaunchOptions { DataDir = data.Path, ContentDir = content.Root }.WithPlaySeed(() => 424242);
        using var session = GameSession.Create(new FixtureGame(), options, headless: false, logToConsole: false);
        Assert.Contains(session.Log.Entries, e => e.Text == "Random seed 424242 (--seed 424242 plays the same numbers again)");
        // The first values agree only if the session seeded its generator with 424242 and drew
        // nothing from it while it was being created.
        Assert.Equal(new Engine.Runtime.GameRandom(424242).Value, session.World.Random.Value);
    }
}
