using System.Numerics;

namespace Engine.Runtime;

/// <summary>What a trigger or collision hook is told about the other side of a contact.</summary>
/// <param name="Other">The other object: the owner of the other collider.</param>
/// <param name="OtherCollider">The other collider component.</param>
/// <param name="OtherBody">The object of the body the other collider belongs to (its own object when static).</param>
/// <param name="Point">A world point of the contact.</param>
/// <param name="Normal">The contact normal, pointing from the other side towards this one.</param>
public readonly record struct Contact(SceneObject Other, Component OtherCollider, SceneObject OtherBody, Vector3 Point, Vector3 Normal);
