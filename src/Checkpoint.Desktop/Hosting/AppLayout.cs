using System.Reflection;
using System.Runtime.InteropServices;

namespace Checkpoint.Desktop.Hosting;

/// <summary>
/// Where the executable's companions are: content/ and raylib's library sit beside it in a plain folder (what
/// <c>dotnet run</c> and the Windows and Linux packages give). In a macOS application bundle the executable is
/// in Contents/MacOS, the content in Contents/Resources and the library in Contents/Frameworks.
/// </summary>
internal static class AppLayout
{
    /// <summary>The content folder for an executable in <paramref name="baseDir"/>: beside it, else the bundle's Resources.</summary>
    public static string ContentFolder(string baseDir)
    {
        var beside = Path.Combine(baseDir, "content");
        if (Directory.Exists(beside)) return beside;
        if (BundleContents(baseDir) is { } contents && Directory.Exists(Path.Combine(contents, "Resources", "content")))
        {
            return Path.Combine(contents, "Resources", "content");
        }
        // the error that follows names the folder a plain layout expects
        return beside;
    }

    /// <summary>Raylib's library in the bundle's Frameworks folder; null outside a bundle, where the runtime finds it beside the executable.</summary>
    public static string? BundledRaylib(string baseDir)
    {
        if (BundleContents(baseDir) is not { } contents) return null;
        var file = Path.Combine(contents, "Frameworks", RaylibFileName);
        return File.Exists(file) ? file : null;
    }

    /// <summary>
    /// Loads raylib from the bundle when the game runs from one, for every assembly that calls into it (the
    /// bindings, and ours for the few functions they leave out); elsewhere the runtime's own search stays.
    /// </summary>
    public static void ResolveRaylib(string baseDir, params Assembly[] callers)
    {
        if (BundledRaylib(baseDir) is not { } file) return;
        foreach (var caller in callers)
        {
            NativeLibrary.SetDllImportResolver(caller, (name, _, _) =>
                name == Raylib_cs.Raylib.NativeLibName ? NativeLibrary.Load(file) : IntPtr.Zero);
        }
    }

    private static string RaylibFileName =>
        OperatingSystem.IsWindows() ? "raylib.dll" : OperatingSystem.IsMacOS() ? "libraylib.dylib" : "libraylib.so";

    /// <summary>The bundle's Contents folder when <paramref name="baseDir"/> is its MacOS folder.</summary>
    private static string? BundleContents(string baseDir)
    {
        var dir = new DirectoryInfo(Path.TrimEndingDirectorySeparator(baseDir));
        return dir.Name == "MacOS" && dir.Parent is { Name: "Contents" } contents ? contents.FullName : null;
    }
}
