namespace Engine.Navigation;

/// <summary>What the agents that walk the baked mesh can do, and how finely the level is sampled.</summary>
public sealed record NavBakeSettings
{
    /// <summary>Radius of the agent in metres; the mesh keeps this far from walls and drops.</summary>
    public float AgentRadius { get; init; } = 0.4f;

    /// <summary>Height of the agent in metres; floor with less free space above it is left out.</summary>
    public float AgentHeight { get; init; } = 1.8f;

    /// <summary>Highest step in metres that the agent walks up or down.</summary>
    public float MaxClimb { get; init; } = 0.4f;

    /// <summary>Steepest walkable surface, in degrees from the horizontal.</summary>
    public float MaxSlopeDegrees { get; init; } = 45f;

    /// <summary>Horizontal size in metres of the cells the level is sampled on.</summary>
    public float CellSize { get; init; } = 0.1f;

    /// <summary>Vertical size in metres of the cells the level is sampled on.</summary>
    public float CellHeight { get; init; } = 0.05f;

    /// <summary>How far in metres a simplified wall edge may stray from the sampled outline.</summary>
    public float MaxEdgeError { get; init; } = 0.15f;

    /// <summary>Walkable islands smaller than this area in square metres are dropped (they are mostly the insides of solid boxes).</summary>
    public float MinIslandArea { get; init; } = 1f;

    /// <summary>Throws when a value is out of its range.</summary>
    public void Validate()
    {
        Require(AgentRadius >= 0f && float.IsFinite(AgentRadius), nameof(AgentRadius), "must be zero or more");
        Require(AgentHeight > 0f && float.IsFinite(AgentHeight), nameof(AgentHeight), "must be above zero");
        Require(MaxClimb >= 0f && float.IsFinite(MaxClimb), nameof(MaxClimb), "must be zero or more");
        Require(MaxSlopeDegrees >= 0f && MaxSlopeDegrees < 90f, nameof(MaxSlopeDegrees), "must be from 0 up to but not including 90");
        Require(CellSize > 0f && float.IsFinite(CellSize), nameof(CellSize), "must be above zero");
        Require(CellHeight > 0f && float.IsFinite(CellHeight), nameof(CellHeight), "must be above zero");
        Require(MaxEdgeError >= 0f && float.IsFinite(MaxEdgeError), nameof(MaxEdgeError), "must be zero or more");
        Require(MinIslandArea >= 0f && float.IsFinite(MinIslandArea), nameof(MinIslandArea), "must be zero or more");
    }

    private static void Require(bool condition, string name, string rule)
    {
        if (!condition)
            throw new ArgumentOutOfRangeException(name, $"Navigation bake setting {name} {rule}.");
    }
}
