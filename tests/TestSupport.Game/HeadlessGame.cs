using Engine.Hosting;
using Engine.Logging;
using Engine.Runtime;
using Hushfall.Game;

namespace TestSupport.Game;

/// <summary>
/// The whole game as the command line runs it headless (its systems, content and sounds), with settings
/// and logs in a temporary folder of its own, stepped by the caller at a fixed 1/60 s.
/// </summary>
public sealed class HeadlessGame : IDisposable
{
    public const float Frame = 1f / 60f;

    readonly string data;
    readonly bool ownsData;

    /// <summary>
    /// Starts nothing yet: <see cref="Start"/> loads the first scene. With <paramref name="dataDir"/> the
    /// settings, logs and caches are kept there (and left behind) rather than in a folder of its own.
    /// </summary>
    public HeadlessGame(int seed = 1, string? contentDir = null, LaunchOptions? options = null, string? dataDir = null)
    {
        ownsData = dataDir is null;
        data = dataDir ?? Path.Combine(Path.GetTempPath(), "hushfall-headless", Guid.NewGuid().ToString("N"));
        options = (options ?? new LaunchOptions { Mode = LaunchMode.Headless }) with { ContentDir = contentDir, DataDir = data, Seed = seed };
        Session = GameSession.Create(new HushfallGame(), options, headless: true, logToConsole: false);
    }

    /// <summary>The game on a copy of the content whose build list holds the copy's fixture scenes.</summary>
    public HeadlessGame(ContentCopy content, int seed = 1)
        : this(seed, content.Content)
    {
    }

    public GameSession Session { get; }

    public GameWorld World => Session.World;

    public GameLog Log => Session.Log;

    public IEnumerable<string> InfoLines => Log.Entries.Where(e => e.Level == LogLevel.Info).Select(e => e.Text);

    public IEnumerable<string> Errors => Log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Text);

    /// <summary>Loads the scene at the build index; throws with the scene's mistakes when it does not load.</summary>
    public HeadlessGame Start(int buildIndex = 0)
    {
        if (!Session.Start(buildIndex))
            throw new InvalidOperationException(string.Join("\n", World.Scenes.LastErrors));
        return this;
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
            World.Tick(Frame);
    }

    /// <summary>Steps frames of 1/60 s until the seconds have passed.</summary>
    public void Run(float seconds) => Step((int)Math.Ceiling(seconds / Frame - 1e-3));

    /// <summary>Steps until the condition holds (checked before every frame) or the seconds are up; true when it held.</summary>
    public bool RunUntil(Func<bool> condition, float seconds)
    {
        for (int i = 0; i < seconds / Frame; i++)
        {
            if (condition())
                return true;
            World.Tick(Frame);
        }
        return condition();
    }

    public void Dispose()
    {
        Session.Dispose();
        if (ownsData)
            try { Directory.Delete(data, recursive: true); } catch (IOException) { }
    }
}
