using System.Numerics;
using Engine.Runtime;

namespace Engine.Input;

/// <summary>
/// Feeds the on-screen touch controls into the input layer. Every frame each control holding a touch
/// follows it or lets it go; a new touch goes to the smallest enabled control under it (so a button wins
/// over the look area it sits on), and one that starts on no control stays with none. The left mouse
/// button counts as a touch while the pointer is not locked and the controls are shown.
/// </summary>
public sealed class TouchControls(RawInput raw, Func<bool>? shown = null) : IInputFeed
{
    /// <summary>The touch id the left mouse button plays.</summary>
    public const int MousePointer = int.MinValue;

    readonly List<TouchControl> controls = new();
    List<int> seen = new();
    List<int> seenNow = new();

    /// <summary>Whether the controls are drawn and the mouse plays a finger on them (see <see cref="InputSystem.TouchControlsShown"/>).</summary>
    public bool Shown => shown?.Invoke() ?? true;

    /// <summary>The game's names of the move and look axes the stick and the look area drive.</summary>
    public InputNaming Naming { get; init; } = new();

    /// <summary>The controls switched on, in the order they were, for drawing.</summary>
    public IReadOnlyList<TouchControl> Controls => controls;

    /// <summary>The touch-control feed of a world's input system, added to it on first use.</summary>
    public static TouchControls Of(GameWorld world)
    {
        var input = world.Require<InputSystem>();
        return input.Feed<TouchControls>() ?? AddTo(input);
    }

    // Apart, because the lambda's capture of the input system would otherwise be allocated on every call of Of.
    static TouchControls AddTo(InputSystem input)
    {
        var feed = new TouchControls(input.Raw, () => input.TouchControlsShown) { Naming = input.Naming };
        input.AddFeed(feed);
        return feed;
    }

    internal void Add(TouchControl control)
    {
        control.Feed = this;
        controls.Add(control);
    }

    internal void Remove(TouchControl control)
    {
        if (control.IsPressed)
            control.Release();
        controls.Remove(control);
        control.Feed = null;
    }

    public void Sample(InputFrame frame, double unscaledTime)
    {
        var screen = raw.ScreenSize;
        foreach (var control in controls)
        {
            if (!control.IsPressed)
                continue;
            if (Find(control.Pointer, out var position))
                control.TouchMoved(position, control.RectOn(screen));
            else
                control.Release();
        }

        seenNow.Clear();
        foreach (var touch in raw.Touches)
            if (touch.Phase != TouchPhase.Ended)
                Arrive(touch.Id, touch.Position, screen);
        if (MouseDown)
            Arrive(MousePointer, raw.MousePosition, screen);
        (seen, seenNow) = (seenNow, seen);

        foreach (var control in controls)
            control.Write(frame, screen, Naming);
    }

    // Hidden controls are not there for the mouse: a click on the desktop is not a press of an unseen button.
    bool MouseDown => !raw.PointerLocked && raw.Mouse(MouseButton.Left) && Shown;

    /// <summary>A touch present this frame: if it is new, the smallest free control under it takes it.</summary>
    void Arrive(int pointer, Vector2 position, Vector2 screen)
    {
        seenNow.Add(pointer);
        if (seen.Contains(pointer))
            return;
        TouchControl? target = null;
        float targetArea = float.PositiveInfinity;
        foreach (var control in controls)
        {
            var rect = control.RectOn(screen);
            if (!control.IsPressed && rect.Contains(position) && rect.Area < targetArea)
            {
                target = control;
                targetArea = rect.Area;
            }
        }
        target?.Press(pointer, position, target.RectOn(screen));
    }

    bool Find(int pointer, out Vector2 position)
    {
        if (pointer == MousePointer)
        {
            position = raw.MousePosition;
            return MouseDown;
        }
        foreach (var touch in raw.Touches)
        {
            if (touch.Id == pointer && touch.Phase != TouchPhase.Ended)
            {
                position = touch.Position;
                return true;
            }
        }
        position = default;
        return false;
    }
}
