/*
 * Builds the error screen anew on each AddTo call, from a report that is kept between calls. AddTo
 * renews the report when the error list or text size changes, wraps it to the width, takes input,
 * and only then adds draw commands, so a scroll or copy shows in the same frame. The report holds
 * the wrapped lines and the scroll position; the panel itself keeps the time of the last copy and
 * the last hint text.
 */
using System.Numerics;
using Engine.Mathematics;
using Engine.Scenes;
using Engine.UI;
using Raylib_cs;

namespace Hushfall.Desktop.Rendering;

/// <summary>
/// When no scene could be loaded, the window says why instead of showing black: the mistakes of the
/// scene file, as validate prints them, wrapped to the window over a dark screen. The wheel, the arrow
/// keys and Page Up / Page Down scroll them; Ctrl+C or the Copy button puts them all on the clipboard.
/// </summary>
internal sealed class SceneErrorPanel
{
    /// <summary>
    /// Lengths for a window 720 high; AddTo multiplies them by its scale before use.
    /// </summary>
    const float LineHeight = 30, TextSize = 18, Top = 100, Margin = 40, Bottom = 60;
    const double CopiedShownSeconds = 2;
    static readonly Color4 Back = new(0.02f, 0.02f, 0.03f, 1f);
    static readonly Color4 Title = new(0.92f, 0.9f, 0.86f);
    static readonly Color4 Line = new(0.85f, 0.6f, 0.55f);
    static readonly Color4 Hint = new(0.6f, 0.58f, 0.55f);
    static readonly Color4 ButtonBack = new(0.18f, 0.17f, 0.16f, 1f);

    /// <summary>
    /// Reads measureSize at each call, so one delegate serves every font size; the field must be
    /// set before Layout runs.
    /// </summary>
    readonly Func<string, float> measure;
    float measureSize;
    IReadOnlyList<SceneError>? shown;
    SceneErrorReport? report;
    /// <summary>
    /// Infinitely long ago, so the button does not say "Copied" during the program's first two
    /// seconds.
    /// </summary>
    double copiedAt = double.NegativeInfinity;
    string scrollHint = "";
    int hintFirst = -1, hintCount = -1;

    public SceneErrorPanel(Font font) => measure = text => Raylib.MeasureTextEx(font, text, measureSize, measureSize / 24f).X;

    public void AddTo(UiDrawList list, IReadOnlyList<SceneError> errors, float width, float height)
    {
        // Compares the list object, not its contents: errors added to the same list later do not
        // renew the report.
        if (!ReferenceEquals(errors, shown) || report is null)
        {
            shown = errors;
            report = new SceneErrorReport(errors);
        }
        // A window 1080 high gives 1.5, and so text of size 27.
        float s = height / 720f;
        float size = TextSize * s;
        if (size != measureSize)
        {
            // Another font size is another layout, even at the same width.
            measureSize = size;
            report = new SceneErrorReport(errors);
        }
        report.Layout(width - 2 * Margin * s, measure);
        // The scale cancels out: a height of 720 gives 560 / 30 and 1080 gives 840 / 45, both 18
        // whole lines.
        int visible = Math.Max(1, (int)((height - (Top + Bottom) * s) / (LineHeight * s)));
        // Its right edge stays one margin from the window's: at 1280 by 720 it runs from 1120 to
        // 1240. The same rectangle is drawn and tested for clicks.
        var copy = new PixelRect(width - (Margin + 120) * s, 40 * s, 120 * s, 36 * s);
        HandleInput(report, visible, copy);

        list.Add(new UiDrawCommand(UiDrawKind.Rectangle, new PixelRect(0, 0, width, height), Back));
        list.Add(new UiDrawCommand(UiDrawKind.Text, new PixelRect(Margin * s, 40 * s, width - 2 * Margin * s, 40 * s), Title,
            Content: "This scene could not be loaded:", FontSize: 28 * s, Alignment: TextAlignment.Left));
        bool copied = Raylib.GetTime() - copiedAt < CopiedShownSeconds;
        list.Add(new UiDrawCommand(UiDrawKind.RoundedRectangle, copy, ButtonBack, Radius: 6 * s));
        list.Add(new UiDrawCommand(UiDrawKind.Text, copy, Title, Content: copied ? "Copied" : "Copy", FontSize: 18 * s));
        var lines = report.Lines;
        // FirstLine is read after the input, and the last page may be shorter than the space for
        // it.
        int end = Math.Min(lines.Count, report.FirstLine + visible);
        for (int i = report.FirstLine; i < end; i++)
            list.Add(new UiDrawCommand(UiDrawKind.Text, new PixelRect(Margin * s, (Top + (i - report.FirstLine) * LineHeight) * s, width - 2 * Margin * s, 28 * s), Line,
                Content: lines[i], FontSize: size, Alignment: TextAlignment.Left));
        list.Add(new UiDrawCommand(UiDrawKind.Text, new PixelRect(Margin * s, height - 45 * s, width - 2 * Margin * s, 28 * s), Hint,
            Content: ScrollHint(report.FirstLine, end, lines.Count), FontSize: 16 * s, Alignment: TextAlignment.Left));
    }

    void HandleInput(SceneErrorReport report, int visible, PixelRect copy)
    {
        // Wheel movement away from the user is positive but goes back in the list, hence the
        // minus. One notch is three lines; a fine movement of 0.5 rounds to two.
        int by = -(int)MathF.Round(Raylib.GetMouseWheelMove() * 3);
        if (Raylib.IsKeyPressed(KeyboardKey.Down) || Raylib.IsKeyPressedRepeat(KeyboardKey.Down))
            by += 1;
        if (Raylib.IsKeyPressed(KeyboardKey.Up) || Raylib.IsKeyPressedRepeat(KeyboardKey.Up))
            by -= 1;
        if (Raylib.IsKeyPressed(KeyboardKey.PageDown))
            by += visible;
        if (Raylib.IsKeyPressed(KeyboardKey.PageUp))
            by -= visible;
        // The full line count is enough to reach the end from any position; no limit is applied
        // here, that is left to Scroll.
        if (Raylib.IsKeyPressed(KeyboardKey.End))
            by += report.Lines.Count;
        if (Raylib.IsKeyPressed(KeyboardKey.Home))
            by -= report.Lines.Count;
        // The steps are summed first, so Up and Down pressed together cancel out.
        if (by != 0)
            report.Scroll(by, visible);

        bool control = Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl);
        Vector2 pointer = Raylib.GetMousePosition();
        bool clicked = Raylib.IsMouseButtonPressed(MouseButton.Left) && copy.Contains(pointer);
        if ((control && Raylib.IsKeyPressed(KeyboardKey.C)) || clicked)
        {
            // Copies the report's whole text, not just the lines in view.
            Raylib.SetClipboardText(report.Text);
            copiedAt = Raylib.GetTime();
        }
    }

    string ScrollHint(int first, int end, int count)
    {
        // Keeps the string from being built every frame. The end needs no comparison, as it
        // follows from the first line, the count and a page size that does not change with the
        // window.
        if (first == hintFirst && count == hintCount)
            return scrollHint;
        hintFirst = first;
        hintCount = count;
        scrollHint = count <= end - first
            ? "Ctrl+C copies these lines. Run 'hushfall validate' to check every scene."
            : $"Lines {first + 1}-{end} of {count}: scroll with the wheel, the arrow keys or Page Up / Page Down. Ctrl+C copies them all.";
        return scrollHint;
    }
}
