using System.Numerics;
using Engine.Input;
using Engine.Runtime;

namespace Engine.UI;

/// <summary>
/// Pointer routing: follows the mouse (while the pointer is free) and every touch, sends pointer-down to
/// the widget a pointer goes down on and pointer-up to the same widget when it lifts, lets an open
/// drop-down's list take the presses, and keeps the widget under the mouse hovered.
/// </summary>
internal sealed class UiPointers(UiSystem ui, UiHitTargets hits, UiLayout layout)
{
    sealed class PointerState
    {
        public int Id;
        public Vector2 Position;
        public bool Down;
        public bool Seen;
        public SceneObject? PressedOn;
        public bool OnDropdown;
    }

    readonly List<PointerState> pointers = new();
    // A pointer that vanished is kept for the next one: the mouse comes back each time a screen frees it.
    readonly List<PointerState> spare = new(4);
    int pressedItem = -1;

    public Selectable? Hovered { get; private set; }

    /// <summary>Where a pointer that is down is now, or null when it is not down.</summary>
    public Vector2? Position(int pointerId)
    {
        foreach (var p in pointers)
            if (p.Id == pointerId && p.Down)
                return p.Position;
        return null;
    }

    /// <summary>A list opened or closed: no entry is being pressed.</summary>
    public void ListChanged() => pressedItem = -1;

    public void Forget(Selectable selectable)
    {
        if (Hovered == selectable)
            Hovered = null;
    }

    public void Route(RawInput raw)
    {
        foreach (var p in pointers)
            p.Seen = false;
        if (!raw.PointerLocked)
            Track(UiSystem.MousePointer, raw.MousePosition, raw.Mouse(MouseButton.Left));
        foreach (var touch in raw.Touches)
            Track(touch.Id + 1, touch.Position, touch.Phase != TouchPhase.Ended);
        for (int i = pointers.Count - 1; i >= 0; i--)
            if (!pointers[i].Seen)
            {
                // A pointer that vanished (the mouse locked, a touch gone) is released where it was last.
                Track(pointers[i], pointers[i].Position, down: false);
                spare.Add(pointers[i]);
                pointers.RemoveAt(i);
            }
        UpdateHover(raw);
    }

    int ItemAt(Vector2 position) => UiHitTargets.ItemAt(ui.OpenDropdown, position, layout);

    void Track(int id, Vector2 position, bool down)
    {
        PointerState? state = null;
        foreach (var p in pointers)
            if (p.Id == id)
                state = p;
        if (state is null)
        {
            if (spare.Count > 0)
            {
                state = spare[^1];
                spare.RemoveAt(spare.Count - 1);
                state.Down = false;
                state.PressedOn = null;
                state.OnDropdown = false;
            }
            else
                state = new PointerState();
            state.Id = id;
            state.Position = position;
            pointers.Add(state);
        }
        state.Seen = true;
        Track(state, position, down);
    }

    void Track(PointerState state, Vector2 position, bool down)
    {
        state.Position = position;
        if (down == state.Down)
            return;
        state.Down = down;
        var pointer = new PointerEvent(position, state.Id);
        if (down)
        {
            if (ui.OpenDropdown is { } open)
            {
                // An open list takes the press: on an entry it chooses when released there; elsewhere it just closes.
                pressedItem = ItemAt(position);
                state.OnDropdown = true;
                if (pressedItem < 0 && hits.TargetAt(position) != open.SceneObject)
                    open.Close();
                if (pressedItem >= 0 || ui.OpenDropdown == null)
                    return;
            }
            state.OnDropdown = false;
            state.PressedOn = hits.TargetAt(position);
            if (state.PressedOn != null)
                ui.World.SendPointer(state.PressedOn, Hook.PointerPressed, pointer);
        }
        else
        {
            if (state.OnDropdown && ui.OpenDropdown is { } open && pressedItem >= 0)
            {
                int item = ItemAt(position);
                if (item == pressedItem)
                    open.Choose(item);
                pressedItem = -1;
                state.OnDropdown = false;
                return;
            }
            state.OnDropdown = false;
            if (state.PressedOn is { IsDestroyed: false } target)
                ui.World.SendPointer(target, Hook.PointerReleased, pointer);
            state.PressedOn = null;
        }
    }

    void UpdateHover(RawInput raw)
    {
        Selectable? now = null;
        if (!raw.PointerLocked)
        {
            if (ui.OpenDropdown is { } open && ItemAt(raw.MousePosition) is >= 0 and var item)
                open.Highlighted = item;
            else if (hits.TargetAt(raw.MousePosition)?.Find<Selectable>() is { } s && s.CanInteract)
                now = s;
        }
        if (now == Hovered)
            return;
        if (Hovered != null)
            Hovered.IsHovered = false;
        Hovered = now;
        if (now != null)
        {
            now.IsHovered = true;
            // Moving the mouse onto a widget gives it the focus too, so keys go on from where the mouse is.
            if (raw.MouseDelta != Vector2.Zero)
                ui.Focus(now);
        }
    }
}
