using Checkpoint.Desktop.Cli;
using Checkpoint.Desktop.Hosting;
using Checkpoint.Platform;

namespace Checkpoint.Benchmarks.Hosting;

/// <summary>
/// The game as `checkpoint --headless --autoplay` runs it: the shipped content and build list, the desktop's
/// services (house ads, analytics and social logs, the player's store in a data folder of its own), the
/// AutoPlayer, a fixed seed and the headless host's 1/60 s frames. Only the log goes to a file nobody reads.
/// </summary>
internal sealed class RealGame : IDisposable
{
    private readonly string dataDir;
    private readonly FileLog log;
    private readonly PlayerStore store;
    private readonly float frameTime;

    public RealGame(int seed = 1)
    {
        dataDir = Directory.CreateTempSubdirectory("checkpoint-bench-").FullName;
        var content = Path.Combine(AppContext.BaseDirectory, "content");
        var options = new RunOptions { DataDir = dataDir, ContentDir = content, Headless = true, Autoplay = true, Seed = seed };
        log = new FileLog(Path.Combine(dataDir, "game.log"), TextWriter.Null);
        var source = JsonSceneSource.FromDirectory(content, typeof(CarCycle).Assembly, typeof(GameRun).Assembly);
        store = PlayerStore.Open(dataDir, log);
        (Engine, frameTime) = GameRun.CreateEngine(options, store.Store, new RunSceneSource(source, null), log);
        Engine.Scenes.LoadNow(0);
    }

    public Engine Engine { get; }

    /// <summary>Levels won since this game started.</summary>
    public int LevelsWon => RunCounters.Of(Engine).LevelsWon;

    private HudCanvas? hud;

    /// <summary>The HUD's level checks are on screen: a car is being inspected.</summary>
    public bool Inspecting
    {
        get
        {
            if (hud == null || !hud.IsLive) hud = Engine.FindFirst<HudCanvas>();
            return hud?.checkPoints is { } checks && checks.Object.ActiveInHierarchy;
        }
    }

    public void Frame() => Engine.Frame(frameTime);

    /// <summary>Plays until <paramref name="count"/> more levels are won.</summary>
    public void PlayLevels(int count)
    {
        int target = LevelsWon + count;
        while (LevelsWon < target) Frame();
    }

    /// <summary>Plays until the next car's checks are on screen.</summary>
    public void PlayToInspection()
    {
        while (Inspecting) Frame();
        while (!Inspecting) Frame();
    }

    public void Dispose()
    {
        Engine.Shutdown();
        store.Dispose();
        log.Dispose();
        try
        {
            Directory.Delete(dataDir, recursive: true);
        }
        catch (IOException)
        {
            // a file still held open by the system: the folder is in the temporary area anyway
        }
    }
}
