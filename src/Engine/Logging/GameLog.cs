using System.Globalization;
using System.Runtime.InteropServices;

namespace Engine.Logging;

/// <summary>
/// The game's log: plain texts at four levels, kept in memory for run reports and written to the
/// console and, when a file is attached, to a log file. A line that comes again and again (a rule that
/// logs every frame) is written there once; its repeats are counted and written as one line with the
/// count when it stops for a second of game time, or every ten seconds while it goes on. Every line,
/// repeats and debug lines included, stays in <see cref="Entries"/> for the run report.
/// </summary>
public sealed class GameLog : IDisposable
{
    const int KeptEntries = 20_000;

    /// <summary>A held line that does not come again for this long (game seconds) has its repeats written.</summary>
    public const double RepeatQuiet = 1.0;

    /// <summary>While a line keeps coming, its count is written this often (game seconds).</summary>
    public const double RepeatReport = 10.0;

    // A value held in the dictionary and changed in place: a line logged again allocates nothing.
    struct Repeat
    {
        public double Since;
        public double Last;
        public int Count;
    }

    // Sized for the lines of a level's first minutes, so that logging a line does not grow them meanwhile.
    readonly List<LogEntry> entries = new(1024);
    readonly bool toConsole;
    readonly Dictionary<(LogLevel, string), Repeat> held = new(64);
    readonly List<(LogLevel, string)> closing = new(64);
    // The line being written, reused: writing a line allocates only when a longer one first comes.
    char[] line = new char[1024];
    TextWriter? file;
    Func<double> clock = () => 0;

    public GameLog(bool toConsole = true) => this.toConsole = toConsole;

    /// <summary>Every line written so far; unless <see cref="KeepsEverything"/>, the oldest are dropped past a limit.</summary>
    public IReadOnlyList<LogEntry> Entries => entries;

    /// <summary>Keeps every line however many (headless runs, whose report lists them all).</summary>
    public bool KeepsEverything { get; set; }

    /// <summary>Writes debug lines to the console and the log file too (development runs).</summary>
    public bool ShowsDebug { get; set; }

    /// <summary>Raised for every line, after it is stored.</summary>
    public event Action<LogEntry>? Written;

    /// <summary>Tells the log where to read the game time stamped on each line.</summary>
    public void UseClock(Func<double> gameTime) => clock = gameTime;

