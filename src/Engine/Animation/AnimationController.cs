namespace Engine.Animation;

/// <summary>
/// An animation controller asset: named parameters, states with their tracks, events and transitions,
/// transitions from any state, and the state it starts in. It is shared content; each
/// <see cref="StateAnimator"/> plays its own copy of the parameters and the current state.
/// </summary>
public sealed partial class AnimationController
{
    /// <summary>Builds a controller in code; throws <see cref="ArgumentException"/> listing every mistake.</summary>
    /// <param name="defaultState">The state it starts in; null for the first state.</param>
    public AnimationController(string name, IEnumerable<AnimationParameter> parameters, IEnumerable<ControllerState> states,
        string? defaultState = null, IEnumerable<StateTransition>? fromAnyState = null)
    {
        Name = name;
        parameterList = parameters.ToArray();
        stateList = states.ToArray();
        anyStateList = fromAnyState?.ToArray() ?? [];
        var mistakes = Check(parameterList, stateList, defaultState, anyStateList);
        if (mistakes.Count > 0)
            throw new ArgumentException($"Animation controller '{name}': " + string.Join("; ", mistakes.Select(m => $"{m.Field}: {m.Message}")));
        Compile(defaultState);
    }

    readonly AnimationParameter[] parameterList;
    readonly ControllerState[] stateList;
    readonly StateTransition[] anyStateList;

    public string Name { get; }

    public IReadOnlyList<AnimationParameter> Parameters => parameterList;

    public IReadOnlyList<ControllerState> States => stateList;

    /// <summary>Transitions checked first in every state (never into the state that is playing).</summary>
    public IReadOnlyList<StateTransition> FromAnyState => anyStateList;

    public ControllerState DefaultState => stateList[DefaultIndex];

    public AnimationParameter? FindParameter(string name) => ParameterIndex(name) is >= 0 and var i ? parameterList[i] : null;

    public ControllerState? FindState(string name) => StateIndex(name) is >= 0 and var i ? stateList[i] : null;

    /// <summary>The controller, when its parts have no mistake; otherwise null, with the mistakes added to the list.</summary>
    internal static AnimationController? TryCreate(string name, IReadOnlyList<AnimationParameter> parameters, IReadOnlyList<ControllerState> states,
        string? defaultState, IReadOnlyList<StateTransition> fromAnyState, List<(string Field, string Message)> mistakes)
    {
        mistakes.AddRange(Check(parameters, states, defaultState, fromAnyState));
        return mistakes.Count == 0 ? new AnimationController(name, parameters, states, defaultState, fromAnyState) : null;
    }

    /// <summary>Letters, digits and the like: a name without '!', '&lt;', '&gt;' or '=' and without spaces at its ends.</summary>
    public static bool IsValidParameterName(string name) =>
        name.Length > 0 && name.Trim().Length == name.Length && name.IndexOfAny(['!', '<', '>', '=']) < 0;

    public override string ToString() => $"animation controller '{Name}'";
}
