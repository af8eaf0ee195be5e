namespace Engine.Logging;

/// <summary>One log line as it was written, with the scaled game time of its frame.</summary>
public readonly record struct LogEntry(LogLevel Level, double GameTime, string Text);
