namespace Engine.Animation;

// The checked controller turned into indices, so that a playing animator compares numbers in arrays
// and never looks a name up while it runs.
public sealed partial class AnimationController
{
    readonly Dictionary<string, int> parameterIndex = new(StringComparer.Ordinal);
    readonly Dictionary<string, int> stateIndex = new(StringComparer.Ordinal);

    internal int DefaultIndex { get; private set; }

    /// <summary>Every object path that some track moves, once; an animator binds one object to each.</summary>
    internal string[] TargetPaths { get; private set; } = [];

    internal CompiledState[] CompiledStates { get; private set; } = [];

    internal CompiledTransition[] CompiledAnyState { get; private set; } = [];

    internal int ParameterIndex(string name) => parameterIndex.TryGetValue(name, out int i) ? i : -1;

    internal int StateIndex(string name) => stateIndex.TryGetValue(name, out int i) ? i : -1;

    /// <summary>Puts every parameter back to its default.</summary>
    internal void ResetValues(double[] values)
    {
        for (int i = 0; i < parameterList.Length; i++)
            values[i] = parameterList[i].Default;
    }

    void Compile(string? defaultState)
    {
        for (int i = 0; i < parameterList.Length; i++)
            parameterIndex[parameterList[i].Name] = i;
        for (int i = 0; i < stateList.Length; i++)
            stateIndex[stateList[i].Name] = i;
        DefaultIndex = defaultState is null ? 0 : stateIndex[defaultState];

        var paths = new List<string>();
        foreach (var s in stateList)
            foreach (var t in s.Tracks)
                if (!paths.Contains(t.Path))
                    paths.Add(t.Path);
        TargetPaths = paths.ToArray();

        CompiledStates = stateList.Select(s =>
        {
            var tracks = new PoseTrack?[paths.Count];
            foreach (var t in s.Tracks)
                tracks[paths.IndexOf(t.Path)] = t;
            return new CompiledState(s, s.Transitions.Select(CompileTransition).ToArray(), tracks, s.Events.OrderBy(e => e.Time).ToArray());
        }).ToArray();
        CompiledAnyState = anyStateList.Select(CompileTransition).ToArray();
    }

    CompiledTransition CompileTransition(StateTransition t) => new(
        stateIndex[t.To],
        t.Conditions.Select(c =>
        {
            int p = parameterIndex[c.Parameter];
            return new CompiledCondition(p, c.Test, c.Threshold, parameterList[p].Kind == ParameterKind.Trigger);
        }).ToArray(),
        t.ExitTime ?? -1,
        t.Blend);

    /// <summary>A state with its transitions compiled, the track of each target (or null) and its events by time.</summary>
    internal sealed record CompiledState(ControllerState Source, CompiledTransition[] Transitions, PoseTrack?[] TrackOfTarget, StateEvent[] Events);

    /// <summary>A transition by indices; a negative exit time means none.</summary>
    internal sealed record CompiledTransition(int Target, CompiledCondition[] Conditions, float ExitTime, float Blend);

    internal readonly record struct CompiledCondition(int Parameter, ConditionTest Test, double Threshold, bool IsTrigger);
}
