using Engine.Audio;
using Engine.Hosting;
using Engine.Logging;
using Engine.Runtime;

namespace TestSupport.Game;

/// <summary>
/// The real game (its components, prefabs, animations and sounds) running a small fixture scene written
/// as a level designer would write it: the game's content is copied to a temporary folder and the build
/// list holds only the fixture.
/// </summary>
public sealed class ContentWorld : IDisposable
{
    readonly ContentCopy content = new();
    readonly HeadlessGame game;

    public ContentWorld(string sceneJson, int seed = 1)
    {
        content.Add("Fixture", sceneJson);
        game = new HeadlessGame(content, seed).Start(0);
    }

    public ContentWorld(FixtureScene scene, int seed = 1)
        : this(scene.ToJson(), seed)
    {
    }

    public GameWorld World => game.World;

    public GameSession Session => game.Session;

    public GameLog Log => game.Log;

    public IEnumerable<string> InfoLines => game.InfoLines;

    /// <summary>The names of the clips started so far, in order.</summary>
    public IReadOnlyList<string> Sounds => ((SilentAudioBackend)World.Require<AudioSystem>().Backend).Started;

    public SceneObject Object(string path) => World.FindByPath(path) ?? throw new InvalidOperationException($"no object {path}");

    public T Get<T>(string path) where T : Component => Object(path).Find<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} on {path}");

    public void Run(float seconds) => game.Run(seconds);

    /// <summary>Runs until the condition holds (checked every frame) or the seconds are up; true when it held.</summary>
    public bool RunUntil(Func<bool> condition, float seconds) => game.RunUntil(condition, seconds);

    public void Dispose()
    {
        game.Dispose();
        content.Dispose();
    }
}
