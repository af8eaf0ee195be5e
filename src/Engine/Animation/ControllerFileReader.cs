/*
 * Turns the JSON of one controller file into an AnimationController, or into a list of mistakes.
 * Read walks the root's keys and hands each part to a method for its shape, which passes the field
 * path down so that a mistake names its exact place. Small helpers check the JSON type, record a
 * mistake through Fail and return a harmless value, so reading goes on and one pass finds many
 * mistakes. Only when the shape has none are the parts given to AnimationController.TryCreate,
 * which checks names, ranges and kinds. The error list belongs to the caller and may already hold
 * entries.
 */
using System.Text.Json;
using Engine.Scenes;
using Engine.Scenes.Files;

namespace Engine.Animation;

/// <summary>
/// Reads one controller file into a controller, collecting every mistake with the file and the field
/// path. The shape is read here; what the parts mean together is checked by the controller itself.
/// </summary>
internal sealed class ControllerFileReader
{
    /// <summary>
    /// These lists only feed the messages for unknown keys and types. What is accepted is decided
    /// by the switches and tests below, so a new key must be added in both places.
    /// </summary>
    static readonly string[] RootKeys = { "parameters", "default", "states", "anyState" };
    static readonly string[] ParameterKeys = { "type", "default" };
    static readonly string[] ParameterTypes = { "float", "bool", "trigger", "int" };
    static readonly string[] StateKeys = { "length", "loop", "speed", "tracks", "events", "transitions" };
    static readonly string[] TrackKeys = { "path", "position", "rotation", "scale" };
    static readonly string[] AxisKeys = { "x", "y", "z" };
    static readonly string[] EventKeys = { "time", "operation", "argument" };
    static readonly string[] TransitionKeys = { "to", "when", "exitTime", "blend" };

    readonly string file;
    readonly List<SceneError> errors;
    /// <summary>
    /// Shares the error list, so a mistake it adds there also makes Read reject the file. It is
    /// used for curves alone, hence the empty component registry and the list of path references
    /// that is not kept.
    /// </summary>
    readonly SceneValues values;

    public ControllerFileReader(string file, AssetCatalog assets, List<SceneError> errors)
    {
        this.file = file;
        this.errors = errors;
        // Curves are written as in scene files (or named curve assets) and read by the same code.
        values = new SceneValues(assets, new ComponentRegistry(), errors, new List<PathReference>());
    }

    public AnimationController? Read(string name, JsonElement root)
    {
        // AnimationLibrary.Load uses one list for a whole folder. If earlier files left 3
        // mistakes, this file is rejected only when the count goes above 3.
        int before = errors.Count;
        if (root.ValueKind != JsonValueKind.Object)
        {
            Fail("", "a controller file is an object with \"states\" (and \"parameters\", \"default\", \"anyState\")");
            return null;
        }
        var parameters = new List<AnimationParameter>();
        var states = new List<ControllerState>();
        var anyState = new List<StateTransition>();
        string? defaultState = null;
        // Keys may come in any order, because names are not matched with each other until
        // everything is read.
        foreach (var p in root.EnumerateObject())
        {
            switch (p.Name)
            {
                case "parameters":
                    foreach (var (key, json, at) in Entries(p.Value, "parameters", "an object of parameters by name"))
                        if (ReadParameter(key, json, at) is { } parameter)
                            parameters.Add(parameter);
                    break;
                case "states":
                    // A state is added even when parts of it were wrong; the recorded mistakes
                    // keep it from reaching a controller.
                    foreach (var (key, json, at) in Entries(p.Value, "states", "an object of states by name"))
                        states.Add(ReadState(key, json, at));
                    break;
                case "default":
                    // A value that is no text gives null, which would mean the first state, but
                    // the mistake recorded with it stops the file first.
                    defaultState = Text(p.Value, "default");
                    break;
                case "anyState":
                    foreach (var (json, at) in Items(p.Value, "anyState"))
                        if (ReadTransition(json, at) is { } transition)
                            anyState.Add(transition);
                    break;
                default:
                    Unknown("", p.Name, "a controller file", RootKeys);
                    break;
            }
        }
        // Values that failed to read are now 0, false, null or left out, and checking them would
        // report follow-on mistakes. A parameter with a misspelt type, for one, would make every
        // condition that names it look wrong too.
        if (errors.Count > before)
            return null;
        // The controller's field paths are already those of the file, so they are passed on
        // unchanged; Fail adds the file.
        var mistakes = new List<(string Field, string Message)>();
        var controller = AnimationController.TryCreate(name, parameters, states, defaultState, anyState, mistakes);
        foreach (var (field, message) in mistakes)
            Fail(field, message);
        return controller;
    }

