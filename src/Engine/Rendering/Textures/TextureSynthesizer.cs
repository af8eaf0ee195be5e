using System.Collections.Frozen;

namespace Engine.Rendering.Textures;

/// <summary>Paints the materials' textures from code: square, seamless when tiled, the same pixels on every run.</summary>
public static class TextureSynthesizer
{
    /// <summary>Edge length in pixels when none is asked for.</summary>
    public const int DefaultSize = 256;

    private const int MinimumSize = 32;
    private const int MaximumSize = 4096;

    private static readonly FrozenDictionary<string, Action<TextureCanvas, int>> Painters = new Dictionary<string, Action<TextureCanvas, int>>
    {
        [TextureNames.Wood] = WoodTexture.Paint,
        [TextureNames.Plaster] = PlasterTexture.Paint,
        [TextureNames.Tiles] = TilesTexture.Paint,
        [TextureNames.Concrete] = ConcreteTexture.Paint,
        [TextureNames.Grass] = GrassTexture.Paint,
        [TextureNames.Dirt] = DirtTexture.Paint,
        [TextureNames.Gravel] = GravelTexture.Paint,
        [TextureNames.Metal] = MetalTexture.Paint,
        [TextureNames.Fabric] = FabricTexture.Paint,
        [TextureNames.Wallpaper] = WallpaperTexture.Paint,
        [TextureNames.Stone] = StoneTexture.Paint,
        [TextureNames.Noise] = NoiseTexture.Paint,
    }.ToFrozenDictionary();

    /// <summary>Every texture name this synthesizer knows.</summary>
    public static IReadOnlyList<string> Names { get; } = [.. Painters.Keys.Order(StringComparer.Ordinal)];

    /// <summary>Paints the named texture at <paramref name="size"/> by <paramref name="size"/> pixels; throws <see cref="ArgumentException"/> for an unknown name.</summary>
    public static SynthesizedTexture Synthesize(string name, int size = DefaultSize)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (!Painters.TryGetValue(name, out var paint))
            throw new ArgumentException($"No texture is synthesized under the name \"{name}\"; known textures: {string.Join(", ", Names)}.", nameof(name));
        ArgumentOutOfRangeException.ThrowIfLessThan(size, MinimumSize);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(size, MaximumSize);
        var canvas = new TextureCanvas(size);
        paint(canvas, Seed(name));
        return new SynthesizedTexture(name, size, size, canvas.ToRgba());
    }

    /// <summary>FNV-1a of the name: stable across runs, unlike string.GetHashCode.</summary>
    private static int Seed(string name)
    {
        uint hash = 2166136261;
        foreach (char c in name)
            hash = (hash ^ c) * 16777619;
        return (int)(hash & 0x7FFFFFFF);
    }
}
