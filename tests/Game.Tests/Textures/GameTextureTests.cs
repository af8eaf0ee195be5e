/*
 * Measures the pixels of the game's synthesized textures instead of comparing them with stored
 * pictures. One synthesizer is shared, and a lazy dictionary holds what it paints, for the tests
 * to read without painting again. The theories draw their cases from the synthesizer's names and
 * the Single and Decals sets, so those lists decide which rules a texture must meet. Brightness
 * checks on whole images go through Luminance, while checks on alpha read the RGBA bytes directly.
 */
using Engine.Rendering.Textures;
using Hushfall.Game.Textures;

namespace Hushfall.Game.Tests.Textures;

public class GameTextureTests
{
    private static readonly TextureSynthesizer Synthesizer = GameTextures.Create();

    /// <summary>
    /// The first test to read Value paints every name at once; a repeated name would make
    /// ToDictionary throw.
    /// </summary>
    private static readonly Lazy<IReadOnlyDictionary<string, SynthesizedTexture>> Textures =
        new(() => Synthesizer.Names.ToDictionary(name => name, name => Synthesizer.Synthesize(name)));

    public static TheoryData<string> RepeatingNames => [.. Synthesizer.Names.Where(name => !GameTextures.Single.Contains(name))];

    public static TheoryData<string> SurfaceNames => [.. Synthesizer.Names.Where(name => !GameTextures.Decals.Contains(name))];

    public static TheoryData<string> DecalNames => [.. GameTextures.Decals];

    [Theory]
    [MemberData(nameof(RepeatingNames))]
    public void Every_repeating_texture_tiles_without_a_seam(string name)
    {
        var image = new Luminance(Textures.Value[name]);
        int n = image.Size;
        // Averages the n - 1 neighbouring pairs inside the image; the pair (n - 1, 0) is left out
        // because it is the wrap under test. An interior step of 0.01 allows 0.022 across the
        // edge, and the 0.002 keeps a nearly flat image from failing on rounding.
        double interiorColumns = Enumerable.Range(0, n - 1).Average(x => image.ColumnStep(x, x + 1));
        double interiorRows = Enumerable.Range(0, n - 1).Average(y => image.RowStep(y, y + 1));

        // Across the wrap, neighbours must differ no more than neighbours inside do (a broken seam is several times more).
        Assert.True(image.ColumnStep(n - 1, 0) <= 2 * interiorColumns + 0.002, $"{name}: left and right edges do not meet");
        Assert.True(image.RowStep(n - 1, 0) <= 2 * interiorRows + 0.002, $"{name}: top and bottom edges do not meet");
    }

    [Theory]
    [MemberData(nameof(SurfaceNames))]
    public void Every_surface_texture_is_opaque_with_detail_and_dark_but_not_black(string name)
    {
        SynthesizedTexture texture = Textures.Value[name];
        var image = new Luminance(texture);

        Assert.Equal((TextureSynthesizer.DefaultSize, TextureSynthesizer.DefaultSize), (texture.Width, texture.Height));
        Assert.Equal(texture.Width * texture.Height * 4, texture.Pixels.Length);
        Assert.True(image.Deviation > 0.02, $"{name} is nearly uniform (deviation {image.Deviation:F3})");
        Assert.InRange(image.Mean, 0.08, name == TextureNames.Noise ? 0.6 : 0.55);
        Assert.All(Enumerable.Range(0, texture.Width * texture.Height), i => Assert.Equal(255, texture.Pixels[i * 4 + 3]));
    }

    [Theory]
    [MemberData(nameof(DecalNames))]
    public void A_mark_fades_to_clear_at_its_rim_and_covers_its_middle(string name)
    {
        SynthesizedTexture texture = Textures.Value[name];
        int n = texture.Width;
        byte Alpha(int x, int y) => texture.Pixels[(y * n + x) * 4 + 3];
        var rim = Enumerable.Range(0, n).SelectMany(i => new[] { Alpha(i, 0), Alpha(i, n - 1), Alpha(0, i), Alpha(n - 1, i) });
        // Alpha above 64, about a quarter of 255, counts as covered. The cast to double keeps the
        // division from truncating to 0.
        double covered = Enumerable.Range(0, n * n).Count(i => texture.Pixels[i * 4 + 3] > 64) / (double)(n * n);

        Assert.All(rim, a => Assert.True(a < 16, $"{name}: the rim is not clear ({a})"));
        Assert.True(covered is > 0.01 and < 0.8, $"{name} covers {covered:P0} of its square");
    }

    [Fact]
    public void Dust_lightens_what_it_covers_and_the_other_marks_darken_it()
    {
        // Half the multiplier is stored: above mid-grey lightens, below darkens.
        double MeanUnder(string name)
        {
            var p = Textures.Value[name].Pixels;
            // Clear pixels would skew the mean, so only covered ones count; with none, Average
            // throws and the test fails.
            var under = Enumerable.Range(0, p.Length / 4).Where(i => p[i * 4 + 3] > 64).ToList();
            // A grey of 128 gives about 0.502, so the limits 0.55 and 0.45 demand a clear shift to
            // either side.
            return under.Average(i => (p[i * 4] + p[i * 4 + 1] + p[i * 4 + 2]) / 3.0 / 255);
        }

        Assert.True(MeanUnder(TextureNames.DecalDust) > 0.55);
        Assert.All(new[] { TextureNames.DecalStain, TextureNames.DecalDamp, TextureNames.DecalCrack }, name => Assert.True(MeanUnder(name) < 0.45, name));
    }

    [Fact]
    public void The_same_name_and_size_give_the_same_pixels()
    {
        // A fresh synthesizer for each name shows that the pixels do not depend on what was
        // painted before.
        foreach (string name in Synthesizer.Names)
            Assert.Equal(Textures.Value[name].Pixels, GameTextures.Create().Synthesize(name).Pixels);
    }

    [Fact]
    public void A_larger_size_paints_the_same_design_in_more_pixels()
    {
        var small = new Luminance(Textures.Value[TextureNames.Tiles]);
        var large = new Luminance(Synthesizer.Synthesize(TextureNames.Tiles, 512));

        Assert.Equal(small.Mean, large.Mean, 0.01);
    }

    private sealed class Luminance
    {
        private readonly float[] values;

        public Luminance(SynthesizedTexture texture)
        {
            Size = texture.Width;
            values = new float[texture.Width * texture.Height];
            // The weights sum to 1, so white gives 1 and black 0; alpha is ignored.
            for (int i = 0; i < values.Length; i++)
                values[i] = (0.2126f * texture.Pixels[i * 4] + 0.7152f * texture.Pixels[i * 4 + 1] + 0.0722f * texture.Pixels[i * 4 + 2]) / 255f;
            Mean = values.Average();
            // Needs Mean assigned first, since the lambda reads it.
            Deviation = Math.Sqrt(values.Average(v => (v - Mean) * (v - Mean)));
        }

        public int Size { get; }

        public double Mean { get; }

        public double Deviation { get; }

        /// <summary>
        /// Values lie row by row: with Size 4, ColumnStep(3, 0) compares values[7] with values[4]
        /// in row 1. Size is the width alone, so the image must be square.
        /// </summary>
        public double ColumnStep(int a, int b) => Enumerable.Range(0, Size).Average(y => Math.Abs(values[y * Size + a] - values[y * Size + b]));

        public double RowStep(int a, int b) => Enumerable.Range(0, Size).Average(x => Math.Abs(values[a * Size + x] - values[b * Size + x]));
    }
}
