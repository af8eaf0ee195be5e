using System.Numerics;
using Engine.Physics.Parts;
using Engine.Runtime;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Engine.Physics;

/// <summary>
/// Makes the colliders of its object and of the objects below it one moving body. A dynamic body falls,
/// collides and is pushed, and moves its object after every physics step; a kinematic body is moved by
/// its object (by code or animation) and pushes dynamic bodies out of its way.
/// </summary>
public sealed class RigidBody : Component
{
    /// <summary>The least mass a body can have: the solver needs a finite inverse.</summary>
    public const float MinMass = 1e-3f;

    float mass = 1f;
    bool isKinematic;
    bool useGravity = true;
    bool continuousCollision;
    Vector3 velocity;
    Vector3 angularVelocity;

    internal JBody? Handle;
    internal PhysicsSystem? System;
    internal readonly List<Collider> Colliders = new();
    /// <summary>The centre of mass in the object's frame (rotation and position, no scale).</summary>
    internal Vector3 CenterOfMass;
    /// <summary>The object's pose as the body last wrote it; any other pose means code moved the object.</summary>
    internal Matrix4x4 WrittenPose;
    internal bool Following;
    /// <summary>How fast a kinematic body moved towards its object in the last step.</summary>
    internal Vector3 FollowVelocity;
    internal Vector3 FollowAngularVelocity;
    internal Vector3 TargetPosition;
    internal Quaternion TargetRotation;

    /// <summary>The mass in kilograms (spread over the colliders by their volume), at least <see cref="MinMass"/>.</summary>
    public float Mass
    {
        get => mass;
        set
        {
            // Scene files set this too, so a bad value is kept in range rather than refused.
            mass = float.IsFinite(value) ? MathF.Max(value, MinMass) : 1f;
            System?.RebuildBody(this);
        }
    }

    /// <summary>A kinematic body is moved by its object and not by forces; it can be switched at any time.</summary>
    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            if (isKinematic == value)
                return;
            isKinematic = value;
            if (System is not null)
                PhysicsSystem.ApplyMotion(this);
        }
    }

    /// <summary>Whether the world's gravity pulls this body.</summary>
    public bool UseGravity
    {
        get => useGravity;
        set
        {
            useGravity = value;
            if (Handle != null)
                Handle.AffectedByGravity = value;
        }
    }

    /// <summary>Sweeps the body between steps so that a small fast body cannot pass through thin walls.</summary>
    public bool ContinuousCollision
    {
        get => continuousCollision;
        set
        {
            continuousCollision = value;
            if (Handle != null)
                Handle.EnableCcd = value;
        }
    }

    /// <summary>The velocity in metres per second, world axes. A kinematic body's is how fast its object moved it in the last step.</summary>
    public Vector3 Velocity
    {
        get => Handle is null ? velocity : isKinematic ? FollowVelocity : Handle.Velocity.ToNumerics();
        set
        {
            velocity = value;
            if (Handle != null && !isKinematic)
                Handle.Velocity = value.ToJitter();
        }
    }

    /// <summary>The angular velocity in radians per second about world axes.</summary>
    public Vector3 AngularVelocity
    {
        get => Handle is null ? angularVelocity : isKinematic ? FollowAngularVelocity : Handle.AngularVelocity.ToNumerics();
        set
        {
            angularVelocity = value;
            if (Handle != null && !isKinematic)
                Handle.AngularVelocity = value.ToJitter();
        }
    }

    /// <summary>True while the body rests and the simulation skips it; any push, impulse or move wakes it.</summary>
    public bool IsSleeping => Handle is { IsActive: false };

    /// <summary>The centre of mass in world space.</summary>
    public Vector3 WorldCenterOfMass => Handle?.Position.ToNumerics() ?? Transform.TransformPoint(CenterOfMass);

    /// <summary>The colliders that make up this body.</summary>
    public IReadOnlyList<Collider> AttachedColliders => Colliders;

    /// <summary>Changes the velocity at once by impulse / mass, through the centre of mass. Kinematic bodies ignore it.</summary>
    public void AddImpulse(Vector3 impulse)
    {
        if (isKinematic)
            return;
        if (Handle is null)
            velocity += impulse / mass;
        else
            Handle.ApplyImpulse(impulse.ToJitter(), wakeup: true);
    }

    /// <summary>Applies an impulse at a world point: it changes the velocity and, off the centre of mass, the spin.</summary>
    public void AddImpulse(Vector3 impulse, Vector3 worldPoint)
    {
        if (isKinematic)
            return;
        if (Handle is null)
            velocity += impulse / mass;
        else
            Handle.ApplyImpulse(impulse.ToJitter(), worldPoint.ToJitter(), wakeup: true);
    }

    /// <summary>Wakes a sleeping body.</summary>
    public void WakeUp() => Handle?.SetActivationState(true);

    protected internal override void OnSwitchedOn() => World.Require<PhysicsSystem>().AddBody(this);

    protected internal override void OnSwitchedOff() => System?.RemoveBody(this);

    /// <summary>The velocities set before the body existed in the physics world.</summary>
    internal (Vector3 Linear, Vector3 Angular) PendingVelocity => (velocity, angularVelocity);
}
