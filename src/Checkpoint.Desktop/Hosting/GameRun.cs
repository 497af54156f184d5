using System.Runtime.InteropServices;
using Checkpoint.Desktop.Cli;
using Checkpoint.Desktop.Fonts;
using Checkpoint.Desktop.Replays;
using Checkpoint.Desktop.Services;
using Checkpoint.Platform;

namespace Checkpoint.Desktop.Hosting;

/// <summary>
/// The composition root of a run: data folder, log, scene data, store, services and the engine, then the
/// headless loop or the window, then the summary line. Every failure before the first frame is one line on
/// standard error and exit code 2.
/// </summary>
internal static class GameRun
{
    public static int Execute(RunOptions options, TextWriter stdout, TextWriter stderr)
    {
        // alone, the draw benchmark; with the AutoPlayer, it follows the played run in the same window
        if (options.BenchDraw is { } primitives && !options.Autoplay) return DrawBenchmark.Run(primitives, options.Window, options.ContentDir, shadows: !options.NoShadows, stdout, stderr);
        // the window's font is content too: a missing or broken one is bad input, found before the window opens
        string? problem = null;
        if (!options.Headless) problem = UiGlyphs.CheckFont(options.ContentDir) is { } font ? $"checkpoint: {font}" : WindowHost.CheckDisplay();
        IDisposable? claim = null;
        problem ??= DataFolder.Claim(options.DataDir, out claim) is { } data ? $"checkpoint: {data}" : null;
        using var folderLock = claim;
        InputScript? script = null;
        if (problem == null && (options.Script != null || options.ScriptText != null))
        {
            try
            {
                script = options.ScriptText is { } text ? InputScript.Parse(text.Split('\n'), "the recording's script") : InputScript.Load(options.Script!);
            }
            catch (FormatException ex)
            {
                problem = $"checkpoint: --script: {ex.Message}";
            }
        }
        if (problem != null)
        {
            stderr.WriteLine(Messages.Escape(problem));
            return ExitCodes.Failed;
        }

        if (OpenLog(options.DataDir, stderr, options.Verbose) is not { } openedLog) return ExitCodes.Failed;
        using var log = openedLog;
        // from here on a polite kill ends the run as Ctrl+C does: once the run has begun it plays one frame, saves
        // and prints its summary, however early in the start it came
        using var stop = new PoliteStop();
        log.Headline($"checkpoint: seed {options.Seed}, content {options.ContentDir}, data {options.DataDir}");
        // read beside the scene data's loading: the recording's header names the content it was played with
        var contentDigest = Task.Run(() => ContentDigest.Of(options.ContentDir));
        StartUpTimes.Passed("checks and log");
        if (LoadContent(options, stderr) is not { } scenes) return ExitCodes.Failed;
        StartUpTimes.Passed("content");
        PlayerStore store;
        try
        {
            store = PlayerStore.Open(options.DataDir, log);
        }
        catch (IOException ex)
        {
            stderr.WriteLine($"checkpoint: {Messages.Escape(ex.Message)}");
            return ExitCodes.Failed;
        }
        using (store)
        {
            if (options.Replay is { } recording) RunRecording.StartFrom(recording, store.Store);
            if (options.Level is { } level) store.Store.SetInt("levelNumber", level);
            var save = store.Snapshot();
            var (engine, frameTime) = CreateEngine(options, store.Store, scenes, log);
            try
            {
                engine.Scenes.LoadNow(options.Scene == null ? 0 : scenes.BuildList.ToList().IndexOf(options.Scene));
            }
            catch (SceneDataException ex)
            {
                stderr.WriteLine(Messages.Escape(ex.Message));
                return ExitCodes.Failed;
            }
            StartUpTimes.Passed("engine and scene");
            var session = new GameSession(engine, script, () => RunCounters.Of(engine).LevelsWon, options.Seconds, options.Levels);
            stop.Attach(session);
            // a window whose display goes away ends the run from inside the window library: saved, logged and summed up there
            using var lostDisplay = DisplayLoss.OnLost(() =>
            {
                engine.Log.Info("checkpoint: run ended (the display went away)");
                store.Flush();
                if (session.Frames > 0) stdout.WriteLine(session.Summarize());
            });
            session.FaultAtFrame = options.FaultFrame;
            session.CrashAtCoin = options.CrashAtCoin;
            var header = RunRecording.Header(options, contentDigest.Result, save, engine.Services.Get<ServiceSettings>(), frameTime);
            using var recorder = RunRecording.Open(options, header, log, out var recordProblem);
            if (recordProblem != null)
            {
                stderr.WriteLine($"checkpoint: {Messages.Escape(recordProblem)}");
                return ExitCodes.Failed;
            }
            session.Recorder = recorder;
            if (options.Replay != null) session.Player = new ReplayPlayer(options.Replay, rerecording: options.Record != null);
            session.UseTextMeasurer(engine.TextMeasurer);
            StartUpTimes.Passed("recording");
            int exitCode = Play(session, options, frameTime, log, stdout, stderr, out var crash);
            if (!store.Flush()) exitCode = ExitCodes.Failed;
            // flushed first, so that what the report's line names is all there is to it
            if (crash.Report != null)
            {
                stderr.WriteLine(crash.Recording != null
                    ? $"checkpoint: stopped by an unexpected error; the report is in {crash.Report}; replay the run with: {RunRecording.ReplayCommand(crash.Recording)}"
                    : $"checkpoint: stopped by an unexpected error; the report is in {crash.Report}");
            }
            // a run that played says how far it got, even when it ended badly (the exit code tells)
            if (session.Frames > 0) stdout.WriteLine(session.Summarize());
            if (session.Player is { } player)
            {
                int replayed = RunRecording.Report(session, player, crash.Error, options, stderr);
                if (exitCode != ExitCodes.Failed) exitCode = replayed;
            }
            return exitCode;
        }
    }

