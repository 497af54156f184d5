using System.Diagnostics;
using System.Globalization;
using Checkpoint.Desktop.Hosting;
using Checkpoint.Platform;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Checkpoint.Desktop.Window;

/// <summary>
/// The window's frames of one session, from the first to the last: each frame reads the window and the input,
/// plays and draws the game's frame, takes the screenshot at the end, holds the frame rate and records the
/// frame's times; at the end the run's figures go to game.log.
/// </summary>
internal sealed class WindowLoop
{
    /// <summary>The game's step per frame with --fixed-frame: the headless host's.</summary>
    private const float FixedFrameTime = 1f / 60f;

    /// <summary>Frames drawn before the frames' draws are counted: the first ones load pictures, grow lists and compile code.</summary>
    private const int AllocationWarmUpFrames = 60;

    /// <summary>
    /// Frames drawn before allocations are counted, the first two seconds at 60 a second: the first ones load
    /// pictures, grow lists and compile code, and at the 61st the renderers that stood still since the start join
    /// the shadow map's still casters (<see cref="Rendering.ShadowCasters.StillFramesBeforeStill"/>).
    /// </summary>
    private const int BytesWarmUpFrames = 120;

    private readonly GameSession session;
    private readonly Engine engine;
    private readonly Cli.RunOptions options;
    private readonly WindowPlacement placement;
    private readonly SceneRenderer renderer;
    private readonly ILog log;
    private readonly MouseInput mouse = new();
    private readonly FrameTimeSwitch? frameTime;
    private readonly FrameTimes frameTimes = new();
    private readonly SlowFrames slowFrames = new();
    private readonly DrawFigures drawFigures = new();
    // our own pacing: raylib's limiter is left at no limit
    private readonly FramePacer pacer = FramePacer.System();
    private readonly SceneChangeFrames sceneChange;
    private string? screenshot;
    private bool altHeld;
    private int targetFps = -2;
    private float lastFrameSeconds;
    private long lastFrameEnd;
    private int settling;

    // what the frames allocate, counted after the first ones (which fill caches and grow lists)
    private readonly FrameAllocations allocations = new(BytesWarmUpFrames);
    private long rendererBytes;
    private double drawMs;

    public WindowLoop(GameSession session, Cli.RunOptions options, WindowPlacement placement, SceneRenderer renderer, PictureCache pictures)
    {
        this.session = session;
        engine = session.Engine;
        this.options = options;
        this.placement = placement;
        this.renderer = renderer;
        log = engine.Log;
        screenshot = options.Screenshot;
        engine.Renderer = Draw;
        frameTime = engine.Services.Get<FrameTimeSwitch>();
        RL.SetTargetFPS(0);
        // the frames of a scene change (a new week), logged: the load, the first draw of the new scene, one more
        var stamps = new FrameStamps();
        engine.Stamps = stamps;
        sceneChange = new SceneChangeFrames(log, stamps, renderer.Stamps, () => pictures.Loads, () => renderer.BatchesMade, () => renderer.ShadowPasses.Drawn);
        engine.Scenes.SceneLoaded += _ => sceneChange.Start(engine.Scenes.ActiveSceneName, engine.Clock.UnscaledTime);
    }

    /// <summary>0, or the run error's code when the screenshot could not be written.</summary>
    public int ExitCode { get; private set; }

    /// <summary>Plays frames until the session ends (and, with a screenshot asked for, a few frames are drawn).</summary>
    public void Run()
    {
        while (true)
        {
            if (RL.WindowShouldClose()) session.RequestStop();
            bool last = session.QuitReason != null
                && (screenshot == null || session.Frames >= WindowHost.MinFramesBeforeScreenshot);
            if (last && session.Frames > 0) break;
            if (WaitWhileMinimised()) continue;
            allocations.Begin();
            rendererBytes = 0;
            placement.Track(minimised: false);
            FollowFrameRate();
            ReadWindowAndInput();
            PlayFrame();
            allocations.End(session.Frames, engine.Clock.UnscaledTime, rendererBytes);
        }
        engine.Renderer = null;
    }

