using BenchmarkDotNet.Attributes;
using Engine.Logging;
using Engine.Runtime;
using Engine.Timing;

namespace Hushfall.Bench.Runtime;

/// <summary>
/// One frame of 10,000 components that each do a little per-frame work, through the runtime, against a
/// plain loop of virtual calls over the same objects. The goal is at most 1.2 times the plain loop and
/// no allocation per frame in steady state (with delayed calls and sequences running). On a shared,
/// loaded machine the means wander; the minimum column is the steadiest comparison.
/// </summary>
[MemoryDiagnoser, MinColumn]
public class FrameDispatchBench
{
    const int Count = 10_000;

    GameWorld world = null!;
    GameWorld busyWorld = null!;

    public sealed class Ticker : Component
    {
        public int Frames;

        protected internal override void OnFrame() => Frames++;
    }

    sealed class Busy : Component
    {
        public void Ping() => CallLater(nameof(Ping), 0.05f);

        protected internal override void OnFirstFrame()
        {
            Ping();
            RunSequence(Loop());
        }

        static IEnumerator<Wait> Loop()
        {
            while (true)
            {
                yield return Wait.Frame;
                yield return 0.03f;
            }
        }
    }

    // The same components, called straight through their virtual per-frame hook: what a hand-written loop pays.
    readonly List<Component> plainLoop = new();

    [GlobalCleanup]
    public void Cleanup()
    {
        world.Dispose();
        busyWorld.Dispose();
    }

    [GlobalSetup]
    public void Setup()
    {
        world = new GameWorld(new GameLog(toConsole: false));
        var parent = new SceneObject(world, "Tickers");
        for (int i = 0; i < Count; i++)
        {
            var obj = new SceneObject(world, $"T{i}", parent);
            plainLoop.Add(obj.AddComponent<Ticker>());
        }
        busyWorld = new GameWorld(new GameLog(toConsole: false));
        for (int i = 0; i < 1000; i++)
            new SceneObject(busyWorld, $"T{i}").AddComponent<Ticker>();
        for (int i = 0; i < 50; i++)
            new SceneObject(busyWorld, $"Busy{i}").AddComponent<Busy>();
        for (int i = 0; i < 120; i++)
        {
            world.Tick(1 / 60f);
            busyWorld.Tick(1 / 60f);
        }
    }

    [Benchmark(Baseline = true)]
    public void PlainVirtualLoop()
    {
        var list = plainLoop;
        for (int i = 0; i < list.Count; i++)
            list[i].OnFrame();
    }

    [Benchmark]
    public void RuntimeFrame() => world.Tick(1 / 60f);

    /// <summary>A steady frame with delayed calls and sequences falling due: for its allocations.</summary>
    [Benchmark]
    public void FrameWithCallsAndSequences() => busyWorld.Tick(1 / 60f);
}
