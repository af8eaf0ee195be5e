/*
 * Turns the interface's draw commands into raylib calls in list order, so a later command covers
 * an earlier one. Each command's kind picks a shape, a texture from the shared library, or text.
 * Text is first split into measured lines, which are cached by content and box, then each line is
 * placed by its alignment. Drawing and measuring share one font and one letter spacing, so the
 * cached widths match what appears on screen.
 */
using System.Numerics;
using Engine.Mathematics;
using Engine.UI;
using Raylib_cs;

namespace Hushfall.Desktop.Rendering;

/// <summary>Paints an interface draw list over the finished 3D view.</summary>
internal sealed class UiPainter(Font font, TextureLibrary textures)
{
    public Font Font => font;

    public void Paint(UiDrawList list)
    {
        foreach (var c in list.Commands)
            Paint(c);
    }

    void Paint(in UiDrawCommand c)
    {
        var r = new Rectangle(c.Rect.X, c.Rect.Y, c.Rect.Width, c.Rect.Height);
        var color = ToColor(c.Color);
        // Kept at 1 or more because the corner roundness divides by it, and a collapsed rectangle
        // would otherwise divide by zero.
        float shorter = MathF.Max(MathF.Min(r.Width, r.Height), 1f);
        switch (c.Kind)
        {
            case UiDrawKind.Rectangle:
                Raylib.DrawRectangleRec(r, color);
                break;
            case UiDrawKind.RoundedRectangle:
                // Raylib wants roundness as a fraction of half the shorter side: a radius of 6 on
                // a box 40 high gives 2 * 6 / 40 = 0.3.
                Raylib.DrawRectangleRounded(r, Math.Clamp(2 * c.Radius / shorter, 0f, 1f), 8, color);
                break;
            case UiDrawKind.Ellipse:
                Raylib.DrawEllipse((int)MathF.Round(c.Rect.Center.X), (int)MathF.Round(c.Rect.Center.Y), r.Width / 2, r.Height / 2, color);
                break;
            case UiDrawKind.Ring:
                float outer = shorter / 2;
                // The line grows inward from the rectangle's edge; one thicker than the radius
                // fills the disc.
                Raylib.DrawRing(c.Rect.Center, MathF.Max(outer - c.LineWidth, 0), outer, 0, 360, 48, color);
                break;
            case UiDrawKind.Outline:
                if (c.Radius > 0)
                    Raylib.DrawRectangleRoundedLinesEx(r, Math.Clamp(2 * c.Radius / shorter, 0f, 1f), 8, c.LineWidth, color);
                else
                    Raylib.DrawRectangleLinesEx(r, c.LineWidth, color);
                break;
            case UiDrawKind.Texture:
                var texture = textures.Get(c.Content ?? "");
                Raylib.DrawTexturePro(texture, new Rectangle(0, 0, texture.Width, texture.Height), r, Vector2.Zero, 0, color);
                break;
            case UiDrawKind.Text:
                DrawText(c.Content ?? "", c.Rect, c.FontSize, c.Alignment, color, c.Wrap, c.LineSpacing, c.Overflow);
                break;
            case UiDrawKind.Arrow:
                DrawArrow(c.Rect.Center, shorter / 2, c.Angle, color);
                break;
        }
    }

    // Tip along the angle, two barbs behind it; drawn in both windings, as raylib culls one of them.
    static void DrawArrow(Vector2 centre, float half, float angle, Color color)
    {
        var along = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        // A quarter turn from along. With angle 0 and half 10, the tip lies 10 right of the centre
        // and the barbs 6 left of it, 8 above and below.
        var across = new Vector2(-along.Y, along.X);
        var tip = centre + along * half;
        var left = centre - along * half * 0.6f - across * half * 0.8f;
        var right = centre - along * half * 0.6f + across * half * 0.8f;
        Raylib.DrawTriangle(tip, left, right, color);
        Raylib.DrawTriangle(tip, right, left, color);
    }

    public void DrawText(string text, PixelRect rect, float size, TextAlignment alignment, Color color) =>
        DrawText(text, rect, size, alignment, color, wrap: false, lineSpacing: 1f, TextOverflow.Overflow);

    /// <summary>Draws text laid out in its rectangle: wrapped, spaced and cut as asked, each line aligned on its own.</summary>
    public void DrawText(string text, PixelRect rect, float size, TextAlignment alignment, Color color, bool wrap, float lineSpacing, TextOverflow overflow)
    {
        float spacing = size / 24f;
        var lines = Laid(text, rect, size, spacing, wrap, lineSpacing, overflow);
        // Alignment counts across, then down, in threes: 5 gives column 2 and row 1, so right and
        // middle.
        int column = (int)alignment % 3, row = (int)alignment / 3;
        float lineHeight = TextLayout.LineHeight(size, lineSpacing);
        // The last line adds only its size, without line spacing: three lines of size 20 at height
        // 24 make 68.
        float block = (lines.Length - 1) * lineHeight + size;
        float y = rect.Y + (rect.Height - block) * row * 0.5f;
        foreach (var (line, width) in lines)
        {
            float x = rect.X + (rect.Width - width) * column * 0.5f;
            // Only the drawn position is rounded to whole pixels; y keeps its fraction, so
            // rounding errors do not add up down the block.
            Raylib.DrawTextEx(font, line, new Vector2(MathF.Round(x), MathF.Round(y)), size, spacing, color);
            y += lineHeight;
        }
    }

    // Laying text out measures it word by word; the lines are kept while the text and its box stay the same.
    readonly record struct LayoutKey(string Text, float Width, float Height, float Size, bool Wrap, float LineSpacing, TextOverflow Overflow);

    readonly Dictionary<LayoutKey, (string Line, float Width)[]> layouts = new();
    readonly List<string> laidLines = new();

    (string Line, float Width)[] Laid(string text, PixelRect rect, float size, float spacing, bool wrap, float lineSpacing, TextOverflow overflow)
    {
        // Position, colour and alignment are left out since they do not affect the split, so
        // moving text reuses its layout.
        var key = new LayoutKey(text, rect.Width, rect.Height, size, wrap, lineSpacing, overflow);
        if (layouts.TryGetValue(key, out var cached))
            return cached;
        // Bounds the memory taken by text that keeps changing; what is still shown is laid out
        // again on its next draw.
        if (layouts.Count > 512)
            layouts.Clear();
        TextLayout.Lay(text, rect.Width, rect.Height, size, lineSpacing, wrap, overflow, line => Raylib.MeasureTextEx(font, line, size, spacing).X, laidLines);
        // Copied into an array because the line list is reused by the next layout.
        var laid = laidLines.Select(line => (line, Raylib.MeasureTextEx(font, line, size, spacing).X)).ToArray();
        layouts[key] = laid;
        return laid;
    }

    /// <summary>
    /// Adding a half rounds to the nearest byte: 0.5 becomes 128, where truncation would give 127.
    /// </summary>
    public static Color ToColor(Color4 c) => new(
        (byte)(Math.Clamp(c.R, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.G, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.B, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.A, 0f, 1f) * 255f + 0.5f));
}
