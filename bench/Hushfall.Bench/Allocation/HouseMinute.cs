using Engine.Audio;
using Engine.Hosting;
using Engine.Scenes;
using TestSupport.Game;

namespace Hushfall.Bench.Allocation;

/// <summary>
/// The whole game headless, played as a player plays it: the House's winning route pressed key by key
/// from the main menu's button (the play-through's own input script). <see cref="Settle"/> plays on until
/// the House has run a second; <see cref="Measure"/> then plays the next minute of it frame by frame and
/// counts what the frames allocate and how many collections they cause. Each is a new start of the game
/// (nothing made in memory by an earlier one); given a data folder an earlier start filled, its caches
/// are warm, otherwise the game starts on a folder of its own, as on a machine where it never ran.
/// </summary>
internal sealed class HouseMinute : IDisposable
{
    public const int HouseIndex = 2;
    public const int Frames = 60 * 60;

    readonly HeadlessGame game;
    readonly FrameLoop loop;

    public HouseMinute(string? dataDir = null)
    {
        ClipLibrary.ForgetAllMade();
        game = new HeadlessGame(dataDir: dataDir);
        var session = game.Session;
        var script = ScriptedInput.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Scripts", "house_win.json")));
        session.Input.AddFeed(script);
        loop = new FrameLoop(session.World) { BeforeFrame = time => script.Advance(time, session.Input.Raw) };
        game.Start(0);
    }

    public Scene Active => game.World.Scenes.Active;

    /// <summary>From the menu through the loading screen to the House, then its first second.</summary>
    public void Settle()
    {
        for (int i = 0; i < 60 * 30 && Active.BuildIndex != HouseIndex; i++)
            loop.Advance(FrameLoop.FrameStep, 1);
        if (Active.BuildIndex != HouseIndex)
            throw new InvalidOperationException($"the route never reached the House (still in {Active.Name})");
        for (int i = 0; i < 60; i++)
            loop.Advance(FrameLoop.FrameStep, 1);
    }

    /// <summary>Plays the minute; what it allocated on this thread and on all, and the collections it caused.</summary>
    public Figures Measure(Action<int, long>? perFrame = null)
    {
        int gen0 = GC.CollectionCount(0), gen1 = GC.CollectionCount(1), gen2 = GC.CollectionCount(2);
        long total = GC.GetTotalAllocatedBytes(precise: true);
        long thread = GC.GetAllocatedBytesForCurrentThread();
        int allocating = 0;
        for (int frame = 0; frame < Frames; frame++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            loop.Advance(FrameLoop.FrameStep, 1);
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (bytes > 0)
                allocating++;
            perFrame?.Invoke(frame, bytes);
        }
        return new Figures(
            GC.GetAllocatedBytesForCurrentThread() - thread,
            GC.GetTotalAllocatedBytes(precise: true) - total,
            allocating,
            GC.CollectionCount(0) - gen0, GC.CollectionCount(1) - gen1, GC.CollectionCount(2) - gen2,
            Active.Name);
    }

    public void Dispose() => game.Dispose();

    /// <summary>A minute's allocations and collections.</summary>
    public readonly record struct Figures(long ThreadBytes, long AllBytes, int AllocatingFrames, int Gen0, int Gen1, int Gen2, string SceneAtEnd)
    {
        public override string ToString() =>
            $"{ThreadBytes / (double)Frames:F1} B/frame on the game thread ({ThreadBytes} B over {Frames} frames, {AllocatingFrames} frames allocating), " +
            $"{AllBytes / (double)Frames:F1} B/frame on all threads, collections gen0 {Gen0} gen1 {Gen1} gen2 {Gen2}, ending in {SceneAtEnd}";
    }
}
