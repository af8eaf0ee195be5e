using System.Numerics;
using Engine.Mathematics;
using Engine.Physics;
using Engine.Rendering;
using Engine.Runtime;

namespace Hushfall.Game.Player;

/// <summary>
/// The two routines the keyboard controllers share: the crouch-ceiling test (four short rays up from the
/// top of the capsule's box) and the slope adjustment that keeps a walk down a ramp on the ground.
/// Development runs draw both.
/// </summary>
public static class CrouchAndSlope
{
    /// <summary>How far above the capsule's top a ceiling keeps the player crouched.</summary>
    public const float CeilingReach = 1f;

    /// <summary>How far below the feet the slope under the player is looked for.</summary>
    public const float SlopeReach = 0.2f;

    // The slope ray starts a little above the feet: a ray that starts on or inside the floor passes it.
    const float SlopeLift = 0.1f;

    static readonly Color4 CeilingRayColor = new(1f, 0.15f, 0.1f);
    static readonly Color4 SlopeColor = new(0.2f, 0.9f, 1f);

    /// <summary>
    /// Fills points (front, right, left, back at the height of the box's top) and casts one ray up from
    /// each, in that order, against the ceiling layers; true when any of them meets a ceiling.
    /// </summary>
    public static bool CheckCrouch(CharacterMover mover, Transform body, int crouchLayer, Vector3[] points)
    {
        var box = mover.Bounds;
        Vector3 c = box.Center, e = box.Extents;
        float top = c.Y + e.Y;
        Vector3 p = body.Position;
        points[0] = new Vector3(p.X, top, c.Z + e.Z);
        points[1] = new Vector3(c.X + e.X, top, p.Z);
        points[2] = new Vector3(c.X - e.X, top, p.Z);
        points[3] = new Vector3(p.X, top, c.Z - e.Z);
        var physics = mover.World.Require<PhysicsSystem>();
        var drawing = mover.World.System<DebugDrawing>();
        bool found = false;
        for (int i = 0; i < points.Length; i++)
        {
            drawing?.Ray(points[i], Axis.Up * CeilingReach, CeilingRayColor);
            found |= RayGenerator(physics, points[i], crouchLayer);
        }
        return found;
    }

    /// <summary>One ceiling ray: straight up from the point, <see cref="CeilingReach"/> long, against the ceiling layers.</summary>
    public static bool RayGenerator(PhysicsSystem physics, Vector3 point, int crouchLayer) =>
        physics.RayCast(point, Axis.Up, out _, CeilingReach, crouchLayer, TriggerRule.Ignore);

    /// <summary>
    /// The velocity turned onto the ground under the feet when that makes it point downwards (walking
    /// down a ramp); otherwise the velocity as it is. The velocity is in world axes.
    /// </summary>
    public static Vector3 AdjustVelocityToSlope(PhysicsSystem physics, Vector3 feet, Vector3 velocity, DebugDrawing? drawing = null)
    {
        Vector3 origin = feet + Axis.Up * SlopeLift;
        if (!physics.RayCast(origin, -Axis.Up, out var hit, SlopeLift + SlopeReach, Layers.All, TriggerRule.Ignore) || hit.Normal == Vector3.Zero)
            return velocity;
        var turn = FromTo(Axis.Up, Vector3.Normalize(hit.Normal));
        Vector3 adjusted = Vector3.Transform(velocity, turn);
        if (adjusted.Y < 0f)
        {
            drawing?.Ray(feet, adjusted, SlopeColor);
            return adjusted;
        }
        return velocity;
    }

    /// <summary>The shortest rotation that turns one unit direction into another.</summary>
    static Quaternion FromTo(Vector3 from, Vector3 to)
    {
        float dot = Math.Clamp(Vector3.Dot(from, to), -1f, 1f);
        if (dot > 0.999999f)
            return Quaternion.Identity;
        if (dot < -0.999999f)
            return Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        return Quaternion.CreateFromAxisAngle(Vector3.Normalize(Vector3.Cross(from, to)), MathF.Acos(dot));
    }

    /// <summary>
    /// Sets the capsule's height and stands it on the object's position (centre at half the height).
    /// Only what changed is written: each change rebuilds the capsule in the physics world.
    /// </summary>
    public static void Resize(CharacterMover mover, float height)
    {
        if (mover.Height != height)
            mover.Height = height;
        var centre = new Vector3(mover.Center.X, mover.Height / 2f, mover.Center.Z);
        if (mover.Center != centre)
            mover.Center = centre;
    }

    /// <summary>Moves a value towards a target by at most maxStep, never past it.</summary>
    public static float Towards(float value, float target, float maxStep) =>
        MathF.Abs(target - value) <= maxStep ? target : value + MathF.Sign(target - value) * maxStep;

    /// <summary>A linear blend from a towards b; a factor above 1 counts as 1.</summary>
    public static float Blend(float a, float b, float factor) => a + (b - a) * Math.Clamp(factor, 0f, 1f);
}
