namespace Engine.Physics;

/// <summary>Which sides of a character mover touched something during a move; the flags combine.</summary>
[Flags]
public enum CollisionFlags
{
    None = 0,

    /// <summary>Something stopped the move sideways (a wall, a steep slope).</summary>
    Sides = 1,

    /// <summary>Something above stopped the move (a ceiling).</summary>
    Above = 2,

    /// <summary>The mover stands on walkable ground.</summary>
    Below = 4,
}
