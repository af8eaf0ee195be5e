using Jitter2.Collision.Shapes;

namespace Engine.Physics.Parts;

/// <summary>A capsule along its local y axis; length is that of the straight part between the caps.</summary>
internal sealed class CapsulePart(Collider collider, float radius, float length) : CapsuleShape(radius, length)
{
    public Collider Collider { get; } = collider;
}
