using System.Numerics;
using Engine.Mathematics;
using Engine.Runtime;

namespace Engine.UI;

/// <summary>
/// The part every widget that the player works shares: pressed with a pointer (mouse or touch), hovered
/// by the mouse, focused and worked with keys or a gamepad, and shown in a colour per state on its
/// target image. It only reacts while it is interactable and no group above it says otherwise.
/// </summary>
public abstract class Selectable : Component
{
    public bool interactable = true;

    /// <summary>The image whose colour shows the state; none keeps every image as it is.</summary>
    public Image? target;

    public Color4 normalColor = new(0.02f, 0.02f, 0.03f, 0.62f);
    public Color4 hoverColor = new(0.24f, 0.25f, 0.29f, 0.82f);
    public Color4 pressedColor = new(0.34f, 0.35f, 0.4f, 0.9f);
    public Color4 disabledColor = new(0.02f, 0.02f, 0.03f, 0.3f);

    int pressedBy = -1;
    int shownState = -1;

    /// <summary>True while the mouse rests on it (or it has the keyboard focus).</summary>
    public bool IsHovered { get; internal set; }

    /// <summary>True from a pointer going down on it until that pointer comes up.</summary>
    public bool IsPressed => pressedBy >= 0;

    public bool IsFocused => Ui?.Focused == this;

    /// <summary>The id of the pointer holding it down, or -1.</summary>
    protected int PressedBy => pressedBy;

    protected UiSystem? Ui { get; private set; }

    /// <summary>Interactable, live, and under no group that is faded out or switched off.</summary>
    public bool CanInteract
    {
        get
        {
            if (!interactable || !IsActiveAndEnabled)
                return false;
            for (var o = SceneObject; o != null; o = o.Parent)
                if (o.Find<AlphaGroup>() is { IsActiveAndEnabled: true } g && (!g.interactable || g.alpha <= 0f))
                    return false;
            return true;
        }
    }

    /// <summary>The frame of the last layout that reached it (widgets not laid out cannot take the focus).</summary>
    internal long LaidOutFrame;

    protected internal override void OnSwitchedOn()
    {
        Ui = World.System<UiSystem>();
        Ui?.Add(this);
        shownState = -1;
        Refresh();
        RefreshColor();
    }

    // Widgets put together by code get their parts after they were switched on: show them right once they are.
    protected internal override void OnFirstFrame() => Refresh();

    protected internal override void OnSwitchedOff()
    {
        Ui?.Remove(this);
        pressedBy = -1;
        IsHovered = false;
    }

    protected internal sealed override void OnPointerPressed(in PointerEvent pointer)
    {
        if (!CanInteract || pressedBy >= 0)
            return;
        pressedBy = pointer.PointerId;
        Ui?.Focus(this);
        Pressed(pointer.Position);
    }

    protected internal sealed override void OnPointerReleased(in PointerEvent pointer)
    {
        if (pointer.PointerId != pressedBy)
            return;
        pressedBy = -1;
        bool over = Ui?.TargetAt(pointer.Position) == SceneObject;
        if (over && CanInteract)
            Clicked();
    }

    /// <summary>A pointer went down on the widget.</summary>
    protected virtual void Pressed(Vector2 position) { }

    /// <summary>A pointer that went down on the widget came up over it.</summary>
    protected virtual void Clicked() { }

    /// <summary>The submit key or button while focused.</summary>
    internal virtual void Submit() => Clicked();

    /// <summary>Left (-1) or right (+1) while focused; true when the widget used it (a slider steps).</summary>
    internal virtual bool Step(int direction) => false;

    /// <summary>Brings the widget's visuals in line with its value (called when switched on).</summary>
    protected virtual void Refresh() { }

    /// <summary>Gives the target image the colour of the current state, only when the state changed, so code may recolour it in between.</summary>
    internal void RefreshColor()
    {
        int state = !CanInteract ? 3 : IsPressed ? 2 : IsHovered || IsFocused ? 1 : 0;
        if (state == shownState || target is null)
            return;
        shownState = state;
        target.color = state switch
        {
            0 => normalColor,
            1 => hoverColor,
            2 => pressedColor,
            _ => disabledColor,
        };
    }
}
