namespace LaneMerge.Engine.Logging;

/// <summary>One line written to the application log.</summary>
public readonly record struct LogEntry(LogLevel Level, string Message, int Frame);
