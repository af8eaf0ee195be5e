using Engine.Audio;
using Engine.Hosting;
using Engine.Logging;
using Engine.Runtime;

namespace Hushfall.Game.Tests.Support;

/// <summary>
/// The real game (its components, prefabs, animations and sounds) running a small fixture scene written
/// as a level designer would write it: the game's content is copied to a temporary folder and the build
/// list holds only the fixture.
/// </summary>
public sealed class ContentWorld : IDisposable
{
    readonly string root = Path.Combine(Path.GetTempPath(), "hushfall-content-world", Guid.NewGuid().ToString("N"));
    readonly GameSession session;

    public ContentWorld(string sceneJson, int seed = 1)
    {
        string content = Path.Combine(root, "content");
        Copy(Path.Combine(AppContext.BaseDirectory, "content"), content);
        File.WriteAllText(Path.Combine(content, "scenes", "fixture.json"), sceneJson);
        File.WriteAllText(Path.Combine(content, "build.json"), """{ "scenes": [ { "name": "Fixture", "file": "scenes/fixture.json" } ] }""");
        var options = new LaunchOptions { Mode = LaunchMode.Headless, ContentDir = content, DataDir = Path.Combine(root, "data"), Seed = seed };
        session = GameSession.Create(new HushfallGame(), options, headless: true, logToConsole: false);
        if (!session.Start(0))
            throw new InvalidOperationException(string.Join("\n", session.World.Scenes.LastErrors));
    }

    public GameWorld World => session.World;

    public GameSession Session => session;

    public GameLog Log => session.Log;

    public IEnumerable<string> InfoLines => Log.Entries.Where(e => e.Level == LogLevel.Info).Select(e => e.Text);

    /// <summary>The names of the clips started so far, in order.</summary>
    public IReadOnlyList<string> Sounds => ((SilentAudioBackend)World.Require<AudioSystem>().Backend).Started;

    public SceneObject Object(string path) => World.FindByPath(path) ?? throw new InvalidOperationException($"no object {path}");

    public T Get<T>(string path) where T : Component => Object(path).Find<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} on {path}");

    public void Run(float seconds)
    {
        int frames = (int)Math.Ceiling(seconds * 60f - 1e-3);
        for (int i = 0; i < frames; i++)
            World.Tick(1f / 60f);
    }

    /// <summary>Runs until the condition holds (checked every frame) or the seconds are up; true when it held.</summary>
    public bool RunUntil(Func<bool> condition, float seconds)
    {
        for (int i = 0; i < seconds * 60f; i++)
        {
            if (condition())
                return true;
            World.Tick(1f / 60f);
        }
        return condition();
    }

    static void Copy(string from, string to)
    {
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            string target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    public void Dispose()
    {
        session.Dispose();
        try { Directory.Delete(root, recursive: true); } catch (IOException) { }
    }
}
