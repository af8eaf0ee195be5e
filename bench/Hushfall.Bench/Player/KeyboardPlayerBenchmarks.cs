using BenchmarkDotNet.Attributes;
using Engine.Hosting;
using Engine.Input;
using TestSupport.Game;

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
    HeadlessGame still = null!;
    HeadlessGame standing = null!;
    HeadlessGame walking = null!;

    static HeadlessGame Open() => new HeadlessGame().Start(Yard);

    [GlobalSetup]
    public void Setup()
    {
        still = Open();
        still.World.FindByTag("Player")!.Find<Hushfall.Game.Player.Movement>()!.Enabled = false;
        standing = Open();
        walking = Open();
        walking.Session.Input.Raw.Keys[(int)Key.W] = true;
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

    static void Frame(HeadlessGame game, bool turn)
    {
        var raw = game.Session.Input.Raw;
        raw.PointerLocked = true;
        if (turn)
            raw.MouseDelta = new System.Numerics.Vector2(2.5f, 0);
        game.World.Tick(HeadlessHost.FrameStep);
    }

    [Benchmark(Baseline = true)]
    public void WithoutTheController() => Frame(still, turn: false);

    [Benchmark]
    public void Standing() => Frame(standing, turn: false);

    [Benchmark]
    public void Walking() => Frame(walking, turn: true);
}
