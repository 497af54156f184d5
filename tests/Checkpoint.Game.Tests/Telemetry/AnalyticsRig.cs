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
}
