namespace Hushfall.Engine.Input;

/// <summary>
/// The raw input of one frame as the feeds report it: axis values (added up across feeds), and the
/// buttons and keys that are down. Feeds that stand for a device (keyboard, mouse, gamepad, a script)
/// also write the device axes, keeping apart what keys give (smoothed by the input system) and what
/// sticks and the mouse give (taken as they are). Names get a slot the first time they are seen; slots
/// are zeroed, never removed, so a frame allocates nothing once its names are known.
/// </summary>
public sealed class InputFrame
{
    readonly Dictionary<string, int> axisSlots = new(StringComparer.Ordinal);
    readonly Dictionary<string, int> buttonSlots = new(StringComparer.Ordinal);
    readonly List<float> axes = new();
    readonly List<bool> buttons = new();
    readonly bool[] keys = new bool[Enum.GetValues<Key>().Length];
    readonly Dictionary<string, int> keyAxisSlots = new(StringComparer.Ordinal);
    readonly Dictionary<string, int> analogAxisSlots = new(StringComparer.Ordinal);
    readonly List<float> keyAxes = new();
    readonly List<float> analogAxes = new();

    public void AddAxis(string name, float value)
    {
        int slot = Slot(axisSlots, axes, name, 0f);
        axes[slot] += value;
    }

    /// <summary>An axis driven by keys (-1, 0 or 1 per pair of keys): the named axis and the device axis, which smooths it.</summary>
    public void AddKeyAxis(string name, float value)
    {
        AddAxis(name, value);
        keyAxes[Slot(keyAxisSlots, keyAxes, name, 0f)] += value;
    }

    /// <summary>An axis driven by a stick, the mouse or a script: the named axis and the device axis, as it is.</summary>
    public void AddAnalogAxis(string name, float value)
    {
        AddAxis(name, value);
        analogAxes[Slot(analogAxisSlots, analogAxes, name, 0f)] += value;
    }

    public void PressButton(string name) => buttons[Slot(buttonSlots, buttons, name, false)] = true;

    public void PressKey(Key key) => keys[(int)key] = true;

    public float Axis(string name) => axisSlots.TryGetValue(name, out int slot) ? axes[slot] : 0f;

    /// <summary>What keys give a device axis this frame, before smoothing.</summary>
    public float KeyAxis(string name) => keyAxisSlots.TryGetValue(name, out int slot) ? keyAxes[slot] : 0f;

    /// <summary>What sticks, the mouse and scripts give a device axis this frame.</summary>
    public float AnalogAxis(string name) => analogAxisSlots.TryGetValue(name, out int slot) ? analogAxes[slot] : 0f;

    /// <summary>The names keys have driven so far (the smoothing keeps a value for each).</summary>
    internal IEnumerable<string> KeyAxisNames => keyAxisSlots.Keys;

    public bool Button(string name) => buttonSlots.TryGetValue(name, out int slot) && buttons[slot];

    public bool KeyDown(Key key) => keys[(int)key];

    static int Slot<T>(Dictionary<string, int> slots, List<T> values, string name, T zero)
    {
        if (!slots.TryGetValue(name, out int slot))
        {
            slot = values.Count;
            slots[name] = slot;
            values.Add(zero);
        }
        return slot;
    }

    internal void Clear()
    {
        for (int i = 0; i < axes.Count; i++)
            axes[i] = 0f;
        for (int i = 0; i < buttons.Count; i++)
            buttons[i] = false;
        for (int i = 0; i < keyAxes.Count; i++)
            keyAxes[i] = 0f;
        for (int i = 0; i < analogAxes.Count; i++)
            analogAxes[i] = 0f;
        Array.Clear(keys);
    }

    internal void CopyFrom(InputFrame other)
    {
        Clear();
        foreach (var (name, slot) in other.axisSlots)
            axes[Slot(axisSlots, axes, name, 0f)] = other.axes[slot];
        foreach (var (name, slot) in other.buttonSlots)
            buttons[Slot(buttonSlots, buttons, name, false)] = other.buttons[slot];
        foreach (var (name, slot) in other.keyAxisSlots)
            keyAxes[Slot(keyAxisSlots, keyAxes, name, 0f)] = other.keyAxes[slot];
        foreach (var (name, slot) in other.analogAxisSlots)
            analogAxes[Slot(analogAxisSlots, analogAxes, name, 0f)] = other.analogAxes[slot];
        Array.Copy(other.keys, keys, keys.Length);
    }
}
