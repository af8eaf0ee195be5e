namespace Engine.Scenes;

/// <summary>
/// The mistakes of a scene that could not be loaded, as a screen shows them: every message wrapped to
/// the width it is given (at spaces, and inside a word longer than the width), a scroll position that
/// stays within the lines, and the whole text for the clipboard.
/// </summary>
public sealed class SceneErrorReport
{
    /// <summary>What a wrapped message's further lines begin with, so each message stands apart.</summary>
    public const string Continuation = "    ";

    readonly string[] messages;
    readonly List<string> lines = new();
    float laidOutWidth = float.NaN;

    public SceneErrorReport(IReadOnlyList<SceneError> errors)
    {
        messages = errors.Select(e => e.ToString()).ToArray();
        Text = string.Join(Environment.NewLine, messages);
    }

    /// <summary>Every message in full, one a line: what a player copies to send to the makers.</summary>
    public string Text { get; }

    /// <summary>The wrapped lines of the last layout.</summary>
    public IReadOnlyList<string> Lines => lines;

    /// <summary>The first line shown.</summary>
    public int FirstLine { get; private set; }

    /// <summary>Wraps the messages to a width, measured by the screen's font; nothing is done when the width is the same.</summary>
    public void Layout(float width, Func<string, float> measure)
    {
        if (width == laidOutWidth)
            return;
        laidOutWidth = width;
        lines.Clear();
        foreach (var message in messages)
            Wrap(message, width, measure);
    }

    /// <summary>Moves the view by a number of lines (down when positive), kept so the last page is full.</summary>
    public void Scroll(int by, int visibleLines)
    {
        int last = Math.Max(0, lines.Count - Math.Max(visibleLines, 1));
        FirstLine = Math.Clamp(FirstLine + by, 0, last);
    }

    void Wrap(string message, float width, Func<string, float> measure)
    {
        string prefix = "";
        string current = "";
        foreach (var word in message.Split(' '))
        {
            string candidate = current.Length == 0 ? prefix + word : current + " " + word;
            if (measure(candidate) <= width)
            {
                current = candidate;
                continue;
            }
            if (current.Length > 0)
            {
                lines.Add(current);
                prefix = Continuation;
            }
            current = prefix + word;
            // A word wider than the line is cut where it must be.
            while (measure(current) > width && current.Length > prefix.Length + 1)
            {
                int fit = FittingLength(current, prefix.Length + 1, width, measure);
                lines.Add(current[..fit]);
                prefix = Continuation;
                current = prefix + current[fit..];
            }
        }
        if (current.Length > prefix.Length)
            lines.Add(current);
    }

    /// <summary>The longest start of the text that fits the width, at least <paramref name="least"/> characters.</summary>
    static int FittingLength(string text, int least, float width, Func<string, float> measure)
    {
        int low = least, high = text.Length - 1;
        while (low < high)
        {
            int middle = (low + high + 1) / 2;
            if (measure(text[..middle]) <= width)
                low = middle;
            else
                high = middle - 1;
        }
        return low;
    }
}
