namespace Checkpoint.Platform;

/// <summary>
/// The frame loop with a manual clock: every frame is 1/60 s of game time (or what <see cref="FrameTime"/> says),
/// nothing is drawn and nothing waits for the wall clock. Tests and the command line's headless mode use it;
/// with a fixed seed a run is reproducible. Hosts share nothing: each engine has its own services and state.
/// </summary>
public sealed class HeadlessHost
{
    /// <summary>A host with its engine; what is not given gets an in-memory stand-in. <paramref name="throwOnErrors"/> makes a failing hook fail the frame (tests want that).</summary>
    public HeadlessHost(int seed = 1, IKeyValueStore? store = null, ISceneSource? scenes = null, ILog? log = null,
        INetworkStatus? network = null, ServiceRegistry? services = null, bool throwOnErrors = true)
    {
        Log = log ?? new MemoryLog();
        Engine = new Engine(new EngineServices
        {
            Seed = seed,
            Store = store ?? new MemoryKeyValueStore(),
            Log = Log,
            Network = network,
            Registry = services,
            Scenes = scenes,
        })
        {
            ThrowOnErrors = throwOnErrors,
        };
    }

    /// <summary>The engine the host runs.</summary>
    public Engine Engine { get; }

    /// <summary>The log the engine writes to.</summary>
    public ILog Log { get; }

    /// <summary>Game time of one frame, in seconds.</summary>
    public float FrameTime { get; set; } = 1f / 60f;

    /// <summary>Runs one frame.</summary>
    public void Frame() => Engine.Frame(FrameTime);

    /// <summary>Runs <paramref name="count"/> frames.</summary>
    public void Frames(int count)
    {
        for (int i = 0; i < count; i++) Frame();
    }

    /// <summary>Runs frames until <paramref name="seconds"/> of unscaled time have passed.</summary>
    public void Step(double seconds)
    {
        double end = Engine.Clock.UnscaledTime + seconds - FrameTime * 0.5;
        while (Engine.Clock.UnscaledTime < end) Frame();
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds; false when <paramref name="timeoutSeconds"/> of game time pass first.</summary>
    public bool RunUntil(Func<bool> condition, double timeoutSeconds)
    {
        double end = Engine.Clock.UnscaledTime + timeoutSeconds;
        while (!condition())
        {
            if (Engine.Clock.UnscaledTime >= end || Engine.QuitRequested) return condition();
            Frame();
        }
        return true;
    }

    /// <summary>Loads scene <paramref name="buildIndex"/> now (before the first frame, say).</summary>
    public void LoadScene(int buildIndex) => Engine.Scenes.LoadNow(buildIndex);
}
