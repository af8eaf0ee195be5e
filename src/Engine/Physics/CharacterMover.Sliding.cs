using System.Numerics;
using Engine.Mathematics;

namespace Engine.Physics;

// Collide and slide on capsule sweeps: push out of anything the capsule was left inside, slide sideways
// (climbing walkable slopes, stepping up small steps), then up or down, then hold on to the ground when
// walking down slopes and steps. Sweeps return rounded normals at box edges, so every contact is judged by
// the real face behind it, read with a short ray.
public sealed partial class CharacterMover
{
    const int MaxSlides = 4;
    const int MaxPushes = 4;
    const float MinMove = 1e-5f;
    /// <summary>How far behind a contact the face-reading ray starts.</summary>
    const float ProbeBack = 0.05f;
    /// <summary>How far the face-reading ray moves off an edge onto the face the mover is against.</summary>
    const float ProbeInset = 0.01f;
    /// <summary>Faces tilted down more than this (as the y of their normal) are ceilings.</summary>
    const float CeilingY = -0.1f;

    Vector3 PushOut(PhysicsSystem physics, Vector3 centre)
    {
        for (int i = 0; i < MaxPushes && physics.DeepestOverlap(centre, radius, StraightLength / 2, this, out var push, out float depth); i++)
            centre += push * (depth + SkinWidth);
        return centre;
    }

    Vector3 SlideSideways(PhysicsSystem physics, Vector3 centre, Vector3 motion, bool wasGrounded, ref CollisionFlags flags)
    {
        bool stepped = false;
        for (int i = 0; i < MaxSlides; i++)
        {
            float distance = motion.Length();
            if (distance < MinMove)
                break;
            Vector3 direction = motion / distance;
            if (!Sweep(physics, centre, direction, distance, out var hit))
            {
                centre += motion;
                break;
            }
            float travel = MathF.Max(hit.Distance - SkinWidth, 0);
            centre += direction * travel;
            Touch(hit, direction, distance);
            motion = direction * (distance - travel);
            Vector3 face = FaceOf(physics, hit, direction);
            if (IsWalkable(face))
            {
                // Up a ramp: follow its plane.
                flags |= CollisionFlags.Below;
                motion -= face * Vector3.Dot(motion, face);
                continue;
            }
            if (!stepped && wasGrounded && face.Y > CeilingY && hit.Point.Y - (centre.Y - HalfHeight) <= StepOffset
                && TryStepUp(physics, ref centre, ref motion))
            {
                stepped = true;
                continue;
            }
            flags |= face.Y < CeilingY ? CollisionFlags.Above : CollisionFlags.Sides;
            // Along the wall, never up it.
            var across = new Vector3(face.X, 0, face.Z);
            if (across.LengthSquared() < 1e-8f)
                break;
            across = Vector3.Normalize(across);
            motion -= across * Vector3.Dot(motion, across);
        }
        return centre;
    }

    /// <summary>Up by the step offset, on by what is left of the move, down onto walkable ground; or nothing at all.</summary>
    bool TryStepUp(PhysicsSystem physics, ref Vector3 centre, ref Vector3 motion)
    {
        float rise = StepOffset;
        if (Sweep(physics, centre, Axis.Up, rise, out var above))
            rise = MathF.Max(above.Distance - SkinWidth, 0);
        float distance = motion.Length();
        if (rise < MinMove || distance < MinMove)
            return false;
        Vector3 direction = motion / distance;
        Vector3 raised = centre + Axis.Up * rise;
        float forward = distance;
        if (Sweep(physics, raised, direction, distance, out var ahead))
            forward = MathF.Max(ahead.Distance - SkinWidth, 0);
        if (forward < MinMove)
            return false;
        Vector3 over = raised + direction * forward;
        if (!Sweep(physics, over, -Axis.Up, rise, out var below) || !IsWalkable(FaceOf(physics, below, -Axis.Up)))
            return false;
        Touch(below, -Axis.Up, rise);
        centre = over - Axis.Up * MathF.Max(below.Distance - SkinWidth, 0);
        motion = direction * (distance - forward);
        return true;
    }

    Vector3 SlideVertically(PhysicsSystem physics, Vector3 centre, float dy, ref CollisionFlags flags)
    {
        var motion = new Vector3(0, dy, 0);
        for (int i = 0; i < MaxSlides; i++)
        {
            float distance = motion.Length();
            if (distance < MinMove)
                break;
            Vector3 direction = motion / distance;
            if (!Sweep(physics, centre, direction, distance, out var hit))
            {
                centre += motion;
                break;
            }
            float travel = MathF.Max(hit.Distance - SkinWidth, 0);
            centre += direction * travel;
            Touch(hit, direction, distance);
            motion = direction * (distance - travel);
            Vector3 face = FaceOf(physics, hit, direction);
            if (IsWalkable(face))
            {
                flags |= CollisionFlags.Below;
                break;
            }
            if (face.Y < CeilingY)
            {
                flags |= CollisionFlags.Above;
                break;
            }
            // Too steep to stand on: slide down it.
            flags |= CollisionFlags.Sides;
            motion -= face * Vector3.Dot(motion, face);
        }
        return centre;
    }

    /// <summary>Keeps a mover that was grounded on the ground when the ground drops by no more than a step.</summary>
    Vector3 SnapToGround(PhysicsSystem physics, Vector3 centre, ref CollisionFlags flags)
    {
        if (StepOffset <= 0 || !Sweep(physics, centre, -Axis.Up, StepOffset, out var hit) || !IsWalkable(FaceOf(physics, hit, -Axis.Up)))
            return centre;
        Touch(hit, -Axis.Up, StepOffset);
        flags |= CollisionFlags.Below;
        return centre - Axis.Up * MathF.Max(hit.Distance - SkinWidth, 0);
    }

    bool Sweep(PhysicsSystem physics, Vector3 centre, Vector3 direction, float distance, out RayHit hit) =>
        physics.SweepCapsule(centre, radius, StraightLength / 2, direction, distance + SkinWidth, this, out hit);

    /// <summary>
    /// The normal of the face behind a sweep's contact: a short ray along the move, started just off the
    /// contact towards the face the mover is against, so that an edge reads as the wall or floor it bounds.
    /// </summary>
    static Vector3 FaceOf(PhysicsSystem physics, in RayHit hit, Vector3 direction)
    {
        Vector3 across = hit.Normal - direction * Vector3.Dot(hit.Normal, direction);
        Vector3 origin = hit.Point - direction * ProbeBack;
        if (across.LengthSquared() > 1e-8f)
            origin -= Vector3.Normalize(across) * ProbeInset;
        return physics.RayOnto(hit.Collider, origin, direction, ProbeBack * 2, out var face) ? face : hit.Normal;
    }

    bool IsWalkable(Vector3 face) => face.Y >= MathF.Cos(Math.Clamp(SlopeLimit, 0f, 89f) * (MathF.PI / 180f)) - 1e-4f;
}
