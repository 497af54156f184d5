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

    /// <summary>The game's step per frame with --fixed-frame: the headless host's.</summary>
    private const float FixedFrameTime = 1f / 60f;

    /// <summary>Frames drawn before a screenshot can be taken, so that it shows a settled frame.</summary>
    public const int MinFramesBeforeScreenshot = 3;

    /// <summary>Frames drawn before the renderer's allocations are counted: the first ones load pictures and grow lists.</summary>
    private const int AllocationWarmUpFrames = 60;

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
        var size = options.Window;
        var contentDir = options.ContentDir;
        var screenshot = options.Screenshot;
        var log = engine.Log;
        RaylibLog.Attach(log);
        var placement = WindowPlacement.Load(options.DataDir, log, options.WindowAsked ? options.Window : null);
        // high-DPI: the framebuffer gets the display's own pixels; raylib keeps the screen size (and the mouse) in
        // the desktop's units and scales the drawing up, so the HUD keeps its size and stays sharp
        // always-run: raylib itself would block in its event wait while minimised, deaf to Ctrl+C and SIGTERM and
        // with the sound playing on; the loop below pauses the game and keeps listening instead
        OpenWindow(placement.OpeningSize, "Checkpoint", ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow | ConfigFlags.AlwaysRunWindow, log);
        if (!RL.IsWindowReady())
        {
            stderr.WriteLine("checkpoint: the window did not open (see game.log); run it under 'xvfb-run -a', or pass --headless");
            return ExitCodes.Failed;
        }
        int exitCode = 0;
        var audio = engine.Services.Get<IAudio>() as RaylibAudio;
        try
        {
            audio?.Open();
            RL.SetExitKey(KeyboardKey.Null);
            RL.SetWindowMinSize(160, 160);
            log.Info(MouseButtonEvents.Install());
            WindowIcon.Apply(contentDir, log);
            placement.Apply();
            using var meshes = new PrimitiveMeshes();
            using var shader = new LitShader(gather: !options.NoGather);
            if (!options.NoGather && !shader.Gathers) log.Info("window: the driver gathers no texels: shadow lookups read them one at a time");
            using var pictures = new PictureCache(contentDir, m => log.Warning(m));
            using var font = new FontAtlas(contentDir, log);
            using var particles = new ParticleBillboards();
            using var renderer = new SceneRenderer(meshes, shader, pictures, new UiRenderer(font, pictures), new OverlayRenderer(font), particles, log)
            {
                Culling = !options.NoCulling,
                Shadows = !options.NoShadows,
            };
            engine.TextMeasurer = font;
            // what the renderer allocates, counted after the first frames (which fill caches and grow lists)
            long rendererBytes = 0;
            double drawMs = 0;
            int countedFrames = 0, allocatingFrames = 0;
            engine.Renderer = e =>
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                long drawStart = System.Diagnostics.Stopwatch.GetTimestamp();
                renderer.Draw(e);
                drawMs = System.Diagnostics.Stopwatch.GetElapsedTime(drawStart).TotalMilliseconds;
                if (session.Frames < AllocationWarmUpFrames) return;
                long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                rendererBytes += bytes;
                if (bytes > 0) allocatingFrames++;
                countedFrames++;
            };
            var mouse = new MouseInput();
            bool altHeld = false;
            var frameTime = engine.Services.Get<FrameTimeSwitch>();
            int targetFps = -2;
            var frameTimes = new FrameTimes();
            var slowFrames = new SlowFrames();
            // our own pacing: raylib's limiter is left at no limit
            var pacer = FramePacer.System();
            RL.SetTargetFPS(0);
            float lastFrameSeconds = 0;
            long lastFrameEnd = 0;
            int settling = 0;
            // the frames of a scene change (a new week), logged: the load, the first draw of the new scene, one more
            var stamps = new FrameStamps();
            engine.Stamps = stamps;
            var sceneChange = new SceneChangeFrames(log, stamps, renderer.Stamps, () => pictures.Loads, () => renderer.BatchesMade, () => renderer.ShadowPasses.Drawn);
            engine.Scenes.SceneLoaded += _ => sceneChange.Start(engine.Scenes.ActiveSceneName, engine.Clock.UnscaledTime);

            while (true)
            {
                if (RL.WindowShouldClose()) session.RequestStop();
                bool last = session.QuitReason != null
                    && (screenshot == null || session.Frames >= MinFramesBeforeScreenshot);
                if (last && session.Frames > 0) break;

                // minimised: no frame runs and nothing is drawn until the window comes back
                bool minimised = RL.IsWindowMinimized();
                session.Minimised = minimised;
                if (minimised)
                {
                    RL.PollInputEvents();
                    RL.WaitTime(0.05);
                    settling = 2;
                    // the time away is no frame's time
                    lastFrameEnd = 0;
                    continue;
                }
                placement.Track(minimised: false);

                // the command line's rate wins; else what the game asks for, else a steady 60
                int wanted = options.Fps ?? (engine.Clock.TargetFrameRate > 0 ? engine.Clock.TargetFrameRate : 60);
                if (wanted != targetFps)
                {
                    targetFps = wanted;
                    pacer.Rate = wanted;
                }
                if (session.TakeResize() is { } resize) RL.SetWindowSize(resize.Width, resize.Height);
                engine.Screen.Width = Math.Max(1, RL.GetScreenWidth());
                engine.Screen.Height = Math.Max(1, RL.GetScreenHeight());
                mouse.Feed(engine.Input, engine.Screen.Height);
                ReadKeys(engine.Input, frameTime, placement, ref altHeld);

                float dt = lastFrameSeconds;
                // the frames right after a restore would count the time away; they get a plain frame instead
                if (dt <= 0 || settling > 0) dt = 1f / (targetFps > 0 ? targetFps : 60);
                if (settling > 0) settling--;
                long beginAt = System.Diagnostics.Stopwatch.GetTimestamp();
                int collections = GC.CollectionCount(0);
                int shadowMaps = renderer.ShadowPasses.Drawn;
                RL.BeginDrawing();
                sceneChange.Begin();
                long frameStart = System.Diagnostics.Stopwatch.GetTimestamp();
                session.Frame(options.FixedFrame ? FixedFrameTime : Math.Min(dt, MaxFrameTime));
                double gameMs = System.Diagnostics.Stopwatch.GetElapsedTime(frameStart).TotalMilliseconds;
                bool ending = session.QuitReason != null && session.Frames >= MinFramesBeforeScreenshot;
                if (ending && screenshot != null)
                {
                    if (!TakeScreenshot(screenshot, log)) exitCode = ExitCodes.RunError;
                    screenshot = null;
                }
                long swapAt = System.Diagnostics.Stopwatch.GetTimestamp();
                RL.EndDrawing();
                long swapped = System.Diagnostics.Stopwatch.GetTimestamp();
                // the frame's start is the end of the wait for it: the interval between two starts is the frame's time
                long waited = pacer.Wait(restart: lastFrameEnd == 0);
                long now = System.Diagnostics.Stopwatch.GetTimestamp();
                // the first frame holds the start-up; the figures are of the frames after it
                if (session.Frames > 1 && lastFrameEnd != 0)
                {
                    double ms = System.Diagnostics.Stopwatch.GetElapsedTime(lastFrameEnd, now).TotalMilliseconds;
                    frameTimes.Add(ms);
                    sceneChange.Frame(ms, gameMs);
                    slowFrames.Add(new FrameRecord(session.Frames, engine.Clock.UnscaledTime, ms, gameMs - drawMs, drawMs,
                        System.Diagnostics.Stopwatch.GetElapsedTime(swapAt, swapped).TotalMilliseconds,
                        waited * 1000.0 / System.Diagnostics.Stopwatch.Frequency,
                        System.Diagnostics.Stopwatch.GetElapsedTime(lastFrameEnd, beginAt).TotalMilliseconds,
                        GC.CollectionCount(0) - collections, renderer.ShadowPasses.Drawn != shadowMaps));
                }
                lastFrameSeconds = lastFrameEnd != 0 ? (float)System.Diagnostics.Stopwatch.GetElapsedTime(lastFrameEnd, now).TotalSeconds : 0f;
                lastFrameEnd = now;
                if (session.Frames == 1)
                {
                    var sinceStart = DateTime.Now - System.Diagnostics.Process.GetCurrentProcess().StartTime;
                    log.Info(FormattableString.Invariant($"window: first frame drawn {sinceStart.TotalMilliseconds:0} ms after start"));
                }
            }
            engine.Renderer = null;
            var played = frameTimes.Summarize();
            log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"window: renderer allocated {rendererBytes} B over {countedFrames} frames ({(countedFrames > 0 ? (double)rendererBytes / countedFrames : 0):0.#} B a frame), in {allocatingFrames} of them"));
            var passes = renderer.ShadowPasses;
            var work = renderer.ShadowPatchWork;
            double perPass = Math.Max(work.Passes, 1);
            log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"window: shadow map drawn {passes.Drawn} times, moving casters drawn over it {passes.Patched} times ({work.Rectangles / perPass:0.0} rectangles of {work.Texels / perPass:0} texels and {work.Copies / perPass:0.0} copies a pass), kept {passes.Kept} times; held still over the light's area in {passes.Fixed} frames"));
            for (int i = 0; i < slowFrames.Count; i++) log.Info($"window: slow {slowFrames[i]}");
            log.Info($"window: {played} (capped at {(targetFps > 0 ? targetFps.ToString(System.Globalization.CultureInfo.InvariantCulture) : "none")})");
            if (options.BenchDraw is { } count)
            {
                var (ours, bare) = DrawBenchmark.MeasureAgainstBare(renderer, count, size, DrawBenchmark.RatioRounds);
                stdout.WriteLine(FrameRatioLine(played, count, ours.Mean, bare.Mean) + $" ({played}; the rounds of ours {ours} ms, of bare raylib {bare} ms)");
            }
        }
        finally
        {
            placement.Save();
            audio?.Dispose();
            RL.CloseWindow();
        }
        return exitCode;
    }

    /// <summary>
    /// The played run's mean and p99 frame against our renderer's frame of the draw benchmark's cubes and against
    /// bare raylib's <c>DrawCubeV</c> of the same cubes, measured in the same window right after the run.
    /// </summary>
    internal static string FrameRatioLine(FrameTimes.Summary played, int count, double bench, double bare) => string.Create(System.Globalization.CultureInfo.InvariantCulture,
        $"frame ratio: run {played.MeanMs:0.00} ms mean, {played.P99Ms:0.00} ms p99 against --bench-draw {count} {bench:0.00} ms: {played.MeanMs / bench:0.00}x mean, {played.P99Ms / bench:0.00}x p99; against bare raylib DrawCubeV of the same {count} cubes {bare:0.00} ms: {played.MeanMs / bare:0.00}x mean, {played.P99Ms / bare:0.00}x p99");

    /// <summary>
    /// Every key press since the last frame: Escape is the back key, F3 shows or hides the frame-time overlay.
    /// Raylib's queue of pressed keys keeps a tap whose release came within the same frame, which the per-frame
    /// key state would lose. The queue empties as it is read, so it is read here only. F11 or Alt+Enter switches
    /// full screen. <paramref name="altHeld"/> carries whether Alt was down when the last frame's keys were read.
    /// </summary>
    private static void ReadKeys(InputState input, FrameTimeSwitch? frameTime, WindowPlacement placement, ref bool altHeld)
    {
        // Alt counts for an Enter of this frame when it was down at any moment of it: held over from the last
        // frame, pressed in this one (and perhaps let go again before Enter is read), or down now. A quick
        // Alt+Enter often splits over two frames, Alt's press in one and Enter's press with Alt's release in
        // the next, and by then Alt is up: its state now alone would lose the switch.
        bool altNow = RL.IsKeyDown(KeyboardKey.LeftAlt) || RL.IsKeyDown(KeyboardKey.RightAlt);
        bool alt = altHeld || altNow;
        altHeld = altNow;
        for (int key = RL.GetKeyPressed(); key != 0; key = RL.GetKeyPressed())
        {
            if (key == (int)KeyboardKey.Escape) input.PressBack();
            else if (key == (int)KeyboardKey.F3) frameTime?.Toggle();
            else if (key is (int)KeyboardKey.LeftAlt or (int)KeyboardKey.RightAlt) alt = true;
            if (key == (int)KeyboardKey.F11 || (alt && key is (int)KeyboardKey.Enter or (int)KeyboardKey.KpEnter)) placement.Toggle();
        }
    }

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

    private static bool TakeScreenshot(string path, ILog log)
    {
        Rlgl.DrawRenderBatchActive();
        var image = RL.LoadImageFromScreen();
        // raylib writes wherever the name leads, links included: it writes a new name of ours (raylib picks the
        // format by the extension), which is then renamed over the file asked for, replacing a link there, not its target
        var temp = Path.Combine(Path.GetDirectoryName(path) ?? ".", $".{Path.GetFileName(path)}.tmp-{Guid.NewGuid():N}.png");
        try
        {
            if (RL.ExportImage(image, temp))
            {
                File.Move(temp, path, overwrite: true);
                log.Info($"screenshot: {path} ({image.Width}x{image.Height})");
                return true;
            }
            log.Error($"screenshot: could not write {path}");
            return false;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Error($"screenshot: could not write {path} ({ex.Message.TrimEnd('.')})");
            return false;
        }
        finally
        {
            RL.UnloadImage(image);
            try
            {
                File.Delete(temp);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                // a stray temporary picture is harmless
            }
        }
    }
}
