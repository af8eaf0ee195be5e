/*
 * Checks how text is broken into lines and cut to a box, and that a Text component's settings
 * reach the draw commands. The layout cases call TextLayout.Lay with a made-up measure, so the
 * expected breaks can be counted in characters and need no real font. The other tests build a
 * UiWorld, tick it and inspect the commands, including the order in which overlapping canvases are
 * drawn.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class TextLayoutTests
{
    // A made-up font: every character 10 units wide, so a line of width 100 holds ten.
    static float Measure(string line) => line.Length * 10f;

    /// <summary>
    /// With spacing 1 a line takes 20 units, so a height of 40 holds two lines; with spacing 2 the
    /// second would end at 60 and is cut. The first line is kept even in a height of 5. An ellipsis
    /// counts towards the width: "two..." would be 60 wide in a box of 50, so it becomes "tw...".
    /// It is added only when text is lost.
    /// </summary>
    [Theory]
    [InlineData("the quick brown fox", 100, 100, 1f, true, TextOverflow.Overflow, "the quick|brown fox")]
    [InlineData("the quick brown fox", 100, 100, 1f, false, TextOverflow.Overflow, "the quick brown fox")]
    [InlineData("short", 100, 100, 1f, true, TextOverflow.Overflow, "short")]
    [InlineData("a wordthatiswiderthanaline b", 100, 200, 1f, true, TextOverflow.Overflow, "a|wordthatis|widerthana|line b")]
    [InlineData("first line\nsecond\n\nlast", 100, 200, 1f, true, TextOverflow.Overflow, "first line|second||last")]
    [InlineData("one two three four five six", 50, 40, 1f, true, TextOverflow.Overflow, "one|two|three|four|five|six")]
    [InlineData("one two three four five six", 50, 40, 1f, true, TextOverflow.Truncate, "one|two")]
    [InlineData("one two three four five six", 50, 40, 2f, true, TextOverflow.Truncate, "one")]
    [InlineData("one two three four five six", 50, 40, 1f, true, TextOverflow.Ellipsis, "one|tw...")]
    [InlineData("one two", 50, 40, 1f, true, TextOverflow.Ellipsis, "one|two")]
    [InlineData("one two three", 100, 5, 1f, true, TextOverflow.Truncate, "one two")]
    public void TextBreaksBetweenWordsThenCharactersAndCutsWhatDoesNotFit(string text, float width, float height, float spacing, bool wrap,
        TextOverflow overflow, string expected)
    {
        var lines = new List<string>();
        TextLayout.Lay(text, width, height, 20f, spacing, wrap, overflow, Measure, lines);

        // Joining with a bar keeps an empty line visible: "second||last" has one between the two
        // words.
        Assert.Equal(expected, string.Join("|", lines));
        // Without wrapping a line may be wider than the box, as the 190 units of "the quick brown
        // fox" are in a width of 100.
        if (wrap)
            Assert.All(lines, line => Assert.True(Measure(line) <= width, $"'{line}' is wider than {width}"));
    }

    [Fact]
    public void ATextsWrappingSpacingAndOverflowReachWhatIsDrawn()
    {
        using var ui = new UiWorld();
        var note = ui.Widget("Note", null, new Vector2(0.5f), Vector2.Zero, new Vector2(400, 200)).AddComponent<Text>();
        note.text = "Grandmother never trusted the dark.";
        note.lineSpacing = 1.4f;
        note.overflow = TextOverflow.Ellipsis;
        var label = ui.Widget("Label", null, new Vector2(0.5f), Vector2.Zero, new Vector2(400, 40)).AddComponent<Text>();
        label.text = "Resume";
        // Spacing and overflow are left alone on this one, so the second assertion also pins their
        // defaults, 1 and Overflow.
        label.wrap = false;
        ui.Tick();

        // The commands come in the order the widgets were created, so index 0 is the note and 1
        // the label.
        var texts = ui.Ui.BuildDrawList().Commands.Where(c => c.Kind == UiDrawKind.Text).ToList();
        Assert.Equal((true, 1.4f, TextOverflow.Ellipsis), (texts[0].Wrap, texts[0].LineSpacing, texts[0].Overflow));
        Assert.Equal((false, 1f, TextOverflow.Overflow), (texts[1].Wrap, texts[1].LineSpacing, texts[1].Overflow));
    }

    [Fact]
    public void ACaptionWithItsOwnHigherOrderKeepsItsPlaceAndIsDrawnOverTheLaterPanel()
    {
        using var ui = new UiWorld();
        var caption = ui.Widget("Saved Caption", null, new Vector2(0.5f), new Vector2(0, 110), new Vector2(900, 40));
        caption.AddComponent<Text>().text = "Saved";
        // A canvas of its own lifts the caption above the later panel, but its rectangle must
        // still be resolved against the parent canvas.
        caption.AddComponent<Canvas>().sortOrder = 1;
        ui.Widget("Pause Panel", null, new Vector2(0.5f), Vector2.Zero, new Vector2(1280, 720), Mathematics.Color4.Black);
        ui.Tick();

        var commands = ui.Ui.BuildDrawList().Commands.ToList();
        int panel = commands.FindIndex(c => c.Kind == UiDrawKind.Rectangle);
        int saved = commands.FindIndex(c => c.Content == "Saved");
        Assert.True(saved > panel, "the caption is drawn after the panel, over it");
        // Centred on (640, 360 + 110): x is 640 - 450 = 190 and y is 470 - 20 = 450.
        Assert.Equal(new PixelRect(190, 450, 900, 40), commands[saved].Rect);
    }
}
