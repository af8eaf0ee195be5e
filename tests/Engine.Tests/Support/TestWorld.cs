using Engine.Logging;
using Engine.Runtime;
using Engine.Scenes;

namespace Engine.Tests.Support;

/// <summary>Worlds for tests: a quiet log, frames stepped by hand, the log's errors at a glance.</summary>
public static class TestWorld
{
    public static GameWorld Create(ISceneSource? scenes = null) => new(new GameLog(toConsole: false), scenes: scenes);

    /// <summary>Runs frames of the same real length.</summary>
    public static void Run(this GameWorld world, int frames, float delta = 0.1f)
    {
        for (int i = 0; i < frames; i++)
            world.Tick(delta);
    }

    public static List<string> Errors(this GameWorld world) =>
        world.Log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Text).ToList();

    /// <summary>Adds a recorder writing into the journal; the journal is set before its creation hook can run.</summary>
    public static Recorder Record(this SceneObject obj, List<string> journal, string? label = null) =>
        (Recorder)obj.Attach(new Recorder { Journal = journal, Label = label });

    /// <summary>The journal without the notes of some hooks, where they are noise for a test.</summary>
    public static List<string> Without(this List<string> journal, params Hook[] hooks) =>
        journal.Where(note => !hooks.Any(h => note.EndsWith("." + h, StringComparison.Ordinal))).ToList();
}
