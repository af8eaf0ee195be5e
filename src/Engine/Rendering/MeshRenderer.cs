using System.Numerics;
using Engine.Mathematics;
using Engine.Runtime;

namespace Engine.Rendering;

/// <summary>
/// Draws its object as a primitive shape or a terrain, in a material: a colour, an optional procedural
/// texture by name repeated per metre of world space, a glow and a shininess.
/// </summary>
public sealed class MeshRenderer : Component
{
    public MeshShape shape = MeshShape.Box;

    /// <summary>Multiplies the texture; the alpha is not used (meshes are opaque).</summary>
    public Color4 color = Color4.White;

    /// <summary>A texture by name (one the game paints, or a picture in the content), or empty for the colour alone.</summary>
    [TextureName]
    public string texture = "";

    /// <summary>Texture repeats per metre along the surface (world-space projection, so scale never stretches it).</summary>
    public Vector2 tiling = Vector2.One;

    /// <summary>Light the surface gives off by itself (lamp shades, a pale face); black for none.</summary>
    public Color4 emission = Color4.Black;

    /// <summary>0 for matte plaster, towards 1 for wet tiles and metal.</summary>
    public float shininess = 0.1f;

    /// <summary>The terrain's heights and layer weights, for <see cref="MeshShape.Terrain"/> (a terrain asset by name).</summary>
    public TerrainMap? terrain;

    /// <summary>Up to four texture names blended by the terrain's layer weights.</summary>
    [TextureName]
    public List<string> layers = new();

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
    internal Matrix4x4 MatrixBefore { get; private set; }
    internal Matrix4x4 MatrixNow { get; private set; }

    internal void KeepFrame()
    {
        var now = Transform.LocalToWorld;
        MatrixBefore = HasFrames ? MatrixNow : now;
        MatrixNow = now;
        HasFrames = true;
    }
}
