namespace Engine.Rendering.Textures;

/// <summary>
/// Paints textures from the recipes a game adds, by name: square, the same pixels on every run. The game
/// hands its recipes over through its definition; the renderer and the scene checks ask here by name.
/// </summary>
public sealed class TextureSynthesizer
{
    /// <summary>Edge length in pixels when none is asked for.</summary>
    public const int DefaultSize = 256;

    private const int MinimumSize = 32;
    private const int MaximumSize = 4096;

    private readonly SortedDictionary<string, TextureRecipe> recipes = new(StringComparer.Ordinal);

    /// <summary>Every texture name this synthesizer knows, in ordinal order.</summary>
    public IReadOnlyCollection<string> Names => recipes.Keys;

    public bool Contains(string name) => recipes.ContainsKey(name);

    /// <summary>Adds a recipe under a name; a name given twice is a mistake of the game's code.</summary>
    public void Add(string name, TextureRecipe recipe)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        ArgumentNullException.ThrowIfNull(recipe);
        if (!recipes.TryAdd(name, recipe))
            throw new ArgumentException($"A texture named \"{name}\" is already made.", nameof(name));
    }

    /// <summary>Paints the named texture at <paramref name="size"/> by <paramref name="size"/> pixels; throws <see cref="ArgumentException"/> for an unknown name.</summary>
    public SynthesizedTexture Synthesize(string name, int size = DefaultSize)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (!recipes.TryGetValue(name, out var paint))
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
