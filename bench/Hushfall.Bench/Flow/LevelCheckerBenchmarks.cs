using BenchmarkDotNet.Attributes;
using Engine.Hosting;
using Engine.Scenes;
using Hushfall.Game.Flow;
using TestSupport.Game;

namespace Hushfall.Bench.Flow;

/// <summary>
/// The level checker of "validate --play" on one shipped level, already loaded: its own bake of the
/// level's mesh, the flood from the start, the standing places and sight lines to every objective, and
/// the timed run's path. The goal: well under a second a level, so running it over every level in CI costs
/// a few seconds.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class LevelCheckerBenchmarks
{
    HeadlessGame game = null!;
    string file = "";

    [Params(2, 3, 5)]
    public int Level;

    [GlobalSetup]
    public void Setup()
    {
        game = new HeadlessGame(options: new LaunchOptions { Mode = LaunchMode.Validate, PlayCheck = true }).Start(Level);
        file = game.Session.Scenes.List[Level]?.File ?? "";
    }

    [GlobalCleanup]
    public void Cleanup() => game.Dispose();

    [Benchmark]
    public int Check()
    {
        var findings = new List<SceneError>();
        var notes = new List<SceneError>();
        return LevelChecker.Check(game.World, file, findings, notes) + findings.Count;
    }
}
