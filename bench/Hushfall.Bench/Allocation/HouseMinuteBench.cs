using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;

namespace Hushfall.Bench.Allocation;

/// <summary>
/// A minute of the House headless after its first second, the whole game with the player walking the
/// winning route: the goal is no allocation per frame. One operation is the minute (3 600 frames), so
/// the allocated column divided by 3 600 is the bytes a frame; the run also prints the game thread's
/// and all threads' bytes a frame and the collections of each generation.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 0, iterationCount: 3)]
public class HouseMinuteBench
{
    HouseMinute house = null!;

    [IterationSetup]
    public void Setup()
    {
        house = new HouseMinute();
        house.Settle();
    }

    [Benchmark]
    public void MinuteOfTheHouse() => Console.WriteLine("// " + house.Measure());

    [IterationCleanup]
    public void Cleanup() => house.Dispose();
}
