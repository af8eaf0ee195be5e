using Engine.Rendering.Textures;

namespace Engine.Tests.Rendering;

public class TextureSynthesizerTests
{
    private static readonly Lazy<IReadOnlyDictionary<string, SynthesizedTexture>> Textures =
        new(() => TextureSynthesizer.Names.ToDictionary(name => name, name => TextureSynthesizer.Synthesize(name)));

    public static TheoryData<string> AllNames => [.. TextureSynthesizer.Names];

    [Theory]
    [MemberData(nameof(AllNames))]
    public void Every_texture_tiles_without_a_seam(string name)
    {
        var image = new Luminance(Textures.Value[name]);
        int n = image.Size;
        double interiorColumns = Enumerable.Range(0, n - 1).Average(x => image.ColumnStep(x, x + 1));
        double interiorRows = Enumerable.Range(0, n - 1).Average(y => image.RowStep(y, y + 1));

        // Across the wrap, neighbours must differ no more than neighbours inside do (a broken seam is several times more).
        Assert.True(image.ColumnStep(n - 1, 0) <= 2 * interiorColumns + 0.002, $"{name}: left and right edges do not meet");
        Assert.True(image.RowStep(n - 1, 0) <= 2 * interiorRows + 0.002, $"{name}: top and bottom edges do not meet");
    }

    [Theory]
    [MemberData(nameof(AllNames))]
    public void Every_texture_has_detail_and_is_dark_but_not_black(string name)
    {
        SynthesizedTexture texture = Textures.Value[name];
        var image = new Luminance(texture);

        Assert.Equal((TextureSynthesizer.DefaultSize, TextureSynthesizer.DefaultSize), (texture.Width, texture.Height));
        Assert.Equal(texture.Width * texture.Height * 4, texture.Pixels.Length);
        Assert.True(image.Deviation > 0.02, $"{name} is nearly uniform (deviation {image.Deviation:F3})");
        Assert.InRange(image.Mean, 0.08, name == TextureNames.Noise ? 0.6 : 0.55);
        Assert.All(Enumerable.Range(0, texture.Width * texture.Height), i => Assert.Equal(255, texture.Pixels[i * 4 + 3]));
    }

    [Fact]
    public void The_same_name_and_size_give_the_same_pixels()
    {
        foreach (string name in TextureSynthesizer.Names)
            Assert.Equal(Textures.Value[name].Pixels, TextureSynthesizer.Synthesize(name).Pixels);
    }

    [Fact]
    public void A_larger_size_paints_the_same_design_in_more_pixels()
    {
        var small = new Luminance(Textures.Value[TextureNames.Tiles]);
        var large = new Luminance(TextureSynthesizer.Synthesize(TextureNames.Tiles, 512));

        Assert.Equal(small.Mean, large.Mean, 0.01);
    }

    [Fact]
    public void An_unknown_name_is_refused_with_the_known_names()
    {
        var error = Assert.Throws<ArgumentException>(() => TextureSynthesizer.Synthesize("marble"));

        Assert.Contains("marble", error.Message);
        Assert.All(TextureSynthesizer.Names, name => Assert.Contains(name, error.Message));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(8)]
    [InlineData(100_000)]
    public void An_unusable_size_is_refused(int size) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => TextureSynthesizer.Synthesize(TextureNames.Wood, size));

    private sealed class Luminance
    {
        private readonly float[] values;

        public Luminance(SynthesizedTexture texture)
        {
            Size = texture.Width;
            values = new float[texture.Width * texture.Height];
            for (int i = 0; i < values.Length; i++)
                values[i] = (0.2126f * texture.Pixels[i * 4] + 0.7152f * texture.Pixels[i * 4 + 1] + 0.0722f * texture.Pixels[i * 4 + 2]) / 255f;
            Mean = values.Average();
            Deviation = Math.Sqrt(values.Average(v => (v - Mean) * (v - Mean)));
        }

        public int Size { get; }

        public double Mean { get; }

        public double Deviation { get; }

        public double ColumnStep(int a, int b) => Enumerable.Range(0, Size).Average(y => Math.Abs(values[y * Size + a] - values[y * Size + b]));

        public double RowStep(int a, int b) => Enumerable.Range(0, Size).Average(x => Math.Abs(values[a * Size + x] - values[b * Size + x]));
    }
}
