namespace Hushfall.Game.Textures;

/// <summary>Names of the materials' textures the game synthesizes.</summary>
public static class TextureNames
{
    public const string Wood = "wood";
    public const string Plaster = "plaster";
    public const string Tiles = "tiles";
    public const string Concrete = "concrete";
    public const string Grass = "grass";
    public const string Dirt = "dirt";
    public const string Gravel = "gravel";
    public const string Metal = "metal";
    public const string Fabric = "fabric";
    public const string Wallpaper = "wallpaper";
    public const string Stone = "stone";
    public const string Noise = "noise";
}
