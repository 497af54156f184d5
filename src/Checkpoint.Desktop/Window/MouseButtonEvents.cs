using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using RL = Raylib_cs.Raylib;

namespace Checkpoint.Desktop.Window;

/// <summary>A left button press or release as the window system reported it, with the mouse where it was then (pixels from the top-left).</summary>
internal readonly record struct ButtonEvent(bool Pressed, Vector2 MouseFromTop);

/// <summary>
/// Every press and release of the left mouse button, in order, however short the click. Raylib only keeps the
/// button's state at the end of each frame's event poll, so a press and its release that arrive between two
/// frames (a quick click, a touchpad tap) leave no trace there, nor in its gestures or its event recording.
/// So the window's own mouse-button callback is taken over, and every call is passed on to raylib's.
/// The GLFW inside raylib's library does not export its functions; on Linux they are found through the
/// library's full symbol table, and only used when the addresses agree with the library as loaded.
/// Elsewhere, or when that does not hold, <see cref="Installed"/> stays false and the mouse is read per frame.
/// </summary>
internal static unsafe class MouseButtonEvents
{
    private const int LeftButton = 0;
    private const int Press = 1;
    private const int Release = 0;

    private static readonly string[] Symbols = ["InitWindow", "CloseWindow", "glfwSetMouseButtonCallback", "MouseButtonCallback"];
    private static readonly List<ButtonEvent> pending = [];
    private static delegate* unmanaged[Cdecl]<nint, int, int, int, void> raylibCallback;

    /// <summary>The events of every click come through <see cref="TakeInto"/>.</summary>
    public static bool Installed { get; private set; }

    /// <summary>Takes over the open window's mouse-button callback; the line for the log says how the clicks are read.</summary>
    public static string Install()
    {
        if (Installed) return "mouse: every button event is seen";
        var reason = TryInstall();
        return reason == null
            ? "mouse: every button event is seen (the window's button callback, passed on to raylib's)"
            : $"mouse: read once a frame, a click shorter than a frame may be lost ({reason})";
    }

    /// <summary>Moves the events since the last call into <paramref name="into"/>.</summary>
    public static void TakeInto(List<ButtonEvent> into)
    {
        into.AddRange(pending);
        pending.Clear();
    }

    private static string? TryInstall()
    {
        if (!OperatingSystem.IsLinux() || !Environment.Is64BitProcess) return "no symbol table to find the window's callbacks by on this system";
        var path = LoadedLibrary("libraylib.so");
        if (path == null) return "raylib's library is not among the loaded files";
        var symbols = ElfSymbols.Read(path, Symbols);
        if (symbols == null || Symbols.Any(s => !symbols.ContainsKey(s))) return $"{path} has no full symbol table";
        if (!NativeLibrary.TryLoad(path, out var library)) return $"{path} does not load";
        // the load address, from one exported function; a second one must agree before anything is called
        nint bias = NativeLibrary.GetExport(library, "InitWindow") - (nint)symbols["InitWindow"];
        if (NativeLibrary.GetExport(library, "CloseWindow") - (nint)symbols["CloseWindow"] != bias)
        {
            return $"the symbol table of {path} does not match the library as loaded";
        }
        var setCallback = (delegate* unmanaged[Cdecl]<nint, nint, nint>)(bias + (nint)symbols["glfwSetMouseButtonCallback"]);
        nint window = (nint)RL.GetWindowHandle();
        if (window == 0) return "no window";
        nint previous = setCallback(window, (nint)(delegate* unmanaged[Cdecl]<nint, int, int, int, void>)&OnButton);
        if (previous != bias + (nint)symbols["MouseButtonCallback"])
        {
            setCallback(window, previous);
            return "the window's button callback is not raylib's";
        }
        raylibCallback = (delegate* unmanaged[Cdecl]<nint, int, int, int, void>)previous;
        Installed = true;
        return null;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnButton(nint window, int button, int action, int mods)
    {
        raylibCallback(window, button, action, mods);
        // raylib has the mouse where the window system put it before this button event
        if (button == LeftButton && action is Press or Release) pending.Add(new ButtonEvent(action == Press, RL.GetMousePosition()));
    }

    private static string? LoadedLibrary(string fileName)
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/self/maps"))
            {
                int slash = line.IndexOf('/');
                if (slash >= 0 && line.EndsWith("/" + fileName, StringComparison.Ordinal)) return line[slash..];
            }
        }
        catch (IOException)
        {
        }
        return null;
    }
}
