using System.Numerics;
using Engine.Physics.Parts;
using Jitter2.Collision.Shapes;

namespace Engine.Physics;

/// <summary>A sphere collider: a radius around a local point.</summary>
public sealed class SphereCollider : Collider
{
    float radius = 0.5f;
    Vector3 center;

    /// <summary>The radius in the object's local units (multiplied by its largest scale).</summary>
    public float Radius
    {
        get => radius;
        set { radius = value; ShapeChanged(); }
    }

    /// <summary>The sphere's centre in the object's local space.</summary>
    public Vector3 Center
    {
        get => center;
        set { center = value; ShapeChanged(); }
    }

    internal override Vector3 LocalCentre => center;

    internal override bool IsRoundAboutVertical => center.X == 0 && center.Z == 0;

    internal override float Volume(Vector3 scale)
    {
        float r = Scaled(scale);
        return 4f / 3f * MathF.PI * r * r * r;
    }

    internal override void CreateParts(in PartFrame frame, List<RigidBodyShape> parts) =>
        frame.Place(this, new SpherePart(this, Scaled(frame.Scale)), center, Quaternion.Identity, parts);

    float Scaled(Vector3 scale)
    {
        var s = Vector3.Abs(scale);
        return MathF.Max(MathF.Abs(radius) * MathF.Max(s.X, MathF.Max(s.Y, s.Z)), ShapeLimits.MinExtent);
    }
}
