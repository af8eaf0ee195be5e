using System.Numerics;
using Engine.Physics.Parts;
using Engine.Runtime;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Engine.Physics;

/// <summary>
/// The physics of a game world, on one Jitter2 world stepped at the fixed physics step: colliders (static
/// on their own, or parts of rigid bodies), character movers and triggers; ray, line and sphere casts and
/// sphere overlaps with a layer mask and a trigger rule; collision-start and trigger-enter events handed to
/// the objects' components after each step. Everything runs on the main thread.
/// </summary>
public sealed partial class PhysicsSystem : WorldSystem
{
    readonly World world = new();
    readonly List<Collider> standing = new();
    readonly List<RigidBody> bodies = new();
    readonly List<CharacterMover> movers = new();
    readonly Dictionary<ulong, RigidBodyShape> partsById = new();
    int nextColliderId = 1;

    public PhysicsSystem()
    {
        world.SubstepCount = 2;
        // Jitter keys its pair sets by the process's randomised hash, so in its regular mode contacts are
        // found, stored and solved in an order that changes from one run of the game to the next; the
        // same seed and input must play the same game.
        world.SolveMode = SolveMode.Deterministic;
        world.Gravity = new JVector(0, -9.81f, 0);
        // Chained so that triangle meshes keep their edge smoothing.
        world.NarrowPhaseFilter = new ContactFilter(this, world.NarrowPhaseFilter);
        CreateQueryFilters();
        // Two static bodies never touch, yet the tree keeps a pair for every two whose boxes overlap, and
        // an enemy's capsule is a static body moved every step: each move dropped and re-made its pairs
        // with the floor, the walls and every other enemy near it, a cost that grew with the crowd.
        var pairs = world.DynamicTree.Filter;
        world.DynamicTree.Filter = (a, b) => !(IsStatic(a) && IsStatic(b)) && pairs(a, b);
    }

    static bool IsStatic(IDynamicTreeProxy proxy) => proxy is RigidBodyShape { RigidBody.MotionType: MotionType.Static };

    /// <summary>The acceleration of falling bodies, metres per second squared (default 9.81 down).</summary>
    public Vector3 Gravity
    {
        get => world.Gravity.ToNumerics();
        set => world.Gravity = value.ToJitter();
    }

    /// <summary>The Jitter world underneath, for benchmarks and tests that compare with raw calls.</summary>
    internal World JitterWorld => world;

    protected internal override void OnPhysicsStep(float step)
    {
        SyncBeforeStep(step);
        MakeRoomInJitter();
        world.Step(step, multiThread: false);
        SyncAfterStep();
        CollectContacts();
        DeliverContacts();
    }

    protected internal override void OnShutdown() => world.Dispose();

    internal void Register(Collider c)
    {
        if (c.Id == 0)
            c.Id = nextColliderId++;
        c.System = this;
        LayersChanged();
        if (c is CharacterMover mover)
            AddMover(mover);
        else
            Attach(c);
    }

    internal void Unregister(Collider c)
    {
        if (world.IsDisposed)
            return;
        LayersChanged();
        if (c is CharacterMover mover)
            RemoveMover(mover);
        else if (c.Body is { } body)
        {
            ClearParts(c, body.Handle!);
            body.Colliders.Remove(c);
            c.Body = null;
            RebuildBody(body);
        }
        else
            DetachStanding(c, keep: true);
        c.System = null;
    }

    /// <summary>Remakes a collider's shapes after a change of its size or placement.</summary>
    internal void Rebuild(Collider c)
    {
        if (c is CharacterMover mover)
            BuildMover(mover);
        else if (c.Body is { } body)
            RebuildBody(body);
        else if (c.OwnBody is { } own)
        {
            ClearParts(c, own);
            BuildStanding(c);
        }
    }

    /// <summary>Gives a collider to the nearest live body above it, or its own static body when there is none.</summary>
    void Attach(Collider c)
    {
        if (BodyAbove(c.SceneObject) is { } body)
        {
            DropKept(c);
            c.Body = body;
            body.Colliders.Add(c);
            RebuildBody(body);
        }
        else
            AttachStanding(c);
    }

    RigidBody? BodyAbove(SceneObject obj)
    {
        for (var o = obj; o != null; o = o.Parent)
        {
            var list = o.Components;
            for (int i = 0; i < list.Count; i++)
                if (list[i] is RigidBody body && body.System == this)
                    return body;
        }
        return null;
    }

