using Engine.Storage;

namespace Hushfall.StoreHammer;

/// <summary>Stores a counter and half of it, flushing after every step, until killed.</summary>
/// <remarks>
/// The pair lets a reader tell a whole write from a torn one: in any file a write produced, "half" is
/// exactly "count" / 2. The counter continues from the stored value, so each run also shows that the
/// file left by the killed run before it opens cleanly.
/// </remarks>
public static class Program
{
    // Ends by itself if nobody kills it, so a test that died midway leaves no writer behind.
    private const int LifetimeMilliseconds = 30_000;

    public static int Main(string[] args)
    {
        if (args.Length != 1)
        {
            Console.Error.WriteLine("usage: StoreHammer FOLDER");
            return 2;
        }

        using var store = SettingsStore.Open(args[0], message => Console.Error.WriteLine(message));
        int count = store.GetInt("count");
        Console.WriteLine($"start {count}");

        long end = Environment.TickCount64 + LifetimeMilliseconds;
        while (Environment.TickCount64 < end)
        {
            count++;
            store.SetInt("count", count);
            store.SetFloat("half", count / 2f);
            store.Flush();
        }
        return 0;
    }
}
