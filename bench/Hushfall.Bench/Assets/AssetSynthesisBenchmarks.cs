/*
 * Times the synthesis of all sound clips and textures from their recipes; both clip benchmarks
 * read one static book filled before measuring, while the texture set is created inside its own
 * measured method.
 */
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Engine.Assets;
using Engine.Audio.Synthesis;
using Hushfall.Game.Sounds;
using Hushfall.Game.Textures;

namespace Hushfall.Bench.Assets;

/// <summary>Start-up cost of making every clip and texture; cold starts count the JIT, as a player's first launch does.</summary>
[SimpleJob(RunStrategy.ColdStart, launchCount: 3, warmupCount: 0, iterationCount: 1, id: "Cold")]
[SimpleJob(RunStrategy.Throughput, launchCount: 1, warmupCount: 2, iterationCount: 5, id: "Warm")]
public class AssetSynthesisBenchmarks
{
    private static readonly RecipeBook<ClipRecipe> Sounds = MakeSounds();

    [Benchmark]
    public int AllClips() => ClipSynthesizer.SynthesizeAll(Sounds).Count;

    /// <summary>
    /// Makes one Synthesize call after another, for comparison with SynthesizeAll in AllClips;
    /// returning the summed sample count keeps the results in use.
    /// </summary>
    [Benchmark]
    public int AllClipsOnOneCore()
    {
        int samples = 0;
        foreach (string name in Sounds.Names)
        {
            // The name comes from this same book, so the lookup should succeed, which the
            // null-forgiving recipe below relies on.
            Sounds.TryGet(name, out var recipe);
            samples += ClipSynthesizer.Synthesize(name, recipe!).Samples.Length;
        }
        return samples;
    }

    [Benchmark]
    public int AllTextures()
    {
        int bytes = 0;
        var textures = GameTextures.Create();
        foreach (string name in textures.Names)
            bytes += textures.Synthesize(name).Pixels.Length;
        return bytes;
    }

    private static RecipeBook<ClipRecipe> MakeSounds()
    {
        var book = new RecipeBook<ClipRecipe>();
        GameSounds.AddTo(book);
        return book;
    }
}
