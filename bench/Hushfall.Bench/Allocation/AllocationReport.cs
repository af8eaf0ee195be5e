using System.Diagnostics.Tracing;

namespace Hushfall.Bench.Allocation;

/// <summary>
/// `house-minute` on the bench's command line: the minute once with cold caches (a data folder of its
/// own) and once more on that folder (warm), quickly, with the types the runtime saw allocated most
/// (sampled about every 100 KB) and the frames that allocated most, to find what to fix.
/// </summary>
internal static class AllocationReport
{
    public static void Run()
    {
        string data = Path.Combine(Path.GetTempPath(), "hushfall-house-minute", Guid.NewGuid().ToString("N"));
        try
        {
            Console.WriteLine("cold caches:");
            Run(data);
            Console.WriteLine("warm caches (a new start on the same data folder):");
            Run(data);
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); } catch (IOException) { }
        }
    }

    static void Run(string data)
    {
        using var house = new HouseMinute(data);
        house.Settle();
        using var sampler = new AllocationSampler();
        var worst = new List<(long Bytes, int Frame)>(HouseMinute.Frames);
        var figures = house.Measure((frame, bytes) =>
        {
            if (bytes > 0)
                worst.Add((bytes, frame));
        });
        Console.WriteLine(figures);
        Console.WriteLine("types sampled:");
        foreach (var (type, count) in sampler.Types.OrderByDescending(t => t.Value).Take(25))
            Console.WriteLine($"  {count,6}  {type}");
        Console.WriteLine("frames allocating most:");
        foreach (var (bytes, frame) in worst.OrderByDescending(w => w.Bytes).Take(10))
            Console.WriteLine($"  frame {frame,5}: {bytes} B");
    }

    sealed class AllocationSampler : EventListener
    {
        public readonly Dictionary<string, int> Types = new();

        protected override void OnEventSourceCreated(EventSource source)
        {
            if (source.Name == "Microsoft-Windows-DotNETRuntime")
                EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
        }

        protected override void OnEventWritten(EventWrittenEventArgs e)
        {
            if (!e.EventName!.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.PayloadNames is null)
                return;
            int at = e.PayloadNames.IndexOf("TypeName");
            string type = at >= 0 ? e.Payload![at] as string ?? "?" : "?";
            lock (Types)
                Types[type] = Types.GetValueOrDefault(type) + 1;
        }
    }
}