    /// <summary>game.log of the data folder, new for this run; null (with one line on standard error) when it cannot be opened.</summary>
    private static FileLog? OpenLog(string dataDir, TextWriter stderr, bool verbose)
    {
        var path = Path.Combine(dataDir, FileLog.FileName);
        try
        {
            return new FileLog(path, stderr, verbose);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine(Messages.Escape($"checkpoint: data folder '{dataDir}' cannot be written ({path}: {ex.Message.TrimEnd('.')}); pass another with --data-dir"));
            return null;
        }
    }

    /// <summary>The scenes of the run, every file of the content checked first; null (with the loader's line on standard error) when they do not load.</summary>
    private static RunSceneSource? LoadContent(RunOptions options, TextWriter stderr)
    {
        try
        {
            var content = JsonSceneSource.FromDirectory(options.ContentDir, typeof(CarCycle).Assembly, typeof(GameRun).Assembly);
            content.ValidateAll();
            var scenes = new RunSceneSource(content, options.Scene);
            if (scenes.BuildList.Count > 0) return scenes;
            stderr.WriteLine($"checkpoint: {Path.Combine(options.ContentDir, "build.json")} lists no scenes; name one with --scene");
            return null;
        }
        catch (SceneDataException ex)
        {
            stderr.WriteLine(Messages.Escape(ex.Message));
            return null;
        }
    }

    /// <summary>The engine with the run's services: the headless host's with its fixed frame, or one for the window.</summary>
    internal static (Engine Engine, float FrameTime) CreateEngine(RunOptions options, IKeyValueStore store, ISceneSource scenes, ILog log)
    {
        // from here on what the run reports, in the log or the records, goes after the saves made before it
        log = new SaveFirstLog(log, store);
        var registry = new ServiceRegistry();
        registry.Register<IHaptics>(new NoHaptics());
        // the window opens the device; a headless run keeps the silent default
        if (!options.Headless) registry.Register<IAudio>(RaylibAudio.Create(options.ContentDir, log));
        registry.Register<IPictureInfo>(new PngPictureInfo(Path.Combine(options.ContentDir, "pictures")));
        if (options.Services is { } recorded)
        {
            var settings = new ServiceSettings();
            foreach (var (name, value) in recorded) settings.TrySet(name, value, out _);
            DesktopServices.Register(registry, options.DataDir, settings, log, store);
        }
        else
        {
            DesktopServices.Register(registry, options.DataDir, options.ContentDir, log, store);
        }
        var network = new FixedNetworkStatus(NetworkReachability.ViaLocalArea);

        Engine engine;
        float frameTime = 0f;
        if (options.Headless)
        {
            var host = new HeadlessHost(options.Seed, store, scenes, log, network, registry, throwOnErrors: false);
            engine = host.Engine;
            frameTime = host.FrameTime;
        }
        else
        {
            engine = new Engine(new EngineServices
            {
                Seed = options.Seed,
                Store = store,
                Log = log,
                Network = network,
                Registry = registry,
                Scenes = scenes,
            });
        }
        // the window's frame-time overlay waits for F3 (or --frame-time); headless runs keep the plain label
        if (!options.Headless) registry.Register(new FrameTimeSwitch(options.FrameTime));
        engine.Screen.Width = options.Window.Width;
        engine.Screen.Height = options.Window.Height;
        if (options.Autoplay)
        {
            // the game's own player: presses and drags through the same pointer input as the mouse
            var player = engine.CreateObject(nameof(AutoPlayer));
            engine.KeepAcrossLoads(player);
            player.AddComponent(new AutoPlayer { playPapers = !options.LeavePapers });
        }
        return (engine, frameTime);
    }

