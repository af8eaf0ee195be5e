using BenchmarkDotNet.Attributes;
using Engine.Hosting;
using Engine.Rendering.Baking;
using Hushfall.Game;

namespace Hushfall.Bench.Rendering;

/// <summary>
/// The House's light map as a player's first and later loads get it: baked on every core from the
/// level's static meshes and lamps (no cache: the first start, or after the level changed), and read
/// back from the cache folder by the hash of the same input (every start after). Both from the level as
/// loaded, in one run, so the ratio holds on a busy machine.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
[SimpleJob(launchCount: 1, warmupCount: 1, iterationCount: 5)]
public class HouseBakeBench
{
    GameSession session = null!;
    LightBakeInput input = null!;
    LightBakeSettings settings = null!;
    LightMapCache cache = null!;
    string folder = "";

    [GlobalSetup]
    public void Setup()
    {
        var options = new LaunchOptions { DataDir = Path.Combine(Path.GetTempPath(), "hushfall-bench-bake") };
        session = GameSession.Create(new HushfallGame(), options, headless: true, logToConsole: false);
        if (!session.Start(2))
            throw new InvalidOperationException("the House did not load");
        var scene = session.World.Scenes.Active;
        if (!scene.Settings.TryGet(LightBakeSettings.Section, out var section))
            throw new InvalidOperationException("the House has no lighting settings");
        settings = LightBakeSettings.Read(section, "house.json", new List<Engine.Scenes.SceneError>());
        input = LightBakeInput.Gather(scene.Roots, settings);
        folder = Path.Combine(Path.GetTempPath(), "hushfall-bench-bake", "cache-" + Guid.NewGuid().ToString("N"));
        cache = new LightMapCache(folder);
        cache.GetOrBake(input, settings, null, out _);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        session.Dispose();
        if (Directory.Exists(folder))
            Directory.Delete(folder, recursive: true);
    }

    /// <summary>A first load: the hash, then the whole bake.</summary>
    [Benchmark(Baseline = true)]
    public int WithoutCache() => LightBaker.Bake(input, settings, input.ComputeHash(settings)).Width;

    /// <summary>A later load: the hash, then the stored map read and checked.</summary>
    [Benchmark]
    public int WithCache()
    {
        var map = cache.GetOrBake(input, settings, null, out bool fromCache);
        return fromCache ? map.Width : throw new InvalidOperationException("the map was not read from the cache");
    }
}
