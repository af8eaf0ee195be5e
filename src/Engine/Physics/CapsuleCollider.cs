using System.Numerics;
using Engine.Physics.Parts;
using Jitter2.Collision.Shapes;

namespace Engine.Physics;

/// <summary>A capsule collider: a radius, a full height (caps included) along one local axis, a local centre.</summary>
public sealed class CapsuleCollider : Collider
{
    float radius = 0.5f;
    float height = 2f;
    Vector3 center;
    CapsuleAxis axis = CapsuleAxis.Y;

    /// <summary>The radius in the object's local units.</summary>
    public float Radius
    {
        get => radius;
        set { radius = value; ShapeChanged(); }
    }

    /// <summary>The full height from cap to cap; a height under twice the radius makes a sphere.</summary>
    public float Height
    {
        get => height;
        set { height = value; ShapeChanged(); }
    }

    /// <summary>The capsule's centre in the object's local space.</summary>
    public Vector3 Center
    {
        get => center;
        set { center = value; ShapeChanged(); }
    }

    /// <summary>The local axis the capsule lies along.</summary>
    public CapsuleAxis Axis
    {
        get => axis;
        set { axis = value; ShapeChanged(); }
    }

    internal override Vector3 LocalCentre => center;

    internal override bool IsRoundAboutVertical => axis == CapsuleAxis.Y && center.X == 0 && center.Z == 0;

    internal override float Volume(Vector3 scale)
    {
        var (r, length) = Scaled(scale);
        return MathF.PI * r * r * length + 4f / 3f * MathF.PI * r * r * r;
    }

    internal override void CreateParts(in PartFrame frame, List<RigidBodyShape> parts)
    {
        var (r, length) = Scaled(frame.Scale);
        // Jitter's capsule lies along y; turn it onto the chosen axis.
        var turn = axis switch
        {
            CapsuleAxis.X => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2),
            CapsuleAxis.Z => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2),
            _ => Quaternion.Identity,
        };
        frame.Place(this, new CapsulePart(this, r, length), center, turn, parts);
    }

    /// <summary>The scaled radius and the length of the straight part between the caps.</summary>
    (float Radius, float Length) Scaled(Vector3 scale)
    {
        var s = Vector3.Abs(scale);
        var (along, across) = axis switch
        {
            CapsuleAxis.X => (s.X, MathF.Max(s.Y, s.Z)),
            CapsuleAxis.Z => (s.Z, MathF.Max(s.X, s.Y)),
            _ => (s.Y, MathF.Max(s.X, s.Z)),
        };
        float r = MathF.Max(MathF.Abs(radius) * across, ShapeLimits.MinExtent);
        return (r, MathF.Max(MathF.Abs(height) * along - 2 * r, 0));
    }
}
