/*
 * Checks the arithmetic that turns anchors, pivot, position and size into a rectangle. The first
 * test resolves a bare UiRect against a fixed parent, with no world around it. The second goes
 * through a UiWorld of several window sizes and reads the scaled rectangle and font size from the
 * draw command.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class UiRectTests
{
    static readonly PixelRect Parent = new(100, 50, 400, 200);

    /// <summary>
    /// Size is added to the span between the anchors, and the pivot is the point of the result that
    /// lies at the same fraction of that span, moved by position. For the top bar the width is 400
    /// - 16 = 384 and x is 100 + 200 - 192 = 108. Scale multiplies position and size but not the
    /// parent: with scale 2, x is 100 + 10 * 2 = 120.
    /// </summary>
    public static TheoryData<string, float[], float, float[]> Cases => new()
    {
        // name, [anchorMin xy, anchorMax xy, pivot xy, position xy, size xy], scale, expected [x, y, w, h]
        { "centred point", [0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0, 0, 40, 20], 1, [280, 140, 40, 20] },
        { "top-left corner with offset", [0, 0, 0, 0, 0, 0, 10, 5, 40, 20], 1, [110, 55, 40, 20] },
        { "bottom-right corner pulled in", [1, 1, 1, 1, 1, 1, -10, -10, 40, 20], 1, [450, 220, 40, 20] },
        { "stretch with margins", [0, 0, 1, 1, 0.5f, 0.5f, 0, 0, -20, -10], 1, [110, 55, 380, 190] },
        { "top bar stretched across", [0, 0, 1, 0, 0.5f, 0, 0, 8, -16, 30], 1, [108, 58, 384, 30] },
        { "offsets scale, anchors do not", [0, 0, 0, 0, 0, 0, 10, 5, 40, 20], 2, [120, 60, 80, 40] },
        { "slider fill at 30 %", [0, 0, 0.3f, 1, 0.5f, 0.5f, 0, 0, 0, 0], 1, [100, 50, 120, 200] },
        { "pivot off centre on a stretched span", [0.25f, 0.5f, 0.75f, 0.5f, 0, 1, 0, 0, 0, 10], 1, [200, 140, 200, 10] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void AnchorsPivotAndOffsetsPlaceTheRectangle(string name, float[] v, float scale, float[] expected)
    {
        var rect = new UiRect
        {
            anchorMin = new Vector2(v[0], v[1]),
            anchorMax = new Vector2(v[2], v[3]),
            pivot = new Vector2(v[4], v[5]),
            position = new Vector2(v[6], v[7]),
            size = new Vector2(v[8], v[9]),
        };
        var r = rect.Resolve(Parent, scale);
        Assert.True(Near(r.X, expected[0]) && Near(r.Y, expected[1]) && Near(r.Width, expected[2]) && Near(r.Height, expected[3]),
            $"{name}: got {r}, expected ({expected[0]}, {expected[1]}, {expected[2]} x {expected[3]})");
    }

    /// <summary>
    /// The scale is the window's height divided by 720, whatever its width: 1280 / 720 gives
    /// 1.7777778 for the upright window.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1f)]
    [InlineData(2560, 1440, 2f)]
    [InlineData(640, 360, 0.5f)]
    [InlineData(720, 1280, 1.7777778f)]
    public void ScreenCanvasScalesWidgetsAndTextWithTheWindowHeight(float width, float height, float scale)
    {
        using var ui = new UiWorld(width, height);
        var corner = ui.Widget("Label", null, new Vector2(1, 0), new Vector2(-20, 20), new Vector2(200, 40));
        corner.AddComponent<Text>().text = "Find the five relics";
        ui.Tick();
        var command = Assert.Single(ui.Ui.BuildDrawList().Commands);
        Assert.Equal(24f * scale, command.FontSize, 3);
        var r = command.Rect;
        // The label hangs 20 units in from the right edge and is 200 wide, so its left side is 220
        // scaled units from that edge: 2560 - 440 = 2120 in the second case.
        Assert.True(Near(r.X, width - 220 * scale) && Near(r.Y, 20 * scale) && Near(r.Width, 200 * scale) && Near(r.Height, 40 * scale), $"got {r}");
    }

    /// <summary>
    /// Absorbs float rounding; a thousandth of a pixel is the limit.
    /// </summary>
    static bool Near(float a, float b) => MathF.Abs(a - b) < 1e-3f;
}
