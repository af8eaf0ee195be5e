/*
 * Holds the texture names as compile-time strings, so that code can refer to a texture by constant
 * instead of repeating a literal.
 */
namespace Hushfall.Game.Textures;

/// <summary>Names of the materials' textures the game synthesizes.</summary>
public static class TextureNames
{
    /// <summary>
    /// Values are distinct, and must stay so for a name to pick out one texture. Being constants,
    /// they are copied into assemblies that use them, which need rebuilding after a change.
    /// </summary>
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
    /// <summary>
    /// The plain name "wallpaper" is also the start of this one, so compare whole names, not
    /// prefixes.
    /// </summary>
    public const string WallpaperStripes = "wallpaper_stripes";
    public const string WallpaperSprigs = "wallpaper_sprigs";
    public const string FloorboardsWorn = "floorboards_worn";
    public const string FloorboardsStained = "floorboards_stained";
    public const string TilesGreasy = "tiles_greasy";
    public const string FloorTiles = "floor_tiles";
    public const string Enamel = "enamel";
    public const string Books = "books";
    public const string PianoKeys = "piano_keys";
    public const string Painting = "painting";
    public const string Portrait = "portrait";
    public const string PortraitGentleman = "portrait_gentleman";
    public const string DecalStain = "decal_stain";
    public const string DecalDamp = "decal_damp";
    public const string DecalCrack = "decal_crack";
    public const string DecalDust = "decal_dust";
}
