using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine.Physics.Parts;

/// <summary>A collider's shape moved and turned within its body's frame.</summary>
internal sealed class OffsetPart(Collider collider, RigidBodyShape shape, JVector translation, JMatrix rotation)
    : TransformedShape(shape, translation, rotation)
{
    public Collider Collider { get; } = collider;
}
