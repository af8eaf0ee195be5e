using BenchmarkDotNet.Attributes;

namespace Hushfall.Bench.Enemies;

/// <summary>
/// One second of game time (60 frames) of a level-sized house with 50 active enemies, headless. The goal:
/// at least 100 times faster than real time, that is, a mean under 10 ms. Patrolling: the player stays out
/// of the house and the enemies walk their rounds, pause and look. Hunting: the player walks through the
/// house, so that more and more of them chase him, until nearly all 50 crowd round him (the worst case,
/// and more than a level ever asks). The baseline is the house with the enemies' objects switched off.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class EnemyCrowdBenchmarks
{
    private EnemyCrowdWorld empty = null!;
    private EnemyCrowdWorld patrolling = null!;
    private EnemyCrowdWorld hunting = null!;

    [GlobalSetup]
    public void Setup()
    {
        empty = new EnemyCrowdWorld(playerInHouse: false);
        foreach (var enemy in empty.Enemies)
            enemy.SceneObject.SetActive(false);
        patrolling = new EnemyCrowdWorld(playerInHouse: false);
        hunting = new EnemyCrowdWorld(playerInHouse: true);
        var mesh = hunting.Navigation.Mesh;
        Console.WriteLine($"// house mesh: {mesh.PolygonCount} polygons; {hunting.Enemies.Count} enemies, {hunting.Navigation.Agents.Count} agents");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        empty.Dispose();
        patrolling.Dispose();
        hunting.Dispose();
    }

    [Benchmark(Baseline = true)]
    public void HouseWithoutEnemies() => empty.Run(1f);

    [Benchmark]
    public void FiftyEnemiesPatrolling() => patrolling.Run(1f);

    [Benchmark]
    public void FiftyEnemiesHunting() => hunting.Run(1f);
}
