namespace Hushfall.Engine.Input;

/// <summary>
/// The raw input of one frame as the feeds report it: axis values (added up across feeds), and the
/// buttons and keys that are down. Names get a slot the first time they are seen; slots are zeroed,
/// never removed, so a frame allocates nothing once its names are known.
/// </summary>
public sealed class InputFrame
{
    readonly Dictionary<string, int> axisSlots = new(StringComparer.Ordinal);
    readonly Dictionary<string, int> buttonSlots = new(StringComparer.Ordinal);
    readonly List<float> axes = new();
    readonly List<bool> buttons = new();
    readonly List<string> axisNames = new();
    readonly List<string> buttonNames = new();
    readonly bool[] keys = new bool[Enum.GetValues<Key>().Length];

    public void AddAxis(string name, float value)
    {
        int slot = Slot(axisSlots, axes, axisNames, name, 0f);
        axes[slot] += value;
    }

    public void PressButton(string name) => buttons[Slot(buttonSlots, buttons, buttonNames, name, false)] = true;

    public void PressKey(Key key) => keys[(int)key] = true;

    public float Axis(string name) => axisSlots.TryGetValue(name, out int slot) ? axes[slot] : 0f;

    public bool Button(string name) => buttonSlots.TryGetValue(name, out int slot) && buttons[slot];

    public bool KeyDown(Key key) => keys[(int)key];

    /// <summary>Axes seen so far (zero this frame or not), for recording a frame: name and value by slot.</summary>
    internal int AxisSlots => axes.Count;

    internal (string Name, float Value) AxisAt(int slot) => (axisNames[slot], axes[slot]);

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
        Array.Clear(keys);
    }

    internal void CopyFrom(InputFrame other)
    {
        Clear();
        foreach (var (name, slot) in other.axisSlots)
            axes[Slot(axisSlots, axes, axisNames, name, 0f)] = other.axes[slot];
        foreach (var (name, slot) in other.buttonSlots)
            buttons[Slot(buttonSlots, buttons, buttonNames, name, false)] = other.buttons[slot];
        Array.Copy(other.keys, keys, keys.Length);
    }
}
