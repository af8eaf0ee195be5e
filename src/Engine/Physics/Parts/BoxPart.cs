using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Hushfall.Engine.Physics.Parts;

internal sealed class BoxPart(Collider collider, JVector size) : BoxShape(size), IColliderPart
{
    public Collider Collider { get; } = collider;
}
