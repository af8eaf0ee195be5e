/*
 * Checks the parts of a controller and lists their mistakes with field paths, without stopping at
 * the first. The constructor and TryCreate both call Check before Compile, which looks names up
 * directly and relies on each one being there. Check first gathers the parameter kinds and the
 * state names, then walks each state's tracks, events and transitions, and last the transitions
 * from any state. An empty list means the controller can be compiled.
 */
using Engine.Scenes.Files;

namespace Engine.Animation;

// Every mistake a controller can hold, found before anything is compiled. The field paths are those of
// controller files ("states.Open.transitions[0].when[1]"), so a file's reader passes them on as they are.
public sealed partial class AnimationController
{
    static List<(string Field, string Message)> Check(IReadOnlyList<AnimationParameter> parameters, IReadOnlyList<ControllerState> states,
        string? defaultState, IReadOnlyList<StateTransition> fromAnyState)
    {
        var mistakes = new List<(string, string)>();
        void Add(string field, string message) => mistakes.Add((field, message));

        // Names match by exact case, as in the compiled indices. When two parameters share a name,
        // conditions are checked against the first one's kind.
        var kinds = new Dictionary<string, ParameterKind>(StringComparer.Ordinal);
        foreach (var p in parameters)
        {
            string at = $"parameters.{p.Name}";
            // Conditions use these signs as tests, as in "!open", so a name holding one would be
            // ambiguous. A refused name is not gathered, so conditions that name it are reported
            // too.
            if (!IsValidParameterName(p.Name))
                Add(at, "a parameter name is a text without '!', '<', '>' or '=' and without spaces at its ends");
            else if (!kinds.TryAdd(p.Name, p.Kind))
                Add(at, $"two parameters are named '{p.Name}'");
            // One mistake at most is given per default. An int of 2.5 rounds to 2, differs from it
            // and is refused.
            if (!float.IsFinite(p.Default))
                Add(at, "the default must be a finite number");
            else if (p.Kind is ParameterKind.Bool or ParameterKind.Trigger && p.Default is not (0 or 1))
                Add(at, $"the default of {KindName(p.Kind)} is 0 or 1 (false or true)");
            else if (p.Kind == ParameterKind.Integer && p.Default != MathF.Round(p.Default))
                Add(at, "the default of an int is a whole number");
        }

        // All names are gathered before any transition is checked, so a transition may lead to a
        // state listed later.
        var names = new HashSet<string>(StringComparer.Ordinal);
        if (states.Count == 0)
            Add("states", "a controller needs at least one state");
        foreach (var s in states)
            if (s.Name.Length == 0)
                Add("states", "every state needs a name");
            else if (!names.Add(s.Name))
                Add($"states.{s.Name}", $"two states are named '{s.Name}'");
        // Null passes, because Compile then starts in the first state.
        if (defaultState != null && !names.Contains(defaultState))
            Add("default", $"no state named '{defaultState}'{SceneValues.Suggest(defaultState, names)}");

        foreach (var s in states)
        {
            string at = $"states.{s.Name}";
            if (!(float.IsFinite(s.Length) && s.Length > 0))
                Add($"{at}.length", "the length is a number of seconds above 0");
            if (!(float.IsFinite(s.Speed) && s.Speed >= 0))
                Add($"{at}.speed", "the speed is a number from 0 up");
            // The set is new for each state: two states may move the same object, but one state
            // may not move it twice, as Compile keeps a single track per object and state.
            var moved = new HashSet<string>(StringComparer.Ordinal);
            for (int i = 0; i < s.Tracks.Count; i++)
                CheckTrack(s.Tracks[i], $"{at}.tracks[{i}]", moved, Add);
            // Events are measured against the length as given, so a wrong length can bring
            // mistakes for its events as well.
            for (int i = 0; i < s.Events.Count; i++)
                CheckEvent(s.Events[i], s.Length, $"{at}.events[{i}]", Add);
            for (int i = 0; i < s.Transitions.Count; i++)
                CheckTransition(s.Transitions[i], $"{at}.transitions[{i}]", kinds, names, Add);
        }
        for (int i = 0; i < fromAnyState.Count; i++)
            CheckTransition(fromAnyState[i], $"anyState[{i}]", kinds, names, Add);
        return mistakes;
    }

