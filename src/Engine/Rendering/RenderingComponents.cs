using Hushfall.Engine.Scenes;

namespace Hushfall.Engine.Rendering;

/// <summary>The drawing components that scene files may name, and the terrain asset type.</summary>
public static class RenderingComponents
{
    public static void Register(ComponentRegistry registry)
    {
        registry.Add<Camera>();
        registry.Add<MeshRenderer>();
        registry.Add<Light>();
        registry.Add<ParticleEmitter>();
    }

    /// <summary>Makes fields of type <see cref="TerrainMap"/> read as names of terrains the level code adds.</summary>
    public static void DeclareAssets(AssetCatalog catalog) => catalog.DeclareType<TerrainMap>();
}
