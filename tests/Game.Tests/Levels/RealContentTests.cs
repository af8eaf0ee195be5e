using System.Text.Json;
using Engine.Hosting;
using Hushfall.Game.Tests.Support;

namespace Hushfall.Game.Tests.Levels;

/// <summary>The repository's own content, as copied beside the tests: it must validate and its first scene must run.</summary>
public sealed class RealContentTests : IDisposable
{
    readonly TempFolder data = new();

    public void Dispose() => data.Dispose();

    [Fact]
    public void TheContentValidatesClean()
    {
        var options = new LaunchOptions { Mode = LaunchMode.Validate, DataDir = data.Path };
        using var session = GameSession.Create(new HushfallGame(), options, headless: true, logToConsole: false);
        var output = new StringWriter();

        int exit = ContentValidator.Run(session.Scenes, output);

        Assert.Equal(Path.Combine(AppContext.BaseDirectory, "content"), session.Scenes.Content.Root);
        Assert.True(exit == 0, output.ToString());
    }

    [Fact]
    public void ADesignersSceneThatLeavesAGameComponentsRequiredReferenceEmptyIsNamedByValidate()
    {
        // The shipped content with one more scene whose lamp switch switches nothing, and a countdown with nothing to count on.
        using var copy = new TempFolder();
        foreach (var file in Directory.EnumerateFiles(Shipped, "*", SearchOption.AllDirectories))
        {
            string target = Path.Combine(copy.Path, Path.GetRelativePath(Shipped, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        File.WriteAllText(Path.Combine(copy.Path, "scenes", "cellar.json"), """
            { "objects": [
                { "name": "Hall", "children": [
                    { "name": "Lamp Switch", "components": [ { "type": "ObjectSwitch", "target": "" } ] },
                    { "name": "Clock", "components": [ { "type": "CountDownController" } ] }
                ] }
            ] }
            """);
        string build = File.ReadAllText(Path.Combine(copy.Path, "build.json"));
        File.WriteAllText(Path.Combine(copy.Path, "build.json"), build.Replace("\"scenes\": [", "\"scenes\": [ { \"name\": \"Cellar\", \"file\": \"scenes/cellar.json\" },", StringComparison.Ordinal));
        var options = new LaunchOptions { Mode = LaunchMode.Validate, DataDir = data.Path, ContentDir = copy.Path };
        using var session = GameSession.Create(new HushfallGame(), options, headless: true, logToConsole: false);
        var output = new StringWriter();

        int exit = ContentValidator.Run(session.Scenes, output);

        Assert.Equal(1, exit);
        Assert.Contains("scenes/cellar.json: object 'Hall/Lamp Switch', field 'ObjectSwitch.target': ObjectSwitch cannot work without 'target', and it is empty: set it to the path of an object", output.ToString());
        Assert.Contains("scenes/cellar.json: object 'Hall/Clock', field 'CountDownController.countdownDisplay': CountDownController cannot work without 'countdownDisplay', and it is empty: set it to the path of an object with a Text", output.ToString());
        Assert.EndsWith("2 mistake(s)", output.ToString().Trim());
    }

    static string Shipped => Path.Combine(AppContext.BaseDirectory, "content");

    [Fact]
    public void TheMainMenuRunsHeadlessWithoutAnError()
    {
        var options = new LaunchOptions { Mode = LaunchMode.Headless, Scene = 0, Seconds = 3, DataDir = data.Path };

        var result = HeadlessHost.Run(new HushfallGame(), options, logToConsole: false);

        Assert.Equal(0, result.ExitCode);
        using var report = JsonDocument.Parse(result.ReportJson);
        Assert.Equal(0, report.RootElement.GetProperty("scene").GetProperty("index").GetInt32());
        Assert.Equal(180, report.RootElement.GetProperty("frames").GetInt32());
        var errors = report.RootElement.GetProperty("log").EnumerateArray()
            .Where(e => e.GetProperty("level").GetString() == "Error").Select(e => e.GetProperty("text").GetString());
        Assert.Empty(errors);
    }
}
