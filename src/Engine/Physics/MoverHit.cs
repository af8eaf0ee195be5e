using System.Numerics;
using Engine.Runtime;

namespace Engine.Physics;

/// <summary>A collider a character mover touched while moving.</summary>
/// <param name="Collider">The collider touched.</param>
/// <param name="Point">The world point of the touch on that collider.</param>
/// <param name="Normal">The surface normal there, pointing towards the mover.</param>
/// <param name="MoveDirection">The direction the mover was going when it touched (unit length).</param>
/// <param name="MoveLength">How far it still meant to go in that direction.</param>
public readonly record struct MoverHit(Collider Collider, Vector3 Point, Vector3 Normal, Vector3 MoveDirection, float MoveLength)
{
    /// <summary>The rigid body the touched collider belongs to, if any.</summary>
    public RigidBody? RigidBody => Collider.AttachedBody;

    /// <summary>The object of the touched collider.</summary>
    public SceneObject Object => Collider.SceneObject;
}
