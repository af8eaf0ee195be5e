namespace Hushfall.Engine.Logging;

/// <summary>
/// The game's log: plain texts at three levels, kept in memory for run reports and written to the
/// console and, when a file is attached, to a log file.
/// </summary>
public sealed class GameLog : IDisposable
{
    const int KeptEntries = 20_000;

    readonly List<LogEntry> entries = new();
    readonly bool toConsole;
    TextWriter? file;
    Func<double> clock = () => 0;

    public GameLog(bool toConsole = true) => this.toConsole = toConsole;

    /// <summary>Every line written so far (the oldest are dropped past a limit).</summary>
    public IReadOnlyList<LogEntry> Entries => entries;

    /// <summary>Raised for every line, after it is stored.</summary>
    public event Action<LogEntry>? Written;

    /// <summary>Tells the log where to read the game time stamped on each line.</summary>
    public void UseClock(Func<double> gameTime) => clock = gameTime;

    /// <summary>Appends every following line to a file in the given folder (created on demand).</summary>
    public void AttachFile(string folder, string fileName = "hushfall.log")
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

    public void Write(LogLevel level, string text)
    {
        var entry = new LogEntry(level, clock(), text);
        if (entries.Count == KeptEntries)
            entries.RemoveRange(0, KeptEntries / 4);
        entries.Add(entry);
        if (toConsole || file != null)
        {
            string line = Format(entry);
            if (toConsole)
                (level == LogLevel.Info ? Console.Out : Console.Error).WriteLine(line);
            file?.WriteLine(line);
        }
        Written?.Invoke(entry);
    }

    /// <summary>The line as it appears in the console and the log file.</summary>
    public static string Format(in LogEntry entry) => $"[{entry.GameTime,9:0.000}] {LevelName(entry.Level),-7} {entry.Text}";

    static string LevelName(LogLevel level) => level switch
    {
        LogLevel.Info => "INFO",
        LogLevel.Warning => "WARNING",
        _ => "ERROR",
    };

    public void Dispose()
    {
        file?.Dispose();
        file = null;
    }
}
