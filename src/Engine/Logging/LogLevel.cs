namespace Engine.Logging;

/// <summary>The levels of the game's log.</summary>
public enum LogLevel
{
    Info,
    Warning,
    Error,
    /// <summary>Detail for the developers: kept for run reports, shown in the console and log file only in development runs.</summary>
    Debug,
}
