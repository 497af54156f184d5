using System.Globalization;
using System.Text;
using Checkpoint.Platform;

namespace Checkpoint.Desktop.Hosting;

/// <summary>
/// The debug log of a run: game.log in the data folder (new each run). Standard error gets the warnings and errors
/// and the run's first line (seed and folders); with <c>verbose</c> every line, as the file does.
/// </summary>
internal sealed class FileLog : ILog, IDisposable
{
    public const string FileName = "game.log";

    private readonly object gate = new();
    private readonly StreamWriter file;
    private readonly TextWriter echo;
    private readonly bool verbose;
    private bool disposed;

    public FileLog(string path, TextWriter echo, bool verbose = false)
    {
        // the last run's log goes first and this one is created new: whatever took the name since the folder was
        // checked (a link, say) makes the open fail instead of being written through
        File.Delete(path);
        file = new StreamWriter(new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.Read), new UTF8Encoding(false))
        {
            AutoFlush = true,
        };
        this.echo = echo;
        this.verbose = verbose;
        Path = path;
    }

    public string Path { get; }

    public void Write(LogLevel level, string message) => Write(level, message, toConsole: verbose || level != LogLevel.Info);

    /// <summary>An info line that standard error gets too, verbose or not: the one a player reads to know where the data went.</summary>
    public void Headline(string message) => Write(LogLevel.Info, message, toConsole: true);

    private void Write(LogLevel level, string message, bool toConsole)
    {
        var time = DateTime.Now.ToString("HH:mm:ss.fff", CultureInfo.InvariantCulture);
        var tag = level switch
        {
            LogLevel.Warning => "warning: ",
            LogLevel.Error => "error: ",
            _ => "",
        };
        // names and values from scene data or the disk may hold escapes that would drive the terminal
        message = Messages.EscapeKeepingLines(message);
        lock (gate)
        {
            if (disposed) return;
            // a full disk must not take the game down with it
            try
            {
                file.WriteLine($"{time} {tag}{message}");
            }
            catch (IOException)
            {
            }
            if (!toConsole) return;
            // standard error gets the first line; a stack trace stays in the file
            int newline = message.IndexOf('\n');
            try
            {
                echo.WriteLine(newline < 0 ? tag + message : $"{tag}{message[..newline].TrimEnd('\r')} (more in {Path})");
            }
            catch (Exception e) when (e is IOException or ObjectDisposedException)
            {
                // a closed console: the file has the line
            }
        }
    }

    public void Dispose()
    {
        lock (gate)
        {
            if (disposed) return;
            disposed = true;
            try
            {
                file.Dispose();
            }
            catch (IOException)
            {
            }
        }
    }
}
