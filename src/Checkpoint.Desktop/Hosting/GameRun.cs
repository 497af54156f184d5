using Checkpoint.Desktop.Cli;
using Checkpoint.Desktop.Services;
using Checkpoint.Desktop.Window;
using Checkpoint.Platform;

namespace Checkpoint.Desktop.Hosting;

/// <summary>
/// The composition root of a run: data folder, log, store, scene data, services and the engine, then the
/// headless loop or the window, then the summary line. Every failure before the first frame is one line on
/// standard error and exit code 2.
/// </summary>
internal static class GameRun
{
    public const int Failed = 2;

    public static int Execute(RunOptions options, TextWriter stdout, TextWriter stderr)
    {
        if (options.BenchDraw is { } primitives) return DrawBenchmark.Run(primitives, options.Window, options.ContentDir, stdout, stderr);
        if (!options.Headless && WindowHost.CheckDisplay() is { } noDisplay)
        {
            stderr.WriteLine(noDisplay);
            return Failed;
        }
        if (DataFolder.Prepare(options.DataDir) is { } dataProblem)
        {
            stderr.WriteLine($"checkpoint: {dataProblem}");
            return Failed;
        }
        InputScript? script = null;
        if (options.Script != null)
        {
            try
            {
                script = InputScript.Load(options.Script);
            }
            catch (FormatException ex)
            {
                stderr.WriteLine($"checkpoint: --script: {ex.Message}");
                return Failed;
            }
        }

        using var log = new FileLog(Path.Combine(options.DataDir, "game.log"), stderr);
        log.Info($"checkpoint: seed {options.Seed}, content {options.ContentDir}, data {options.DataDir}");

        RunSceneSource scenes;
        try
        {
            var content = JsonSceneSource.FromDirectory(options.ContentDir, typeof(GameScr).Assembly, typeof(GameRun).Assembly);
            content.ValidateAll();
            scenes = new RunSceneSource(content, options.Scene);
        }
        catch (SceneDataException ex)
        {
            stderr.WriteLine(ex.Message);
            return Failed;
        }

        PlayerStore opened;
        try
        {
            opened = PlayerStore.Open(options.DataDir, log);
        }
        catch (IOException ex)
        {
            stderr.WriteLine($"checkpoint: {ex.Message}");
            return Failed;
        }
        using var store = opened;
        if (options.Level is { } level) store.Store.SetInt("levelNumber", level);

        var registry = new ServiceRegistry();
        registry.Register<IHaptics>(new NoHaptics());
        registry.Register<IPictureInfo>(new PngPictureInfo(Path.Combine(options.ContentDir, "pictures")));
        RegisterOutsideServices(registry, options, log);

        var network = new FixedNetworkStatus(NetworkReachability.ViaLocalArea);
        Engine engine;
        float headlessFrame = 0;
        if (options.Headless)
        {
            var host = new HeadlessHost(options.Seed, store.Store, scenes, log, network, registry, throwOnErrors: false);
            engine = host.Engine;
            headlessFrame = host.FrameTime;
        }
        else
        {
            ClassWideState.ResetAll();
            engine = new Engine(new EngineServices
            {
                Seed = options.Seed,
                Store = store.Store,
                Log = log,
                Network = network,
                Registry = registry,
                Scenes = scenes,
            });
        }
        engine.Screen.Width = options.Window.Width;
        engine.Screen.Height = options.Window.Height;

        if (options.Autoplay)
        {
            // the game's own player: presses and drags through the same pointer input as the mouse
            var player = engine.CreateObject(nameof(AutoPlayer));
            engine.KeepAcrossLoads(player);
            player.AddComponent<AutoPlayer>();
        }
        int startIndex = options.Scene == null ? 0 : scenes.BuildList.ToList().IndexOf(options.Scene);
        if (scenes.BuildList.Count == 0)
        {
            stderr.WriteLine($"checkpoint: {Path.Combine(options.ContentDir, "build.json")} lists no scenes; name one with --scene");
            return Failed;
        }
        try
        {
            engine.Scenes.LoadNow(startIndex);
        }
        catch (SceneDataException ex)
        {
            stderr.WriteLine(ex.Message);
            return Failed;
        }

        var session = new GameSession(engine, script, () => GameScr.LevelsWonThisRun, options.Seconds, options.Levels);
        ConsoleCancelEventHandler onCancel = (_, e) =>
        {
            e.Cancel = true;
            session.RequestStop();
        };
        Console.CancelKeyPress += onCancel;
        int exitCode;
        try
        {
            if (options.Headless)
            {
                while (session.QuitReason == null)
                {
                    if (session.TakeResize() is { } size) (engine.Screen.Width, engine.Screen.Height) = size;
                    session.Frame(headlessFrame);
                }
                exitCode = 0;
            }
            else
            {
                exitCode = WindowHost.Run(session, options.ContentDir, options.Window, options.Screenshot, stderr);
                if (exitCode == WindowHost.NoWindow) return Failed;
            }
            log.Info($"checkpoint: run ended ({session.QuitReason ?? "window closed"})");
            engine.Shutdown();
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            // a fault of the host itself (the frame loop catches the game's own): say it in one line, keep the save
            log.Error(ex.ToString());
            stderr.WriteLine($"checkpoint: stopped by an error: {ex.Message} (details in {log.Path})");
            return 1;
        }
        finally
        {
            Console.CancelKeyPress -= onCancel;
            if (!store.Flush()) exitCode = Failed;
        }
        stdout.WriteLine(session.Summarize());
        return exitCode;
    }

    /// <summary>The ad network, analytics, social and attribution stand-ins of the desktop.</summary>
    private static void RegisterOutsideServices(ServiceRegistry registry, RunOptions options, ILog log) =>
        DesktopServices.Register(registry, options.DataDir, options.ContentDir, log);
}
