using System.Numerics;
using Engine.Physics.Parts;
using Jitter2.Collision.Shapes;

namespace Engine.Physics;

/// <summary>A box collider: a size along its object's axes, centred on a local point.</summary>
public sealed class BoxCollider : Collider
{
    Vector3 size = Vector3.One;
    Vector3 center;

    /// <summary>Edge lengths in the object's local units (multiplied by its scale).</summary>
    public Vector3 Size
    {
        get => size;
        set { size = value; ShapeChanged(); }
    }

    /// <summary>The box's centre in the object's local space.</summary>
    public Vector3 Center
    {
        get => center;
        set { center = value; ShapeChanged(); }
    }

    internal override Vector3 LocalCentre => center;

    internal override float Volume(Vector3 scale)
    {
        var s = Extent(scale);
        return s.X * s.Y * s.Z;
    }

    internal override void CreateParts(in PartFrame frame, List<RigidBodyShape> parts) =>
        frame.Place(this, new BoxPart(this, Extent(frame.Scale).ToJitter()), center, Quaternion.Identity, parts);

    Vector3 Extent(Vector3 scale) => Vector3.Max(Vector3.Abs(size * scale), new Vector3(ShapeLimits.MinExtent));
}
