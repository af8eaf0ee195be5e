namespace Engine.Navigation;

/// <summary>How a path query ended.</summary>
public enum PathStatus
{
    /// <summary>The path reaches the end point.</summary>
    Complete = 0,

    /// <summary>The end cannot be reached: the path leads to the reachable point nearest to it.</summary>
    Partial = 1,

    /// <summary>There is no path: the start is not on or near the mesh.</summary>
    Invalid = 2,
}
