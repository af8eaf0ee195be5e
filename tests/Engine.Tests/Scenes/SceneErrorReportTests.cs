/*
 * Checks how scene mistakes are laid out as wrapped, scrollable lines and as plain text. Report
 * builds one SceneError per message, Layout fills Lines for a given width, and Scroll then moves
 * within those lines, so Layout comes first.
 */
using Engine.Scenes;

namespace Engine.Tests.Scenes;

public sealed class SceneErrorReportTests
{
    // A fixed-width font: every character is 10 pixels wide.
    static float Measure(string text) => text.Length * 10f;

    /// <summary>
    /// Object and member are left empty, so a line reads "scenes/hall.json: " and then the message.
    /// </summary>
    static SceneErrorReport Report(params string[] messages) =>
        new(messages.Select(m => new SceneError("scenes/hall.json", "", "", m)).ToList());

    [Fact]
    public void LongMessagesWrapAtSpacesAndLongWordsAreCutNothingIsLost()
    {
        string word = new('x', 95);
        var report = Report("a b c", $"one two three four five six seven eight nine ten eleven twelve {word} end");

        // At 10 pixels a character, 400 pixels hold 40. The 95-letter word cannot fit and has to
        // be cut.
        report.Layout(400, Measure);

        Assert.All(report.Lines, line => Assert.True(Measure(line) <= 400, $"'{line}' is wider than the screen"));
        Assert.Equal("scenes/hall.json: a b c", report.Lines[0]);
        Assert.StartsWith("scenes/hall.json: one two", report.Lines[1]);
        Assert.All(report.Lines.Skip(2), line => Assert.StartsWith(SceneErrorReport.Continuation, line));
        // Joined again, the wrapped lines hold every character of the messages.
        string rejoined = string.Concat(report.Lines.Select(l => l.Replace(" ", "")));
        Assert.Equal(report.Text.Replace(" ", "").Replace(Environment.NewLine, ""), rejoined);
        Assert.Contains(report.Lines, l => l.Trim() == new string('x', 36));
    }

    [Fact]
    public void ScrollingStaysWithinTheLinesAndTheClipboardGetsEveryMessageWhole()
    {
        var report = Report(Enumerable.Range(0, 30).Select(i => $"mistake {i}").ToArray());
        // Wide enough for 200 characters, so the 30 messages make exactly 30 lines.
        report.Layout(2000, Measure);

        report.Scroll(-5, visibleLines: 10);
        Assert.Equal(0, report.FirstLine);
        report.Scroll(12, visibleLines: 10);
        Assert.Equal(12, report.FirstLine);
        // 12 + 100 is cut back to 20, the last position that still fills ten lines out of 30.
        report.Scroll(100, visibleLines: 10);
        Assert.Equal(20, report.FirstLine);

        var lines = report.Text.Split(Environment.NewLine);
        Assert.Equal(30, lines.Length);
        Assert.Equal("scenes/hall.json: mistake 29", lines[^1]);
    }
}
