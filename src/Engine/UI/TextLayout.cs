namespace Engine.UI;

/// <summary>
/// Lays text out in a rectangle: it breaks at line breaks, then between words where a line would be
/// wider than the rectangle, and inside a word only when the word alone is wider; the lines that do not
/// fit the height follow the overflow rule. Widths come from the caller's measure (the font's), so the
/// same layout runs in tests with a made-up font.
/// </summary>
public static class TextLayout
{
    /// <summary>What stands for the text cut off under <see cref="TextOverflow.Ellipsis"/>.</summary>
    public const string Ellipsis = "...";

    /// <summary>The height of one line: the letter height times the line spacing.</summary>
    public static float LineHeight(float size, float lineSpacing) => size * MathF.Max(lineSpacing, 0.1f);

    /// <summary>
    /// Fills <paramref name="lines"/> (cleared first) with the lines of the text as they are drawn in a
    /// rectangle of the given size. Without <paramref name="wrap"/>, only line breaks start a new line.
    /// </summary>
    public static void Lay(string text, float width, float height, float size, float lineSpacing, bool wrap, TextOverflow overflow,
        Func<string, float> measure, List<string> lines)
    {
        lines.Clear();
        foreach (string paragraph in text.Replace("\r\n", "\n").Split('\n'))
        {
            if (wrap && width > 0)
                Wrap(paragraph, width, measure, lines);
            else
                lines.Add(paragraph);
        }
        if (overflow == TextOverflow.Overflow)
            return;
        int fit = Math.Max(1, (int)MathF.Floor(height / LineHeight(size, lineSpacing) + 1e-3f));
        if (lines.Count <= fit)
            return;
        lines.RemoveRange(fit, lines.Count - fit);
        if (overflow == TextOverflow.Ellipsis)
        {
            string last = lines[^1].TrimEnd();
            while (last.Length > 0 && width > 0 && measure(last + Ellipsis) > width)
                last = last[..^1].TrimEnd();
            lines[^1] = last + Ellipsis;
        }
    }

    static void Wrap(string paragraph, float width, Func<string, float> measure, List<string> lines)
    {
        string line = "";
        int i = 0;
        while (i < paragraph.Length)
        {
            int spaceEnd = i;
            while (spaceEnd < paragraph.Length && paragraph[spaceEnd] == ' ')
                spaceEnd++;
            int wordEnd = spaceEnd;
            while (wordEnd < paragraph.Length && paragraph[wordEnd] != ' ')
                wordEnd++;
            string word = paragraph[spaceEnd..wordEnd];
            string spaces = paragraph[i..spaceEnd];
            i = wordEnd;
            if (word.Length == 0)
            {
                line += spaces;
                continue;
            }
            string joined = line + spaces + word;
            if (measure(joined) <= width)
            {
                line = joined;
                continue;
            }
            if (line.Length > 0)
            {
                lines.Add(line.TrimEnd());
                line = "";
            }
            // A word wider than the whole line is broken between its characters.
            while (measure(word) > width && word.Length > 1)
            {
                int take = 1;
                while (take < word.Length && measure(word[..(take + 1)]) <= width)
                    take++;
                lines.Add(word[..take]);
                word = word[take..];
            }
            line = word;
        }
        lines.Add(line.TrimEnd());
    }
}
