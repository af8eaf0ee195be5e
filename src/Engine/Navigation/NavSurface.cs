using Engine.Runtime;

namespace Engine.Navigation;

/// <summary>
/// Marks the static colliders of its object and of the objects below it for the navigation bake: as
/// ground to walk on, or as left out. The nearest marker above a collider decides; static colliders with
/// no marker are obstacles.
/// </summary>
public sealed class NavSurface : Component
{
    /// <summary>Walked on, or left out of the bake.</summary>
    public NavSurfaceRole role = NavSurfaceRole.Walkable;
}
