using System.Runtime.InteropServices;

namespace Checkpoint.Desktop.Tests.Window;

/// <summary>
/// What a window manager does when the player minimises a window and brings it back: it sets the window's
/// WM_STATE to iconic or normal. Xvfb runs without a window manager, where a minimise request (xdotool
/// windowminimize, raylib's own) goes unanswered, so the tests play that part themselves.
/// </summary>
internal static class WindowManagerStandIn
{
    private const int NormalState = 1;
    private const int IconicState = 3;

    public static void Minimise(string display, ulong window) => SetState(display, window, IconicState);

    public static void Restore(string display, ulong window) => SetState(display, window, NormalState);

    private static void SetState(string display, ulong window, int state)
    {
        nint connection = XOpenDisplay(display);
        if (connection == 0) throw new InvalidOperationException($"cannot open the display {display}");
        try
        {
            nuint atom = XInternAtom(connection, "WM_STATE", 0);
            // format 32 data is handed to Xlib as C longs: the state and the icon window (none)
            nint[] data = [state, 0];
            _ = XChangeProperty(connection, (nuint)window, atom, atom, 32, 0, data, data.Length);
            _ = XFlush(connection);
        }
        finally
        {
            _ = XCloseDisplay(connection);
        }
    }

    /// <summary>
    /// Makes the display report <paramref name="dpi"/> dots per inch, as a desktop set to a larger scale does
    /// (Xft.dpi in the root window's resources, which GLFW reads for the content scale). The returned
    /// connection keeps the setting alive: an Xvfb server clears it when its last client leaves.
    /// </summary>
    public static IDisposable Density(string display, int dpi)
    {
        nint connection = XOpenDisplay(display);
        if (connection == 0) throw new InvalidOperationException($"cannot open the display {display}");
        nuint property = XInternAtom(connection, "RESOURCE_MANAGER", 0);
        var text = System.Text.Encoding.ASCII.GetBytes($"Xft.dpi:\t{dpi}\n");
        _ = XChangePropertyBytes(connection, XDefaultRootWindow(connection), property, 31, 8, 0, text, text.Length);
        _ = XFlush(connection);
        return new Connection(connection);
    }

    private sealed class Connection(nint display) : IDisposable
    {
        public void Dispose() => _ = XCloseDisplay(display);
    }

    [DllImport("libX11.so.6")]
    private static extern nuint XDefaultRootWindow(nint display);

    // 31 is the predefined atom STRING
    [DllImport("libX11.so.6", EntryPoint = "XChangeProperty")]
    private static extern int XChangePropertyBytes(nint display, nuint window, nuint property, nuint type, int format, int mode, byte[] data, int count);

    [DllImport("libX11.so.6")]
    private static extern nint XOpenDisplay(string name);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(nint display);

    [DllImport("libX11.so.6")]
    private static extern nuint XInternAtom(nint display, string name, int onlyIfExists);

    [DllImport("libX11.so.6")]
    private static extern int XChangeProperty(nint display, nuint window, nuint property, nuint type, int format, int mode, nint[] data, int count);

    [DllImport("libX11.so.6")]
    private static extern int XFlush(nint display);
}
