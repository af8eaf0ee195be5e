/*
 * Checks that sound clips are made only when something plays them, and that a later run with the
 * same data folder need not make them again. The tests run headless, compare the clips the silent
 * backend started with those the asset catalog reports as made, and read both before the session
 * is disposed.
 */
using Engine.Audio;
using Engine.Hosting;
using Engine.Scenes;

namespace Hushfall.Game.Tests.Sounds;

public sealed class HeardClipsTests
{
    /// <summary>
    /// Relies on looking a clip up not making it; otherwise the check would change what it
    /// measures.
    /// </summary>
    private static string[] Made(AssetCatalog assets) =>
        [.. assets.NamesOf(typeof(SoundClip)).Where(name => assets.Get<SoundClip>(name)!.IsMade)];

    [Fact]
    public void A_run_that_plays_no_sound_makes_no_clip()
    {
        using var world = new ContentWorld("""{ "objects": [ { "name": "Camera", "components": [ { "type": "Camera" }, { "type": "AudioListener" } ] } ] }""");

        world.Run(2);

        // Guards the assertions below from passing merely because the catalog holds no clips.
        Assert.NotEmpty(world.World.Assets.NamesOf(typeof(SoundClip)));
        Assert.Empty(world.Sounds);
        Assert.Empty(Made(world.World.Assets));
    }

    [Fact]
    public void The_house_makes_only_the_clips_it_starts()
    {
        // A new folder for each test, so no clip is left from another run. Declared before the
        // session, it is deleted after the session has closed.
        using var run = new LevelRunFolder();
        var options = new LaunchOptions { Mode = LaunchMode.Headless, Scene = 2, Seconds = 5, DataDir = run.Path };
        using var session = GameSession.Create(new HushfallGame(), options, headless: true, logToConsole: false);

        HeadlessHost.Run(session, ScriptedInput.Empty, options);
        var started = ((SilentAudioBackend)session.World.System<AudioSystem>()!.Backend).Started;

        Assert.NotEmpty(started);
        // A clip may start many times but is made once, hence Distinct; the sort matches the
        // ordinal order expected of the catalog's names.
        Assert.Equal(started.Distinct().Order(StringComparer.Ordinal), Made(session.World.Assets));
    }

    [Fact]
    public void At_the_next_start_a_silent_house_plays_the_same_clips_and_makes_none_of_them()
    {
        using var run = new LevelRunFolder();
        var options = new LaunchOptions { Mode = LaunchMode.Headless, Scene = 2, Seconds = 5, DataDir = run.Path };

        var first = PlayHouse(options);
        // The same options mean the same data folder, and the first session is already disposed,
        // so only what it left on disk can carry over.
        var next = PlayHouse(options);

        Assert.NotEmpty(first.Started);
        // Compares order and repeats too, so clips that are not made anew must still be played
        // just as before.
        Assert.Equal(first.Started, next.Started);
        Assert.NotEmpty(first.Made);
        Assert.Empty(next.Made);
    }

    private static (string[] Started, string[] Made) PlayHouse(LaunchOptions options)
    {
        using var session = GameSession.Create(new HushfallGame(), options, headless: true, logToConsole: false);
        HeadlessHost.Run(session, ScriptedInput.Empty, options);
        var started = ((SilentAudioBackend)session.World.System<AudioSystem>()!.Backend).Started;
        return ([.. started], Made(session.World.Assets));
    }

    private sealed class LevelRunFolder : IDisposable
    {
        public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "hushfall-heard-clips", Guid.NewGuid().ToString("N"));

        public void Dispose()
        {
            try
            {
                // The folder is not created here, so it may not exist; DirectoryNotFoundException
                // is an IOException and is ignored along with files still in use.
                Directory.Delete(Path, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }
}
