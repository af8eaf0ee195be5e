using Engine.Runtime;
using Engine.Scenes;

namespace Engine.Tests.Support;

/// <summary>A build list of scenes built in code, for tests of loading that need no files.</summary>
public sealed class FixtureScenes : ISceneSource
{
    readonly List<(string Name, Action<GameWorld>? Build, SceneError[] Errors)> scenes = new();

    public FixtureScenes Add(string name, Action<GameWorld> build)
    {
        scenes.Add((name, build, Array.Empty<SceneError>()));
        return this;
    }

    /// <summary>A scene whose file has mistakes: it never builds.</summary>
    public FixtureScenes AddBroken(string name, params SceneError[] errors)
    {
        scenes.Add((name, null, errors));
        return this;
    }

    public int Count => scenes.Count;

    public string NameOf(int buildIndex) => scenes[buildIndex].Name;

    public PreparedScene Prepare(int buildIndex)
    {
        var (name, build, errors) = scenes[buildIndex];
        return build is null
            ? new PreparedScene(name, buildIndex, errors)
            : new PreparedScene(name, buildIndex, (world, _) => build(world));
    }
}
