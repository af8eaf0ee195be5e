using BenchmarkDotNet.Attributes;
using Engine.Hosting;
using Engine.Scenes;
using Hushfall.Game;
using Hushfall.Game.Flow;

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
    GameSession session = null!;
    string file = "";

    [Params(2, 3, 5)]
    public int Level;

    [GlobalSetup]
    public void Setup()
    {
        var options = new LaunchOptions { Mode = LaunchMode.Validate, PlayCheck = true, DataDir = Path.Combine(Path.GetTempPath(), "hushfall-bench-checker") };
        session = GameSession.Create(new HushfallGame(), options, headless: true, logToConsole: false);
        if (!session.Start(Level))
            throw new InvalidOperationException($"level {Level} did not load");
        file = session.Scenes.List[Level]?.File ?? "";
    }

    [GlobalCleanup]
    public void Cleanup() => session.Dispose();

    [Benchmark]
    public int Check()
    {
        var findings = new List<SceneError>();
        var notes = new List<SceneError>();
        return LevelChecker.Check(session.World, file, findings, notes) + findings.Count;
    }
}
