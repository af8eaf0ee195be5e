using BenchmarkDotNet.Attributes;

namespace Hushfall.Bench.Enemies;

/// <summary>
/// One second of game time (60 frames) of a level-sized house with 50 active enemies, headless. The goal:
/// at least 50 times faster than real time, that is, a mean under 20 ms. The baseline is the same second
/// with the enemies' objects switched off, what the house itself costs.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class EnemyCrowdBenchmarks
{
    private EnemyCrowdWorld crowd = null!;
    private EnemyCrowdWorld empty = null!;

    [GlobalSetup]
    public void Setup()
    {
        crowd = new EnemyCrowdWorld();
        empty = new EnemyCrowdWorld();
        foreach (var enemy in empty.Enemies)
            enemy.SceneObject.SetActive(false);
        var mesh = crowd.Navigation.Mesh;
        Console.WriteLine($"// house mesh: {mesh.PolygonCount} polygons; {crowd.Enemies.Count} enemies, {crowd.Navigation.Agents.Count} agents walking");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        crowd.Dispose();
        empty.Dispose();
    }

    [Benchmark(Baseline = true)]
    public void HouseWithoutEnemies() => empty.Run(1f);

    [Benchmark]
    public void FiftyEnemies() => crowd.Run(1f);
}
