using Engine.Rendering.Baking;
using Hushfall.Desktop.Rendering;

namespace Hushfall.Window.Tests;

// A light-mapped surface skips the map's flickering lamps' half only where that half holds nothing under
// its charts, nor in the texel beside them that filtering reaches.
public sealed class SteadyLightTests
{
    const int Side = 8;

    [Theory]
    [InlineData("nothing flickers anywhere", -1, -1, false)]
    [InlineData("a lamp's light inside the chart", 3, 3, true)]
    [InlineData("a lamp's light in the texel beside the chart", 5, 3, true)]
    [InlineData("a lamp's light two texels away", 6, 3, false)]
    [InlineData("the steady half lit above the chart, the lamps' half dark", 3, 3 - Side, false)]
    public void ASurfaceHoldsFlickerOnlyWhereItsChartsReachALampsLight(string what, int x, int y, bool expected)
    {
        var texels = new byte[Side * Side * 8];
        if (x >= 0)
            texels[((Side + y) * Side + x) * 4 + 2] = 9;
        // The surface's one chart: texels 2 to 4 across and down; every texel of the steady half is lit.
        for (int i = 0; i < Side * Side * 4; i++)
            texels[i] = 200;
        var map = new LightMap(Side, Side, texels, [[new LightChart(2, 2, 3, 3)]], "test");
        Assert.True(LightMapDrawing.HoldsFlicker(map, 0) == expected, what);
    }
}
