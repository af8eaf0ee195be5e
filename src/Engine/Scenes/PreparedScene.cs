/*
 * Carries the outcome of ISceneSource.Prepare to SceneDirector, which checks IsValid, then either
 * calls Build to fill a new Scene or logs Errors and keeps the loaded one.
 */
using Engine.Runtime;

namespace Engine.Scenes;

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

    /// <summary>
    /// An empty error list passed to the second constructor still gives false, because build stays
    /// null there.
    /// </summary>
    public bool IsValid => Errors.Count == 0 && build != null;

    /// <summary>
    /// Needs IsValid first, as a null build throws here; SceneDirector catches what the delegate
    /// throws and tears down the partly built scene.
    /// </summary>
    internal void Build(GameWorld world, Scene scene) => build!(world, scene);
}
