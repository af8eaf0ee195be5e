using System.Numerics;

namespace Engine.Rendering.Baking;

/// <summary>A static mesh as the baker sees it: its shape, where it stands and its colour (for the light it bounces).</summary>
/// <param name="Shape">Boxes and planes get light maps; round shapes only block light.</param>
/// <param name="World">The mesh's world matrix (unit shape to world).</param>
/// <param name="Albedo">The mesh's colour.</param>
/// <param name="Terrain">The height field of a terrain (its grid laid out as one chart); null for the other shapes.</param>
public readonly record struct BakeSurface(MeshShape Shape, Matrix4x4 World, Vector3 Albedo, TerrainMap? Terrain = null)
{
    /// <summary>True for the shapes that get light-map charts.</summary>
    public bool IsMapped => Shape is MeshShape.Box or MeshShape.Plane || (Shape == MeshShape.Terrain && Terrain != null);
}
