using Engine.Mathematics;
using Engine.Runtime;

namespace Engine.Rendering;

/// <summary>
/// A point or spot light at its object's position (a spot shines along the object's forward axis).
/// Switching the component off puts the light out; a spot on the camera is the flashlight.
/// </summary>
public sealed class Light : Component
{
    public LightKind kind = LightKind.Point;

    public Color4 color = Color4.White;

    public float intensity = 1f;

    /// <summary>Distance in metres at which the light has faded to nothing.</summary>
    public float range = 8f;

    /// <summary>Full angle of a spot's cone, in degrees.</summary>
    public float spotAngle = 40f;

    /// <summary>Share of the cone, from its edge inwards, over which a spot fades (0 hard edge, 1 all soft).</summary>
    public float softness = 0.4f;

    /// <summary>A spot that casts shadows (the flashlight, a few chosen lamps a scene); point lights never do.</summary>
    public bool castShadows;

    /// <summary>
    /// A lamp whose light on the level's static geometry is baked into its light map (with soft shadows
    /// and a bounce); surfaces with a light map then spend nothing on it per pixel, moving things are
    /// still lit by it as before. Baked lamps are meant to stay where they are and stay lit.
    /// </summary>
    public bool baked;

    /// <summary>The size of the bulb in metres: the larger, the softer the edges of its baked shadows.</summary>
    public float radius = 0.08f;

    /// <summary>How much the lamp flickers, 0 (steady) to 1 (dropping almost out); a baked one gets a channel of its own.</summary>
    public float flicker;

    /// <summary>The width in metres of the soft glow drawn around the bulb; 0 for none.</summary>
    public float halo;

    RenderWorld? world;

    protected internal override void OnSwitchedOn()
    {
        world = World.System<RenderWorld>();
        world?.Add(this);
    }

    protected internal override void OnSwitchedOff() => world?.Remove(this);

    /// <summary>Puts the light out when it shines and lights it when it is out (for buttons and callbacks).</summary>
    public void Toggle() => Enabled = !Enabled;
}
