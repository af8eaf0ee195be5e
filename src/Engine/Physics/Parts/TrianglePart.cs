using Jitter2.Collision.Shapes;

namespace Hushfall.Engine.Physics.Parts;

internal sealed class TrianglePart(Collider collider, TriangleMesh mesh, int index) : TriangleShape(mesh, index), IColliderPart
{
    public Collider Collider { get; } = collider;
}
