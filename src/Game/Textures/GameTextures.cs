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
    }

    /// <summary>A synthesizer holding the game's recipes, for tools and tests that paint without a session.</summary>
    public static TextureSynthesizer Create()
    {
        var textures = new TextureSynthesizer();
        AddTo(textures);
        return textures;
    }
}
