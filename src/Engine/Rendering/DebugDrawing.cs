using System.Numerics;
using Engine.Mathematics;
using Engine.Runtime;
using Engine.Scenes;

namespace Engine.Rendering;

/// <summary>
/// Lines, rays and wire spheres that components draw as a debugging aid. They are kept only in
/// development runs (<see cref="GameWorld.IsDevelopment"/>), last one frame, and never affect play; the
/// window draws them over the scene with the navigation overlay.
/// </summary>
public sealed class DebugDrawing : WorldSystem
{
    /// <summary>Segments a wire sphere's circles are drawn with.</summary>
    public const int CircleSegments = 24;

    readonly List<DebugLine> lines = new();
    static readonly Vector2[] Circle = MakeCircle();

    /// <summary>True when drawing is kept (a development run); otherwise every call returns at once.</summary>
    public bool IsOn => World.IsDevelopment;

    /// <summary>What was drawn since this frame started.</summary>
    public IReadOnlyList<DebugLine> Lines => lines;

    public void Line(Vector3 from, Vector3 to, Color4 color)
    {
        if (IsOn)
            lines.Add(new DebugLine(from, to, color));
    }

    /// <summary>A ray from origin as long as direction.</summary>
    public void Ray(Vector3 origin, Vector3 direction, Color4 color) => Line(origin, origin + direction, color);

    /// <summary>Three circles, one about each world axis, around the centre.</summary>
    public void WireSphere(Vector3 centre, float radius, Color4 color)
    {
        if (!IsOn || !(radius > 0))
            return;
        for (int i = 0; i < CircleSegments; i++)
        {
            Vector2 a = Circle[i] * radius, b = Circle[(i + 1) % CircleSegments] * radius;
            lines.Add(new DebugLine(centre + new Vector3(a.X, a.Y, 0), centre + new Vector3(b.X, b.Y, 0), color));
            lines.Add(new DebugLine(centre + new Vector3(a.X, 0, a.Y), centre + new Vector3(b.X, 0, b.Y), color));
            lines.Add(new DebugLine(centre + new Vector3(0, a.X, a.Y), centre + new Vector3(0, b.X, b.Y), color));
        }
    }

    protected internal override void OnFrameStart() => lines.Clear();

    protected internal override void OnSceneUnloading(Scene scene) => lines.Clear();

    static Vector2[] MakeCircle()
    {
        var points = new Vector2[CircleSegments];
        for (int i = 0; i < CircleSegments; i++)
        {
            float angle = i * MathF.Tau / CircleSegments;
            points[i] = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        }
        return points;
    }
}
