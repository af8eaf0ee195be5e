/*
 * Turns a JSON script into timed input events and plays them back as simulated device input. Parse
 * checks the text and builds one list of steps ordered by time. Advance then starts the steps
 * whose time has come, keeps the list of held presses and writes pointer, mouse buttons and keys
 * into the raw state, while Sample reports axes, named buttons and keys to the frame. Both read
 * the same axes and held presses, so Advance has to run before Sample for a frame to see that
 * frame's events. An instance plays once, since started steps stay marked.
 */
using System.Text.Json;
using Engine.Input;

namespace Engine.Hosting;

/// <summary>
/// Input read from a script file for headless runs: named axes, buttons and keys, and the mouse
/// pointer, changing at given real seconds since the run began (see docs/input-scripts.md).
/// </summary>
public sealed class ScriptedInput : IInputFeed
{
    enum Target { Axis, Button, Key, Mouse }

    /// <summary>
    /// One checked event. Name doubles as the identity of a press: the button, key or mouse button
    /// name, and empty for a mouse event that only moves the pointer.
    /// </summary>
    sealed record Step(double At, Target Target, string Name, Key Key, MouseButton Mouse, float Value, double? For, bool? Down, float[]? Pointer)
    {
        /// <summary>
        /// Set when the step starts, so that Advance, which walks the list from the top on every
        /// call, does not start it again.
        /// </summary>
        public bool Consumed;
    }

    readonly List<Step> steps;
    /// <summary>
    /// Last value set for each axis; it stays in force until a later event for the same name
    /// replaces it.
    /// </summary>
    readonly Dictionary<string, float> axes = new(StringComparer.Ordinal);
    /// <summary>
    /// Presses now down, at most one per target and name because Begin removes the old entry before
    /// adding. Until is in script seconds, infinite for a press that waits for a "down": false
    /// event.
    /// </summary>
    readonly List<(Target Target, string Name, Key Key, MouseButton Mouse, double Until)> held = new(16);

    ScriptedInput(List<Step> steps) => this.steps = steps;

    /// <summary>A script that does nothing.</summary>
    public static ScriptedInput Empty => new(new List<Step>());

