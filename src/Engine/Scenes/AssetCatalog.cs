using Engine.Rendering.Textures;

namespace Engine.Scenes;

/// <summary>
/// Named assets that scene files refer to by name (sound clips, textures, curves, animation
/// controllers): one table per asset type, filled by the systems that make the assets.
/// </summary>
public sealed class AssetCatalog
{
    readonly Dictionary<Type, Dictionary<string, object>> tables = new();
    readonly SortedSet<string> textures = new(StringComparer.Ordinal);

    public void Add<T>(string name, T asset) where T : class
    {
        if (!tables.TryGetValue(typeof(T), out var table))
            tables[typeof(T)] = table = new Dictionary<string, object>(StringComparer.Ordinal);
        table[name] = asset;
    }

    /// <summary>True when fields of this type are given by asset name.</summary>
    public bool IsAssetType(Type type) => tables.ContainsKey(type);

    public bool TryGet(Type type, string name, out object asset)
    {
        asset = null!;
        return tables.TryGetValue(type, out var table) && table.TryGetValue(name, out asset!);
    }

    public T? Get<T>(string name) where T : class => TryGet(typeof(T), name, out var asset) ? (T)asset : null;

    public IEnumerable<string> NamesOf(Type type) =>
        tables.TryGetValue(type, out var table) ? table.Keys.Order(StringComparer.Ordinal) : Enumerable.Empty<string>();

    /// <summary>Declares an asset type with no assets yet, so its fields are read as names.</summary>
    public void DeclareType<T>() where T : class
    {
        if (!tables.ContainsKey(typeof(T)))
            tables[typeof(T)] = new Dictionary<string, object>(StringComparer.Ordinal);
    }

    /// <summary>The textures the game paints from its recipes (handed over through its definition).</summary>
    public TextureSynthesizer Textures { get; } = new();

    /// <summary>Adds names that texture fields may use (the painted ones, the pictures in the content).</summary>
    public void AddTextureNames(IEnumerable<string> names) => textures.UnionWith(names);

    /// <summary>True once any texture name is known, so texture fields are checked.</summary>
    public bool KnowsTextures => textures.Count > 0;

    public bool HasTexture(string name) => textures.Contains(name);

    public IEnumerable<string> KnownTextures => textures;
}
