using System.Runtime.InteropServices;

namespace Checkpoint.Platform;

/// <summary>What a path names on the disk.</summary>
public enum FileKindOf
{
    /// <summary>Nothing there.</summary>
    Missing,
    /// <summary>A plain file.</summary>
    Regular,
    /// <summary>A folder.</summary>
    Folder,
    /// <summary>A symbolic link.</summary>
    Link,

    /// <summary>A FIFO, a device or a socket: reading one can hang or never end.</summary>
    Special,
}

/// <summary>
/// Tells regular files from folders, links, FIFOs and devices before the game opens anything. The managed file
/// API reports a FIFO or a device as an ordinary file, and opening a FIFO to read it waits for a writer for ever,
/// so on Unix the kind comes from the runtime's own stat call (part of .NET itself, nothing we ship).
/// </summary>
public static class FileKind
{
    private const int TypeMask = 0xF000;
    private const int FolderType = 0x4000;
    private const int RegularType = 0x8000;
    private const int LinkType = 0xA000;

    /// <summary>The kind of the entry itself: a link is <see cref="FileKindOf.Link"/>, whatever it points to.</summary>
    public static FileKindOf Of(string path) => Read(path, followLink: false);

    /// <summary>The kind of what the path leads to, through any links (a dangling link is missing).</summary>
    public static FileKindOf Target(string path) => Read(path, followLink: true);

    /// <summary>
    /// Null for a missing or regular file, else what the path is, in a few words ("a folder", "a FIFO or a device",
    /// "a link"). Followed, a link whose target is gone is "a link to nothing", which the file API would only call missing.
    /// </summary>
    public static string? NotRegular(string path, bool followLink)
    {
        if (followLink && Of(path) == FileKindOf.Link && Target(path) == FileKindOf.Missing) return $"a link to nothing ({LinkTarget(path)} does not exist)";
        return (followLink ? Target(path) : Of(path)) switch
        {
            FileKindOf.Folder => "a folder",
            FileKindOf.Link => "a link",
            FileKindOf.Special => "a FIFO or a device",
            _ => null,
        };
    }

    private static string LinkTarget(string path)
    {
        try
        {
            return new FileInfo(path).LinkTarget ?? "its target";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "its target";
        }
    }

    private static FileKindOf Read(string path, bool followLink)
    {
        if (NativeModes.Available && NativeModes.TryMode(path, followLink, out int mode))
        {
            return (mode & TypeMask) switch
            {
                RegularType => FileKindOf.Regular,
                FolderType => FileKindOf.Folder,
                LinkType => FileKindOf.Link,
                _ => FileKindOf.Special,
            };
        }
        if (NativeModes.Available) return FileKindOf.Missing;
        // Windows (no FIFOs among plain paths), or a runtime without the call: what the managed API can tell
        var info = new FileInfo(path);
        if (!followLink && info.LinkTarget != null) return FileKindOf.Link;
        if (Directory.Exists(path)) return FileKindOf.Folder;
        return File.Exists(path) ? FileKindOf.Regular : FileKindOf.Missing;
    }

    private static class NativeModes
    {
        // the file status the runtime's shim fills: two 32-bit fields (flags, then the mode) start it; room to spare
        private const int StatusBytes = 512;
        private const int ModeOffset = 4;

        public static readonly bool Available = Probe();

        [DllImport("libSystem.Native", EntryPoint = "SystemNative_Stat")]
        private static extern int Stat([MarshalAs(UnmanagedType.LPUTF8Str)] string path, byte[] status);

        [DllImport("libSystem.Native", EntryPoint = "SystemNative_LStat")]
        private static extern int LStat([MarshalAs(UnmanagedType.LPUTF8Str)] string path, byte[] status);

        public static bool TryMode(string path, bool followLink, out int mode)
        {
            var status = new byte[StatusBytes];
            int result = followLink ? Stat(path, status) : LStat(path, status);
            mode = result == 0 ? BitConverter.ToInt32(status, ModeOffset) : 0;
            return result == 0;
        }

        // the call is used only when it answers as expected on a folder that surely exists
        private static bool Probe()
        {
            if (OperatingSystem.IsWindows()) return false;
            try
            {
                return TryMode(Path.GetTempPath(), true, out int mode) && (mode & TypeMask) == FolderType
                    && TryMode(Environment.ProcessPath ?? "/", true, out int exe) && (exe & TypeMask) is RegularType or FolderType;
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                return false;
            }
        }
    }
}
