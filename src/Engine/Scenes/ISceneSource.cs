using Engine.Runtime;

namespace Engine.Scenes;

/// <summary>Where the scenes of the build list come from: scene files, or test fixtures built in code.</summary>
public interface ISceneSource
{
    /// <summary>How many scenes the build list holds.</summary>
    int Count { get; }

    /// <summary>The name of the scene at a build index.</summary>
    string NameOf(int buildIndex);

    /// <summary>Reads and checks a scene without touching the world; mistakes come back as the result's errors.</summary>
    PreparedScene Prepare(int buildIndex);
}

/// <summary>A scene read and checked, ready to be built into a world, or the mistakes that stop it.</summary>
public sealed class PreparedScene
{
    readonly Action<GameWorld, Scene>? build;

    public PreparedScene(string name, int buildIndex, Action<GameWorld, Scene> build, SceneSettings? settings = null)
    {
        Name = name;
        BuildIndex = buildIndex;
        this.build = build;
        Settings = settings ?? new SceneSettings();
        Errors = Array.Empty<SceneError>();
    }

    public PreparedScene(string name, int buildIndex, IReadOnlyList<SceneError> errors)
    {
        Name = name;
        BuildIndex = buildIndex;
        Errors = errors;
        Settings = new SceneSettings();
    }

    public string Name { get; }

    public int BuildIndex { get; }

    public SceneSettings Settings { get; }

    public IReadOnlyList<SceneError> Errors { get; }

    public bool IsValid => Errors.Count == 0 && build != null;

    internal void Build(GameWorld world, Scene scene) => build!(world, scene);
}
