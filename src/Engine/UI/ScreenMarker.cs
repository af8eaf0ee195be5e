using System.Numerics;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.Runtime;

namespace Engine.UI;

/// <summary>
/// While enabled, the screen points at this object: a ring over it while it is in view, an arrow at the
/// screen's edge pointing its way while it is out of view (beside, above, below or behind the camera).
/// Sizes are in units of a 720-unit-high screen, like a screen canvas's.
/// </summary>
public sealed class ScreenMarker : Component
{
    public Color4 color = new(0.75f, 0.95f, 0.88f, 0.9f);

    /// <summary>Diameter of the ring over the object in view.</summary>
    public float markerSize = 44f;

    /// <summary>Length of the arrow at the edge.</summary>
    public float arrowSize = 36f;

    /// <summary>Distance of the arrow's centre from the screen's edge.</summary>
    public float edgeMargin = 48f;

    UiSystem? system;

    protected internal override void OnSwitchedOn()
    {
        system = World.System<UiSystem>();
        system?.Add(this);
    }

    protected internal override void OnSwitchedOff() => system?.Remove(this);

    /// <summary>Where a marker for a world point goes on the screen.</summary>
    /// <param name="onScreen">True when the point is in view (inside the edge margin): the ring goes over it.</param>
    /// <param name="angle">The arrow's direction in radians on the screen: 0 right, π/2 down.</param>
    public static Vector2 Place(Camera camera, Vector3 point, Vector2 screenSize, float margin, out bool onScreen, out float angle)
    {
        var view = Vector3.Transform(point, camera.ViewMatrix);
        var centre = screenSize * 0.5f;
        var inner = Vector2.Max(centre - new Vector2(margin), Vector2.One);
        Vector2 direction;
        if (view.Z >= camera.nearPlane)
        {
            camera.WorldToScreen(point, screenSize, out var at, out _);
            var offset = at - centre;
            if (MathF.Abs(offset.X) <= inner.X && MathF.Abs(offset.Y) <= inner.Y)
            {
                onScreen = true;
                angle = 0;
                return at;
            }
            direction = offset;
        }
        else
        {
            // Behind: point down and to the side it lies on, so the player knows to turn round that way.
            direction = new Vector2(view.X, MathF.Abs(view.Z) + MathF.Max(-view.Y, 0));
        }
        if (direction.LengthSquared() < 1e-12f)
            direction = new Vector2(0, 1);
        onScreen = false;
        angle = MathF.Atan2(direction.Y, direction.X);
        float reach = MathF.Min(
            MathF.Abs(direction.X) > 1e-9f ? inner.X / MathF.Abs(direction.X) : float.PositiveInfinity,
            MathF.Abs(direction.Y) > 1e-9f ? inner.Y / MathF.Abs(direction.Y) : float.PositiveInfinity);
        return centre + direction * reach;
    }
}
