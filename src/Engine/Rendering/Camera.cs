using System.Numerics;
using Engine.Mathematics;
using Engine.Runtime;

namespace Engine.Rendering;

/// <summary>
/// A point of view the scene is drawn from: its object's position and forward axis, a vertical field of
/// view, near and far planes and the colour behind everything. The live camera with the highest priority
/// is the main camera.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float fieldOfView = 60f;

    public float nearPlane = 0.05f;

    public float farPlane = 120f;

    public Color4 clearColor = new(0.01f, 0.012f, 0.02f);

    /// <summary>Among live cameras the highest priority is the main one; ties go to the first switched on.</summary>
    public int priority;

    RenderWorld? world;

    protected internal override void OnSwitchedOn()
    {
        world = World.System<RenderWorld>();
        world?.Add(this);
    }

    protected internal override void OnSwitchedOff()
    {
        world?.Remove(this);
        HasFrames = false;
    }

    internal bool HasFrames { get; private set; }
    internal Vector3 EyeBefore { get; private set; }
    internal Vector3 EyeNow { get; private set; }

    internal void KeepFrame()
    {
        var now = Transform.Position;
        EyeBefore = HasFrames ? EyeNow : now;
        EyeNow = now;
        HasFrames = true;
    }

    /// <summary>From world space to this camera's view space (x right, y up, z forward, still left-handed).</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var rotation = Transform.Rotation;
            return Matrix4x4.CreateTranslation(-Transform.Position) * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(rotation));
        }
    }

    /// <summary>Screen pixels per world unit at a view depth, for a screen of the given height.</summary>
    public float PixelsPerUnitAt(float depth, float screenHeight) => screenHeight / (2f * depth * MathF.Tan(fieldOfView * MathF.PI / 360f));

    /// <summary>
    /// Where a world point lands on a screen of the given size (pixels from the top left) and its view
    /// depth; false when it is behind the near plane.
    /// </summary>
    public bool WorldToScreen(Vector3 world, Vector2 screenSize, out Vector2 screen, out float depth)
    {
        var view = Vector3.Transform(world, ViewMatrix);
        depth = view.Z;
        if (view.Z < nearPlane)
        {
            screen = default;
            return false;
        }
        float ppu = PixelsPerUnitAt(view.Z, screenSize.Y);
        screen = new Vector2(screenSize.X * 0.5f + view.X * ppu, screenSize.Y * 0.5f - view.Y * ppu);
        return true;
    }

    /// <summary>The world direction (unit length) through a screen point, starting at the camera.</summary>
    public Vector3 ScreenDirection(Vector2 screen, Vector2 screenSize)
    {
        float ppu = PixelsPerUnitAt(1f, screenSize.Y);
        var view = new Vector3((screen.X - screenSize.X * 0.5f) / ppu, (screenSize.Y * 0.5f - screen.Y) / ppu, 1f);
        return Vector3.Normalize(Vector3.Transform(view, Transform.Rotation));
    }
}
