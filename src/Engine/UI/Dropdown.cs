using Engine.Mathematics;
using Engine.Runtime;

namespace Engine.UI;

/// <summary>
/// A choice among a list of texts: clicked, it opens its list below itself over everything else; a
/// choice closes it. Its callbacks get the chosen index whenever it changes, also when code sets it.
/// </summary>
public sealed class Dropdown : Selectable
{
    public List<string> options = new();

    /// <summary>Shows the chosen option's text.</summary>
    public Text? caption;

    /// <summary>Height of each entry of the open list, in canvas units.</summary>
    public float itemHeight = 36f;

    public float textSize = 20f;

    public Color4 listColor = new(0.03f, 0.03f, 0.04f, 0.94f);

    public Color4 itemHoverColor = new(0.2f, 0.21f, 0.25f, 1f);

    public Color4 textColor = new(0.92f, 0.9f, 0.86f);

    public ValueEvent<int> onValueChanged = new();

    int chosen;

    /// <summary>The chosen index; setting a new one runs the callbacks (a scene file's value is taken silently).</summary>
    public int value
    {
        get => chosen;
        set => Set(value, notify: IsCreated);
    }

    public bool IsOpen => Ui?.OpenDropdown == this;

    /// <summary>The entry the keys or the pointer point at while open.</summary>
    public int Highlighted { get; internal set; }

    public void SetWithoutNotify(int index) => Set(index, notify: false);

    public void Open()
    {
        if (CanInteract && options.Count > 0)
        {
            Highlighted = chosen;
            Ui?.Open(this);
        }
    }

    public void Close()
    {
        if (IsOpen)
            Ui!.Open(null);
    }

    /// <summary>Picks an entry and closes the list.</summary>
    public void Choose(int index)
    {
        value = index;
        Close();
    }

    protected internal override void OnCreated() => chosen = Math.Clamp(chosen, 0, Math.Max(options.Count - 1, 0));

    protected internal override void OnSwitchedOff()
    {
        Close();
        base.OnSwitchedOff();
    }

    protected override void Clicked()
    {
        if (IsOpen)
            Close();
        else
            Open();
    }

    internal override void Submit()
    {
        if (IsOpen)
            Choose(Highlighted);
        else
            Open();
    }

    internal override bool Step(int direction)
    {
        if (options.Count == 0)
            return false;
        if (IsOpen)
            Highlighted = Math.Clamp(Highlighted + direction, 0, options.Count - 1);
        else
            value = Math.Clamp(chosen + direction, 0, options.Count - 1);
        return true;
    }

    protected override void Refresh()
    {
        if (caption != null)
            caption.text = chosen >= 0 && chosen < options.Count ? options[chosen] : "";
    }

    void Set(int index, bool notify)
    {
        if (IsCreated)
            index = Math.Clamp(index, 0, Math.Max(options.Count - 1, 0));
        if (index == chosen)
            return;
        chosen = index;
        Refresh();
        if (notify)
            onValueChanged.Invoke(index);
    }
}
