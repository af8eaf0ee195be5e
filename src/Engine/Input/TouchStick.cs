using System.Numerics;

namespace Engine.Input;

/// <summary>A move stick: the knob follows the touch within a circle at the rectangle's centre and drives the game's two move axes.</summary>
public sealed class TouchStick : TouchControl
{
    /// <summary>Knob offsets shorter than this (as a fraction of the circle's radius) move nothing.</summary>
    public float DeadZone = 0.1f;

    /// <summary>The knob's offset from the centre as a fraction of the circle's radius, x right and y up; zero while untouched.</summary>
    public Vector2 Knob { get; private set; }

    internal override void TouchDown(Vector2 position, ScreenRect rect) => TouchMoved(position, rect);

    internal override void TouchMoved(Vector2 position, ScreenRect rect)
    {
        float radius = MathF.Max(MathF.Min(rect.Size.X, rect.Size.Y) * 0.5f, 1f);
        var offset = (position - rect.Center) / radius;
        if (offset.LengthSquared() > 1)
            offset = Vector2.Normalize(offset);
        // Screen y grows downwards; pushing the knob up walks forwards.
        Knob = new Vector2(offset.X, -offset.Y);
    }

    internal override void TouchUp() => Knob = Vector2.Zero;

    internal override void Write(InputFrame frame, Vector2 screenSize, InputNaming naming)
    {
        if (Knob.Length() < DeadZone || naming.MoveX.Length == 0)
            return;
        frame.AddAxis(naming.MoveX, Knob.X);
        frame.AddAxis(naming.MoveY, Knob.Y);
    }
}
