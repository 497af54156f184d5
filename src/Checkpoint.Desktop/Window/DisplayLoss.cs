using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Checkpoint.Desktop.Window;

/// <summary>
/// The display going away under a running window (its X server killed, the session ended). Xlib finds out inside
/// whatever call next talks to the server, prints a line of its own and exits with 1 from there: no summary, no
/// window.json, no last line in game.log. Its I/O error handler is the one place left to end the run as a lost
/// display should, so the endings registered here run in it, innermost first (the window's, then the run's),
/// and the process then exits with 2. The handler never returns: Xlib exits once it does, and the connection
/// is gone for good. On systems without X11 nothing is installed.
/// </summary>
internal static unsafe partial class DisplayLoss
{
    private static readonly object Gate = new();
    private static readonly List<Action> Endings = [];
    private static bool installed;

    /// <summary>The exit code of a run whose display went away.</summary>
    public const int ExitCode = ExitCodes.Failed;

    /// <summary>
    /// Runs <paramref name="ending"/> if the display goes away before the returned handle is disposed. Endings
    /// must not touch the window (every call of it would meet the broken connection again).
    /// </summary>
    public static IDisposable OnLost(Action ending)
    {
        lock (Gate) Endings.Add(ending);
        return new Registration(ending);
    }

    /// <summary>Puts the handler in place; once the window is open, when raylib has loaded Xlib.</summary>
    public static void Install()
    {
        if (installed || (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())) return;
        try
        {
            XSetIOErrorHandler(&Lost);
            installed = true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // no Xlib: the window library talks to something else, which has its own way of ending
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int Lost(nint display)
    {
        Action[] endings;
        lock (Gate)
        {
            endings = [.. Endings];
            Endings.Clear();
        }
        for (int i = endings.Length - 1; i >= 0; i--)
        {
            try
            {
                endings[i]();
            }
            catch (Exception)
            {
                // one ending that fails (a full disk, say) must not keep the others from running
            }
        }
        Environment.Exit(ExitCode);
        return 0;
    }

    [LibraryImport("libX11.so.6")]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    private static partial nint XSetIOErrorHandler(delegate* unmanaged[Cdecl]<nint, int> handler);

    private sealed class Registration(Action ending) : IDisposable
    {
        public void Dispose()
        {
            lock (Gate) Endings.Remove(ending);
        }
    }
}