    /// <summary>
    /// Accepts a short form, "open": "bool", and a long one, "speed": {"type": "float", "default":
    /// 0.5}. Returns null when no kind can be made out.
    /// </summary>
    AnimationParameter? ReadParameter(string name, JsonElement json, string at)
    {
        string? type = null;
        // Kept as raw JSON, because "default" may stand before "type" and how it is read depends
        // on the kind.
        JsonElement? initial = null;
        if (json.ValueKind == JsonValueKind.String)
            type = json.GetString();
        else if (json.ValueKind == JsonValueKind.Object)
            foreach (var p in json.EnumerateObject())
            {
                if (p.Name == "type")
                    type = Text(p.Value, $"{at}.type");
                else if (p.Name == "default")
                    initial = p.Value;
                else
                    Unknown(at, p.Name, "a parameter", ParameterKeys);
            }
        else
        {
            Fail(at, $"expected a type (\"float\", \"bool\", \"trigger\", \"int\") or {{\"type\": ..., \"default\": ...}}, got {SceneValues.Describe(json)}");
            return null;
        }
        // The match is exact, so "Bool" is refused. An object without a "type" also ends up with
        // no kind.
        ParameterKind? kind = type switch
        {
            "float" => ParameterKind.Float,
            "bool" => ParameterKind.Bool,
            "trigger" => ParameterKind.Trigger,
            "int" => ParameterKind.Integer,
            _ => null,
        };
        if (kind is null)
        {
            Fail($"{at}.type", $"'{type}' is not a parameter type (float, bool, trigger, int){SceneValues.Suggest(type ?? "", ParameterTypes)}");
            return null;
        }
        // Without a default, 0 serves every kind: a float or int of 0, a bool that is false, a
        // trigger that is unset.
        float value = 0;
        if (initial is { } d)
        {
            string dat = $"{at}.default";
            // The file must write true or false here; the numbers 1 and 0 are only the stored
            // form.
            if (kind == ParameterKind.Bool)
                value = Flag(d, dat) ? 1 : 0;
            else if (kind == ParameterKind.Trigger)
                Fail(dat, "a trigger has no default: it starts unset");
            else
                value = Number(d, dat);
        }
        return new AnimationParameter(name, kind.Value, value);
    }

    /// <summary>
    /// Gives back a state in every case, never null; after a mistake its values mean nothing and
    /// the file is rejected.
    /// </summary>
    ControllerState ReadState(string name, JsonElement json, string at)
    {
        // Keys missing from the file keep the values that ControllerState itself starts with.
        var state = new ControllerState(name);
        if (!IsObject(json, at, "an object of state keys"))
            return state;
        var tracks = new List<PoseTrack>();
        var events = new List<StateEvent>();
        var transitions = new List<StateTransition>();
        foreach (var p in json.EnumerateObject())
        {
            string field = $"{at}.{p.Name}";
            switch (p.Name)
            {
                case "length": state = state with { Length = Number(p.Value, field) }; break;
                case "loop": state = state with { Loop = Flag(p.Value, field) }; break;
                case "speed": state = state with { Speed = Number(p.Value, field) }; break;
                case "tracks":
                    foreach (var (item, itemAt) in Items(p.Value, field))
                        if (ReadTrack(item, itemAt) is { } track)
                            tracks.Add(track);
                    break;
                case "events":
                    foreach (var (item, itemAt) in Items(p.Value, field))
                        if (ReadEvent(item, itemAt) is { } e)
                            events.Add(e);
                    break;
                case "transitions":
                    foreach (var (item, itemAt) in Items(p.Value, field))
                        if (ReadTransition(item, itemAt) is { } transition)
                            transitions.Add(transition);
                    break;
                default:
                    Unknown(at, p.Name, "a state", StateKeys);
                    break;
            }
        }
        // The lists are set even when their keys are missing, so such a state has empty lists.
        return state with { Tracks = tracks, Events = events, Transitions = transitions };
    }

