using System.Numerics;
using Engine.Mathematics;
using Engine.Runtime;

namespace Engine.Navigation;

// Walking the corners: the agent goes straight from corner to corner in plan view, which keeps it on the
// mesh (string-pulled segments lie inside it), and takes its height from the polygon under it.
public sealed partial class NavAgent
{
    const float FacingDot = 0.9999999f;

    Vector3 Walk(Vector3 from, float distance)
    {
        var corners = path.Corners;
        Vector3 at = from;
        while (distance > 0f && nextCorner < corners.Length)
        {
            Vector3 corner = corners[nextCorner];
            Vector2 step = new(corner.X - at.X, corner.Z - at.Z);
            float length = step.Length();
            if (length <= distance)
            {
                at = corner;
                distance -= length;
                nextCorner++;
                continue;
            }
            step *= distance / length;
            at = new Vector3(at.X + step.X, at.Y + (corner.Y - at.Y) * (distance / length), at.Z + step.Y);
            distance = 0f;
        }
        // Skip a corner reached exactly, so that the steering target is always ahead.
        while (nextCorner < corners.Length && NavGeometry.DistanceSquaredXZ(at, corners[nextCorner]) < 1e-8f)
            nextCorner++;
        if (Navigation.Query.SamplePosition(at, Navigation.Mesh.MaxClimb + 0.5f, out var ground))
            at.Y = ground.Position.Y;
        return at;
    }

    void Turn(Vector3 flatDirection, float dt)
    {
        if (flatDirection.LengthSquared() < 1e-8f)
            return;
        // Facing it already (to a hair), the object is left alone: a write would make the physics refit
        // its colliders for nothing.
        var goal = Transform.LookRotation(flatDirection, Axis.Up);
        if (MathF.Abs(Quaternion.Dot(Transform.Rotation, goal)) < FacingDot)
            Transform.Rotation = Transform.RotateTowards(Transform.Rotation, goal, angularSpeed * dt);
    }

    static float MoveTowards(float value, float target, float maxDelta) =>
        MathF.Abs(target - value) <= maxDelta ? target : value + MathF.Sign(target - value) * maxDelta;
}
