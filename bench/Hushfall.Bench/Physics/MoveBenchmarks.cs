using System.Numerics;
using BenchmarkDotNet.Attributes;

namespace Hushfall.Bench.Physics;

/// <summary>The cost of one character move: a walking step along the floor with the downward push, to and fro.</summary>
[MemoryDiagnoser]
public class MoveBenchmarks
{
    PhysicsBenchWorld bench = null!;
    int steps;

    [GlobalSetup]
    public void Setup() => bench = new PhysicsBenchWorld();

    [GlobalCleanup]
    public void Cleanup() => bench.Dispose();

    [Benchmark]
    public int Move()
    {
        // 1.5 m/s sideways for one 0.02 s step, turning round every 50 steps so the mover stays put.
        float x = (steps++ / 50 % 2 == 0 ? 1 : -1) * 0.03f;
        return (int)bench.Mover.Move(new Vector3(x, -0.2f, 0));
    }
}