    /// <summary>Runs frames until a quit condition; the exit code.</summary>
    /// <summary>What a run that stopped by an error of the host left: the error, its report and the copy of its recording.</summary>
    private readonly record struct Crash(Exception? Error, string? Report, string? Recording);

    private static int Play(GameSession session, RunOptions options, float headlessFrame, FileLog log, TextWriter stdout, TextWriter stderr, out Crash crash)
    {
        var engine = session.Engine;
        crash = default;
        try
        {
            int exitCode = 0;
            if (options.Headless)
            {
                while (session.QuitReason == null)
                {
                    if (session.TakeResize() is { } size) (engine.Screen.Width, engine.Screen.Height) = size;
                    session.Frame(headlessFrame);
                    if (session.Frames == 1) LogStart(engine.Log);
                }
            }
            else
            {
                exitCode = WindowHost.Run(session, options, stdout, stderr);
                if (exitCode == ExitCodes.Failed) return ExitCodes.Failed;
            }
            engine.Log.Info($"checkpoint: run ended ({session.QuitReason ?? "window closed"})");
            session.End();
            engine.Shutdown();
            return exitCode;
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            // a fault of the host itself (the frame loop catches the game's own); the store is still flushed, and
            // the lines that waited for it are in the log before the error and the report's copy of the log's end
            engine.Store.SaveNow();
            log.Error($"checkpoint: stopped by an error: {ex}");
            session.Crashed(ex);
            string? recording = null;
            var report = CrashReport.Write(options.DataDir, ex, log.Path, log,
                session.Recorder is { } recorder ? reportPath => recording = RunRecording.CopyBeside(recorder, reportPath, log) : null);
            crash = new Crash(ex, report, recording);
            return ExitCodes.RunError;
        }
    }

    /// <summary>How long the run took to play its first frame from the start of the process: the start-up's figure.</summary>
    private static void LogStart(ILog log)
    {
        var sinceStart = DateTime.Now - System.Diagnostics.Process.GetCurrentProcess().StartTime;
        log.Info(FormattableString.Invariant($"headless: first frame done {sinceStart.TotalMilliseconds:0} ms after start"));
    }

    /// <summary>
    /// Ctrl+C and the polite kills (SIGTERM from a logout or a time-out, SIGHUP from a closed terminal), from the
    /// start of a run on: one that comes before the session exists is handed to it once it does.
    /// </summary>
    private sealed class PoliteStop : IDisposable
    {
        private readonly PosixSignalRegistration onTerm;
        private readonly PosixSignalRegistration onHangUp;
        private readonly ConsoleCancelEventHandler onCancel;
        private volatile GameSession? session;
        private volatile bool asked;

        public PoliteStop()
        {
            onCancel = (_, e) =>
            {
                e.Cancel = true;
                Ask();
            };
            Console.CancelKeyPress += onCancel;
            onTerm = PosixSignalRegistration.Create(PosixSignal.SIGTERM, StopGently);
            onHangUp = PosixSignalRegistration.Create(PosixSignal.SIGHUP, StopGently);
        }

        public void Attach(GameSession running)
        {
            session = running;
            // a stop asked for while the session was being made
            if (asked) running.RequestStop();
        }

        private void StopGently(PosixSignalContext signal)
        {
            signal.Cancel = true;
            Ask();
        }

        private void Ask()
        {
            asked = true;
            session?.RequestStop();
        }

        public void Dispose()
        {
            Console.CancelKeyPress -= onCancel;
            onTerm.Dispose();
            onHangUp.Dispose();
        }
    }
}
