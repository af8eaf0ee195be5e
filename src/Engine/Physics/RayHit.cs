using System.Numerics;
using Engine.Runtime;

namespace Engine.Physics;

/// <summary>What a ray, line or sphere cast met first.</summary>
/// <param name="Collider">The collider that was hit.</param>
/// <param name="Point">The world point of the hit on that collider's surface.</param>
/// <param name="Normal">The surface normal at the hit, pointing back towards the caster.</param>
/// <param name="Distance">How far the ray (or the sphere's centre) travelled to the hit.</param>
public readonly record struct RayHit(Collider Collider, Vector3 Point, Vector3 Normal, float Distance)
{
    /// <summary>The object the hit collider is on.</summary>
    public SceneObject Object => Collider.SceneObject;

    /// <summary>The object of the body the collider belongs to, or the collider's own object when it stands alone.</summary>
    public SceneObject BodyObject => Collider.BodyObject;

    /// <summary>The rigid body the collider belongs to, if any.</summary>
    public RigidBody? RigidBody => Collider.AttachedBody;
}
