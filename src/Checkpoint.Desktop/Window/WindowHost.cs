using Checkpoint.Desktop.Hosting;
using Checkpoint.Platform;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Checkpoint.Desktop.Window;

/// <summary>
/// The desktop window: raylib on the thread that opened it, the engine's frames at the game's target frame
/// rate with measured frame times, the mouse as pointer, and the screenshot of the last frame.
/// </summary>
internal static class WindowHost
{
    /// <summary>Longest frame time handed to the engine; a stall (dragging the window, say) does not leap the game ahead.</summary>
    public const float MaxFrameTime = 0.1f;

    /// <summary>Frames drawn before a screenshot can be taken, so that it shows a settled frame.</summary>
    public const int MinFramesBeforeScreenshot = 3;

    /// <summary>Null when a window can be opened here, else the one-line reason.</summary>
    public static string? CheckDisplay() => DisplayProbe.Check();

    /// <summary>
    /// Runs the session in a window until it ends; the exit code (0, or 2 when no window opens). With
    /// <see cref="Cli.RunOptions.BenchDraw"/> set, the draw benchmark follows in the same window and its frame is
    /// printed beside the run's own, so that the two are measured under the same load.
    /// </summary>
    public static int Run(GameSession session, Cli.RunOptions options, TextWriter stdout, TextWriter stderr)
    {
        var engine = session.Engine;
        var log = engine.Log;
        RaylibLog.Attach(log);
        var placement = WindowPlacement.Load(options.DataDir, log, options.WindowAsked ? options.Window : null);
        // high-DPI: the framebuffer gets the display's own pixels; raylib keeps the screen size (and the mouse) in
        // the desktop's units and scales the drawing up, so the HUD keeps its size and stays sharp
        // always-run: raylib itself would block in its event wait while minimised, deaf to Ctrl+C and SIGTERM and
        // with the sound playing on; the loop pauses the game and keeps listening instead
        OpenWindow(placement.OpeningSize, "Checkpoint", ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow | ConfigFlags.AlwaysRunWindow, log);
        StartUpTimes.Passed("window");
        if (!RL.IsWindowReady())
        {
            stderr.WriteLine("checkpoint: the window did not open (see game.log); run it under 'xvfb-run -a', or pass --headless");
            return ExitCodes.Failed;
        }
        var audio = engine.Services.Get<IAudio>() as RaylibAudio;
        DisplayLoss.Install();
        using var lost = DisplayLoss.OnLost(() =>
        {
            log.Warning("window: the display went away (its X server closed the connection); the run ends");
            placement.SaveLastSeen();
        });
        try
        {
            audio?.Open();
            StartUpTimes.Passed("audio");
            SetUpWindow(options.ContentDir, placement, log);
            StartUpTimes.Passed("window set-up");
            return DrawSession(session, options, placement, stdout);
        }
        finally
        {
            placement.Save();
            audio?.Dispose();
            RL.CloseWindow();
        }
    }

    /// <summary>The open window's settings that are not its size: no exit key, a least size, mouse buttons, icon, place.</summary>
    private static void SetUpWindow(string contentDir, WindowPlacement placement, ILog log)
    {
        RL.SetExitKey(KeyboardKey.Null);
        RL.SetWindowMinSize(160, 160);
        log.Info(MouseButtonEvents.Install());
        WindowIcon.Apply(contentDir, log);
        placement.Apply();
    }

    /// <summary>
    /// Makes the renderer and what it draws with, plays the session's frames in the window, logs the run's frame
    /// figures and, when asked, runs the draw benchmark after it; the exit code.
    /// </summary>
    private static int DrawSession(GameSession session, Cli.RunOptions options, WindowPlacement placement, TextWriter stdout)
    {
        var engine = session.Engine;
        var log = engine.Log;
        var contentDir = options.ContentDir;
        using var meshes = new PrimitiveMeshes();
        using var shader = new LitShader(gather: !options.NoGather, keepState: !options.NoKeptState);
        StartUpTimes.Passed("shaders");
        if (!options.NoGather && !shader.Gathers) log.Info("window: the driver gathers no texels: shadow lookups read them one at a time");
        using var pictures = new PictureCache(contentDir, m => log.Warning(m));
        using var font = new FontAtlas(contentDir, log);
        StartUpTimes.Passed("font");
        pictures.Letterer = font;
        using var particles = new ParticleBillboards();
        using var renderer = new SceneRenderer(meshes, shader, pictures, new UiRenderer(font, pictures), new OverlayRenderer(font), particles, log)
        {
            Culling = !options.NoCulling,
            Shadows = !options.NoShadows,
        };
        session.UseTextMeasurer(font);
        StartUpTimes.Passed("renderer");
        var loop = new WindowLoop(session, options, placement, renderer, pictures);
        loop.Run();
        var played = loop.LogFigures();
        if (options.BenchDraw is { } count) PrintFrameRatio(renderer, count, options.Window, played, stdout);
        return loop.ExitCode;
    }

