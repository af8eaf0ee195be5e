/*
 * Times navigation work on a house mesh that global setup bakes once. Setup must run first: it
 * builds the input, the settings and the query, refuses to go on if the path across the house is
 * not complete, and draws the random trip ends. The searches then share one query and one path
 * object, so no new path is made per call. Only the bake benchmark builds a mesh of its own, from
 * the same input.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Navigation;

namespace Hushfall.Bench.Navigation;

/// <summary>
/// Navigation on a level-sized house: the bake, a path across the whole house (the goal: a median under
/// 0.2 ms, nothing allocated), trips between random rooms, a path within one room as the baseline, and a
/// nearest-point query.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class NavigationBenchmarks
{
    private static readonly Vector3 FarCorner = HouseLevel.InRoom(0, 0, 0.15f, 0.15f);
    private static readonly Vector3 OppositeCorner = HouseLevel.InRoom(HouseLevel.RoomsX - 1, HouseLevel.RoomsZ - 1, 0.85f, 0.85f);
    private static readonly Vector3 SameRoom = HouseLevel.InRoom(0, 0, 0.85f, 0.8f);

    private NavBakeInput input = null!;
    private NavBakeSettings settings = null!;
    private NavMeshQuery query = null!;
    private readonly NavPath path = new();
    /// <summary>
    /// Trip i starts at index 2i and ends at 2i + 1, so 32 trips fill 64 slots; trip 3 uses slots 6
    /// and 7.
    /// </summary>
    private readonly Vector3[] tripEnds = new Vector3[Trips * 2];
    private const int Trips = 32;

    [GlobalSetup]
    public void Setup()
    {
        input = HouseLevel.Build();
        settings = new NavBakeSettings();
        query = new NavMeshQuery(NavMeshBaker.Bake(input, settings));
        // Refuse to time a query that does not do the job.
        if (query.FindPath(FarCorner, OppositeCorner, path) != PathStatus.Complete)
            throw new InvalidOperationException("The path across the benchmark house is not complete.");
        // A fixed seed gives the same trips in every run on one runtime, so figures can be
        // compared. Each fraction falls from 0.2 up to just under 0.8.
        var random = new Random(11);
        for (int i = 0; i < tripEnds.Length; i++)
            tripEnds[i] = HouseLevel.InRoom(random.Next(HouseLevel.RoomsX), random.Next(HouseLevel.RoomsZ), 0.2f + random.NextSingle() * 0.6f, 0.2f + random.NextSingle() * 0.6f);
        Console.WriteLine($"// house mesh: {query.Mesh.PolygonCount} polygons, {query.Mesh.Vertices.Length} vertices; " +
            $"path across: {path.CornerCount} corners, {path.Length:F1} m");
    }

    [Benchmark]
    public NavMesh Bake() => NavMeshBaker.Bake(input, settings);

    [Benchmark(Baseline = true)]
    public PathStatus PathWithinRoom() => query.FindPath(FarCorner, SameRoom, path);

    [Benchmark]
    public PathStatus PathAcrossHouse() => query.FindPath(FarCorner, OppositeCorner, path);

    /// <summary>
    /// The measured time is divided by Trips, so the figure is per trip. A trip that finds no
    /// complete path still counts towards it.
    /// </summary>
    [Benchmark(OperationsPerInvoke = Trips)]
    public int PathBetweenRandomRooms()
    {
        int complete = 0;
        for (int i = 0; i < Trips; i++)
            if (query.FindPath(tripEnds[i * 2], tripEnds[i * 2 + 1], path) == PathStatus.Complete)
                complete++;
        return complete;
    }

    [Benchmark]
    public bool RaycastWithinRoom() => query.Raycast(FarCorner, SameRoom, out _);

    /// <summary>
    /// The query point lies about 1.06 from the corner (the root of 0.09 + 1 + 0.04), less than the
    /// 2 passed with it.
    /// </summary>
    [Benchmark]
    public bool SamplePosition() => query.SamplePosition(OppositeCorner + new Vector3(0.3f, 1f, 0.2f), 2f, out _);
}
