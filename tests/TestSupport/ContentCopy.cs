using System.Text.Json.Nodes;
using Engine.Scenes;

namespace TestSupport;

/// <summary>
/// A copy of the game's content folder (scenes, prefabs, animations, sounds) in a temporary folder, whose
/// build list holds only the fixture scenes added to it. Prefabs and assets are the real ones.
/// </summary>
public sealed class ContentCopy : IDisposable
{
    readonly string root = Path.Combine(Path.GetTempPath(), "hushfall-content-copy", Guid.NewGuid().ToString("N"));
    readonly JsonArray scenes = new();

    public ContentCopy(string? from = null)
    {
        string source = ContentFolder.Locate(from).Root;
        foreach (var file in Directory.GetFiles(source, "*", SearchOption.AllDirectories))
        {
            string target = Path.Combine(Content, Path.GetRelativePath(source, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        WriteBuildList();
    }

    /// <summary>The copied content folder.</summary>
    public string Content => Path.Combine(root, "content");

    /// <summary>A folder beside the content for a run's settings and logs.</summary>
    public string Data => Path.Combine(root, "data");

    public ContentFolder Folder => new(Content);

    /// <summary>Writes the scene and gives it the next build index; returns that index.</summary>
    public int Add(FixtureScene scene) => Add(scene.Name, scene.ToJson());

    /// <summary>Writes a scene file (scenes/NAME.json, lower case) from JSON and gives it the next build index; returns that index.</summary>
    public int Add(string name, string json)
    {
        // Named after the scene, as a designer would name it: messages name the file.
        string file = $"scenes/{name.ToLowerInvariant()}.json";
        File.WriteAllText(Path.Combine(Content, file), json);
        scenes.Add(new JsonObject { ["name"] = name, ["file"] = file });
        WriteBuildList();
        return scenes.Count - 1;
    }

    /// <summary>The fixture scenes, read with the given components and assets.</summary>
    public SceneFileSource Source(ComponentRegistry registry, AssetCatalog assets) => new(Folder, registry, assets);

    void WriteBuildList() =>
        File.WriteAllText(Path.Combine(Content, BuildList.FileName), new JsonObject { ["scenes"] = scenes.DeepClone() }.ToJsonString());

    public void Dispose()
    {
        try { Directory.Delete(root, recursive: true); } catch (IOException) { }
    }
}
