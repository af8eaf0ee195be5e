namespace Hushfall.Engine.Logging;

/// <summary>The three levels of the game's log.</summary>
public enum LogLevel
{
    Info,
    Warning,
    Error,
}

/// <summary>One log line as it was written, with the scaled game time of its frame.</summary>
public readonly record struct LogEntry(LogLevel Level, double GameTime, string Text);
