namespace Engine.Navigation;

/// <summary>What the static colliders under a <see cref="NavSurface"/> are to the navigation bake.</summary>
public enum NavSurfaceRole
{
    /// <summary>Floors, stairs and ramps that agents walk on (where their tops face up).</summary>
    Walkable,

    /// <summary>Left out of the bake: doors that swing open, props that get knocked aside.</summary>
    Ignored,
}
