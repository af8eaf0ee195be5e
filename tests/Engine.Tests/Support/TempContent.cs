using Engine.Scenes;
using Engine.Tests.Storage;

namespace Engine.Tests.Support;

/// <summary>
/// A content folder in a temporary folder: files are written from JSON where single quotes stand for
/// double quotes (so fixtures fit in test rows), and scenes added here fill the build list in order.
/// </summary>
public sealed class TempContent : IDisposable
{
    readonly TempFolder folder = new();
    readonly List<(string Name, string File)> scenes = new();

    public string Root => folder.Path;

    public ContentFolder Folder => new(Root);

    /// <summary>Writes a file of the content folder; single quotes become double quotes.</summary>
    public TempContent Write(string relativePath, string json)
    {
        string path = Path.Combine(Root, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, json.Replace('\'', '"'));
        return this;
    }

    /// <summary>Writes a scene file and gives it the next build index.</summary>
    public TempContent Scene(string name, string json)
    {
        string file = $"scenes/{name.ToLowerInvariant()}.json";
        Write(file, json);
        scenes.Add((name, file));
        string entries = string.Join(", ", scenes.Select(s => $"{{'name': '{s.Name}', 'file': '{s.File}'}}"));
        return Write(BuildList.FileName, $"{{'scenes': [{entries}]}}");
    }

    public SceneFileSource Source(ComponentRegistry registry, AssetCatalog? assets = null) => new(Folder, registry, assets ?? new AssetCatalog());

    public void Dispose() => folder.Dispose();
}
