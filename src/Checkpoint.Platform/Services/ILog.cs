namespace Checkpoint.Platform;

/// <summary>Severity of a debug log line.</summary>
public enum LogLevel
{
    Info,
    Warning,
    Error,
}

/// <summary>The debug log: plain-text lines.</summary>
public interface ILog
{
    void Write(LogLevel level, string message);
}

public static class LogExtensions
{
    public static void Info(this ILog log, string message) => log.Write(LogLevel.Info, message);
    public static void Warning(this ILog log, string message) => log.Write(LogLevel.Warning, message);
    public static void Error(this ILog log, string message) => log.Write(LogLevel.Error, message);
}

/// <summary>A log kept in memory; tests read its lines.</summary>
public sealed class MemoryLog : ILog
{
    private readonly List<(LogLevel Level, string Message)> entries = new();
    private readonly object gate = new();

    public IReadOnlyList<string> Lines
    {
        get { lock (gate) return entries.Select(e => e.Message).ToList(); }
    }

    public IReadOnlyList<(LogLevel Level, string Message)> Entries
    {
        get { lock (gate) return entries.ToList(); }
    }

    public ILog? Forward { get; set; }

    public void Write(LogLevel level, string message)
    {
        lock (gate) entries.Add((level, message));
        Forward?.Write(level, message);
    }

    public void Clear()
    {
        lock (gate) entries.Clear();
    }
}
