using System.Numerics;
using Engine.Runtime;

namespace Engine.Input;

/// <summary>
/// An on-screen touch control: a rectangle anchored in fractions of the screen (so it keeps its place at
/// any resolution) that a finger, or the left mouse button while the pointer is free, presses and drags.
/// A touch belongs to the control it started on until it lifts. Disabled, the control lets go and
/// produces nothing.
/// </summary>
public abstract class TouchControl : Component
{
    /// <summary>The rectangle's top left corner as fractions of the screen's width and height.</summary>
    public Vector2 AnchorMin;

    /// <summary>The rectangle's bottom right corner as fractions of the screen's width and height.</summary>
    public Vector2 AnchorMax = Vector2.One;

    internal TouchControls? Feed;
    internal int Pointer;

    /// <summary>True while a touch holds the control.</summary>
    public bool IsPressed { get; private set; }

    /// <summary>The control's rectangle in pixels on a screen of the given size.</summary>
    public ScreenRect RectOn(Vector2 screenSize) => new(AnchorMin * screenSize, AnchorMax * screenSize);

    protected internal override void OnSwitchedOn() => TouchControls.Of(World).Add(this);

    protected internal override void OnSwitchedOff() => Feed?.Remove(this);

    internal void Press(int pointer, Vector2 position, ScreenRect rect)
    {
        Pointer = pointer;
        IsPressed = true;
        TouchDown(position, rect);
    }

    internal void Release()
    {
        IsPressed = false;
        TouchUp();
    }

    /// <summary>A touch went down on the control.</summary>
    internal virtual void TouchDown(Vector2 position, ScreenRect rect) { }

    /// <summary>The touch holding the control is now at this position (it may have left the rectangle).</summary>
    internal virtual void TouchMoved(Vector2 position, ScreenRect rect) { }

    /// <summary>The touch lifted, or the control was switched off.</summary>
    internal virtual void TouchUp() { }

    /// <summary>Adds what the control produces this frame.</summary>
    internal abstract void Write(InputFrame frame, Vector2 screenSize, InputNaming naming);
}
