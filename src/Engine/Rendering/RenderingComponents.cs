using Engine.Scenes;

namespace Engine.Rendering;

/// <summary>The drawing components that scene files may name, and the terrain asset type.</summary>
public static class RenderingComponents
{
    public static void Register(ComponentRegistry registry)
    {
        registry.Add<Camera>();
        registry.Add<MeshRenderer>();
        registry.Add<Light>();
        registry.Add<ParticleEmitter>();
        registry.Add<Decal>();
        registry.Add<Terrains.Terrain>();
    }

    /// <summary>Makes fields of type <see cref="TerrainMap"/> read as names of terrains the level code adds.</summary>
    public static void DeclareAssets(AssetCatalog catalog) => catalog.DeclareType<TerrainMap>();

    /// <summary>
    /// Makes texture fields checked against the textures the renderer can draw: the ones the game paints
    /// (its recipes, added before this) and the pictures in the content's "textures" folder ("textures/NAME.png").
    /// </summary>
    public static void DeclareTextures(AssetCatalog catalog, ContentFolder content)
    {
        catalog.AddTextureNames(catalog.Textures.Names);
        string folder = Path.Combine(content.Root, "textures");
        if (Directory.Exists(folder))
            catalog.AddTextureNames(Directory.EnumerateFiles(folder, "*.png").Select(Path.GetFileNameWithoutExtension).OfType<string>());
    }
}
