/*
 * Checks the registry that paints textures from named recipes, from adding a recipe to reading the
 * finished RGBA bytes. WithTwo builds a new registry with an opaque recipe and one with coverage,
 * so no test sees another's additions. The rest covers the refusals: a repeated name, an unknown
 * name and an unusable size.
 */
using System.Numerics;
using Engine.Rendering.Textures;

namespace Engine.Tests.Rendering;

public class TextureSynthesizerTests
{
    private static TextureSynthesizer WithTwo()
    {
        var textures = new TextureSynthesizer();
        textures.Add("grey", (canvas, _) => canvas.Fill((_, _) => new Vector3(0.5f)));
        // A spot that fades out to clear at the rim, as a decal does.
        textures.Add("spot", (canvas, seed) => canvas.FillWithCoverage((u, v) =>
            new Vector4(seed % 2, 0.2f, 0.1f, 1 - 2 * MathF.Sqrt((u - 0.5f) * (u - 0.5f) + (v - 0.5f) * (v - 0.5f)))));
        return textures;
    }

    [Fact]
    public void A_recipe_paints_under_its_name_at_the_asked_size()
    {
        var texture = WithTwo().Synthesize("grey", 64);

        Assert.Equal(("grey", 64, 64, 64 * 64 * 4), (texture.Name, texture.Width, texture.Height, texture.Pixels.Length));
        // A pixel takes four bytes. Half grey is 127.5 of 255 and rounds to 128, and a plain Fill
        // leaves alpha at 255.
        Assert.All(Enumerable.Range(0, 64 * 64), i => Assert.Equal((128, 255), (texture.Pixels[i * 4], texture.Pixels[i * 4 + 3])));
    }

    [Fact]
    public void Coverage_reaches_the_alpha()
    {
        var spot = WithTwo().Synthesize("spot", 64);

        // Pixel (32, 32) lies at the middle, where coverage is close to 1; the range allows for
        // where in the pixel the sample is taken.
        Assert.InRange(spot.Pixels[(32 * 64 + 32) * 4 + 3], 240, 255);
        // In the corner the formula gives about 1 - 1.41, below zero, which must be clamped to 0
        // and not wrap round to a high byte.
        Assert.Equal(0, spot.Pixels[3]);
    }

    [Fact]
    public void Names_are_listed_in_order_and_a_name_given_twice_is_refused()
    {
        var textures = WithTwo();

        Assert.Equal(["grey", "spot"], textures.Names);
        Assert.True(textures.Contains("spot"));
        Assert.Throws<ArgumentException>(() => textures.Add("grey", (_, _) => { }));
    }

    [Fact]
    public void An_unknown_name_is_refused_with_the_known_names()
    {
        var error = Assert.Throws<ArgumentException>(() => WithTwo().Synthesize("marble"));

        Assert.Contains("marble", error.Message);
        Assert.Contains("grey, spot", error.Message);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(8)]
    [InlineData(100_000)]
    public void An_unusable_size_is_refused(int size) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => WithTwo().Synthesize("grey", size));
}
