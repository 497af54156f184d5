using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using Checkpoint.Desktop.Cli;
using Checkpoint.Platform;

namespace Checkpoint.Desktop.Hosting;

/// <summary>
/// What a run that stopped on an unexpected error leaves for whoever looks into it: crash-TIMESTAMP.txt in the
/// data folder with the error, its stack trace, the build and system, and the last lines of game.log.
/// </summary>
internal static class CrashReport
{
    /// <summary>How many of game.log's last lines the report carries.</summary>
    public const int LogLines = 80;

    /// <summary>
    /// Writes the report; its path, or null (logged) when the data folder takes no file any more.
    /// <paramref name="attachRecording"/> gets the report's path before it is written and gives the recording it
    /// attaches (a copy beside it), which the report names with the command that replays it.
    /// </summary>
    public static string? Write(string dataDir, Exception error, string logPath, ILog log, Func<string, string?>? attachRecording = null)
    {
        var now = DateTime.UtcNow;
        var stamp = now.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var path = Path.Combine(dataDir, $"crash-{stamp}.txt");
        for (int i = 1; File.Exists(path); i++) path = Path.Combine(dataDir, $"crash-{stamp}-{i}.txt");
        var text = new StringBuilder();
        text.AppendLine(CultureInfo.InvariantCulture, $"checkpoint {CheckpointCommand.Version} stopped by an unexpected error at {now:yyyy-MM-dd HH:mm:ss} UTC");
        text.AppendLine(CultureInfo.InvariantCulture, $"{RuntimeInformation.OSDescription}, {RuntimeInformation.OSArchitecture}, {RuntimeInformation.FrameworkDescription}");
        text.AppendLine();
        text.AppendLine(error.ToString());
        text.AppendLine();
        if (attachRecording?.Invoke(path) is { } recording)
        {
            text.AppendLine(CultureInfo.InvariantCulture, $"The run's recording: {recording}");
            text.AppendLine(CultureInfo.InvariantCulture, $"Replay it to the same error with: {Replays.RunRecording.ReplayCommand(recording)}");
            text.AppendLine();
        }
        text.AppendLine(CultureInfo.InvariantCulture, $"The last lines of {logPath}:");
        foreach (var line in LastLines(logPath)) text.AppendLine(line);
        bool created = false;
        try
        {
            // created new: a name taken in between (a link, say) fails the write instead of being written through
            using (var file = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.Read))
            {
                created = true;
                file.Write(new UTF8Encoding(false).GetBytes(text.ToString()));
            }
            return path;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // a report cut short (a full disk) would only say less than the log line: ours, it goes again
            if (created) TryDelete(path);
            log.Warning($"checkpoint: could not write the crash report {path} ({ex.Message.TrimEnd('.')})");
            return null;
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
        }
    }

    private static IEnumerable<string> LastLines(string logPath)
    {
        try
        {
            // the log is still open for writing: read it beside the writer
            using var stream = new FileStream(logPath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            using var reader = new StreamReader(stream, Encoding.UTF8);
            var last = new Queue<string>(LogLines);
            for (string? line = reader.ReadLine(); line != null; line = reader.ReadLine())
            {
                if (last.Count == LogLines) last.Dequeue();
                last.Enqueue(line);
            }
            return last;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return [$"(game.log could not be read: {ex.Message})"];
        }
    }
}
