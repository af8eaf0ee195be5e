using Engine.Runtime;

namespace Engine.UI;

/// <summary>Toggles of which at most one is on: turning one on turns the others off.</summary>
public sealed class ToggleGroup : Component
{
    /// <summary>When false, clicking the toggle that is on leaves it on.</summary>
    public bool allowSwitchOff;

    readonly List<Toggle> toggles = new();

    public IReadOnlyList<Toggle> Toggles => toggles;

    internal void Add(Toggle toggle)
    {
        if (!toggles.Contains(toggle))
            toggles.Add(toggle);
    }

    internal void Remove(Toggle toggle) => toggles.Remove(toggle);

    /// <summary>Turns every other toggle off, each running its own callbacks.</summary>
    internal void TurnOthersOff(Toggle on)
    {
        for (int i = 0; i < toggles.Count; i++)
            if (toggles[i] != on && toggles[i].isOn)
                toggles[i].isOn = false;
    }
}
