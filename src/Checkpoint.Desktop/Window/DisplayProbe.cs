using System.Runtime.InteropServices;

namespace Checkpoint.Desktop.Window;

/// <summary>
/// Whether a window can open here. Raylib's GLFW takes the process down when it cannot reach a display, so on
/// X11 systems the display is opened (and closed) once with Xlib before raylib tries.
/// </summary>
internal static partial class DisplayProbe
{
    /// <summary>Null when a window can be opened, else the one-line reason with what to do instead.</summary>
    public static string? Check()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            return "checkpoint: no display to open a window on (DISPLAY is not set); run it under 'xvfb-run -a', or pass --headless";
        }
        try
        {
            var handle = XOpenDisplay(null);
            if (handle == 0) return $"checkpoint: cannot open the display '{display}'; run it under 'xvfb-run -a', or pass --headless";
            int screen = XDefaultScreen(handle);
            screenSize = (XDisplayWidth(handle, screen), XDisplayHeight(handle, screen));
            _ = XCloseDisplay(handle);
            return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return "checkpoint: the X11 library (libX11.so.6) is missing, so no window can open; install it (libx11-6), or pass --headless";
        }
    }

    private static (int Width, int Height)? screenSize;

    /// <summary>
    /// The size of the X display's default screen (all its monitors together) as <see cref="Check"/> found it,
    /// before raylib opened the window; null where there is no X11. A window asked for larger than this would be
    /// made at that size first, and its first frame drawn in full. (Read in the check's own connection: a server
    /// resets when its last client leaves, and one more connection made and closed could meet raylib's in the reset.)
    /// </summary>
    public static (int Width, int Height)? ScreenSize => screenSize;

    [LibraryImport("libX11.so.6")]
    private static partial int XDefaultScreen(nint display);

    [LibraryImport("libX11.so.6")]
    private static partial int XDisplayWidth(nint display, int screen);

    [LibraryImport("libX11.so.6")]
    private static partial int XDisplayHeight(nint display, int screen);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);
}
