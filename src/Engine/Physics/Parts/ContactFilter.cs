using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Hushfall.Engine.Physics.Parts;

/// <summary>
/// Sits in Jitter's narrow phase: a contact with a trigger is noted and dropped, so the trigger stops
/// nothing; every other contact goes on to the filter that was there before (mesh edge smoothing).
/// </summary>
internal sealed class ContactFilter(PhysicsSystem system, INarrowPhaseFilter? next) : INarrowPhaseFilter
{
    public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
    {
        if (shapeA is IColliderPart a && shapeB is IColliderPart b && (a.Collider.IsTrigger || b.Collider.IsTrigger))
        {
            system.NoteTriggerContact(a.Collider, b.Collider, pointA, normal);
            return false;
        }
        return next?.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration) ?? true;
    }
}
