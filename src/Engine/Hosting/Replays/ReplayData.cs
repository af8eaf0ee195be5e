namespace Engine.Hosting.Replays;

/// <summary>
/// The data folder a replay plays in: a fresh one holding the recorded settings files, inside --data-dir
/// when one is given (else the temporary folder), removed afterwards.
/// </summary>
public sealed class ReplayData : IDisposable
{
    readonly string folder;

    ReplayData(string folder, LaunchOptions options)
    {
        this.folder = folder;
        Options = options;
    }

    /// <summary>The run's options: the replay's scene, seed and switches, the fresh data folder, its length.</summary>
    public LaunchOptions Options { get; }

    public static ReplayData Prepare(LaunchOptions options, Replay replay)
    {
        string root = options.DataDir ?? Path.GetTempPath();
        string folder = Path.Combine(Path.GetFullPath(root), "replay-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        foreach (var (name, text) in replay.Start.Settings)
            File.WriteAllText(Path.Combine(folder, name), text);
        var start = replay.Start;
        return new ReplayData(folder, options with
        {
            Scene = start.Scene,
            Seed = start.Seed,
            SeedGiven = true,
            Development = start.Development,
            Adverts = start.Adverts,
            DataDir = folder,
            Seconds = Math.Max(replay.Seconds, HeadlessHost.FrameStep),
        });
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }
}
