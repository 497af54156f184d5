using Checkpoint.Desktop.Services;
using Checkpoint.Platform;

namespace Checkpoint.Desktop.Hosting;

/// <summary>The folder that holds the player's files: prefs.json, game.log and the services' logs.</summary>
internal static class DataFolder
{
    public const string AppName = "Checkpoint";

    /// <summary>The file whose lock says a run is using the folder.</summary>
    public const string LockFileName = "checkpoint.lock";

    /// <summary>The files a run writes by opening them (prefs.json is only ever renamed into place).</summary>
    private static readonly string[] WrittenFiles = [FileLog.FileName, DesktopServices.AnalyticsFileName, DesktopServices.SocialFileName];

    /// <summary>
    /// The per-user data folder of the OS; where that is empty (as it can be for root or a bare
    /// container), $HOME/.local/share, then the current directory.
    /// </summary>
    public static string DefaultPath()
    {
        var local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
        if (!string.IsNullOrEmpty(local)) return Path.Combine(local, AppName);
        var home = Environment.GetEnvironmentVariable("HOME");
        if (!string.IsNullOrEmpty(home)) return Path.Combine(home, ".local", "share", AppName);
        return Path.Combine(Environment.CurrentDirectory, AppName);
    }

    /// <summary>
    /// Creates the folder and locks it for this run, before any other file in it is opened: a second run on the
    /// same folder would write over this one's progress and truncate its log. The OS drops the lock when the
    /// process ends, however it ends, so a crash never leaves the folder locked. Then every file the run writes
    /// must be a regular file or absent. On failure, why, in one line (and no lock).
    /// </summary>
    public static string? Claim(string path, out IDisposable? claim)
    {
        claim = null;
        var lockPath = Path.Combine(path, LockFileName);
        FileStream held;
        try
        {
            Directory.CreateDirectory(path);
            if (FileKind.NotRegular(lockPath, followLink: false) is { } lockKind) return NotAFile(lockPath, lockKind);
            held = new FileStream(lockPath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException ex) when (IsHeldByAnother(ex))
        {
            return $"data folder '{path}' is in use by another checkpoint run; close that one or pass another folder with --data-dir";
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            return $"data folder '{path}' cannot be written ({ex.Message.TrimEnd('.')}); pass another with --data-dir";
        }
        foreach (var name in WrittenFiles)
        {
            var file = Path.Combine(path, name);
            if (FileKind.NotRegular(file, followLink: false) is { } kind)
            {
                held.Dispose();
                return NotAFile(file, kind);
            }
        }
        claim = held;
        return null;
    }

    /// <summary>The lock is taken: a sharing violation on Windows, the lock call's "would block" (EWOULDBLOCK) on Linux and macOS.</summary>
    private static bool IsHeldByAnother(IOException ex)
    {
        if (OperatingSystem.IsWindows()) return (ex.HResult & 0xFFFF) is 32 or 33;
        return ex.HResult == (OperatingSystem.IsMacOS() || OperatingSystem.IsFreeBSD() ? 35 : 11);
    }

    private static string NotAFile(string file, string kind) =>
        $"{file} is {kind}; the game writes only regular files of its own there: move it away or pass another folder with --data-dir";
}
