/*
 * Synthesizes the game's sound recipes and tests the samples by measurement: level, length, loop
 * seams, variety and repeatability. Book is filled once, and its names supply the theory cases;
 * Clips synthesizes the whole book on first use and shares the result between tests, so its sample
 * arrays must not be modified.
 */
using Engine.Assets;
using Engine.Audio;
using Engine.Audio.Synthesis;
using Hushfall.Game.Sounds;

namespace Hushfall.Game.Tests.Sounds;

public class GameSoundsTests
{
    private static readonly RecipeBook<ClipRecipe> Book = MakeBook();

    /// <summary>
    /// Built lazily, so listing the theory cases costs no synthesis. ToDictionary throws if two
    /// clips share a name.
    /// </summary>
    private static readonly Lazy<IReadOnlyDictionary<string, SoundClip>> Clips =
        new(() => ClipSynthesizer.SynthesizeAll(Book).ToDictionary(clip => clip.Name));

    public static TheoryData<string> AllNames => [.. Book.Names];

    public static TheoryData<string> LoopNames => [.. Book.Names.Where(name => Book.TryGet(name, out var recipe) && recipe.Loops)];

    [Theory]
    [MemberData(nameof(AllNames))]
    public void Every_clip_is_audible_finite_and_unclipped(string name)
    {
        SoundClip clip = Clips.Value[name];

        Assert.Equal(ClipSynthesizer.SampleRate, clip.SampleRate);
        Assert.Equal(1, clip.Channels);
        Assert.InRange(clip.Duration, 0.05, 16);
        Assert.All(clip.Samples, s => Assert.True(float.IsFinite(s) && s >= -1 && s <= 1, $"sample {s}"));
        // Squares are summed as doubles to keep precision over long clips. This catches a clip
        // that is quiet throughout but has one loud peak, which the peak check below would pass.
        double rms = Math.Sqrt(clip.Samples.Average(s => (double)s * s));
        Assert.True(rms > 0.003, $"{name} is near silent (RMS {rms:F5})");
        Assert.InRange(clip.Samples.Max(MathF.Abs), 0.25f, 0.95f);
    }

    [Theory]
    [InlineData(SoundNames.BreathTired, 2, 3)]
    [InlineData(SoundNames.ChaseTheme, 8, 16)]
    [InlineData(SoundNames.FlashlightClick, 0.05, 0.5)]
    [InlineData(SoundNames.DoorOpen, 1, 3)]
    [InlineData(SoundNames.StepGravel1, 0.2, 0.8)]
    public void Clips_last_as_long_as_their_use_needs(string name, double minimum, double maximum) =>
        Assert.InRange(Clips.Value[name].Duration, minimum, maximum);

    [Theory]
    [MemberData(nameof(LoopNames))]
    public void Loops_run_from_their_end_into_their_start_without_a_click(string name)
    {
        float[] s = Clips.Value[name].Samples;
        // The root mean square of the differences between neighbouring samples, which scales the
        // allowed seam to how fast the clip itself moves: a typical step of 0.01 allows a jump of
        // 0.0401.
        double typicalStep = Math.Sqrt(Enumerable.Range(1, s.Length - 1).Average(i => (double)(s[i] - s[i - 1]) * (s[i] - s[i - 1])));

        float seam = MathF.Abs(s[0] - s[^1]);

        Assert.True(seam <= 4 * typicalStep + 1e-4, $"{name}: jump of {seam:F4} over the seam against a typical step of {typicalStep:F4}");
    }

    [Theory]
    [InlineData("wood")]
    [InlineData("concrete")]
    [InlineData("grass")]
    [InlineData("gravel")]
    public void Footstep_variants_are_different_steps(string surface)
    {
        float[][] steps = [.. Enumerable.Range(1, 4).Select(i => Clips.Value[$"step_{surface}_{i}"].Samples)];

        // Compares each unordered pair once, six pairs for four variants.
        for (int a = 0; a < steps.Length; a++)
            for (int b = a + 1; b < steps.Length; b++)
                Assert.True(Correlation(steps[a], steps[b]) < 0.9, $"step_{surface}_{a + 1} and _{b + 1} sound alike");
    }

    [Fact]
    public void The_same_name_gives_the_same_samples_every_time()
    {
        foreach (string name in Book.Names)
        {
            Book.TryGet(name, out var recipe);
            // Synthesizes the clip alone and compares it with the one from the whole batch, so a
            // recipe may not depend on which clips were made before it.
            Assert.Equal(Clips.Value[name].Samples, ClipSynthesizer.Synthesize(name, recipe!).Samples);
        }
    }

    [Fact]
    public void Every_sound_name_has_a_recipe()
    {
        // GetRawConstantValue works only on constants, so a public field of SoundNames that is not
        // a const string makes this test fail.
        string[] names = [.. typeof(SoundNames).GetFields().Select(field => (string)field.GetRawConstantValue()!)];

        // Compares whole sequences, so a recipe without a name fails as well as a name without a
        // recipe; Book.Names has to be in ordinal order.
        Assert.Equal(names.Order(StringComparer.Ordinal), Book.Names);
    }

    private static RecipeBook<ClipRecipe> MakeBook()
    {
        var book = new RecipeBook<ClipRecipe>();
        GameSounds.AddTo(book);
        return book;
    }

    /// <summary>
    /// Normalized correlation without any time shift, over the shorter length. Loudness cancels
    /// out: {1, 2} against {2, 4} gives 10 / sqrt(5 * 20) = 1. The absolute value makes an inverted
    /// copy count as alike, and a silent input gives NaN, which fails the caller's comparison.
    /// </summary>
    private static double Correlation(float[] a, float[] b)
    {
        int n = Math.Min(a.Length, b.Length);
        double ab = 0, aa = 0, bb = 0;
        for (int i = 0; i < n; i++)
        {
            ab += a[i] * b[i];
            aa += a[i] * a[i];
            bb += b[i] * b[i];
        }
        return Math.Abs(ab) / Math.Sqrt(aa * bb);
    }
}
