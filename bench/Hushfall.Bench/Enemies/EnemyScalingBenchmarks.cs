using BenchmarkDotNet.Attributes;

namespace Hushfall.Bench.Enemies;

/// <summary>
/// How the cost of hunting enemies grows with their number: one second of game time (60 frames) of the
/// benchmark house with 10, 50 and 200 enemies, the player walking through it so that more and more of
/// them chase him, beside the same house without enemies at each size. The cost of one enemy for one frame
/// is (hunting - empty) / (enemies x 60); the goal is that it stays flat from 10 to 200, and that 50
/// hunters run at least 100 times faster than real time (a mean under 10 ms for the second).
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class EnemyScalingBenchmarks
{
    private EnemyCrowdWorld empty = null!;
    private EnemyCrowdWorld hunting = null!;

    [Params(10, 50, 200)]
    public int Enemies { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        empty = new EnemyCrowdWorld(playerInHouse: true, enemies: Enemies);
        foreach (var enemy in empty.Enemies)
            enemy.SceneObject.SetActive(false);
        hunting = new EnemyCrowdWorld(playerInHouse: true, enemies: Enemies);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        empty.Dispose();
        hunting.Dispose();
    }

    [Benchmark(Baseline = true)]
    public void HouseWithoutEnemies() => empty.Run(1f);

    [Benchmark]
    public void Hunting() => hunting.Run(1f);
}
