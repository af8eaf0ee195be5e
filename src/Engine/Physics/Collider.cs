using System.Numerics;
using Engine.Physics.Parts;
using Engine.Runtime;
using Jitter2.Collision.Shapes;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Engine.Physics;

/// <summary>
/// A shape of a scene object that queries meet and bodies collide with. On its own it is static and
/// follows its object when the object is moved; under a <see cref="RigidBody"/> (on its own object or a
/// parent) it belongs to that body. Switching it off takes it out of queries and contacts at once.
/// </summary>
public abstract class Collider : Component
{
    /// <summary>A trigger stops nothing; it reports the bodies and movers that enter it.</summary>
    public bool IsTrigger;

    internal int Id;
    internal PhysicsSystem? System;
    internal RigidBody? Body;
    internal JBody? OwnBody;
    internal List<RigidBodyShape> Parts = new();

    /// <summary>The shapes a standing collider had when it was switched off, kept with its own body for when it comes back.</summary>
    internal List<RigidBodyShape> KeptParts = new();

    /// <summary>The system holding this collider's own body while the collider is switched off.</summary>
    internal PhysicsSystem? KeptBy;

    /// <summary>Set when the shape changed while the collider was switched off, so the kept shapes no longer fit it.</summary>
    internal bool KeptPartsStale;
    internal Matrix4x4 SyncedPose;
    internal Vector3 BuiltScale;
    internal int QueryStamp;

    /// <summary>The rigid body this collider belongs to, or null when it stands alone.</summary>
    public RigidBody? AttachedBody => Body;

    /// <summary>The object of the body this collider belongs to, or its own object when it stands alone.</summary>
    public SceneObject BodyObject => Body?.SceneObject ?? SceneObject;

    /// <summary>The world box around the collider as the physics world holds it (empty while it is switched off).</summary>
    public virtual AxisAlignedBox Bounds
    {
        get
        {
            if (Parts.Count == 0)
                return default;
            var box = Parts[0].WorldBoundingBox;
            var bounds = new AxisAlignedBox(box.Min.ToNumerics(), box.Max.ToNumerics());
            for (int i = 1; i < Parts.Count; i++)
            {
                box = Parts[i].WorldBoundingBox;
                bounds = bounds.Union(new AxisAlignedBox(box.Min.ToNumerics(), box.Max.ToNumerics()));
            }
            return bounds;
        }
    }

    protected internal override void OnSwitchedOn() => World.Require<PhysicsSystem>().Register(this);

    protected internal override void OnSwitchedOff() => System?.Unregister(this);

    protected internal override void OnDestroyed() => KeptBy?.Release(this);

    /// <summary>Remakes the shapes after a change of size or placement (while switched off, they are made when it comes back).</summary>
    protected void ShapeChanged()
    {
        if (System is { } system)
            system.Rebuild(this);
        else
            KeptPartsStale = true;
    }

    /// <summary>False when the shapes can change without <see cref="ShapeChanged"/> being called, so kept ones cannot be trusted.</summary>
    internal virtual bool CanKeepParts => true;

    /// <summary>Makes the Jitter shapes of this collider in the given frame.</summary>
    internal abstract void CreateParts(in PartFrame frame, List<RigidBodyShape> parts);

    /// <summary>The volume at the given object scale; it weighs the collider in its body's centre of mass.</summary>
    internal abstract float Volume(Vector3 scale);

    /// <summary>The centre of the shape in its object's local space.</summary>
    internal abstract Vector3 LocalCentre { get; }

    /// <summary>True when a turn of its object about the vertical leaves the shape where it was (an upright capsule or a sphere on the object's axis).</summary>
    internal virtual bool IsRoundAboutVertical => false;
}