    /// <summary>Appends every following line to a file in the given folder (created on demand).</summary>
    public void AttachFile(string folder, string fileName)
    {
        try
        {
            Directory.CreateDirectory(folder);
            var stream = new FileStream(Path.Combine(folder, fileName), FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
            file = new StreamWriter(stream) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Warning($"Log file unavailable in {folder}: {e.Message}");
        }
    }

    public void Info(string text) => Write(LogLevel.Info, text);

    public void Warning(string text) => Write(LogLevel.Warning, text);

    public void Error(string text) => Write(LogLevel.Error, text);

    /// <summary>A line for the developers, shown only in development runs (always kept for the report).</summary>
    public void Debug(string text) => Write(LogLevel.Debug, text);

    public void Write(LogLevel level, string text)
    {
        var entry = new LogEntry(level, clock(), text);
        if (entries.Count >= KeptEntries && !KeepsEverything)
            entries.RemoveRange(0, KeptEntries / 4);
        entries.Add(entry);
        if ((toConsole || file != null) && (level != LogLevel.Debug || ShowsDebug))
            Show(entry);
        Written?.Invoke(entry);
    }

    void Show(in LogEntry entry)
    {
        double now = entry.GameTime;
        WriteRepeats(now, all: false);
        ref var repeat = ref CollectionsMarshal.GetValueRefOrAddDefault(held, (entry.Level, entry.Text), out bool seen);
        if (seen)
        {
            repeat.Count++;
            repeat.Last = now;
            return;
        }
        repeat = new Repeat { Since = now, Last = now };
        Emit(entry);
    }

    /// <summary>
    /// Writes the counts of repeated lines that have stopped (or have gone on long enough to report); the
    /// world calls it once a frame, so a count appears even when nothing else is logged.
    /// </summary>
    public void FlushRepeats() => WriteRepeats(clock(), all: false);

    void WriteRepeats(double now, bool all)
    {
        if (held.Count == 0)
            return;
        closing.Clear();
        foreach (var (key, repeat) in held)
        {
            bool quiet = all || now - repeat.Last >= RepeatQuiet;
            if (repeat.Count > 0 && (quiet || now - repeat.Since >= RepeatReport))
            {
                Emit(key.Item1, repeat.Last, key.Item2, repeat.Count, repeat.Last - repeat.Since);
                // In place: changing a value does not disturb the walk over the keys.
                ref var counted = ref CollectionsMarshal.GetValueRefOrNullRef(held, key);
                counted.Count = 0;
                counted.Since = counted.Last;
            }
            if (quiet)
                closing.Add(key);
        }
        foreach (var key in closing)
            held.Remove(key);
    }

    void Emit(in LogEntry entry) => Emit(entry.Level, entry.GameTime, entry.Text, 0, 0);

    // The same text as Format (with repeats, as RepeatLine), composed in the reused buffer and written in one piece.
    void Emit(LogLevel levelOf, double gameTime, string text, int repeats, double over)
    {
        // A count, and a span of seconds however long it printed.
        int repeatRoom = repeats > 0 ? 400 : 0;
        string level = LevelName(levelOf);
        int length = 1 + 24 + 2 + Math.Max(7, level.Length) + 1 + text.Length + repeatRoom + Environment.NewLine.Length;
        if (line.Length < length)
            line = new char[Math.Max(length, line.Length * 2)];
        var to = line.AsSpan();
        Span<char> time = stackalloc char[24];
        gameTime.TryFormat(time, out int digits, "0.000", CultureInfo.InvariantCulture);
        int at = 0;
        to[at++] = '[';
        for (int i = digits; i < 9; i++)
            to[at++] = ' ';
        time[..digits].CopyTo(to[at..]);
        at += digits;
        to[at++] = ']';
        to[at++] = ' ';
        level.CopyTo(to[at..]);
        at += level.Length;
        for (int i = level.Length; i < 7; i++)
            to[at++] = ' ';
        to[at++] = ' ';
        text.CopyTo(to[at..]);
        at += text.Length;
        if (repeats > 0)
        {
            at += Put(to[at..], " (repeated ");
            repeats.TryFormat(to[at..], out int written, default, CultureInfo.InvariantCulture);
            at += written;
            at += Put(to[at..], repeats == 1 ? " more time over " : " more times over ");
            over.TryFormat(to[at..], out written, "0.0", CultureInfo.InvariantCulture);
            at += written;
            at += Put(to[at..], " s)");
        }
        at += Put(to[at..], Environment.NewLine);
        var composed = line.AsSpan(0, at);
        if (toConsole)
            (levelOf is LogLevel.Info or LogLevel.Debug ? Console.Out : Console.Error).Write(composed);
        file?.Write(composed);
    }

    static int Put(Span<char> to, string text)
    {
        text.CopyTo(to);
        return text.Length;
    }

    /// <summary>The line that stands for a line's repeats in the console and the log file.</summary>
    public static string RepeatLine(LogLevel level, string text, int count, double over, double last) =>
        Format(new LogEntry(level, last, $"{text} (repeated {count} more time{(count == 1 ? "" : "s")} over {over:0.0} s)"));

    /// <summary>The line as it appears in the console and the log file.</summary>
    public static string Format(in LogEntry entry) => string.Create(CultureInfo.InvariantCulture, $"[{entry.GameTime,9:0.000}] {LevelName(entry.Level),-7} {entry.Text}");

    static string LevelName(LogLevel level) => level switch
    {
        LogLevel.Info => "INFO",
        LogLevel.Warning => "WARNING",
        LogLevel.Debug => "DEBUG",
        _ => "ERROR",
    };

    public void Dispose()
    {
        if (toConsole || file != null)
            WriteRepeats(clock(), all: true);
        file?.Dispose();
        file = null;
    }
}
