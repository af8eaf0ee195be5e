using Engine.Audio;
using Engine.Input;
using Engine.Logging;
using Engine.Navigation;
using Engine.Physics;
using Engine.Runtime;
using Engine.Scenes;
using Engine.Storage;
using Hushfall.Game.Controls;

namespace Hushfall.Game.Tests.Support;

/// <summary>
/// A world for game tests: a settings store in a temporary folder, the input layer fed by the test,
/// physics, navigation, the silent sound system, and a build list of scenes made in code, each built by a small function.
/// </summary>
public sealed class TestGame : IDisposable
{
    sealed class CodeScenes(List<(string Name, Action<GameWorld> Build, SceneSettings? Settings)> scenes) : ISceneSource
    {
        public int Count => scenes.Count;

        public string NameOf(int buildIndex) => scenes[buildIndex].Name;

        public PreparedScene Prepare(int buildIndex) =>
            new(scenes[buildIndex].Name, buildIndex, (world, _) => scenes[buildIndex].Build(world), scenes[buildIndex].Settings);
    }

    public const float Frame = 1f / 60f;

    readonly List<(string, Action<GameWorld>, SceneSettings?)> scenes = new();

    public TestGame()
    {
        Folder = Path.Combine(Path.GetTempPath(), "hushfall-game-tests", Guid.NewGuid().ToString("N"));
        Log = new GameLog(toConsole: false);
        World = new GameWorld(Log, seed: 1, new CodeScenes(scenes));
        World.Settings = SettingsStore.Open(Folder, Log.Warning);
        var input = World.AddSystem(new InputSystem());
        InputNames.Describe(input.Naming);
        input.AddFeed(Input);
        World.AddSystem(new PhysicsSystem());
        World.AddSystem(new NavigationSystem());
        World.AddSystem(new AudioSystem());
    }

    public string Folder { get; }

    public GameLog Log { get; }

    public GameWorld World { get; }

    public SettingsStore Store => World.Settings;

    public TestInput Input { get; } = new();

    /// <summary>Adds a scene at the next build index, with the sections of its file's "settings" when given.</summary>
    public TestGame Scene(string name, Action<GameWorld> build, SceneSettings? settings = null)
    {
        scenes.Add((name, build, settings));
        return this;
    }

    public void Load(int index)
    {
        if (!World.Scenes.LoadNow(index))
            throw new InvalidOperationException($"scene {index} did not load");
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
            World.Tick(Frame);
    }

    /// <summary>Steps frames of real time (1/60 s each) until the seconds have passed.</summary>
    public void Run(float seconds) => Step((int)Math.Ceiling(seconds / Frame - 1e-4));

    public IEnumerable<string> InfoLines => Log.Entries.Where(e => e.Level == LogLevel.Info).Select(e => e.Text);

    public void Dispose()
    {
        World.Dispose();
        try { Directory.Delete(Folder, recursive: true); } catch (IOException) { }
    }
}
