using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Engine.Physics.Parts;

/// <summary>
/// Where a collider's object sits in the frame of the Jitter body its shapes go to: a point p of the
/// object's local space lands at Position + Rotation · (p ⊙ Scale).
/// </summary>
internal readonly record struct PartFrame(Vector3 Scale, Vector3 Position, Quaternion Rotation)
{
    public Vector3 Map(Vector3 local) => Position + Vector3.Transform(local * Scale, Rotation);

    /// <summary>The object's scale without its sign, for sizes.</summary>
    public Vector3 Magnitude => Vector3.Abs(Scale);

    /// <summary>Adds a convex shape centred at a local point and turned; it is wrapped only when it is not at the frame's origin.</summary>
    public void Place(Collider owner, RigidBodyShape shape, Vector3 localCentre, Quaternion turn, List<RigidBodyShape> parts)
    {
        Vector3 position = Map(localCentre);
        Quaternion rotation = Quaternion.Normalize(Rotation * turn);
        if (position.LengthSquared() < 1e-12f && JitterMath.IsIdentity(rotation))
            parts.Add(shape);
        else
            parts.Add(new OffsetPart(owner, shape, position.ToJitter(), rotation.ToJitterMatrix()));
    }
}
