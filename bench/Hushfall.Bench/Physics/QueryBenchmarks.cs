/*
 * Compares the engine's ray, sphere, capsule and overlap queries with direct Jitter2 calls. Both
 * sides read the same bodies, because the raw world is taken from the bench's own physics system,
 * and both walk the same origins and directions. Each benchmark loops over the whole ray set and
 * returns a count, which keeps the calls from being optimised away. Nothing ticks the world after
 * setup, so the shapes stay where they settled.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Physics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.LinearMath;

namespace Hushfall.Bench.Physics;

/// <summary>
/// Our queries against the same calls made straight on Jitter2, on the same world and rays. Each
/// operation is one query (the figures are per query); the goal is at most 1.3 times the raw cost and
/// nothing allocated.
/// </summary>
[MemoryDiagnoser]
public class QueryBenchmarks
{
    /// <summary>
    /// Serves as both the loop bound and OperationsPerInvoke; the two must agree or the per-query
    /// figures are wrong. It must not exceed the length of the ray arrays.
    /// </summary>
    const int N = PhysicsBenchWorld.QueryCount;
    const float Reach = 20f;
    const float Radius = 0.3f;

    PhysicsBenchWorld bench = null!;
    /// <summary>
    /// Borrowed from the bench's physics system, so Cleanup disposes only the bench.
    /// </summary>
    World raw = null!;
    readonly List<Collider> overlaps = new();
    /// <summary>
    /// Kept between calls so that its storage is reused: Clear keeps the capacity, and once the
    /// list has grown enough, adding allocates nothing.
    /// </summary>
    readonly List<IDynamicTreeProxy> candidates = new();

    [GlobalSetup]
    public void Setup()
    {
        bench = new PhysicsBenchWorld();
        raw = bench.Physics.JitterWorld;
    }

    [GlobalCleanup]
    public void Cleanup() => bench.Dispose();

    [Benchmark(OperationsPerInvoke = N)]
    public int RayOurs()
    {
        int hits = 0;
        for (int i = 0; i < N; i++)
            if (bench.Physics.RayCast(bench.Origins[i], bench.Directions[i], out _, Reach))
                hits++;
        return hits;
    }

    /// <summary>The same rays with a layer mask and triggers ignored: the filter's full path.</summary>
    [Benchmark(OperationsPerInvoke = N)]
    public int RayOursMasked()
    {
        int hits = 0;
        // The bench world puts box i on layer i % 4, so 125 of its 500 boxes carry the layer 3
        // named here.
        for (int i = 0; i < N; i++)
            if (bench.Physics.RayCast(bench.Origins[i], bench.Directions[i], out _, Reach, Layers.AllBut(3), TriggerRule.Ignore))
                hits++;
        return hits;
    }

    [Benchmark(OperationsPerInvoke = N)]
    public int RayRaw()
    {
        int hits = 0;
        // Jitter's limit is a multiple of the direction. The directions are normalised, so 20
        // means 20 m here. The two nulls pass no filters.
        for (int i = 0; i < N; i++)
            if (raw.DynamicTree.RayCast(J(bench.Origins[i]), J(bench.Directions[i]), Reach, null, null, out _, out _, out _))
                hits++;
        return hits;
    }

    [Benchmark(OperationsPerInvoke = N)]
    public int SphereCastOurs()
    {
        int hits = 0;
        for (int i = 0; i < N; i++)
            if (bench.Physics.SphereCast(bench.Origins[i], Radius, bench.Directions[i], out _, Reach))
                hits++;
        return hits;
    }

    [Benchmark(OperationsPerInvoke = N)]
    public int SphereCastRaw()
    {
        int hits = 0;
        for (int i = 0; i < N; i++)
            if (raw.DynamicTree.SweepCastSphere(Radius, J(bench.Origins[i]), J(bench.Directions[i]), Reach, null, null, out _, out _, out _, out _, out _))
                hits++;
        return hits;
    }

    [Benchmark(OperationsPerInvoke = N)]
    public int CapsuleSweepOurs()
    {
        int hits = 0;
        // Takes the mover as an extra argument, which the raw sweep has no counterpart for.
        for (int i = 0; i < N; i++)
            if (bench.Physics.SweepCapsule(bench.Origins[i], 0.5f, 0.5f, bench.Directions[i], Reach, bench.Mover, out _))
                hits++;
        return hits;
    }

    [Benchmark(OperationsPerInvoke = N)]
    public int CapsuleSweepRaw()
    {
        int hits = 0;
        for (int i = 0; i < N; i++)
            if (raw.DynamicTree.SweepCastCapsule(0.5f, 0.5f, JQuaternion.Identity, J(bench.Origins[i]), J(bench.Directions[i]), Reach, null, null, out _, out _, out _, out _, out _))
                hits++;
        return hits;
    }

    [Benchmark(OperationsPerInvoke = N)]
    public int OverlapOurs()
    {
        int found = 0;
        // The radius exceeds the 1.1 that was kept clear around each origin when it was picked, so
        // shapes between the two distances can be found.
        for (int i = 0; i < N; i++)
            found += bench.Physics.SphereOverlap(bench.Origins[i], 1.5f, overlaps);
        return found;
    }

    /// <summary>The raw equivalent: the tree's box query, then an exact sphere test per candidate.</summary>
    [Benchmark(OperationsPerInvoke = N)]
    public int OverlapRaw()
    {
        int found = 0;
        var sphere = SupportPrimitives.CreateSphere(1.5f);
        for (int i = 0; i < N; i++)
        {
            var at = J(bench.Origins[i]);
            // The sink only appends, so without this the candidates of earlier origins would be
            // tested and counted again.
            candidates.Clear();
            var sink = new Sink(candidates);
            // The box has half-size 1.5 and just encloses the sphere, but its corners lie about
            // 2.6 from the centre. A candidate may therefore miss the sphere, which is why the
            // exact test follows.
            raw.DynamicTree.Query(ref sink, new JBoundingBox(at - new JVector(1.5f), at + new JVector(1.5f)));
            foreach (var proxy in candidates)
            {
                // A proxy of another type in the tree would make this cast throw.
                var shape = (RigidBodyShape)proxy;
                if (NarrowPhase.Overlap(sphere, shape, JQuaternion.Identity, shape.RigidBody.Orientation, at, shape.RigidBody.Position))
                    found++;
            }
        }
        return found;
    }

    static JVector J(Vector3 v) => new(v.X, v.Y, v.Z);

    /// <summary>
    /// Holds only a reference to the list, so even a copy of the struct adds to the same
    /// candidates.
    /// </summary>
    readonly struct Sink(List<IDynamicTreeProxy> list) : ISink<IDynamicTreeProxy>
    {
        public void Add(in IDynamicTreeProxy item) => list.Add(item);
    }
}
