using Engine.Runtime;
using Engine.Scenes;

namespace Engine.Hosting;

/// <summary>
/// Warms the code of the level a loading screen leads to: a throw-away copy of that level (see
/// <see cref="CodeWarmup"/>) runs on a background thread of low priority while the screen shows, so the
/// player's first minute in the level runs compiled and tuned code instead of tuning it as it goes. The
/// copy shares nothing with the game's world; it stops when the screen's scene unloads, at a cap of frames, or when
/// the world shuts down. The window's host adds it; headless runs have none, so they time nothing else.
/// </summary>
public sealed class CodeWarmupSystem : WorldSystem
{
    /// <summary>
    /// The most frames a copy runs: ten minutes of the level. The compiler tunes in the background as the
    /// copy runs, so the copy runs for as long as the screen shows rather than a count of frames.
    /// </summary>
    public const int MaxFrames = 36000;

    readonly IGameDefinition game;
    readonly LaunchOptions run;
    Thread? thread;
    volatile bool stopping;
    Exception? failure;
    int level = -1;

    public CodeWarmupSystem(IGameDefinition game, LaunchOptions run)
    {
        ArgumentNullException.ThrowIfNull(game);
        ArgumentNullException.ThrowIfNull(run);
        this.game = game;
        this.run = run;
    }

    /// <summary>True while a copy runs.</summary>
    public bool IsRunning => thread is { IsAlive: true };

    /// <summary>The frames the last copy ran.</summary>
    public int FramesRun { get; private set; }

    /// <summary>Starts a copy of the level at a build index; nothing when one already runs.</summary>
    public void Begin(int buildIndex)
    {
        if (IsRunning)
            return;
        Report();
        stopping = false;
        level = buildIndex;
        FramesRun = 0;
        thread = new Thread(() => Warm(buildIndex)) { IsBackground = true, Priority = ThreadPriority.BelowNormal, Name = "Code warm-up" };
        thread.Start();
    }

    /// <summary>Asks the copy to stop after its current frame (it cleans up after itself).</summary>
    public void Stop()
    {
        stopping = true;
        Report();
    }

    protected internal override void OnSceneUnloading(Scene scene) => Stop();

    protected internal override void OnShutdown()
    {
        stopping = true;
        thread?.Join();
    }

    void Warm(int buildIndex)
    {
        try
        {
            using var warmup = CodeWarmup.Start(game, run, buildIndex);
            while (!stopping && warmup.IsRunning && warmup.FramesRun < MaxFrames)
            {
                warmup.Step(1);
                FramesRun = warmup.FramesRun;
            }
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Reported on the game's thread: a copy that fails only warms less.
            failure = e;
        }
    }

    void Report()
    {
        if (Interlocked.Exchange(ref failure, null) is { } e)
            World.Log.Warning($"The code warm-up of scene #{level} stopped early ({e.GetType().Name}: {e.Message}); the level plays the same, its first minute slower");
    }
}