    /// <summary>
    /// Returns null only when the track is no object or has no path. A track that moves nothing, or
    /// a path used twice in the state, is left to the controller's check.
    /// </summary>
    PoseTrack? ReadTrack(JsonElement json, string at)
    {
        if (!IsObject(json, at, "a track {\"path\": ..., \"position\" / \"rotation\" / \"scale\": {\"x\": curve, ...}}"))
            return null;
        string? path = null;
        AxisCurves? position = null, rotation = null, scale = null;
        foreach (var p in json.EnumerateObject())
        {
            string field = $"{at}.{p.Name}";
            switch (p.Name)
            {
                case "path": path = Text(p.Value, field); break;
                case "position": position = ReadAxes(p.Value, field); break;
                case "rotation": rotation = ReadAxes(p.Value, field); break;
                case "scale": scale = ReadAxes(p.Value, field); break;
                default: Unknown(at, p.Name, "a track", TrackKeys); break;
            }
        }
        // The test is for null and not for an empty text, because "" is a valid path: the animated
        // object itself.
        if (path is null)
        {
            Fail($"{at}.path", "a track needs the \"path\" of the object it moves (\"\" for the animated object itself)");
            return null;
        }
        return new PoseTrack(path) { Position = position, Rotation = rotation, Scale = scale };
    }

    /// <summary>
    /// An object without axes gives an AxisCurves with no curve, not null, so that the controller's
    /// check can tell it from a missing channel and report it.
    /// </summary>
    AxisCurves? ReadAxes(JsonElement json, string at)
    {
        if (!IsObject(json, at, "an object of curves by axis: {\"x\": curve, \"y\": curve, \"z\": curve}"))
            return null;
        Curve? x = null, y = null, z = null;
        foreach (var p in json.EnumerateObject())
        {
            string field = $"{at}.{p.Name}";
            switch (p.Name)
            {
                case "x": x = ReadCurve(p.Value, field); break;
                case "y": y = ReadCurve(p.Value, field); break;
                case "z": z = ReadCurve(p.Value, field); break;
                default: Unknown(at, p.Name, "a set of axes", AxisKeys); break;
            }
        }
        return new AxisCurves(x, y, z);
    }

    /// <summary>
    /// The context carries the file and the path down to the axis, such as
    /// "states.Open.tracks[0].position.x". Any value other than a Curve gives null.
    /// </summary>
    Curve? ReadCurve(JsonElement json, string at) =>
        values.TryRead(json, typeof(Curve), new ReadContext(file, "", at), new Scope(), out var curve) ? curve as Curve : null;

    StateEvent? ReadEvent(JsonElement json, string at)
    {
        if (!IsObject(json, at, "an event {\"time\": seconds, \"operation\": name}"))
            return null;
        // Nullable, so that a missing time differs from an event at 0, the start of the state.
        float? time = null;
        string? operation = null;
        object? argument = null;
        foreach (var p in json.EnumerateObject())
        {
            string field = $"{at}.{p.Name}";
            switch (p.Name)
            {
                case "time": time = Number(p.Value, field); break;
                case "operation": operation = Text(p.Value, field); break;
                case "argument":
                    // Each number becomes a double, even a whole one: 3 arrives as 3.0. A missing
                    // argument stays null without complaint, but a written null is a mistake.
                    argument = p.Value.ValueKind switch
                    {
                        JsonValueKind.String => p.Value.GetString(),
                        JsonValueKind.Number => p.Value.GetDouble(),
                        JsonValueKind.True or JsonValueKind.False => p.Value.GetBoolean(),
                        _ => Fail(field, $"an argument is a text (or an asset's name), a number, or true or false, got {SceneValues.Describe(p.Value)}"),
                    };
                    break;
                default: Unknown(at, p.Name, "an event", EventKeys); break;
            }
        }
        // Both keys are tested before returning, so an event that lacks both reports both. Whether
        // the time lies within the state is checked later, when the length is known.
        if (time is null)
            Fail($"{at}.time", "an event needs the \"time\" it fires at, in seconds from the start of the state");
        if (operation is null)
            Fail($"{at}.operation", "an event needs the name of the \"operation\" it calls");
        return time is null || operation is null ? null : new StateEvent(time.Value, operation, argument);
    }

