using System.Numerics;
using Engine.Input;

namespace Engine.UI;

/// <summary>
/// Focus: the widget the keyboard and gamepad work, moved by the arrows, the d-pad, the left stick and Tab
/// to the nearest laid-out widget that way, pressed by Enter, Space or the pad's south button; an open
/// drop-down's list takes the keys while it is open. A focused widget that is switched off, cannot be
/// used, or was not laid out loses the focus, except one given the focus since this frame's layout: a
/// widget just shown is laid out only from the next frame.
/// </summary>
internal sealed class UiFocus(UiSystem ui)
{
    readonly List<Selectable> selectables = new(64);
    bool givenSinceLayout;

    public Selectable? Focused { get; private set; }

    public void Add(Selectable selectable) => selectables.Add(selectable);

    public void Remove(Selectable selectable)
    {
        selectables.Remove(selectable);
        if (Focused == selectable)
            Focused = null;
    }

    public void Give(Selectable? selectable)
    {
        Focused = selectable;
        givenSinceLayout = true;
    }

    /// <summary>The layout ran: from here on only what it reached counts as shown.</summary>
    public void LaidOut() => givenSinceLayout = false;

    public void RefreshColors()
    {
        foreach (var s in selectables)
            s.RefreshColor();
    }

    public void Navigate(InputSystem input)
    {
        if (input.Raw.PointerLocked)
            return;
        int dx = 0, dy = 0;
        if (Pressed(input, Key.Up, GamepadButton.DpadUp) || StickPressed(input, new Vector2(0, 1))) dy = -1;
        if (Pressed(input, Key.Down, GamepadButton.DpadDown) || StickPressed(input, new Vector2(0, -1))) dy = 1;
        if (Pressed(input, Key.Left, GamepadButton.DpadLeft) || StickPressed(input, new Vector2(-1, 0))) dx = -1;
        if (Pressed(input, Key.Right, GamepadButton.DpadRight) || StickPressed(input, new Vector2(1, 0))) dx = 1;
        if (Pressed(input, Key.Tab, null)) dy = input.Raw.Key(Key.LeftShift) ? -1 : 1;
        bool submit = Pressed(input, Key.Enter, GamepadButton.South) || Pressed(input, Key.Space, null);
        bool cancel = Pressed(input, Key.Escape, GamepadButton.East);

        if (ui.OpenDropdown is { } open)
        {
            if (dy != 0)
                open.Step(dy);
            if (submit)
                open.Submit();
            if (cancel)
                open.Close();
            return;
        }
        if (Focused is { } focused && (!focused.IsActiveAndEnabled || !focused.CanInteract || (!LaidOutNow(focused) && !givenSinceLayout)))
            Focused = null;
        if (dx != 0 && Focused != null && Focused.Step(dx))
            dx = 0;
        if (dx != 0 || dy != 0)
            Focused = Next(Focused, new Vector2(dx, dy));
        if (submit && Focused is { } chosen)
            chosen.Submit();
    }

    bool LaidOutNow(Selectable s) => s.LaidOutFrame == ui.World.Clock.FrameCount;

    // The nearest selectable whose centre lies in the direction, weighing sideways distance double.
    Selectable? Next(Selectable? from, Vector2 direction)
    {
        Selectable? best = null;
        float bestScore = float.MaxValue;
        var screen = ui.ScreenSize;
        var origin = from is null ? new Vector2(screen.X * 0.5f, -screen.Y) : CentreOf(from);
        if (from is null)
            direction = new Vector2(0, 1);
        foreach (var s in selectables)
        {
            if (s == from || !s.CanInteract || !LaidOutNow(s))
                continue;
            var offset = CentreOf(s) - origin;
            float along = Vector2.Dot(offset, direction);
            if (along <= 0.5f)
                continue;
            float across = MathF.Abs(offset.X * direction.Y - offset.Y * direction.X);
            float score = along + 2 * across;
            if (score < bestScore)
            {
                bestScore = score;
                best = s;
            }
        }
        return best ?? from;
    }

    static Vector2 CentreOf(Selectable s) => (s.SceneObject.Find<UiRect>()?.Rect ?? default).Center;

    static bool Pressed(InputSystem input, Key key, GamepadButton? button) =>
        input.RawKeyPressed(key) || (button is { } b && input.Raw.Gamepad(b) && !input.RawPrevious.Gamepad(b));

    static bool StickPressed(InputSystem input, Vector2 direction) =>
        Vector2.Dot(input.Raw.LeftStick, direction) > 0.6f && Vector2.Dot(input.RawPrevious.LeftStick, direction) <= 0.6f;
}
