using Jitter2.Collision.Shapes;

namespace Hushfall.Engine.Physics.Parts;

internal sealed class SpherePart(Collider collider, float radius) : SphereShape(radius), IColliderPart
{
    public Collider Collider { get; } = collider;
}
