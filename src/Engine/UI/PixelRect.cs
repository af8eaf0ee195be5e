/*
 * Holds one screen rectangle as corner and size, the common form in which pointer positions are
 * tested and draw commands placed.
 */
using System.Numerics;

namespace Engine.UI;

/// <summary>A rectangle on the screen in pixels, from its top-left corner (y grows downwards).</summary>
public readonly record struct PixelRect(float X, float Y, float Width, float Height)
{
    public Vector2 Min => new(X, Y);

    public Vector2 Max => new(X + Width, Y + Height);

    public Vector2 Size => new(Width, Height);

    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);

    /// <summary>
    /// Left and top edges are inside, right and bottom outside, so rectangles sharing an edge never
    /// both match; zero or negative sizes contain nothing.
    /// </summary>
    public bool Contains(Vector2 point) => point.X >= X && point.Y >= Y && point.X < X + Width && point.Y < Y + Height;

    public static PixelRect FromMinMax(Vector2 min, Vector2 max) => new(min.X, min.Y, max.X - min.X, max.Y - min.Y);

    public override string ToString() => $"({X:0.#}, {Y:0.#}, {Width:0.#} x {Height:0.#})";
}
