using Engine.Rendering.Textures;

namespace Engine.Scenes;

/// <summary>
/// Named assets that scene files refer to by name (sound clips, textures, curves, animation
/// controllers): one table per asset type, filled by the systems that make the assets. An asset may be
/// added to be made when it is first asked for (a file read only once a scene names it).
/// </summary>
public sealed class AssetCatalog
{
    readonly Dictionary<Type, Dictionary<string, object>> tables = new();
    readonly SortedSet<string> textures = new(StringComparer.Ordinal);

    public void Add<T>(string name, T asset) where T : class => Add<T>(typeof(T), name, asset);

    void Add<T>(Type type, string name, T asset) where T : class
    {
        if (!tables.TryGetValue(type, out var table))
            tables[type] = table = new Dictionary<string, object>(StringComparer.Ordinal);
        table[name] = asset;
    }

    /// <summary>
    /// Adds an asset made the first time it is asked for, once, on the thread that asks. A maker that
    /// returns null (a file with mistakes) leaves the name known but without an asset.
    /// </summary>
    public void AddWhenAsked<T>(string name, Func<T?> make) where T : class
    {
        ArgumentNullException.ThrowIfNull(make);
        Add<object>(typeof(T), name, new Deferred(make));
    }

    /// <summary>True when fields of this type are given by asset name.</summary>
    public bool IsAssetType(Type type) => tables.ContainsKey(type);

    public bool TryGet(Type type, string name, out object asset)
    {
        asset = null!;
        if (!tables.TryGetValue(type, out var table) || !table.TryGetValue(name, out var found))
            return false;
        if (found is Deferred deferred)
        {
            if (deferred.Value is not { } made)
                return false;
            found = made;
        }
        asset = found;
        return true;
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

    sealed class Deferred(Func<object?> make)
    {
        readonly Lazy<object?> value = new(make, LazyThreadSafetyMode.ExecutionAndPublication);

        public object? Value => value.Value;
    }
}
