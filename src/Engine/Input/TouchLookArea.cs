using System.Numerics;

namespace Engine.Input;

/// <summary>A look area: dragging a touch across it turns the view through the game's two look axes.</summary>
public sealed class TouchLookArea : TouchControl
{
    /// <summary>Look-axis units for a drag across the full height of the screen.</summary>
    public float Sensitivity = 50f;

    Vector2 last;
    Vector2 dragged;

    /// <summary>The look this frame: (turn right, look up) as the area produced them.</summary>
    public Vector2 Look { get; private set; }

    internal override void TouchDown(Vector2 position, ScreenRect rect) => last = position;

    internal override void TouchMoved(Vector2 position, ScreenRect rect)
    {
        dragged += position - last;
        last = position;
    }

    internal override void Write(InputFrame frame, Vector2 screenSize, InputNaming naming)
    {
        // Measured against the screen's height, a drag turns as far on any resolution; up looks up.
        Look = new Vector2(dragged.X, -dragged.Y) * (Sensitivity / MathF.Max(screenSize.Y, 1f));
        dragged = Vector2.Zero;
        if (naming.LookX.Length == 0)
            return;
        frame.AddAxis(naming.LookX, Look.X);
        frame.AddAxis(naming.LookY, Look.Y);
    }
}
