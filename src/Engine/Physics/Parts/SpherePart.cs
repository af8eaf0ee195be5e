/*
 * A Jitter sphere that keeps its collider for PartOwner.Of to return.
 */
using Jitter2.Collision.Shapes;

namespace Engine.Physics.Parts;

internal sealed class SpherePart(Collider collider, float radius) : SphereShape(radius)
{
    public Collider Collider { get; } = collider;
}