    /// <summary>The engine's draw hook: the renderer's frame, timed, and what it allocated.</summary>
    private void Draw(Engine e)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        long drawStart = Stopwatch.GetTimestamp();
        double cpuStart = ThreadClock.Milliseconds();
        renderer.Draw(e);
        drawMs = Stopwatch.GetElapsedTime(drawStart).TotalMilliseconds;
        double drawCpuMs = ThreadClock.Milliseconds() - cpuStart;
        rendererBytes = GC.GetAllocatedBytesForCurrentThread() - before;
        if (session.Frames < AllocationWarmUpFrames) return;
        drawFigures.Add(renderer.MeshDraws, renderer.ShadowDraws, renderer.StateSwitches, drawMs, drawCpuMs, renderer.Stamps);
    }

    /// <summary>Minimised: no frame runs and nothing is drawn until the window comes back; true while it is.</summary>
    private bool WaitWhileMinimised()
    {
        bool minimised = RL.IsWindowMinimized();
        session.Minimised = minimised;
        if (!minimised) return false;
        RL.PollInputEvents();
        RL.WaitTime(0.05);
        settling = 2;
        // the time away is no frame's time
        lastFrameEnd = 0;
        return true;
    }

    /// <summary>The command line's rate wins; else what the game asks for, else a steady 60.</summary>
    private void FollowFrameRate()
    {
        int wanted = options.Fps ?? (engine.Clock.TargetFrameRate > 0 ? engine.Clock.TargetFrameRate : 60);
        if (wanted == targetFps) return;
        targetFps = wanted;
        pacer.Rate = wanted;
    }

    /// <summary>A size the game asked for, the window's size as the engine's screen, the mouse and the keys.</summary>
    private void ReadWindowAndInput()
    {
        if (session.TakeResize() is { } resize) RL.SetWindowSize(resize.Width, resize.Height);
        engine.Screen.Width = Math.Max(1, RL.GetScreenWidth());
        engine.Screen.Height = Math.Max(1, RL.GetScreenHeight());
        if (session.Player != null)
        {
            // a replay plays its recorded input: the watcher's mouse and keys go nowhere, but Escape ends the watching
            viewerInput ??= new InputState();
            mouse.Feed(viewerInput, engine.Screen.Height);
            ReadKeys(viewerInput);
            if (viewerInput.BackPressed) session.RequestStop();
            viewerInput = null;
            return;
        }
        mouse.Feed(engine.Input, engine.Screen.Height);
        ReadKeys(engine.Input);
    }

    private InputState? viewerInput;

    /// <summary>One frame: the game's step and its drawing, the screenshot when it ends, the buffer swap, the pacer's wait and the frame's times.</summary>
    private void PlayFrame()
    {
        float dt = lastFrameSeconds;
        // the frames right after a restore would count the time away; they get a plain frame instead
        if (dt <= 0 || settling > 0) dt = 1f / (targetFps > 0 ? targetFps : 60);
        if (settling > 0) settling--;
        long beginAt = Stopwatch.GetTimestamp();
        int collections = GC.CollectionCount(0);
        int shadowMaps = renderer.ShadowPasses.Drawn;
        RL.BeginDrawing();
        sceneChange.Begin();
        long frameStart = Stopwatch.GetTimestamp();
        // whole microseconds: a recording keeps such a frame time in a byte or two
        session.Frame(options.FixedFrame ? FixedFrameTime : Replays.ReplayFormat.RoundToMicroseconds(Math.Min(dt, WindowHost.MaxFrameTime)));
        double gameMs = Stopwatch.GetElapsedTime(frameStart).TotalMilliseconds;
        TakeScreenshotAtTheEnd();
        long swapAt = Stopwatch.GetTimestamp();
        RL.EndDrawing();
        long swapped = Stopwatch.GetTimestamp();
        // the frame's start is the end of the wait for it: the interval between two starts is the frame's time
        long waited = pacer.Wait(restart: lastFrameEnd == 0);
        long now = Stopwatch.GetTimestamp();
        // the first frame holds the start-up; the figures are of the frames after it
        if (session.Frames > 1 && lastFrameEnd != 0)
        {
            double ms = Stopwatch.GetElapsedTime(lastFrameEnd, now).TotalMilliseconds;
            frameTimes.Add(ms);
            sceneChange.Frame(ms, gameMs);
            slowFrames.Add(new FrameRecord(session.Frames, engine.Clock.UnscaledTime, ms, gameMs - drawMs, drawMs,
                Stopwatch.GetElapsedTime(swapAt, swapped).TotalMilliseconds,
                waited * 1000.0 / Stopwatch.Frequency,
                Stopwatch.GetElapsedTime(lastFrameEnd, beginAt).TotalMilliseconds,
                GC.CollectionCount(0) - collections, renderer.ShadowPasses.Drawn != shadowMaps),
                targetFps > 0 ? 1000.0 / targetFps : frameTimes.MeanMs);
        }
        lastFrameSeconds = lastFrameEnd != 0 ? (float)Stopwatch.GetElapsedTime(lastFrameEnd, now).TotalSeconds : 0f;
        lastFrameEnd = now;
        if (session.Frames == 1)
        {
            var r = renderer.Stamps;
            StartUpTimes.Passed(FormattableString.Invariant(
                $"first frame (update {gameMs - drawMs:0}, draw {drawMs:0}: shadow map {r.Span(RenderMark.Shadows):0}, opaque {r.Span(RenderMark.Opaque):0}, transparent {r.Span(RenderMark.Transparent):0}, 2D {r.Span(RenderMark.Ui) + r.Span(RenderMark.Overlay):0}; swap {Stopwatch.GetElapsedTime(swapAt, swapped).TotalMilliseconds:0})"));
            // the processor time beside it: on a busy machine the wall time waits on other processes, the processor time much less
            log.Info(FormattableString.Invariant($"window: first frame drawn {StartUpTimes.SinceStartMs:0} ms after start ({Process.GetCurrentProcess().TotalProcessorTime.TotalMilliseconds:0} ms of processor time)"));
            log.Info($"window: start-up in ms: {StartUpTimes.Describe()}");
        }
    }

    /// <summary>The screenshot is of the last frame, taken before its buffer swap.</summary>
    private void TakeScreenshotAtTheEnd()
    {
        bool ending = session.QuitReason != null && session.Frames >= WindowHost.MinFramesBeforeScreenshot;
        if (!ending || screenshot == null) return;
        if (!TakeScreenshot(screenshot, log)) ExitCode = ExitCodes.RunError;
        screenshot = null;
    }

    /// <summary>The run's figures in game.log: the frames' allocations, the shadow passes, the slowest frames, the frame times.</summary>
    public FrameTimes.Summary LogFigures()
    {
        var played = frameTimes.Summarize();
        log.Info($"window: {allocations.Describe()}");
        var passes = renderer.ShadowPasses;
        var work = renderer.ShadowPatchWork;
        double perPass = Math.Max(work.Passes, 1);
        log.Info(string.Create(CultureInfo.InvariantCulture,
            $"window: shadow map drawn {passes.Drawn} times, moving casters drawn over it {passes.Patched} times ({work.Rectangles / perPass:0.0} rectangles of {work.Texels / perPass:0} texels and {work.Copies / perPass:0.0} copies a pass), kept {passes.Kept} times; held still over the light's area in {passes.Fixed} frames"));
        log.Info(string.Create(CultureInfo.InvariantCulture,
            $"window: the shader's builds drawn once out of sight after the first frame, one a frame: {renderer.Primed.Ms:0.0} ms, the slowest {renderer.Primed.SlowestMs:0.0} ms"));
        log.Info($"window: draws: {drawFigures}");
        for (int i = 0; i < slowFrames.Count; i++) log.Info($"window: slow {slowFrames[i]}");
        log.Info($"window: {played} (capped at {(targetFps > 0 ? targetFps.ToString(CultureInfo.InvariantCulture) : "none")})");
        return played;
    }

    /// <summary>
    /// Every key press since the last frame: Escape is the back key, F3 shows or hides the frame-time overlay.
    /// Raylib's queue of pressed keys keeps a tap whose release came within the same frame, which the per-frame
    /// key state would lose. The queue empties as it is read, so it is read here only. F11 or Alt+Enter switches
    /// full screen. The loop remembers whether Alt was down when the last frame's keys were read.
    /// </summary>
    private void ReadKeys(InputState input)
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