    static void CheckTrack(PoseTrack track, string at, HashSet<string> moved, Action<string, string> add)
    {
        if (track.Position is null && track.Rotation is null && track.Scale is null)
            add(at, "a track needs a position, rotation or scale");
        // A null channel is simply not moved, while one without any curve is a mistake: a track
        // with "position": {} passes the test above and fails here.
        foreach (var (channel, curves) in new[] { ("position", track.Position), ("rotation", track.Rotation), ("scale", track.Scale) })
            if (curves is { IsEmpty: true })
                add($"{at}.{channel}", "give a curve for at least one of x, y and z");
        if (!moved.Add(track.Path))
            add($"{at}.path", $"another track of this state moves '{track.Path}'; put both in one track");
    }

    static void CheckEvent(StateEvent e, float length, string at, Action<string, string> add)
    {
        if (!(float.IsFinite(e.Time) && e.Time >= 0 && e.Time <= length))
            add($"{at}.time", $"the time is from 0 to the state's length ({length} s)");
        if (string.IsNullOrWhiteSpace(e.Operation))
            add($"{at}.operation", "an event needs the name of the operation it calls");
        if (e.Argument is not (null or string or bool or int or float or double))
            add($"{at}.argument", "an argument is a text (or an asset's name), a number, or true or false");
    }

    static void CheckTransition(StateTransition t, string at, Dictionary<string, ParameterKind> kinds, HashSet<string> states, Action<string, string> add)
    {
        if (!states.Contains(t.To))
            add($"{at}.to", $"no state named '{t.To}'{SceneValues.Suggest(t.To, states)}");
        for (int i = 0; i < t.Conditions.Count; i++)
        {
            var c = t.Conditions[i];
            // Without a known kind there is nothing to hold the test against, so only this
            // condition is left.
            if (!kinds.TryGetValue(c.Parameter, out var kind))
            {
                add($"{at}.when[{i}]", $"no parameter named '{c.Parameter}'{SceneValues.Suggest(c.Parameter, kinds.Keys)}");
                continue;
            }
            // The last arm takes EqualTo and NotEqualTo, which only an int allows. A trigger can
            // be tested for being set, not for being unset.
            bool fits = c.Test switch
            {
                ConditionTest.IsTrue => kind is ParameterKind.Bool or ParameterKind.Trigger,
                ConditionTest.IsFalse => kind == ParameterKind.Bool,
                ConditionTest.Above or ConditionTest.Below => kind is ParameterKind.Float or ParameterKind.Integer,
                _ => kind == ParameterKind.Integer,
            };
            if (!fits)
                add($"{at}.when[{i}]", $"'{c.Parameter}' is {KindName(kind)}: {HowToTest(kind, c.Parameter)}");
        }
        // An exit time of 0 counts as given; only null means none.
        if (t.Conditions.Count == 0 && t.ExitTime is null)
            add(at, "a transition needs a condition (\"when\") or an exit time");
        // Compile writes -1 for "no exit time", so a negative value let through here would be
        // taken as none. Values above 1 pass.
        if (t.ExitTime is { } exit && !(float.IsFinite(exit) && exit >= 0))
            add($"{at}.exitTime", "the exit time is a fraction of the state from 0 up (1 = once through)");
        if (!(float.IsFinite(t.Blend) && t.Blend >= 0))
            add($"{at}.blend", "the blend is a number of seconds from 0 up");
    }

    /// <summary>
    /// The article is part of the text because callers put it straight into a sentence, as in
    /// "'open' is a trigger".
    /// </summary>
    internal static string KindName(ParameterKind kind) => kind switch
    {
        ParameterKind.Float => "a float",
        ParameterKind.Bool => "a bool",
        ParameterKind.Trigger => "a trigger",
        _ => "an int",
    };

    /// <summary>
    /// This advice must agree with the tests that CheckTransition accepts for each kind; change
    /// them together.
    /// </summary>
    static string HowToTest(ParameterKind kind, string name) => kind switch
    {
        ParameterKind.Float => "compare it with > or <",
        ParameterKind.Bool => $"test it with \"{name}\" or \"!{name}\"",
        ParameterKind.Trigger => $"test it with \"{name}\" alone",
        _ => "compare it with ==, !=, > or <",
    };
}