    /// <summary>The draw benchmark in the same window, and its frames beside the run's on one line of standard output.</summary>
    private static void PrintFrameRatio(SceneRenderer renderer, int count, Cli.WindowSize size, FrameTimes.Summary played, TextWriter stdout)
    {
        var (ours, bare) = DrawBenchmark.MeasureAgainstBare(renderer, count, size, DrawBenchmark.RatioRounds);
        stdout.WriteLine(FrameRatioLine(played, count, ours.Mean, bare.Mean) + $" ({played}; the rounds of ours {ours} ms, of bare raylib {bare} ms)");
    }

    /// <summary>
    /// The played run's mean and p99 frame against our renderer's frame of the draw benchmark's cubes and against
    /// bare raylib's <c>DrawCubeV</c> of the same cubes, measured in the same window right after the run.
    /// </summary>
    internal static string FrameRatioLine(FrameTimes.Summary played, int count, double bench, double bare) => string.Create(System.Globalization.CultureInfo.InvariantCulture,
        $"frame ratio: run {played.MeanMs:0.00} ms mean, {played.P99Ms:0.00} ms p99 against --bench-draw {count} {bench:0.00} ms: {played.MeanMs / bench:0.00}x mean, {played.P99Ms / bench:0.00}x p99; against bare raylib DrawCubeV of the same {count} cubes {bare:0.00} ms: {played.MeanMs / bare:0.00}x mean, {played.P99Ms / bare:0.00}x p99");

    /// <summary>
    /// Opens the window with 4x multisampling asked for (the driver may give fewer samples or none, and the
    /// picture is then drawn without), except where the picture will be rasterised in software: there it costs
    /// several times the whole frame, which no frame rate survives. Which rasteriser it is shows only once the
    /// window is open, and a window cannot be opened again cheaply (an X server resets when its last client
    /// leaves), so the choice is made beforehand from what the machine offers and logged with the renderer.
    /// </summary>
    internal static void OpenWindow(Cli.WindowSize size, string title, ConfigFlags flags, ILog log)
    {
        bool multisample = !SoftwareRasteriserExpected();
        RaylibLog.WatchRenderer(true);
        RL.SetConfigFlags(multisample ? flags | ConfigFlags.Msaa4xHint : flags);
        RL.InitWindow(size.Width, size.Height, title);
        RaylibLog.WatchRenderer(false);
        if (!RL.IsWindowReady()) return;
        var renderer = RaylibLog.Renderer ?? "unknown";
        log.Info(multisample
            ? $"window: GL renderer {renderer}, 4x multisampling asked for"
            : $"window: GL renderer {renderer}, no graphics device: multisampling off");
        if (multisample && IsSoftware(renderer)) log.Warning($"window: {renderer} rasterises in software; multisampling will cost frames");
    }

    /// <summary>True where Mesa is told to rasterise in software, or where there is no graphics device for it to use.</summary>
    internal static bool SoftwareRasteriserExpected()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return false;
        var always = Environment.GetEnvironmentVariable("LIBGL_ALWAYS_SOFTWARE");
        if (always is "1" or "true" or "yes") return true;
        if (Environment.GetEnvironmentVariable("GALLIUM_DRIVER") is { } driver && IsSoftware(driver)) return true;
        try
        {
            return !Directory.Exists("/dev/dri") || !Directory.EnumerateFileSystemEntries("/dev/dri").Any();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>Mesa's and Google's software rasterisers, by the names they give.</summary>
    internal static bool IsSoftware(string renderer) =>
        renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("swrast", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("SwiftShader", StringComparison.OrdinalIgnoreCase);
}
