namespace Engine.Animation;

/// <summary>One state of a controller: how long it plays, what it moves, what it calls and where it leads.</summary>
public sealed record ControllerState(string Name)
{
    /// <summary>Seconds the state takes to play once at speed 1.</summary>
    public float Length { get; init; } = 1;

    /// <summary>A looping state starts over at its end; otherwise it holds its last pose.</summary>
    public bool Loop { get; init; }

    /// <summary>How fast the state's time runs (0 holds it, 2 plays it twice as fast).</summary>
    public float Speed { get; init; } = 1;

    public IReadOnlyList<PoseTrack> Tracks { get; init; } = [];

    public IReadOnlyList<StateEvent> Events { get; init; } = [];

    /// <summary>Checked in order after the controller's any-state transitions; the first that holds fires.</summary>
    public IReadOnlyList<StateTransition> Transitions { get; init; } = [];
}
