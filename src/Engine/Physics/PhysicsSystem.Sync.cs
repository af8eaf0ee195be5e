using System.Numerics;
using Engine.Mathematics;
using Engine.Physics.Parts;
using Jitter2.LinearMath;

namespace Engine.Physics;

// Keeping the Jitter world and the scene objects in step: before a step, objects moved by code move their
// colliders and kinematic bodies; after it, dynamic bodies move their objects.
public sealed partial class PhysicsSystem
{
    void SyncBeforeStep(float step)
    {
        foreach (var c in standing)
        {
            var t = c.Transform;
            var pose = t.LocalToWorld;
            if (pose == c.SyncedPose)
                continue;
            if (t.LossyScale != c.BuiltScale)
            {
                ClearParts(c, c.OwnBody!);
                BuildStanding(c);
                continue;
            }
            // Moving a static body wakes what rests on it. Each write refits its bounds in the tree, so
            // what did not change is not written (walkers mostly turn or only move), nor is a turn about
            // the vertical that leaves an upright round shape as it was (an enemy's capsule).
            var own = c.OwnBody!;
            var position = t.Position.ToJitter();
            var orientation = t.Rotation.ToJitter();
            if (own.Position != position)
                own.Position = position;
            if (own.Orientation != orientation && !(c.IsRoundAboutVertical && Upright(t.Rotation) && Upright(own.Orientation.ToNumerics())))
                own.Orientation = orientation;
            c.SyncedPose = pose;
        }

        foreach (var rb in bodies)
        {
            if (rb.IsKinematic)
                Follow(rb, step);
            else if (rb.Transform.LocalToWorld != rb.WrittenPose)
                Teleport(rb);
        }

        foreach (var mover in movers)
        {
            var centre = mover.WorldCenter.ToJitter();
            if (mover.OwnBody!.Position != centre)
                mover.OwnBody.Position = centre;
        }
    }

    // Whether a rotation keeps the local up axis pointing up (a turn about the vertical only).
    static bool Upright(Quaternion rotation) => Vector3.Transform(Axis.Up, rotation).Y > 1f - 1e-6f;

    void SyncAfterStep()
    {
        foreach (var rb in bodies)
        {
            var handle = rb.Handle!;
            if (rb.Following)
            {
                // Land exactly where the object is, whatever the integration made of the velocities.
                handle.Position = rb.TargetPosition.ToJitter();
                handle.Orientation = rb.TargetRotation.ToJitter();
                handle.Velocity = JVector.Zero;
                handle.AngularVelocity = JVector.Zero;
                rb.Following = false;
            }
            else if (!rb.IsKinematic && handle.IsActive)
            {
                var t = rb.Transform;
                var rotation = handle.Orientation.ToNumerics();
                t.Rotation = rotation;
                t.Position = handle.Position.ToNumerics() - Vector3.Transform(rb.CenterOfMass, rotation);
                rb.WrittenPose = t.LocalToWorld;
            }
        }
    }

    /// <summary>
    /// A kinematic body reaches its object's pose over the step through its velocities, so that what it
    /// pushes is pushed at the speed it moves.
    /// </summary>
    static void Follow(RigidBody rb, float step)
    {
        var handle = rb.Handle!;
        var t = rb.Transform;
        Quaternion rotation = t.Rotation;
        Vector3 target = t.Position + Vector3.Transform(rb.CenterOfMass, rotation);
        Vector3 current = handle.Position.ToNumerics();
        Quaternion currentRotation = handle.Orientation.ToNumerics();
        if (target == current && rotation == currentRotation)
        {
            rb.FollowVelocity = rb.FollowAngularVelocity = Vector3.Zero;
            return;
        }
        rb.FollowVelocity = (target - current) / step;
        rb.FollowAngularVelocity = TurnBetween(currentRotation, rotation) / step;
        handle.Velocity = rb.FollowVelocity.ToJitter();
        handle.AngularVelocity = rb.FollowAngularVelocity.ToJitter();
        rb.TargetPosition = target;
        rb.TargetRotation = rotation;
        rb.Following = true;
    }

    /// <summary>The rotation vector (axis × angle, world axes) that turns one orientation into another.</summary>
    static Vector3 TurnBetween(Quaternion from, Quaternion to)
    {
        var delta = Quaternion.Normalize(to * Quaternion.Conjugate(from));
        if (delta.W < 0)
            delta = Quaternion.Negate(delta);
        float sinHalf = MathF.Sqrt(MathF.Max(0, 1 - delta.W * delta.W));
        if (sinHalf < 1e-6f)
            return Vector3.Zero;
        float angle = 2 * MathF.Atan2(sinHalf, delta.W);
        return new Vector3(delta.X, delta.Y, delta.Z) / sinHalf * angle;
    }

    /// <summary>Code moved a dynamic body's object: the body jumps there, keeping its velocities.</summary>
    static void Teleport(RigidBody rb)
    {
        var handle = rb.Handle!;
        var t = rb.Transform;
        var rotation = t.Rotation;
        handle.Position = (t.Position + Vector3.Transform(rb.CenterOfMass, rotation)).ToJitter();
        handle.Orientation = rotation.ToJitter();
        handle.SetActivationState(true);
        rb.WrittenPose = t.LocalToWorld;
    }
}
