namespace Engine.Hosting;

/// <summary>
/// A throw-away headless copy of a level, stepped while the real one loads, so the code its frames run is
/// compiled and tuned before the player's first frame instead of during the first minute of play. The copy
/// has its own world, random numbers and data folder (deleted at the end), so it takes nothing from the
/// game it warms: not a random number, a setting, a log line or a frame of its clock.
/// </summary>
public sealed class CodeWarmup : IDisposable
{
    /// <summary>The frame the copy is stepped at, the game's fixed step.</summary>
    public const float Frame = 1f / 60f;

    readonly string data;
    readonly GameSession? session;

    CodeWarmup(string data, GameSession? session)
    {
        this.data = data;
        this.session = session;
    }

    /// <summary>The frames the copy has run.</summary>
    public int FramesRun { get; private set; }

    /// <summary>False when the copy's level did not load (it then runs nothing; the real load reports why).</summary>
    public bool IsRunning => session != null;

    /// <summary>Loads the copy of the level at a build index, with the content and sound decoder of the run it warms.</summary>
    public static CodeWarmup Start(IGameDefinition game, LaunchOptions run, int buildIndex)
    {
        ArgumentNullException.ThrowIfNull(game);
        ArgumentNullException.ThrowIfNull(run);
        string data = Path.Combine(Path.GetTempPath(), game.Name.ToLowerInvariant().Replace(' ', '-') + "-warmup", Guid.NewGuid().ToString("N"));
        var options = new LaunchOptions { Mode = LaunchMode.Headless, Scene = buildIndex, DataDir = data, ContentDir = run.ContentDir, SoundDecoder = run.SoundDecoder };
        GameSession? session = null;
        try
        {
            session = GameSession.Create(game, options, headless: true, logToConsole: false);
            if (session.Start(buildIndex))
                return new CodeWarmup(data, session);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            // A copy that cannot start warms nothing; the game itself goes on as it would have.
        }
        session?.Dispose();
        DeleteFolder(data);
        return new CodeWarmup(data, null);
    }

    /// <summary>Steps the copy a number of frames (nothing once it has quit or failed to load).</summary>
    public void Step(int frames)
    {
        if (session == null)
            return;
        for (int i = 0; i < frames && !session.World.QuitRequested; i++)
        {
            session.World.Tick(Frame);
            FramesRun++;
        }
    }

    public void Dispose()
    {
        session?.Dispose();
        DeleteFolder(data);
    }

    static void DeleteFolder(string folder)
    {
        try
        {
            if (Directory.Exists(folder))
                Directory.Delete(folder, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Left for the system's temporary-file clean-up.
        }
    }
}
