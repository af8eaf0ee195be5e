namespace Engine.Scenes;

/// <summary>
/// Bounds of what one scene file may expand to with its prefabs: far beyond any real level, they keep
/// a file with a mistake (a chain of prefabs each placing the next, prefabs each placing many of the
/// next) from exhausting the game's stack or memory. See docs/scene-files.md.
/// </summary>
public static class SceneFileLimits
{
    /// <summary>How many prefabs may be open inside one another.</summary>
    public const int MaxPrefabDepth = 16;

    /// <summary>How deep objects may nest, counting the objects inside prefabs.</summary>
    public const int MaxObjectDepth = 64;

    /// <summary>How many objects a scene may expand to, counting every object of every prefab instance.</summary>
    public const int MaxObjects = 20_000;

    /// <summary>The longest name an object may have.</summary>
    public const int MaxNameLength = 200;
}
