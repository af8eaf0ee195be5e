namespace Engine.Animation;

/// <summary>A move from one state (or from any state) to another when every condition holds.</summary>
/// <param name="To">The name of the state to move to.</param>
public sealed record StateTransition(string To)
{
    public IReadOnlyList<TransitionCondition> Conditions { get; init; } = [];

    /// <summary>When set, the transition waits until the state has played this fraction of its length (1 = once through).</summary>
    public float? ExitTime { get; init; }

    /// <summary>Seconds over which the old pose fades into the new state's; 0 switches at once.</summary>
    public float Blend { get; init; }
}
