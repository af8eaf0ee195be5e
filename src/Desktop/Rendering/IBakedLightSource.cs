using System.Numerics;
using Engine.Rendering;

namespace Hushfall.Desktop.Rendering;

/// <summary>What static batches ask of baked light: which light map a mesh samples, and where its vertices lie on it.</summary>
internal interface IBakedLightSource
{
    /// <summary>The light map a mesh samples (batches never mix two), or -1 for none.</summary>
    int MapOf(MeshRenderer mesh);

    /// <summary>The light-map coordinates of a mesh's vertex, by its place and texture coordinates in the shape's own data.</summary>
    Vector2 SecondUv(MeshRenderer mesh, int vertex, Vector2 uv);

    /// <summary>Whether a flickering lamp's light lies on the mesh's part of its map (batches never mix meshes with and without).</summary>
    bool FlickerReaches(MeshRenderer mesh);

    /// <summary>Whether the mesh's glow follows a flickering lamp (it changes every frame, so it is not merged).</summary>
    bool Flickers(MeshRenderer mesh);
}
