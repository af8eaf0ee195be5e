using Engine.Rendering.Textures;

namespace Hushfall.Game.Textures;

/// <summary>The recipes of every texture the game paints, by the names its scenes use.</summary>
public static class GameTextures
{
    public static void AddTo(TextureSynthesizer textures)
    {
        textures.Add(TextureNames.Wood, WoodTexture.Paint);
        textures.Add(TextureNames.Plaster, PlasterTexture.Paint);
        textures.Add(TextureNames.Tiles, TilesTexture.Paint);
        textures.Add(TextureNames.Concrete, ConcreteTexture.Paint);
        textures.Add(TextureNames.Grass, GrassTexture.Paint);
        textures.Add(TextureNames.Dirt, DirtTexture.Paint);
        textures.Add(TextureNames.Gravel, GravelTexture.Paint);
        textures.Add(TextureNames.Metal, MetalTexture.Paint);
        textures.Add(TextureNames.Fabric, FabricTexture.Paint);
        textures.Add(TextureNames.Wallpaper, WallpaperTexture.Paint);
        textures.Add(TextureNames.Stone, StoneTexture.Paint);
        textures.Add(TextureNames.Noise, NoiseTexture.Paint);
        textures.Add(TextureNames.WallpaperStripes, WallpaperTexture.PaintStripes);
        textures.Add(TextureNames.WallpaperSprigs, WallpaperTexture.PaintSprigs);
        textures.Add(TextureNames.FloorboardsWorn, WoodTexture.PaintWorn);
        textures.Add(TextureNames.FloorboardsStained, WoodTexture.PaintStained);
        textures.Add(TextureNames.TilesGreasy, TilesTexture.PaintGreasy);
        textures.Add(TextureNames.FloorTiles, TilesTexture.PaintChequer);
        textures.Add(TextureNames.Enamel, EnamelTexture.Paint);
        textures.Add(TextureNames.Books, BooksTexture.Paint);
        textures.Add(TextureNames.PianoKeys, PianoKeysTexture.Paint);
        textures.Add(TextureNames.Painting, PaintingTexture.Paint);
        textures.Add(TextureNames.Portrait, PaintingTexture.PaintPortrait);
        textures.Add(TextureNames.PortraitGentleman, PaintingTexture.PaintGentleman);
        textures.Add(TextureNames.DecalStain, DecalTextures.PaintStain);
        textures.Add(TextureNames.DecalDamp, DecalTextures.PaintDamp);
        textures.Add(TextureNames.DecalCrack, DecalTextures.PaintCrack);
        textures.Add(TextureNames.DecalDust, DecalTextures.PaintDust);
    }

    /// <summary>
    /// The textures drawn once across a thing instead of repeated over a surface (a row of books, an
    /// octave of keys, a painting, the marks): they need not meet themselves at the tile's edges.
    /// </summary>
    public static IReadOnlySet<string> Single { get; } = new HashSet<string>(StringComparer.Ordinal)
    {
        TextureNames.Books, TextureNames.PianoKeys, TextureNames.Painting, TextureNames.Portrait, TextureNames.PortraitGentleman,
        TextureNames.DecalStain, TextureNames.DecalDamp, TextureNames.DecalCrack, TextureNames.DecalDust,
    };

    /// <summary>The marks laid over surfaces: their coverage fades to clear at the rim.</summary>
    public static IReadOnlySet<string> Decals { get; } = new HashSet<string>(StringComparer.Ordinal)
    {
        TextureNames.DecalStain, TextureNames.DecalDamp, TextureNames.DecalCrack, TextureNames.DecalDust,
    };

    /// <summary>A synthesizer holding the game's recipes, for tools and tests that paint without a session.</summary>
    public static TextureSynthesizer Create()
    {
        var textures = new TextureSynthesizer();
        AddTo(textures);
        return textures;
    }
}
