using System.Numerics;

namespace Engine.Input;

/// <summary>A rectangle on the screen in pixels from the top left.</summary>
public readonly record struct ScreenRect(Vector2 Min, Vector2 Max)
{
    public Vector2 Center => (Min + Max) * 0.5f;

    public Vector2 Size => Max - Min;

    public float Area => MathF.Max(Max.X - Min.X, 0) * MathF.Max(Max.Y - Min.Y, 0);

    public bool Contains(Vector2 point) => point.X >= Min.X && point.Y >= Min.Y && point.X <= Max.X && point.Y <= Max.Y;
}