    void AttachStanding(Collider c)
    {
        if (c.KeptBy != this)
            DropKept(c);
        c.KeptBy = null;
        if (c.OwnBody is not { } own)
        {
            own = world.CreateRigidBody();
            own.MotionType = MotionType.Static;
            own.Tag = c;
            c.OwnBody = own;
        }
        // A door's collider goes off and on every time it swings: its body and shapes were kept, and are
        // put back as they were unless the shape or the object's scale changed meanwhile.
        if (c.KeptParts.Count > 0 && !c.KeptPartsStale && c.Transform.LossyScale == c.BuiltScale)
        {
            PlaceStanding(c);
            (c.Parts, c.KeptParts) = (c.KeptParts, c.Parts);
            AddParts(c, own);
        }
        else
            BuildStanding(c);
        c.KeptParts.Clear();
        c.KeptPartsStale = false;
        standing.Add(c);
    }

    /// <summary>Places a collider's own static body at its object and makes its shapes for the object's scale.</summary>
    void BuildStanding(Collider c)
    {
        PlaceStanding(c);
        c.BuiltScale = c.Transform.LossyScale;
        c.CreateParts(new PartFrame(c.BuiltScale, Vector3.Zero, Quaternion.Identity), c.Parts);
        AddParts(c, c.OwnBody!);
    }

    static void PlaceStanding(Collider c)
    {
        var t = c.Transform;
        var own = c.OwnBody!;
        c.SyncedPose = t.LocalToWorld;
        own.Position = t.Position.ToJitter();
        own.Orientation = t.Rotation.ToJitter();
    }

    /// <summary>Takes a standing collider out; a collider only switched off keeps its body and shapes for its return.</summary>
    void DetachStanding(Collider c, bool keep)
    {
        if (c.OwnBody is not { } own)
            return;
        // Taking out the shapes ends their contacts, and that wakes whatever rested on them, as removing
        // the body would. The body stays in the world without shapes, and the shapes with the collider.
        foreach (var part in c.Parts)
        {
            own.RemoveShape(part, MassInertiaUpdateMode.Preserve);
            partsById.Remove(part.ShapeId);
        }
        standing.Remove(c);
        if (keep && c.CanKeepParts && !c.SceneObject.IsDestroyed)
        {
            // The lists change places, so going off and on again never grows one.
            c.KeptParts.Clear();
            (c.Parts, c.KeptParts) = (c.KeptParts, c.Parts);
            c.KeptBy = this;
            return;
        }
        c.Parts.Clear();
        world.Remove(own);
        c.OwnBody = null;
    }

    /// <summary>Lets go of the body a switched-off collider kept, when the collider is gone for good.</summary>
    internal void Release(Collider c)
    {
        if (c.KeptBy == this && c.System is null)
            DropKept(c);
    }

    /// <summary>Forgets what a collider kept while it was off; its body goes from the world that holds it.</summary>
    static void DropKept(Collider c)
    {
        if (c.KeptBy is { } holder && c.OwnBody is { } own && !holder.world.IsDisposed)
            holder.world.Remove(own);
        c.KeptBy = null;
        c.KeptParts.Clear();
        c.OwnBody = null;
    }

    internal void AddBody(RigidBody rb)
    {
        var handle = world.CreateRigidBody();
        handle.Tag = rb;
        handle.AffectedByGravity = rb.UseGravity;
        handle.EnableCcd = rb.ContinuousCollision;
        rb.Handle = handle;
        rb.System = this;
        bodies.Add(rb);

        // Colliders already switched on below this body now belong to it.
        var below = new List<Collider>();
        rb.SceneObject.FindAllInChildren(below);
        foreach (var c in below)
        {
            if (c.System != this || c is CharacterMover || c.Body == rb || BodyAbove(c.SceneObject) != rb)
                continue;
            if (c.Body is { } previous)
            {
                ClearParts(c, previous.Handle!);
                previous.Colliders.Remove(c);
                RebuildBody(previous);
            }
            else
                DetachStanding(c, keep: false);
            c.Body = rb;
            rb.Colliders.Add(c);
        }
        ApplyMotion(rb);
        RebuildBody(rb);
        if (!rb.IsKinematic)
        {
            var (linear, angular) = rb.PendingVelocity;
            handle.Velocity = linear.ToJitter();
            handle.AngularVelocity = angular.ToJitter();
        }
    }

    internal void RemoveBody(RigidBody rb)
    {
        if (rb.Handle is not { } handle || world.IsDisposed)
            return;
        var released = rb.Colliders.ToArray();
        foreach (var c in released)
            ForgetParts(c);
        rb.Colliders.Clear();
        bodies.Remove(rb);
        world.Remove(handle);
        rb.Handle = null;
        rb.System = null;
        // Its colliders stay in the world on their own (or with a body further up), unless they go too.
        foreach (var c in released)
        {
            c.Body = null;
            if (!c.SceneObject.IsDestroyed)
                Attach(c);
        }
    }

