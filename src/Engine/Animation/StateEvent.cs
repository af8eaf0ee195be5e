namespace Engine.Animation;

/// <summary>
/// A call at a time of a state: every enabled component of the animated object with a public operation
/// of that name runs it, each time the state's time passes this point.
/// </summary>
/// <param name="Time">Seconds from the start of the state (0 to its length).</param>
/// <param name="Argument">Null for a parameterless operation; otherwise a text, number or bool, or the name of an asset.</param>
public sealed record StateEvent(float Time, string Operation, object? Argument = null);
