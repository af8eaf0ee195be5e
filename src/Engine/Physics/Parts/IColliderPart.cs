namespace Hushfall.Engine.Physics.Parts;

/// <summary>A Jitter shape that knows the collider it was made for.</summary>
internal interface IColliderPart
{
    Collider Collider { get; }
}
