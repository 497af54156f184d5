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
