/*
 * Checks the game's content by running it through the same entry points a launch would use. Two
 * tests open a GameSession in Validate mode and pass its scenes to ContentValidator, which returns
 * an exit code and writes its findings to a StringWriter: once for the real content, once for a
 * copy holding a broken scene. The third lets HeadlessHost play the main menu and reads the JSON
 * report it returns. The launch options point the data directory at a temporary place.
 */
using System.Text.Json;
using Engine.Hosting;
using Hushfall.Game.Tests.Support;

namespace Hushfall.Game.Tests.Levels;

/// <summary>The repository's own content, as copied beside the tests: it must validate and its first scene must run.</summary>
public sealed class RealContentTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so no saved data passes from one
    /// test to another.
    /// </summary>
    readonly TempFolder data = new();

    public void Dispose() => data.Dispose();

    [Fact]
    public void TheContentValidatesClean()
    {
        var options = new LaunchOptions { Mode = LaunchMode.Validate, DataDir = data.Path };
        using var session = GameSession.Create(new HushfallGame(), options, headless: true, logToConsole: false);
        var output = new StringWriter();

        int exit = ContentValidator.Run(session.Scenes, output);

        // No ContentDir was given, so this proves the clean result belongs to the content beside
        // the test binaries and not to some other folder.
        Assert.Equal(Path.Combine(AppContext.BaseDirectory, "content"), session.Scenes.Content.Root);
        Assert.True(exit == 0, output.ToString());
    }

    [Fact]
    public void ADesignersSceneThatLeavesAGameComponentsRequiredReferenceEmptyIsNamedByValidate()
    {
        // A designer's scene among the real prefabs: its lamp switch switches nothing, its countdown has nothing to count on.
        using var copy = new ContentCopy();
        // The two objects fail in different ways: 'target' is written but blank, while
        // 'countdownDisplay' is absent from the JSON. Both must be reported as empty.
        copy.Add("Cellar", """
            { "objects": [
                { "name": "Hall", "children": [
                    { "name": "Lamp Switch", "components": [ { "type": "ObjectSwitch", "target": "" } ] },
                    { "name": "Clock", "components": [ { "type": "CountDownController" } ] }
                ] }
            ] }
            """);
        var options = new LaunchOptions { Mode = LaunchMode.Validate, DataDir = copy.Data, ContentDir = copy.Content };
        using var session = GameSession.Create(new HushfallGame(), options, headless: true, logToConsole: false);
        var output = new StringWriter();

        int exit = ContentValidator.Run(session.Scenes, output);

        Assert.Equal(1, exit);
        Assert.Contains("scenes/cellar.json: object 'Hall/Lamp Switch', field 'ObjectSwitch.target': ObjectSwitch cannot work without 'target', and it is empty: set it to the path of an object", output.ToString());
        Assert.Contains("scenes/cellar.json: object 'Hall/Clock', field 'CountDownController.countdownDisplay': CountDownController cannot work without 'countdownDisplay', and it is empty: set it to the path of an object with a Text", output.ToString());
        // The total is exact, so a third complaint, for instance about a prefab, would fail the
        // test.
        Assert.EndsWith("1 scene(s) checked: 2 mistake(s)", output.ToString().Trim());
    }

    [Fact]
    public void TheMainMenuRunsHeadlessWithoutAnError()
    {
        var options = new LaunchOptions { Mode = LaunchMode.Headless, Scene = 0, Seconds = 3, DataDir = data.Path };

        var result = HeadlessHost.Run(new HushfallGame(), options, logToConsole: false);

        Assert.Equal(0, result.ExitCode);
        using var report = JsonDocument.Parse(result.ReportJson);
        Assert.Equal(0, report.RootElement.GetProperty("scene").GetProperty("index").GetInt32());
        // Three seconds at 60 frames a second make 180 frames; fewer would mean the run ended
        // early.
        Assert.Equal(180, report.RootElement.GetProperty("frames").GetInt32());
        // Only entries of level Error count here, so warnings do not fail the test. Selecting the
        // texts makes a failure show the messages themselves.
        var errors = report.RootElement.GetProperty("log").EnumerateArray()
            .Where(e => e.GetProperty("level").GetString() == "Error").Select(e => e.GetProperty("text").GetString());
        Assert.Empty(errors);
    }
}
