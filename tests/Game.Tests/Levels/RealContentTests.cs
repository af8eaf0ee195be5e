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
