using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Engines;
using BenchmarkDotNet.Jobs;
using Engine.Hosting;

namespace Hushfall.Bench.Assets;

/// <summary>
/// The House headless, one game-minute (3600 frames) measured in a fresh process: the first minute after
/// the level loads against the tenth, after nine have run. The goal is the first as fast as the tenth:
/// the code warm from the start. Each job is the same run under other settings of the runtime's
/// compiler, to show what warms it (the game's project keeps the one that helps).
/// </summary>
[Config(typeof(Jobs))]
public class GameMinuteBenchmarks
{
    private const int FramesAMinute = 3600;
    private const float Frame = 1f / 60f;

    private GameSession session = null!;

    [Params(1, 10)]
    public int Minute { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var options = new LaunchOptions { Mode = LaunchMode.Headless, Scene = 2, DataDir = Path.Combine(Path.GetTempPath(), "hushfall-bench-minutes") };
        session = GameSession.Create(new Game.HushfallGame(), options, headless: true, logToConsole: false);
        if (!session.Start(2))
            throw new InvalidOperationException("the House did not load");
        for (int i = 0; i < (Minute - 1) * FramesAMinute; i++)
            session.World.Tick(Frame);
    }

    [GlobalCleanup]
    public void Cleanup() => session.Dispose();

    private sealed class Jobs : ManualConfig
    {
        public Jobs()
        {
            Job cold = Job.Default.WithStrategy(RunStrategy.ColdStart).WithLaunchCount(7).WithWarmupCount(0).WithIterationCount(1);
            AddJob(cold.WithId("Usual"));
            AddJob(cold.WithEnvironmentVariable("DOTNET_TieredPGO", "0").WithId("NoTieredPGO"));
            AddJob(cold.WithEnvironmentVariable("DOTNET_TC_QuickJit", "0").WithId("NoQuickJit"));
            AddJob(cold.WithEnvironmentVariables(new EnvironmentVariable("DOTNET_TieredPGO", "0"), new EnvironmentVariable("DOTNET_TC_QuickJit", "0")).WithId("NoPGONoQuickJit"));
            AddColumn(StatisticColumn.Median);
        }
    }

    [Benchmark]
    public long OneMinute()
    {
        for (int i = 0; i < FramesAMinute; i++)
            session.World.Tick(Frame);
        return session.World.Clock.FrameCount;
    }
}
