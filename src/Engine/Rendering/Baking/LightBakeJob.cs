using System.Diagnostics;

namespace Engine.Rendering.Baking;

/// <summary>
/// A bake started ahead of a level, as a loading screen starts one for the level it leads to: how far it
/// is, whether it had anything to do and whether the map came from the cache.
/// </summary>
public sealed class LightBakeJob : IDisposable
{
    volatile float progress;
    volatile bool done;
    Task? task;
    readonly CancellationTokenSource cancel = new();

    internal LightBakeJob(int buildIndex) => BuildIndex = buildIndex;

    /// <summary>The level it bakes.</summary>
    public int BuildIndex { get; }

    /// <summary>The digest of the level's geometry and lamps, or null when it has nothing to bake.</summary>
    public string? Hash { get; internal set; }

    /// <summary>The share of the texels baked, 0 to 1 (1 at once for a map from the cache).</summary>
    public float Progress => progress;

    /// <summary>True once the map is ready, read from the cache, or there was nothing to bake.</summary>
    public bool IsDone => done;

    /// <summary>True when it bakes (or baked) rather than reading the cache: the loading screen shows its progress then.</summary>
    public bool IsBaking { get; internal set; }

    /// <summary>True when the map was read from the cache.</summary>
    public bool FromCache { get; internal set; }

    /// <summary>The map, once done (null when there was nothing to bake or the bake failed).</summary>
    public LightMap? Map { get; private set; }

    /// <summary>Why the bake failed, if it did.</summary>
    public Exception? Failure { get; private set; }

    /// <summary>True for the bake a level starts itself on its first draw (not prepared ahead).</summary>
    internal bool OwnBake { get; init; }

    /// <summary>How many surfaces and lamps the level's own bake had.</summary>
    internal int Surfaces { get; init; }

    internal int Lamps { get; init; }

    /// <summary>How long the bake took, in seconds.</summary>
    public double Seconds { get; private set; }

    internal void Report(float share) => progress = Math.Max(progress, Math.Clamp(share, 0f, 1f));

    internal void Finish(LightMap? map, Exception? failure = null, double seconds = 0)
    {
        Map = map;
        Failure = failure;
        Seconds = seconds;
        progress = 1f;
        done = true;
    }

    internal void Run(Func<CancellationToken, LightMap> bake)
    {
        IsBaking = true;
        var token = cancel.Token;
        task = Task.Run(() =>
        {
            var watch = Stopwatch.StartNew();
            try
            {
                Finish(bake(token), null, watch.Elapsed.TotalSeconds);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                Finish(null, e, watch.Elapsed.TotalSeconds);
            }
        });
    }

    /// <summary>Blocks until the bake is done.</summary>
    public void Wait() => task?.Wait();

    /// <summary>Stops the bake (the game is closing, or another level is prepared); it ends as failed and nothing is stored.</summary>
    public void Cancel()
    {
        if (!done)
            cancel.Cancel();
    }

    /// <summary>Stops the bake if it still runs and waits for it to end.</summary>
    public void Dispose()
    {
        Cancel();
        Wait();
        cancel.Dispose();
    }
}
