using System.Globalization;
using Checkpoint.Platform;
using Raylib_cs;
using Image = Raylib_cs.Image;
using RL = Raylib_cs.Raylib;

namespace Checkpoint.Desktop.Window;

/// <summary>
/// The window's place on the desktop: opened where the last run left it (or centred when that is off every
/// monitor now), full screen on F11 or Alt+Enter and back, and remembered in window.json when the run ends.
/// Full screen is borderless over the monitor at its own resolution, so the desktop's video mode never
/// changes and the HUD lays itself out for the new size as it does for any resize.
/// </summary>
internal sealed class WindowPlacement
{
    private readonly string dataDir;
    private readonly ILog log;
    private WindowMemory windowed;
    private int framesSinceRead;

    /// <summary>
    /// Frames between two readings of the window's place: each one asks the window system (a round trip to the X
    /// server, about a quarter of a millisecond on a busy one), and the place is read afresh anyway whenever it
    /// is about to matter (going full screen, the end of the run).
    /// </summary>
    private const int FramesPerReading = 30;

    private readonly bool sizeAsked;

    private WindowPlacement(string dataDir, ILog log, WindowMemory remembered, bool sizeAsked)
    {
        this.dataDir = dataDir;
        this.log = log;
        windowed = remembered;
        this.sizeAsked = sizeAsked;
    }

    public bool Fullscreen { get; private set; }

    /// <summary>The size the window opens at: the one asked for on the command line, else the remembered one.</summary>
    public Cli.WindowSize OpeningSize => new(windowed.Width, windowed.Height);

    /// <summary>Reads window.json; <paramref name="asked"/> (--window) wins over the remembered size, and opens a window of that size rather than full screen.</summary>
    public static WindowPlacement Load(string dataDir, ILog log, Cli.WindowSize? asked)
    {
        var remembered = WindowMemory.Load(dataDir, log);
        if (asked is { } size) remembered = remembered with { Width = size.Width, Height = size.Height, Fullscreen = false };
        var placement = new WindowPlacement(dataDir, log, remembered, asked != null);
        // a first cut before the window opens, to the whole X screen; after it opens, to its own monitor
        if (asked == null && DisplayProbe.ScreenSize is { } screen) placement.FitTo(screen.Width, screen.Height, "the screen");
        return placement;
    }

    /// <summary>
    /// Right after the window opened: a remembered size larger than the monitor cut down to it, the remembered
    /// position (or centred), then full screen if it was.
    /// </summary>
    public void Apply()
    {
        var monitors = Monitors();
        // the window's extent in the desktop's coordinates: pixels on X11 and Windows (where a high-DPI window
        // is scaled up in pixels), points on macOS, where the render size counts the Retina pixels
        var (width, height) = OperatingSystem.IsMacOS() ? (RL.GetScreenWidth(), RL.GetScreenHeight()) : (RL.GetRenderWidth(), RL.GetRenderHeight());
        if (!sizeAsked && FitToMonitor(monitors) is { } fitted) (width, height) = fitted;
        if ((windowed with { Width = width, Height = height }).PositionOn(monitors) is { } at)
        {
            RL.SetWindowPosition(at.X, at.Y);
        }
        else
        {
            int m = Math.Clamp(RL.GetCurrentMonitor(), 0, Math.Max(0, monitors.Count - 1));
            if (monitors.Count > 0)
            {
                var (mx, my, mw, mh) = monitors[m];
                RL.SetWindowPosition(mx + Math.Max(0, (mw - width) / 2), my + Math.Max(0, (mh - height) / 2));
            }
            if (windowed.X != null) log.Info($"window: the remembered position {windowed.X},{windowed.Y} is on no monitor now; centred");
        }
        if (windowed.Fullscreen) Toggle();
        Read();
        var pos = RL.GetWindowPosition();
        log.Info(string.Create(CultureInfo.InvariantCulture,
            $"window: {RL.GetScreenWidth()}x{RL.GetScreenHeight()} at {pos.X:0},{pos.Y:0}{(Fullscreen ? ", full screen" : "")}, render size {RL.GetRenderWidth()}x{RL.GetRenderHeight()}"));
    }

    /// <summary>
    /// A remembered window larger than the monitor it opens on (a file from a bigger screen, or edited) would be
    /// drawn in full every frame, at a frame a second for a huge one, and written back every run: it is cut down
    /// to the monitor. The new size, or null when it fits. A size asked for with --window is left as asked.
    /// </summary>
    private (int Width, int Height)? FitToMonitor(List<(int X, int Y, int Width, int Height)> monitors)
    {
        if (monitors.Count == 0) return null;
        var (_, _, mw, mh) = monitors[Math.Clamp(RL.GetCurrentMonitor(), 0, monitors.Count - 1)];
        if (!FitTo(mw, mh, "the monitor")) return null;
        RL.SetWindowSize(windowed.Width, windowed.Height);
        return (windowed.Width, windowed.Height);
    }

