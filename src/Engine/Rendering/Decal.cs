using Engine.Mathematics;
using Engine.Runtime;

namespace Engine.Rendering;

/// <summary>
/// A mark laid over a surface (a stain, damp, a crack, dust on the floor): its texture drawn once over a
/// square of the object's local x and z (1 m before scale), facing along the object's up axis, just
/// off the surface it lies on. It multiplies what is already drawn there, so it darkens or lightens the
/// lit surface and needs no light of its own; it casts nothing and collides with nothing.
/// </summary>
public sealed class Decal : Component
{
    /// <summary>The mark's texture; its alpha is how much of the square it covers.</summary>
    [TextureName]
    public string texture = "";

    /// <summary>Multiplies the mark's colour; the alpha scales its strength (0 leaves the surface alone).</summary>
    public Color4 color = Color4.White;

    RenderWorld? world;

    protected internal override void OnSwitchedOn()
    {
        world = World.System<RenderWorld>();
        world?.Add(this);
    }

    protected internal override void OnSwitchedOff() => world?.Remove(this);
}
