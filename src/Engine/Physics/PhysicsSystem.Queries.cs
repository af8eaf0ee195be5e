using System.Numerics;
using Engine.Physics.Parts;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.LinearMath;

namespace Engine.Physics;

// Queries. The filters Jitter calls are made once and read the query's settings from fields, so a query
// allocates nothing; this also makes queries main-thread only.
public sealed partial class PhysicsSystem
{
    /// <summary>How far past a query's maximum distance a hit still counts: Jitter's bound is exclusive and a surface exactly there should be met.</summary>
    public const float ReachTolerance = 1e-4f;

    // A Comparison, not an IComparer: sorting through an IComparer makes a delegate on every call.
    static readonly Comparison<Collider> ById = static (a, b) => a.Id.CompareTo(b.Id);

    DynamicTree.RayCastFilterPre rayPre = null!;
    DynamicTree.RayCastFilterPost rayPost = null!;
    DynamicTree.SweepCastFilterPre sweepPre = null!;
    DynamicTree.SweepCastFilterPost sweepPost = null!;
    readonly List<IDynamicTreeProxy> candidates = new();
    readonly List<Collider> few = new();
    int queryMask;
    Kinds queryKinds;
    Collider? queryIgnored;
    Collider? queryOnly;
    bool queryTakesAll;
    int queryStamp;

    [Flags]
    enum Kinds
    {
        Solids = 1,
        Triggers = 2,
        Both = Solids | Triggers,
    }

    void CreateQueryFilters()
    {
        rayPre = Admits;
        sweepPre = Admits;
        // A ray that starts inside a shape gets lambda 0 and no normal: that shape is not met, the next one is.
        rayPost = static result => result.Lambda > 0 || result.Normal != JVector.Zero;
        // Likewise a sphere or capsule that starts overlapping a shape passes it.
        sweepPost = static result => result.Lambda > 0;
    }

    /// <summary>
    /// The nearest collider along a ray, up to maxDistance (a surface exactly there counts). A collider the
    /// ray starts inside is not met.
    /// </summary>
    public bool RayCast(Vector3 origin, Vector3 direction, out RayHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = Layers.All, TriggerRule triggers = TriggerRule.Include)
    {
        hit = default;
        float length = direction.Length();
        if (!(length > 1e-12f) || !(maxDistance >= 0))
            return false;
        Vector3 unit = direction / length;
        Prepare(layerMask, triggers);
        if (!world.DynamicTree.RayCast(origin.ToJitter(), unit.ToJitter(), Reach(maxDistance), rayPre, rayPost, out var proxy, out var normal, out float lambda))
            return false;
        hit = new RayHit(PartOwner.Of(proxy!)!, origin + unit * lambda, normal.ToNumerics(), lambda);
        return true;
    }

    /// <summary>The collider nearest to start on the straight line from start to end (an end exactly on a surface counts).</summary>
    public bool LineCast(Vector3 start, Vector3 end, out RayHit hit, int layerMask = Layers.All, TriggerRule triggers = TriggerRule.Include) =>
        RayCast(start, end - start, out hit, Vector3.Distance(start, end), layerMask, triggers);

    /// <summary>
    /// The first collider a sphere meets when moved from origin along direction, up to maxDistance. The hit
    /// gives the point touched, the surface normal there and how far the centre travelled. Colliders the
    /// sphere overlaps at the start are not met.
    /// </summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RayHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = Layers.All, TriggerRule triggers = TriggerRule.Include)
    {
        hit = default;
        float length = direction.Length();
        if (!(length > 1e-12f) || !(maxDistance >= 0) || !(radius > 0))
            return false;
        Vector3 unit = direction / length;
        Prepare(layerMask, triggers);
        if (!world.DynamicTree.SweepCastSphere(radius, origin.ToJitter(), unit.ToJitter(), Reach(maxDistance), sweepPre, sweepPost,
                out var proxy, out _, out var onHit, out var normal, out float lambda))
            return false;
        // Jitter's normal points from the moving sphere into what it hit.
        hit = new RayHit(PartOwner.Of(proxy!)!, onHit.ToNumerics(), -normal.ToNumerics(), lambda);
        return true;
    }

    /// <summary>
    /// Fills results (cleared first) with every collider that overlaps the sphere, each once, in the order
    /// the colliders were first switched on; returns how many.
    /// </summary>
    public int SphereOverlap(Vector3 centre, float radius, List<Collider> results, int layerMask = Layers.All, TriggerRule triggers = TriggerRule.Include)
    {
        results.Clear();
        if (!(radius >= 0))
            return 0;
        Prepare(layerMask, triggers);
        var sphere = SupportPrimitives.CreateSphere(MathF.Max(radius, ShapeLimits.MinExtent));
        var at = centre.ToJitter();
        if (FewOn(layerMask, few))
            OverlapsAmong(few, sphere, at, new JVector(radius), results);
        else
            CollectOverlaps(sphere, at, new JVector(radius), results);
        results.Sort(ById);
        return results.Count;
    }

    /// <summary>A capsule sweep for a mover: solid colliders on every layer but the mover's own.</summary>
    internal bool SweepCapsule(Vector3 centre, float radius, float halfLength, Vector3 unit, float distance, Collider self, out RayHit hit)
    {
        hit = default;
        Prepare(Layers.All, Kinds.Solids, self);
        if (!world.DynamicTree.SweepCastCapsule(radius, halfLength, JQuaternion.Identity, centre.ToJitter(), unit.ToJitter(), distance, sweepPre, sweepPost,
                out var proxy, out _, out var onHit, out var normal, out float lambda))
            return false;
        hit = new RayHit(PartOwner.Of(proxy!)!, onHit.ToNumerics(), -normal.ToNumerics(), lambda);
        return true;
    }

