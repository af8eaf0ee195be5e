using BenchmarkDotNet.Attributes;
using Engine.Hosting;
using Engine.Input;
using Hushfall.Game;

namespace Hushfall.Bench.Player;

/// <summary>
/// One frame of the practice yard from the real content, headless. The goal: the keyboard player's
/// controller (the device axes, its ceiling tests and slope ray, the move) costs a small part of the
/// frame and allocates nothing, standing or walking. The baseline is the same yard with the controller
/// switched off. Walking: W held and the mouse turning half a degree a frame, so the player walks a
/// circle in the start yard for ever.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class KeyboardPlayerBenchmarks
{
    const int Yard = 10;
    GameSession still = null!;
    GameSession standing = null!;
    GameSession walking = null!;

    static GameSession Open()
    {
        var options = new LaunchOptions { Mode = LaunchMode.Headless, Scene = Yard, DataDir = Path.Combine(Path.GetTempPath(), "hushfall-bench-yard") };
        var session = GameSession.Create(new HushfallGame(), options, headless: true, logToConsole: false);
        if (!session.Start(Yard))
            throw new InvalidOperationException("the yard did not load");
        return session;
    }

    [GlobalSetup]
    public void Setup()
    {
        still = Open();
        still.World.FindByTag("Player")!.Find<Hushfall.Game.Player.Movement>()!.Enabled = false;
        standing = Open();
        walking = Open();
        walking.Input.Raw.Keys[(int)Key.W] = true;
        // Settle both: the signs' first captions, the speed eased up to walking.
        for (int i = 0; i < 120; i++)
        {
            Frame(still, turn: false);
            Frame(standing, turn: false);
            Frame(walking, turn: true);
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        still.Dispose();
        standing.Dispose();
        walking.Dispose();
    }

    static void Frame(GameSession session, bool turn)
    {
        var raw = session.Input.Raw;
        raw.PointerLocked = true;
        if (turn)
            raw.MouseDelta = new System.Numerics.Vector2(2.5f, 0);
        session.World.Tick(HeadlessHost.FrameStep);
    }

    [Benchmark(Baseline = true)]
    public void WithoutTheController() => Frame(still, turn: false);

    [Benchmark]
    public void Standing() => Frame(standing, turn: false);

    [Benchmark]
    public void Walking() => Frame(walking, turn: true);
}
