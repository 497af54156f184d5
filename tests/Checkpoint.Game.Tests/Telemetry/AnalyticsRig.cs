using Checkpoint.Platform;

namespace Checkpoint.Game.Tests.Telemetry;

/// <summary>A run with the analytics facade, the level timer and the social starter on recording services.</summary>
internal sealed class AnalyticsRig
{
    public AnalyticsRig(MemoryKeyValueStore? store = null, bool socialReady = true)
    {
        Store = store ?? new MemoryKeyValueStore();
        var registry = new ServiceRegistry();
        registry.Register<IAnalyticsSdk>(Sdk);
        registry.Register<ISocialSdk>(Social);
        Host = new HeadlessHost(seed: 1, store: Store, log: Log, services: registry);
        var services = new SceneObject("Services");
        services.AddComponent<AnalyticsReporter>();
        services.AddComponent<LevelLengthTimer>();
        services.AddComponent<SocialEvents>();
        Host.Engine.Add(services);
        if (socialReady) Social.CompleteInit();
        Host.Frame();
    }

    public HeadlessHost Host { get; }

    public MemoryKeyValueStore Store { get; }

    public RecordingAnalyticsSdk Sdk { get; } = new();

    public RecordingSocialSdk Social { get; } = new();

    public MemoryLog Log { get; } = new();

    public (string Name, EventParameters Parameters) Last => Sdk.Events[^1];

    public string LastLine => Log.Lines[^1];

    public AnalyticsReporter Reporter => AnalyticsReporter.Of(Host.Engine)!;

    /// <summary>The car cycle's level start of the catalog's level <paramref name="number"/>, on the event bus.</summary>
    public void Start(int number) => Host.Engine.Events.Raise(new LevelStarted(number, new Level(number, 0, [])));

    /// <summary>The car cycle's win of the level in hand.</summary>
    public void Win() => Host.Engine.Events.Raise(new LevelWon(1));

    /// <summary>The car cycle's restart of the level in hand, <paramref name="progress"/> of it done.</summary>
    public void Restart(int progress) => Host.Engine.Events.Raise(new LevelRestarted(1, progress));
}
