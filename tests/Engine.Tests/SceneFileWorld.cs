using Engine.Logging;
using Engine.Runtime;
using Engine.Scenes;
using Engine.Tests.Storage;

namespace Engine.Tests;

/// <summary>A content folder holding one scene file, and a world that loads it through a registry.</summary>
internal sealed class SceneFileWorld : IDisposable
{
    readonly TempFolder folder = new();

    public SceneFileWorld(string sceneJson, Action<ComponentRegistry> register, Action<GameWorld>? addSystems = null)
    {
        File.WriteAllText(folder.File(BuildList.FileName), """{ "scenes": [ { "name": "Test", "file": "test.json" } ] }""");
        File.WriteAllText(folder.File("test.json"), sceneJson);
        var registry = new ComponentRegistry();
        register(registry);
        Source = new SceneFileSource(new ContentFolder(folder.Path), registry, new AssetCatalog());
        World = new GameWorld(new GameLog(toConsole: false), scenes: Source);
        addSystems?.Invoke(World);
    }

    public SceneFileSource Source { get; }

    public GameWorld World { get; }

    /// <summary>Loads the scene and runs one frame; returns the mistakes found in the file.</summary>
    public IReadOnlyList<SceneError> Load()
    {
        World.Scenes.LoadNow(0);
        World.Tick(0.02f);
        return World.Scenes.LastErrors;
    }

    public void Dispose()
    {
        World.Dispose();
        folder.Dispose();
    }
}
