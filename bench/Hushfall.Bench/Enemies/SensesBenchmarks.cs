using System.Numerics;
using BenchmarkDotNet.Attributes;
using Hushfall.Game.Enemies;

namespace Hushfall.Bench.Enemies;

/// <summary>
/// What the perception record and the captions cost: one second (60 frames) of the 50-enemy house with
/// the player walking through it, a noise every quarter second reaching a listener, with and without the
/// senses (the perception ring of every enemy, its sight edges, and the captions drawn each frame). The
/// goal: the senses add under 5 % to the frame.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class SensesBenchmarks
{
    private EnemyCrowdWorld without = null!;
    private EnemyCrowdWorld with = null!;

    [GlobalSetup]
    public void Setup()
    {
        without = new EnemyCrowdWorld(playerInHouse: true);
        with = new EnemyCrowdWorld(playerInHouse: true, senses: true);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        without.Dispose();
        with.Dispose();
    }

    static void Second(EnemyCrowdWorld crowd)
    {
        var listener = (AI)crowd.Enemies[1];
        for (int frame = 0; frame < 60; frame++)
        {
            if (frame % 15 == 0)
                listener.HearingSound(listener.Transform.Position + new Vector3(2f, 0f, 1f));
            crowd.World.Tick(EnemyCrowdWorld.Frame);
        }
    }

    [Benchmark(Baseline = true)]
    public void FiftyEnemiesWithoutSenses() => Second(without);

    [Benchmark]
    public void FiftyEnemiesWithPerceptionAndCaptions() => Second(with);
}
