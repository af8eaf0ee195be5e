namespace Engine.Input;

/// <summary>
/// The raw input of one frame as the feeds report it: axis values (added up across feeds), and the
/// buttons and keys that are down. Feeds that stand for a device (keyboard, mouse, gamepad, a script)
/// also write the device axes, keeping apart what keys give (smoothed by the input system) and what
/// sticks and the mouse give (taken as they are). Names get a slot the first time they are seen; slots
/// are zeroed, never removed, so a frame allocates nothing once its names are known.
/// </summary>
public sealed class InputFrame
{
    // Room for a game's names from the start, so the first press of a button late in a level allocates nothing.
    const int Names = 32;

    readonly Dictionary<string, int> axisSlots = new(Names, StringComparer.Ordinal);
    readonly Dictionary<string, int> buttonSlots = new(Names, StringComparer.Ordinal);
    readonly List<float> axes = new(Names);
    readonly List<bool> buttons = new(Names);
    readonly bool[] keys = new bool[Enum.GetValues<Key>().Length];
    readonly Dictionary<string, int> keyAxisSlots = new(Names, StringComparer.Ordinal);
    readonly Dictionary<string, int> analogAxisSlots = new(Names, StringComparer.Ordinal);
    readonly List<float> keyAxes = new(Names);
    readonly List<float> analogAxes = new(Names);
    // Slot names, for recording a frame.
    readonly List<string> axisNames = new(Names), buttonNames = new(Names), keyAxisNames = new(Names), analogAxisNames = new(Names);

    public void AddAxis(string name, float value)
    {
        int slot = Slot(axisSlots, axes, axisNames, name, 0f);
        axes[slot] += value;
    }

    /// <summary>An axis driven by keys (-1, 0 or 1 per pair of keys): the named axis and the device axis, which smooths it.</summary>
    public void AddKeyAxis(string name, float value)
    {
        AddAxis(name, value);
        keyAxes[Slot(keyAxisSlots, keyAxes, keyAxisNames, name, 0f)] += value;
    }

    /// <summary>An axis driven by a stick, the mouse or a script: the named axis and the device axis, as it is.</summary>
    public void AddAnalogAxis(string name, float value)
    {
        AddAxis(name, value);
        analogAxes[Slot(analogAxisSlots, analogAxes, analogAxisNames, name, 0f)] += value;
    }

    public void PressButton(string name) => buttons[Slot(buttonSlots, buttons, buttonNames, name, false)] = true;

    public void PressKey(Key key) => keys[(int)key] = true;

    public float Axis(string name) => axisSlots.TryGetValue(name, out int slot) ? axes[slot] : 0f;

    /// <summary>What keys give a device axis this frame, before smoothing.</summary>
    public float KeyAxis(string name) => keyAxisSlots.TryGetValue(name, out int slot) ? keyAxes[slot] : 0f;

    /// <summary>What sticks, the mouse and scripts give a device axis this frame.</summary>
    public float AnalogAxis(string name) => analogAxisSlots.TryGetValue(name, out int slot) ? analogAxes[slot] : 0f;

    /// <summary>The names keys have driven so far (the smoothing keeps a value for each).</summary>
    internal Dictionary<string, int>.KeyCollection KeyAxisNames => keyAxisSlots.Keys;

    public bool Button(string name) => buttonSlots.TryGetValue(name, out int slot) && buttons[slot];

    public bool KeyDown(Key key) => keys[(int)key];

    /// <summary>The frame's slots by kind, for recording it: names and values, zero this frame or not.</summary>
    internal enum Slots { Axes, KeyAxes, AnalogAxes }

    internal int SlotCount(Slots kind) => kind switch { Slots.Axes => axes.Count, Slots.KeyAxes => keyAxes.Count, _ => analogAxes.Count };

    internal (string Name, float Value) SlotAt(Slots kind, int slot) => kind switch
    {
        Slots.Axes => (axisNames[slot], axes[slot]),
        Slots.KeyAxes => (keyAxisNames[slot], keyAxes[slot]),
        _ => (analogAxisNames[slot], analogAxes[slot]),
    };

    /// <summary>Writes one slot's value as it was recorded (a key or analog axis without adding to the named axis again).</summary>
    internal void SetSlot(Slots kind, string name, float value)
    {
        switch (kind)
        {
            case Slots.Axes: axes[Slot(axisSlots, axes, axisNames, name, 0f)] = value; break;
            case Slots.KeyAxes: keyAxes[Slot(keyAxisSlots, keyAxes, keyAxisNames, name, 0f)] = value; break;
            default: analogAxes[Slot(analogAxisSlots, analogAxes, analogAxisNames, name, 0f)] = value; break;
        }
    }

    internal int ButtonSlots => buttons.Count;

    internal (string Name, bool Down) ButtonAt(int slot) => (buttonNames[slot], buttons[slot]);

    static int Slot<T>(Dictionary<string, int> slots, List<T> values, List<string> names, string name, T zero)
    {
        if (!slots.TryGetValue(name, out int slot))
        {
            slot = values.Count;
            slots[name] = slot;
            values.Add(zero);
            names.Add(name);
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
            axes[Slot(axisSlots, axes, axisNames, name, 0f)] = other.axes[slot];
        foreach (var (name, slot) in other.buttonSlots)
            buttons[Slot(buttonSlots, buttons, buttonNames, name, false)] = other.buttons[slot];
        foreach (var (name, slot) in other.keyAxisSlots)
            keyAxes[Slot(keyAxisSlots, keyAxes, keyAxisNames, name, 0f)] = other.keyAxes[slot];
        foreach (var (name, slot) in other.analogAxisSlots)
            analogAxes[Slot(analogAxisSlots, analogAxes, analogAxisNames, name, 0f)] = other.analogAxes[slot];
        Array.Copy(other.keys, keys, keys.Length);
    }
}
