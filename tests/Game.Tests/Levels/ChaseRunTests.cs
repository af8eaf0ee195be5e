using System.Text.Json;
using Engine.Hosting;
using Hushfall.Game.Tests.Support;

namespace Hushfall.Game.Tests.Levels;

/// <summary>
/// The first chase run played as a player plays it: from the main menu's "Chase runs", through the picker
/// (its gate, the advert that unlocks the run, its Run button), keys and mouse only.
/// The input scripts live beside this file in Scripts/ (the format of docs/input-scripts.md), so a change
/// to the menu means editing a script, not the test.
/// </summary>
public sealed class ChaseRunTests : IDisposable
{
    const int MainMenu = 0;
    const int ChaseRun1 = 5;

    readonly string dataDir = Path.Combine(Path.GetTempPath(), "hushfall-chase-runs", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(dataDir, recursive: true); } catch (IOException) { }
    }

    JsonDocument Play(string script, float seconds)
    {
        using var route = new ChaseRunRoute(dataDir);
        var options = new LaunchOptions
        {
            Mode = LaunchMode.Headless,
            Scene = MainMenu,
            Seconds = seconds,
            InputFile = Path.Combine(AppContext.BaseDirectory, "Levels", "Scripts", script),
            DataDir = dataDir,
            ContentDir = route.Content,
            Adverts = ChaseRunRoute.QuickAdverts,
        };
        var result = HeadlessHost.Run(new HushfallGame(), options, logToConsole: false);
        Assert.Equal(0, result.ExitCode);
        return JsonDocument.Parse(result.ReportJson);
    }

    static List<string> Endings(JsonDocument report) =>
        report.RootElement.GetProperty("log").EnumerateArray()
            .Select(l => l.GetProperty("text").GetString()!)
            .Where(t => t.StartsWith("Level complete: ") || t.StartsWith("Game over: "))
            .ToList();

    [Theory]
    [InlineData("chase_run_1_sprint.json", "Level complete: ChaseRun1")]
    [InlineData("chase_run_1_stand_then_sprint.json", "Game over: ChaseRun1")]
    public void From_the_menu_button_the_run_ends_as_the_runner_ran_it(string script, string ending)
    {
        using var report = Play(script, 62f);

        Assert.Equal(ChaseRun1, report.RootElement.GetProperty("scene").GetProperty("index").GetInt32());
        Assert.Equal([ending], Endings(report));
        var problems = report.RootElement.GetProperty("log").EnumerateArray()
            .Where(l => l.GetProperty("level").GetString() != "Info").Select(l => l.GetProperty("text").GetString());
        Assert.Empty(problems);
    }

    [Fact]
    public void Caught_then_paused_with_Escape_a_retry_runs_again_and_can_be_won()
    {
        using var report = Play("chase_run_1_caught_escape_retry.json", 55f);

        Assert.Equal(["Game over: ChaseRun1", "Level complete: ChaseRun1"], Endings(report));
        // Time ran on after the retry: the second run took its ~37 s of game time, not a frozen zero.
        Assert.InRange(report.RootElement.GetProperty("gameTime").GetDouble(), 40, 56);
    }
}
