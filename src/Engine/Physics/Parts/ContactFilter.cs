using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine.Physics.Parts;

/// <summary>
/// Sits in Jitter's narrow phase: a contact with a trigger is noted and dropped, so the trigger stops
/// nothing; every other contact goes on to the filter that was there before (mesh edge smoothing).
/// </summary>
internal sealed class ContactFilter(PhysicsSystem system, INarrowPhaseFilter? next) : INarrowPhaseFilter
{
    public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
    {
        if (PartOwner.Of(shapeA) is { } a && PartOwner.Of(shapeB) is { } b && (a.IsTrigger || b.IsTrigger))
        {
            system.NoteTriggerContact(a, b, pointA, normal);
            return false;
        }
        return next?.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration) ?? true;
    }
}