    /// <summary>A short ray that can meet only one collider; it reads the real face behind a rounded sweep normal.</summary>
    internal bool RayOnto(Collider only, Vector3 origin, Vector3 unit, float distance, out Vector3 normal)
    {
        normal = default;
        Prepare(Layers.All, Kinds.Both, null, only);
        if (!world.DynamicTree.RayCast(origin.ToJitter(), unit.ToJitter(), distance, rayPre, rayPost, out _, out var found, out _))
            return false;
        normal = found.ToNumerics();
        return true;
    }

    /// <summary>
    /// The deepest overlap of an upright capsule with a solid that does not move by itself (static or
    /// kinematic): the direction to push the capsule out and how far. Dynamic bodies get out of its way alone.
    /// </summary>
    internal bool DeepestOverlap(Vector3 centre, float radius, float halfLength, Collider self, out Vector3 push, out float depth)
    {
        push = default;
        depth = 0;
        Prepare(Layers.All, Kinds.Solids, self);
        var capsule = SupportPrimitives.CreateCapsule(radius, halfLength);
        var at = centre.ToJitter();
        var extent = new JVector(radius, halfLength + radius, radius);
        Gather(new JBoundingBox(at - extent, at + extent));
        foreach (var proxy in candidates)
        {
            if (Accepted(proxy) is not { } c || c.Body is { IsKinematic: false })
                continue;
            var shape = (RigidBodyShape)proxy;
            var body = shape.RigidBody;
            // The normal points from the capsule into the shape; the penetration is positive while they overlap.
            if (NarrowPhase.Collision(capsule, shape, JQuaternion.Identity, body.Orientation, at, body.Position,
                    out _, out _, out var normal, out float penetration) && penetration > depth)
            {
                depth = penetration;
                push = -normal.ToNumerics();
            }
        }
        return depth > 0;
    }

    /// <summary>Fills results (cleared first) with the triggers an upright capsule overlaps, each once.</summary>
    internal void OverlapCapsuleTriggers(Vector3 centre, float radius, float halfLength, Collider self, List<Collider> results)
    {
        results.Clear();
        Prepare(Layers.All, Kinds.Triggers, self);
        var capsule = SupportPrimitives.CreateCapsule(radius, halfLength);
        var at = centre.ToJitter();
        CollectOverlaps(capsule, at, new JVector(radius, halfLength + radius, radius), results);
    }

    // Every accepted collider whose shape overlaps the probe, each once; the caller has prepared the filter.
    void CollectOverlaps<TProbe>(in TProbe probe, JVector at, JVector extent, List<Collider> results) where TProbe : struct, ISupportMappable
    {
        Gather(new JBoundingBox(at - extent, at + extent));
        int stamp = ++queryStamp;
        foreach (var proxy in candidates)
        {
            if (Accepted(proxy) is not { } c || c.QueryStamp == stamp)
                continue;
            var shape = (RigidBodyShape)proxy;
            var body = shape.RigidBody;
            if (!NarrowPhase.Overlap(probe, shape, JQuaternion.Identity, body.Orientation, at, body.Position))
                continue;
            c.QueryStamp = stamp;
            results.Add(c);
        }
    }

    void Prepare(int layerMask, TriggerRule triggers) =>
        Prepare(layerMask, triggers == TriggerRule.Ignore ? Kinds.Solids : Kinds.Both);

    void Prepare(int layerMask, Kinds kinds, Collider? ignored = null, Collider? only = null)
    {
        queryMask = layerMask;
        queryKinds = kinds;
        queryIgnored = ignored;
        queryOnly = only;
        queryTakesAll = layerMask == Layers.All && kinds == Kinds.Both && ignored is null && only is null;
    }

    /// <summary>The collider of a candidate when the query's settings let it count, else null.</summary>
    Collider? Accepted(IDynamicTreeProxy proxy)
    {
        var c = PartOwner.Of(proxy);
        return c is not null && (queryTakesAll || Admits(c)) ? c : null;
    }

    // Jitter calls this for every candidate whose box the query crosses, so it stays small.
    bool Admits(IDynamicTreeProxy proxy) => PartOwner.Of(proxy) is { } c && (queryTakesAll || Admits(c));

    bool Admits(Collider c)
    {
        if (c == queryIgnored || (queryOnly != null && c != queryOnly))
            return false;
        if ((queryKinds & (c.IsTrigger ? Kinds.Triggers : Kinds.Solids)) == 0)
            return false;
        return (queryMask & (1 << c.OwnerOrNull!.Layer)) != 0;
    }

    void Gather(in JBoundingBox box)
    {
        candidates.Clear();
        var sink = new CandidateSink(candidates);
        world.DynamicTree.Query(ref sink, box);
    }

    static float Reach(float maxDistance) => float.IsPositiveInfinity(maxDistance) ? float.MaxValue : maxDistance + ReachTolerance;

    readonly struct CandidateSink(List<IDynamicTreeProxy> list) : ISink<IDynamicTreeProxy>
    {
        public void Add(in IDynamicTreeProxy item) => list.Add(item);
    }
}
