namespace Checkpoint.Platform;

/// <summary>Severity of a debug log line.</summary>
public enum LogLevel
{
    /// <summary>What happened, for the record.</summary>
    Info,
    /// <summary>Something odd that the game copes with.</summary>
    Warning,
    /// <summary>Something wrong: bad data, a failed call.</summary>
    Error,
}

/// <summary>The debug log: plain-text lines.</summary>
public interface ILog
{
    /// <summary>Writes one line.</summary>
    void Write(LogLevel level, string message);
}

/// <summary>One call per level: <c>log.Info("...")</c>.</summary>
public static class LogExtensions
{
    /// <summary>Writes an info line.</summary>
    public static void Info(this ILog log, string message) => log.Write(LogLevel.Info, message);
    /// <summary>Writes a warning line.</summary>
    public static void Warning(this ILog log, string message) => log.Write(LogLevel.Warning, message);
    /// <summary>Writes an error line.</summary>
    public static void Error(this ILog log, string message) => log.Write(LogLevel.Error, message);
}

/// <summary>A log kept in memory; tests read its lines.</summary>
public sealed class MemoryLog : ILog
{
    private readonly List<(LogLevel Level, string Message)> entries = new();
    private readonly object gate = new();

    /// <summary>The messages so far, oldest first (a copy).</summary>
    public IReadOnlyList<string> Lines
    {
        get { lock (gate) return entries.Select(e => e.Message).ToList(); }
    }

    /// <summary>The messages with their levels, oldest first (a copy).</summary>
    public IReadOnlyList<(LogLevel Level, string Message)> Entries
    {
        get { lock (gate) return entries.ToList(); }
    }

    /// <summary>Another log that gets every line too (a file, the console).</summary>
    public ILog? Forward { get; set; }

    /// <summary>Keeps the line and hands it to <see cref="Forward"/>.</summary>
    public void Write(LogLevel level, string message)
    {
        lock (gate) entries.Add((level, message));
        Forward?.Write(level, message);
    }

    /// <summary>Forgets the lines kept so far.</summary>
    public void Clear()
    {
        lock (gate) entries.Clear();
    }
}
