using Engine.Scenes.Files;

namespace Engine.Scenes;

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

    /// <summary>The start of the message for a scene the reader itself failed on (never a designer's mistake).</summary>
    /// <summary>How a mistake reads when the reader itself failed on a file (never expected: a file must get a named mistake).</summary>
    public const string ReaderFailure = "could not be read: the scene reader failed";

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
        try
        {
            return new SceneFileReader(Content, registry, assets).ReadScene(entry.File, entry.Name, buildIndex);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // A fault of the reader itself: the scene is not loaded and the game goes on, saying why.
            return new PreparedScene(entry.Name, buildIndex, new[] { new SceneError(entry.File, "", "", $"{ReaderFailure} ({e.GetType().Name}: {Quote.Clip(e.Message)})") });
        }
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