    private bool FitTo(int areaWidth, int areaHeight, string area)
    {
        if (areaWidth <= 0 || areaHeight <= 0) return false;
        int width = Math.Min(windowed.Width, Math.Max(Cli.WindowSize.Min, areaWidth));
        int height = Math.Min(windowed.Height, Math.Max(Cli.WindowSize.Min, areaHeight));
        if (width == windowed.Width && height == windowed.Height) return false;
        log.Info($"window: the remembered size {windowed.Width}x{windowed.Height} is larger than {area} ({areaWidth}x{areaHeight}); the window opens at {width}x{height}");
        windowed = windowed with { Width = width, Height = height };
        return true;
    }

    /// <summary>F11 or Alt+Enter: into full screen over the window's monitor, or back to the window it was.</summary>
    public void Toggle()
    {
        if (!Fullscreen)
        {
            // the window as it is this moment is the one to come back to
            Read();
            Fullscreen = true;
            RL.ToggleBorderlessWindowed();
        }
        else
        {
            Fullscreen = false;
            RL.ToggleBorderlessWindowed();
            // raylib restores its own idea of the old window; ours is the one last seen windowed
            RL.SetWindowSize(windowed.Width, windowed.Height);
            if (windowed.X is { } x && windowed.Y is { } y) RL.SetWindowPosition(x, y);
        }
        log.Info($"window: {(Fullscreen ? "full screen" : "windowed")}");
    }

    /// <summary>Each frame: notes the windowed size and place now and then, which is what the next run opens with.</summary>
    public void Track(bool minimised)
    {
        // a minimised window has no useful place (Windows parks it at -32000), a full-screen one covers the monitor
        if (minimised || Fullscreen) return;
        if (++framesSinceRead < FramesPerReading) return;
        Read();
    }

    private void Read()
    {
        framesSinceRead = 0;
        var pos = RL.GetWindowPosition();
        int width = Math.Max(Cli.WindowSize.Min, RL.GetScreenWidth()), height = Math.Max(Cli.WindowSize.Min, RL.GetScreenHeight());
        // a window that stays where it was keeps its record: no new one twice a second
        if (windowed is { Fullscreen: false } w && w.Width == width && w.Height == height && w.X == (int)pos.X && w.Y == (int)pos.Y) return;
        windowed = new WindowMemory(width, height, (int)pos.X, (int)pos.Y, false);
    }

    /// <summary>When the run ends: window.json gets the windowed size and place and whether it was full screen.</summary>
    public void Save()
    {
        if (!Fullscreen && RL.IsWindowReady() && !RL.IsWindowMinimized()) Read();
        SaveLastSeen();
    }

    /// <summary>window.json from the window as last seen, without asking the window (whose display may be gone).</summary>
    public void SaveLastSeen() => (windowed with { Fullscreen = Fullscreen }).Save(dataDir, log);

    private static List<(int X, int Y, int Width, int Height)> Monitors()
    {
        var monitors = new List<(int, int, int, int)>();
        for (int i = 0; i < RL.GetMonitorCount(); i++)
        {
            var p = RL.GetMonitorPosition(i);
            monitors.Add(((int)p.X, (int)p.Y, RL.GetMonitorWidth(i), RL.GetMonitorHeight(i)));
        }
        return monitors;
    }
}

/// <summary>The window's icon, drawn by tools/gen_pictures.py at three sizes; the desktop picks the one it needs.</summary>
internal static unsafe class WindowIcon
{
    private static readonly int[] Sizes = [128, 64, 32];

    public static void Apply(string contentDir, ILog log)
    {
        // a macOS window has no icon of its own: the Dock shows the application bundle's
        if (OperatingSystem.IsMacOS()) return;
        var images = new List<Image>();
        try
        {
            foreach (int size in Sizes)
            {
                var path = Path.Combine(contentDir, "pictures", $"app_icon_{size}.png");
                if (!File.Exists(path))
                {
                    log.Warning($"window: no icon {path}");
                    continue;
                }
                var image = RL.LoadImage(path);
                if (image.Width == 0) continue;
                RL.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
                images.Add(image);
            }
            if (images.Count == 0) return;
            var array = images.ToArray();
            fixed (Image* first = array) RL.SetWindowIcons(first, array.Length);
        }
        finally
        {
            foreach (var image in images) RL.UnloadImage(image);
        }
    }
}
