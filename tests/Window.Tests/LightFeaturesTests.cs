using Hushfall.Desktop.Rendering;

namespace Hushfall.Window.Tests;

// A draw is given the lights that reach it (bits by the frame's order). One reached by none is drawn
// without the light loops, one reached by a single spot with that spot written out; any other set keeps
// the loops, which take each light for what it is.
public sealed class LightFeaturesTests
{
    [Theory]
    [InlineData("nothing reaches it", 0b0000, 0b0001, "Unlit")]
    [InlineData("the torch alone", 0b0001, 0b0001, "OneSpot")]
    [InlineData("a second spot alone", 0b0010, 0b0011, "OneSpot")]
    [InlineData("a lamp alone", 0b0100, 0b0001, "None")]
    [InlineData("the torch and a lamp", 0b0101, 0b0001, "None")]
    [InlineData("two spots", 0b0011, 0b0011, "None")]
    public void ADrawIsWrittenOutOnlyForNoLightOrASingleSpot(string what, int mask, int spots, string expected)
        => Assert.True(SceneRenderer.ForLights(mask, spots).ToString() == expected, $"{what}: {SceneRenderer.ForLights(mask, spots)}");
}