    /// <summary>Reads a script; throws <see cref="FormatException"/> naming the event and key at a mistake.</summary>
    public static ScriptedInput Parse(string json)
    {
        using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("events", out var events) || events.ValueKind != JsonValueKind.Array)
            throw new FormatException("an input script is {\"events\": [...]}");
        var steps = new List<Step>();
        int index = 0;
        foreach (var e in events.EnumerateArray())
            steps.Add(ReadStep(e, index++));
        // A stable order: events at the same time happen as the file lists them.
        return new ScriptedInput(steps.OrderBy(s => s.At).ToList());
    }

    static Step ReadStep(JsonElement e, int index)
    {
        string where = $"event {index}";
        if (e.ValueKind != JsonValueKind.Object)
            throw new FormatException($"{where}: expected an object");
        // Below the allowed range on purpose: a missing "at" and a negative one then fail the same
        // check.
        double at = -1;
        string? axis = null, button = null, key = null, click = null;
        float value = 0;
        double? duration = null;
        bool? down = null;
        float[]? pointer = null;
        foreach (var p in e.EnumerateObject())
        {
            switch (p.Name)
            {
                case "at": at = Number(p.Value, where, "at"); break;
                case "axis": axis = Text(p.Value, where, "axis"); break;
                case "value": value = (float)Number(p.Value, where, "value"); break;
                case "button": button = Text(p.Value, where, "button"); break;
                case "key": key = Text(p.Value, where, "key"); break;
                case "for": duration = Number(p.Value, where, "for"); break;
                case "down":
                    down = p.Value.ValueKind is JsonValueKind.True or JsonValueKind.False ? p.Value.GetBoolean() : throw new FormatException($"{where}: \"down\" is true or false");
                    break;
                case "pointer":
                    if (p.Value.ValueKind != JsonValueKind.Array || p.Value.GetArrayLength() != 2)
                        throw new FormatException($"{where}: \"pointer\" is [x, y] in pixels");
                    pointer = p.Value.EnumerateArray().Select(v => (float)Number(v, where, "pointer")).ToArray();
                    break;
                case "click": click = Text(p.Value, where, "click"); break;
                default: throw new FormatException($"{where}: unknown key '{p.Name}' (at, axis, value, button, key, pointer, click, for, down)");
            }
        }
        if (at < 0)
            throw new FormatException($"{where}: \"at\" (seconds from the start, 0 or more) is required");
        // An absent "for" is null, which does not match this pattern and passes.
        if (duration is <= 0)
            throw new FormatException($"{where}: \"for\" must be above 0 seconds");
        // "pointer" and "click" count as one kind, so an event may move the mouse and press a
        // button together; "axis" with "key" gives 2 and is refused.
        int kinds = (axis != null ? 1 : 0) + (button != null ? 1 : 0) + (key != null ? 1 : 0) + (pointer != null || click != null ? 1 : 0);
        if (kinds != 1)
            throw new FormatException($"{where}: give exactly one of \"axis\", \"button\", \"key\" or \"pointer\"/\"click\"");
        if (axis != null)
            return new Step(at, Target.Axis, axis, Key.None, default, value, null, null, null);
        if (button != null)
            return new Step(at, Target.Button, button, Key.None, default, 0, duration, down, null);
        if (key != null)
        {
            // By name only: parsing also takes numbers ("1" would be A) and lists of names.
            if (!Enum.TryParse<Key>(key, ignoreCase: false, out var k) || k == Key.None || Enum.GetName(k) != key)
                throw new FormatException($"{where}: unknown key '{key}' (names such as W, F, LeftShift, Space, Escape, Digit1)");
            return new Step(at, Target.Key, key, k, default, 0, duration, down, null);
        }
        // Without "click" this Left is only a filler: the empty name makes Begin stop before it
        // presses anything.
        var mouse = MouseButton.Left;
        if (click != null && (!Enum.TryParse(click, ignoreCase: false, out mouse) || Enum.GetName(mouse) != click))
            throw new FormatException($"{where}: unknown mouse button '{click}' (Left, Right, Middle)");
        return new Step(at, Target.Mouse, click ?? "", Key.None, mouse, 0, click is null ? null : duration, click is null ? null : down, pointer);
    }

    static double Number(JsonElement v, string where, string name) =>
        v.ValueKind == JsonValueKind.Number && double.IsFinite(v.GetDouble()) ? v.GetDouble() : throw new FormatException($"{where}: \"{name}\" must be a number");

    static string Text(JsonElement v, string where, string name) =>
        v.ValueKind == JsonValueKind.String && v.GetString()!.Length > 0 ? v.GetString()! : throw new FormatException($"{where}: \"{name}\" must be a text");

    /// <summary>Moves the script to a time: writes the pointer and held keys into the device state.</summary>
    public void Advance(double time, RawInput raw)
    {
        foreach (var step in steps)
        {
            // The list is sorted, so the first step still ahead ends the search. The tolerance
            // absorbs rounding in summed frame times: ten steps of 0.1 add up to just under 1.0,
            // yet an event at 1.0 still starts then.
            if (step.At > time + 1e-9)
                break;
            if (step.Consumed)
                continue;
            step.Consumed = true;
            Begin(step, time, raw);
        }
        // A loop rather than RemoveAll with a lambda: this runs every frame and must not allocate.
        for (int i = held.Count - 1; i >= 0; i--)
        {
            if (held[i].Until <= time + 1e-9 && Release(held[i], raw))
                held.RemoveAt(i);
        }
        // Written again on each call, after the expired presses are cleared, so a held key or
        // button stays down in the raw state even if something else reset it between frames.
        foreach (var h in held)
        {
            if (h.Target == Target.Key)
                raw.Keys[(int)h.Key] = true;
            else if (h.Target == Target.Mouse)
                raw.MouseButtons[(int)h.Mouse] = true;
        }
    }

    void Begin(Step step, double time, RawInput raw)
    {
        if (step.Pointer is { } p)
        {
            var position = new System.Numerics.Vector2(p[0], p[1]);
            // Added rather than assigned, so movement already in the delta, such as from an
            // earlier pointer event in this frame, is kept.
            raw.MouseDelta += position - raw.MousePosition;
            raw.MousePosition = position;
        }
        if (step.Target == Target.Axis)
        {
            axes[step.Name] = step.Value;
            return;
        }
        if (step.Target == Target.Mouse && step.Name.Length == 0)
            return;
        // A loop rather than RemoveAll with a lambda, whose capture of the step would be allocated on every event.
        for (int i = held.Count - 1; i >= 0; i--)
        {
            var h = held[i];
            // A new event for the same input ends the running press first, so pressing again
            // restarts its duration.
            if (h.Target == step.Target && h.Name == step.Name && Release(h, raw))
                held.RemoveAt(i);
        }
        if (step.Down == false)
            return;
        // Without "for" or "down" a press lasts one frame: it ends at the next frame's time.
        double until = step.Down == true ? double.PositiveInfinity : step.For is { } d ? time + d : time + 1e-6;
        held.Add((step.Target, step.Name, step.Key, step.Mouse, until));
    }

    /// <summary>
    /// Named buttons have no raw state to clear. The result is always true, which lets callers
    /// chain it after their own test and remove the entry in one condition.
    /// </summary>
    static bool Release((Target Target, string Name, Key Key, MouseButton Mouse, double Until) h, RawInput raw)
    {
        if (h.Target == Target.Key)
            raw.Keys[(int)h.Key] = false;
        else if (h.Target == Target.Mouse)
            raw.MouseButtons[(int)h.Mouse] = false;
        return true;
    }

    public void Sample(InputFrame frame, double unscaledTime)
    {
        // Given as analog values, so scripted axes skip the smoothing applied to keys.
        foreach (var (name, value) in axes)
            if (value != 0)
                frame.AddAnalogAxis(name, value);
        // Mouse presses are left out here because they reach the game through the raw state that
        // Advance writes.
        foreach (var h in held)
        {
            if (h.Target == Target.Button)
                frame.PressButton(h.Name);
            else if (h.Target == Target.Key)
                frame.PressKey(h.Key);
        }
    }
}
