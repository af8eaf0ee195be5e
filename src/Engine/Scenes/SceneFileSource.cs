using Hushfall.Engine.Scenes.Files;

namespace Hushfall.Engine.Scenes;

/// <summary>The build list's scenes, read from scene files in the content folder each time they load.</summary>
public sealed class SceneFileSource : ISceneSource
{
    readonly ComponentRegistry registry;
    readonly AssetCatalog assets;
    readonly List<SceneError> listErrors = new();

    public SceneFileSource(ContentFolder content, ComponentRegistry registry, AssetCatalog assets)
    {
        Content = content;
        this.registry = registry;
        this.assets = assets;
        List = BuildList.Read(content, listErrors);
    }

    public ContentFolder Content { get; }

    /// <summary>The component types the scene files may name.</summary>
    public ComponentRegistry Registry => registry;

    public BuildList List { get; }

    /// <summary>Mistakes of the build list itself.</summary>
    public IReadOnlyList<SceneError> ListErrors => listErrors;

    public int Count => List.Count;

    public string NameOf(int buildIndex) => List[buildIndex]?.Name ?? "";

    /// <summary>True when the place at the index holds a scene.</summary>
    public bool Exists(int buildIndex) => List[buildIndex] != null;

    public PreparedScene Prepare(int buildIndex)
    {
        var entry = List[buildIndex];
        if (entry is null)
            return new PreparedScene("", buildIndex, new[] { new SceneError(BuildList.FileName, "", $"scenes[{buildIndex}]", "no scene is built at this index yet") });
        return new SceneFileReader(Content, registry, assets).ReadScene(entry.File, entry.Name, buildIndex);
    }

    /// <summary>Every mistake in the build list and in every scene it names.</summary>
    public List<SceneError> ValidateAll()
    {
        var all = new List<SceneError>(listErrors);
        for (int i = 0; i < Count; i++)
            if (Exists(i))
                all.AddRange(Prepare(i).Errors);
        return all;
    }
}
