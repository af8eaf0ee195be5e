using Engine.Runtime;

namespace Engine.UI;

/// <summary>
/// An on/off widget. Its callbacks get the new state whenever it changes, whether the player clicked it
/// or code set it; a group keeps one of several on.
/// </summary>
public sealed class Toggle : Selectable
{
    bool on;

    /// <summary>Shown while the toggle is on.</summary>
    public Image? checkmark;

    public ToggleGroup? group;

    public ValueEvent<bool> onValueChanged = new();

    /// <summary>The state; setting a new one runs the callbacks (a scene file's value is taken silently).</summary>
    public bool isOn
    {
        get => on;
        set => Set(value, notify: IsCreated);
    }

    /// <summary>Sets the state without running the callbacks.</summary>
    public void SetWithoutNotify(bool on) => Set(on, notify: false);

    protected internal override void OnSwitchedOn()
    {
        group?.Add(this);
        base.OnSwitchedOn();
    }

    protected internal override void OnDestroyed() => group?.Remove(this);

    protected override void Clicked()
    {
        if (isOn && group is { allowSwitchOff: false })
            return;
        isOn = !on;
    }

    protected override void Refresh()
    {
        if (checkmark != null)
            checkmark.Enabled = on;
    }

    void Set(bool value, bool notify)
    {
        if (on == value)
            return;
        on = value;
        Refresh();
        // Joining here too covers a group given by code after the toggle was switched on.
        group?.Add(this);
        if (value && IsCreated)
            group?.TurnOthersOff(this);
        if (notify)
            onValueChanged.Invoke(value);
    }
}