    internal static void ApplyMotion(RigidBody rb)
    {
        if (rb.Handle is not { } handle)
            return;
        handle.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        rb.Following = false;
        rb.WrittenPose = rb.Transform.LocalToWorld;
    }

    /// <summary>
    /// Remakes a body's shapes in its frame: the centre of mass is the volume-weighted centre of its
    /// colliders and the Jitter body sits there, as Jitter turns bodies about their position.
    /// </summary>
    internal void RebuildBody(RigidBody rb)
    {
        if (rb.Handle is not { } handle)
            return;
        foreach (var c in rb.Colliders)
            ClearParts(c, handle);
        var t = rb.Transform;
        Vector3 position = t.Position;
        Quaternion rotation = t.Rotation;

        Vector3 weighted = Vector3.Zero;
        float volume = 0;
        foreach (var c in rb.Colliders)
        {
            var frame = FrameIn(c, position, rotation, Vector3.Zero);
            float v = c.Volume(frame.Scale);
            weighted += frame.Map(c.LocalCentre) * v;
            volume += v;
        }
        Vector3 centre = volume > 0 ? weighted / volume : Vector3.Zero;

        var inertia = JSymmetricMatrix.Zero;
        float unitMass = 0;
        foreach (var c in rb.Colliders)
        {
            var frame = FrameIn(c, position, rotation, centre);
            c.BuiltScale = frame.Scale;
            c.CreateParts(frame, c.Parts);
            if (c.Volume(frame.Scale) > 0)
            {
                foreach (var part in c.Parts)
                {
                    part.CalculateMassInertia(out var partInertia, out _, out float partMass);
                    inertia = JSymmetricMatrix.Add(inertia, partInertia);
                    unitMass += partMass;
                }
            }
            AddParts(c, handle);
        }
        // Shapes are weighed at unit density; scale to the body's mass. A body of meshes only gets a plain inertia.
        inertia = unitMass > 0 ? JSymmetricMatrix.Multiply(inertia, rb.Mass / unitMass) : JSymmetricMatrix.Multiply(JSymmetricMatrix.Identity, rb.Mass);
        handle.SetMassInertia(inertia, rb.Mass, setAsInverse: false);

        rb.CenterOfMass = centre;
        handle.Position = (position + Vector3.Transform(centre, rotation)).ToJitter();
        handle.Orientation = rotation.ToJitter();
        rb.WrittenPose = t.LocalToWorld;
        rb.Following = false;
    }

    /// <summary>Where a collider's object sits in a body's frame whose origin is moved to the given centre.</summary>
    static PartFrame FrameIn(Collider c, Vector3 bodyPosition, Quaternion bodyRotation, Vector3 centre)
    {
        var t = c.Transform;
        var inverse = Quaternion.Conjugate(bodyRotation);
        return new PartFrame(t.LossyScale, Vector3.Transform(t.Position - bodyPosition, inverse) - centre, Quaternion.Normalize(inverse * t.Rotation));
    }

    void AddMover(CharacterMover mover)
    {
        var own = world.CreateRigidBody();
        own.Tag = mover;
        own.MotionType = MotionType.Kinematic;
        own.AffectedByGravity = false;
        mover.OwnBody = own;
        BuildMover(mover);
        movers.Add(mover);
    }

    /// <summary>Gives a mover's kinematic body a capsule of its current size at its current place.</summary>
    void BuildMover(CharacterMover mover)
    {
        var own = mover.OwnBody!;
        ClearParts(mover, own);
        mover.CreateParts(default, mover.Parts);
        AddParts(mover, own);
        own.Position = mover.WorldCenter.ToJitter();
        own.Orientation = JQuaternion.Identity;
    }

    void RemoveMover(CharacterMover mover)
    {
        if (mover.OwnBody is not { } own)
            return;
        ForgetParts(mover);
        world.Remove(own);
        mover.OwnBody = null;
        movers.Remove(mover);
    }

    void AddParts(Collider c, JBody body)
    {
        if (c.Parts.Count == 0)
            return;
        // One by one: handing Jitter the list as a sequence boxes its enumerator.
        foreach (var part in c.Parts)
        {
            body.AddShape(part, MassInertiaUpdateMode.Preserve);
            partsById[part.ShapeId] = part;
        }
    }

    void ClearParts(Collider c, JBody body)
    {
        if (c.Parts.Count == 0)
            return;
        body.RemoveShapes(c.Parts, MassInertiaUpdateMode.Preserve);
        ForgetParts(c);
    }

    /// <summary>Drops a collider's shapes from the lookup (the caller takes them out of Jitter).</summary>
    void ForgetParts(Collider c)
    {
        foreach (var part in c.Parts)
            partsById.Remove(part.ShapeId);
        c.Parts.Clear();
    }
}
