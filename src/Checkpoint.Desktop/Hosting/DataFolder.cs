using System.Runtime.InteropServices;
using Checkpoint.Desktop.Services;
using Checkpoint.Platform;
using Microsoft.Win32.SafeHandles;

namespace Checkpoint.Desktop.Hosting;

/// <summary>The folder that holds the player's files: prefs.json, game.log and the services' logs.</summary>
internal static partial class DataFolder
{
    public const string AppName = "Checkpoint";

    /// <summary>The file whose lock says a run is using the folder.</summary>
    public const string LockFileName = "checkpoint.lock";

    /// <summary>The files a run writes by opening them (prefs.json is only ever renamed into place).</summary>
    private static readonly string[] WrittenFiles = [FileLog.FileName, DesktopServices.AnalyticsFileName, DesktopServices.SocialFileName];

    /// <summary>The per-user data folder of this system (see the overload), for this process.</summary>
    public static string DefaultPath() => DefaultPath(
        OperatingSystem.IsWindows() ? DataSystem.Windows : OperatingSystem.IsMacOS() ? DataSystem.MacOS : DataSystem.Unix,
        Environment.GetEnvironmentVariable,
        Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData),
        Environment.CurrentDirectory);

    /// <summary>
    /// Where each system keeps an application's own data: the local application data folder on Windows,
    /// ~/Library/Application Support on macOS, $XDG_DATA_HOME (when it is an absolute path, as the XDG rules ask)
    /// or else ~/.local/share elsewhere. Where none of these can be known (no home, as for a bare container's
    /// root), the current directory.
    /// </summary>
    internal static string DefaultPath(DataSystem system, Func<string, string?> environment, string localAppData, string currentDir)
    {
        var home = environment("HOME");
        string? root = system switch
        {
            DataSystem.Windows => NullIfEmpty(localAppData),
            DataSystem.MacOS => string.IsNullOrEmpty(home) ? null : Path.Combine(home, "Library", "Application Support"),
            _ => environment("XDG_DATA_HOME") is { Length: > 0 } xdg && Path.IsPathRooted(xdg) ? xdg
                : string.IsNullOrEmpty(home) ? null : Path.Combine(home, ".local", "share"),
        };
        return Path.Combine(root ?? currentDir, AppName);
    }

    private static string? NullIfEmpty(string text) => string.IsNullOrEmpty(text) ? null : text;

    /// <summary>
    /// Creates the folder and locks it for this run, before any other file in it is opened: a second run on the
    /// same folder would write over this one's progress and truncate its log. The OS drops the lock when the
    /// process ends, however it ends, so a crash never leaves the folder locked. Then every file the run writes
    /// must be a regular file or absent, and the folder must take new files. On failure, why, in one line (and no lock).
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
            held = OpenLockFile(lockPath);
            if (!OsLock.TryTake(held))
            {
                held.Dispose();
                return InUse(path);
            }
        }
        catch (IOException ex) when (IsHeldByAnother(ex))
        {
            return InUse(path);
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
        try
        {
            // before game.log is opened over the last run's: a folder the saves cannot go to is refused with that log intact
            KeyValueStore.CheckWritable(path);
        }
        catch (IOException ex)
        {
            held.Dispose();
            return $"{ex.Message.TrimEnd('.')}; pass another with --data-dir";
        }
        claim = held;
        return null;
    }

    /// <summary>The lock file, created new when there is none (never through a name put there in between), else the one there.</summary>
    private static FileStream OpenLockFile(string lockPath)
    {
        try
        {
            return new FileStream(lockPath, FileMode.CreateNew, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException) when (File.Exists(lockPath))
        {
            return new FileStream(lockPath, FileMode.Open, FileAccess.ReadWrite, FileShare.None);
        }
    }

    /// <summary>The lock is taken: a sharing violation on Windows, the lock call's "would block" (EWOULDBLOCK) on Linux and macOS.</summary>
    private static bool IsHeldByAnother(IOException ex)
    {
        if (OperatingSystem.IsWindows()) return (ex.HResult & 0xFFFF) is 32 or 33;
        return ex.HResult == (OperatingSystem.IsMacOS() || OperatingSystem.IsFreeBSD() ? 35 : 11);
    }

    private static string InUse(string path) =>
        $"data folder '{path}' is in use by another checkpoint run; close that one or pass another folder with --data-dir";

    /// <summary>
    /// The lock itself, taken through the OS. The runtime takes one for a file opened without sharing, but not when
    /// DOTNET_SYSTEM_IO_DISABLEFILELOCKING is set, and then two runs would play on one folder and each write over
    /// the other's progress; so on Unix it is taken here as well, through the runtime's own flock call, which no
    /// setting turns off. Windows's sharing rules are the OS's own and need no more.
    /// </summary>
    private static partial class OsLock
    {
        private const int Exclusive = 2, NoWait = 4;

        [LibraryImport("libSystem.Native", EntryPoint = "SystemNative_FLock", SetLastError = true)]
        private static partial int FLock(SafeFileHandle file, int operation);

        /// <summary>False when another process holds it; a file system without locks lets the run go on, as the runtime does.</summary>
        public static bool TryTake(FileStream file)
        {
            if (OperatingSystem.IsWindows()) return true;
            try
            {
                if (FLock(file.SafeFileHandle, Exclusive | NoWait) == 0) return true;
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                return true;
            }
            int error = Marshal.GetLastPInvokeError();
            return error != (OperatingSystem.IsMacOS() || OperatingSystem.IsFreeBSD() ? 35 : 11);
        }
    }

    private static string NotAFile(string file, string kind) =>
        $"{file} is {kind}; the game writes only regular files of its own there: move it away or pass another folder with --data-dir";
}

/// <summary>The three conventions for a per-user data folder.</summary>
internal enum DataSystem
{
    Windows,
    MacOS,
    Unix,
}
