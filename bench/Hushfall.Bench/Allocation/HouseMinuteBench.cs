using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;

namespace Hushfall.Bench.Allocation;

/// <summary>
/// A minute of the House headless after its first second, the whole game with the player walking the
/// winning route: the goal is no allocation per frame. One operation is the minute (3 600 frames), so
/// the allocated column divided by 3 600 is the bytes a frame; the run also prints the game thread's
/// and all threads' bytes a frame and the collections of each generation. Cold: every iteration starts on
/// a data folder of its own (nothing cached yet); warm: on one folder a first start filled.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 0, iterationCount: 3)]
public class HouseMinuteBench
{
    readonly string warmData = Path.Combine(Path.GetTempPath(), "hushfall-house-minute-bench", Guid.NewGuid().ToString("N"));
    HouseMinute house = null!;

    [Params("Cold", "Warm")]
    public string Caches { get; set; } = "Warm";

    [GlobalSetup]
    public void Fill()
    {
        if (Caches != "Warm")
            return;
        using var first = new HouseMinute(warmData);
        first.Settle();
        first.Measure();
    }

    [IterationSetup]
    public void Setup()
    {
        house = new HouseMinute(Caches == "Warm" ? warmData : null);
        house.Settle();
    }

    [Benchmark]
    public void MinuteOfTheHouse() => Console.WriteLine("// " + house.Measure());

    [IterationCleanup]
    public void Cleanup() => house.Dispose();

    [GlobalCleanup]
    public void Empty()
    {
        try { Directory.Delete(warmData, recursive: true); } catch (IOException) { }
    }
}