    /// <summary>
    /// Serves the transitions of a state and those of "anyState" alike; only the path passed in
    /// differs.
    /// </summary>
    StateTransition? ReadTransition(JsonElement json, string at)
    {
        if (!IsObject(json, at, "a transition {\"to\": state, \"when\": [conditions], \"exitTime\": fraction, \"blend\": seconds}"))
            return null;
        string? to = null;
        var conditions = new List<TransitionCondition>();
        // Null means that no exit time was written, which the controller treats differently from
        // 0.
        float? exitTime = null;
        float blend = 0;
        foreach (var p in json.EnumerateObject())
        {
            string field = $"{at}.{p.Name}";
            switch (p.Name)
            {
                case "to": to = Text(p.Value, field); break;
                case "exitTime": exitTime = Number(p.Value, field); break;
                case "blend": blend = Number(p.Value, field); break;
                case "when":
                    foreach (var (item, itemAt) in Items(p.Value, field))
                    {
                        // A bad item is skipped and the rest are still read: with ["open", 5,
                        // "closed"] the mistake is at when[1] and both texts are parsed.
                        if (Text(item, itemAt) is not { } text)
                            continue;
                        // Parsing needs only the text. Whether the parameter exists and its kind
                        // allows the test is checked with the whole controller.
                        if (TransitionCondition.TryParse(text, out var condition, out string problem))
                            conditions.Add(condition);
                        else
                            Fail(itemAt, problem);
                    }
                    break;
                default: Unknown(at, p.Name, "a transition", TransitionKeys); break;
            }
        }
        if (to is null)
        {
            Fail($"{at}.to", "a transition needs the state it goes \"to\"");
            return null;
        }
        return new StateTransition(to) { Conditions = conditions, ExitTime = exitTime, Blend = blend };
    }

    /// <summary>
    /// Runs lazily: a wrong JSON type is recorded only once a caller loops over the result, and the
    /// loop then has no turns.
    /// </summary>
    IEnumerable<(string Key, JsonElement Value, string At)> Entries(JsonElement json, string at, string expected)
    {
        if (!IsObject(json, at, expected))
            yield break;
        foreach (var p in json.EnumerateObject())
            yield return (p.Name, p.Value, $"{at}.{p.Name}");
    }

    /// <summary>
    /// Lazy like Entries. Items are numbered from 0, in step with the paths that the controller's
    /// check builds, such as "transitions[0]".
    /// </summary>
    IEnumerable<(JsonElement Value, string At)> Items(JsonElement json, string at)
    {
        if (json.ValueKind != JsonValueKind.Array)
        {
            Fail(at, $"expected a list, got {SceneValues.Describe(json)}");
            yield break;
        }
        int i = 0;
        foreach (var item in json.EnumerateArray())
            yield return (item, $"{at}[{i++}]");
    }

    bool IsObject(JsonElement json, string at, string expected)
    {
        if (json.ValueKind == JsonValueKind.Object)
            return true;
        Fail(at, $"expected {expected}, got {SceneValues.Describe(json)}");
        return false;
    }

    /// <summary>
    /// A number too large for a float, such as 1e40, becomes infinity without a mistake here; the
    /// controller's check refuses it, as it wants each of these numbers finite. After a wrong type
    /// the 0 only lets reading go on.
    /// </summary>
    float Number(JsonElement json, string at)
    {
        if (json.ValueKind == JsonValueKind.Number)
            return (float)json.GetDouble();
        Fail(at, $"expected a number, got {SceneValues.Describe(json)}");
        return 0;
    }

    bool Flag(JsonElement json, string at)
    {
        if (json.ValueKind is JsonValueKind.True or JsonValueKind.False)
            return json.GetBoolean();
        Fail(at, $"expected true or false, got {SceneValues.Describe(json)}");
        return false;
    }

    /// <summary>
    /// An empty text is returned as it is; null comes back only together with a recorded mistake,
    /// also for a JSON null.
    /// </summary>
    string? Text(JsonElement json, string at)
    {
        if (json.ValueKind == JsonValueKind.String)
            return json.GetString();
        Fail(at, $"expected a text, got {SceneValues.Describe(json)}");
        return null;
    }

    /// <summary>
    /// At the root the path is the key alone, so no dot stands in front: "stats", but
    /// "states.Open.lop" inside a state.
    /// </summary>
    void Unknown(string at, string key, string what, string[] known) =>
        Fail(at.Length == 0 ? key : $"{at}.{key}", $"{what} has no key '{key}' ({string.Join(", ", known)}){SceneValues.Suggest(key, known)}");

    /// <summary>
    /// Returns null as an object so that it can stand as an arm of the switch that reads an event's
    /// argument; other callers ignore the result.
    /// </summary>
    object? Fail(string field, string message)
    {
        errors.Add(new SceneError(file, "", field, message));
        return null;
    }
}
