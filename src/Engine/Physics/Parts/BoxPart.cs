/*
 * A Jitter box that carries its collider, so PartOwner.Of can find it.
 */
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine.Physics.Parts;

internal sealed class BoxPart(Collider collider, JVector size) : BoxShape(size)
{
    public Collider Collider { get; } = collider;
}
