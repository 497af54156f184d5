using Checkpoint.Platform;

namespace Checkpoint.Game.Tests.Ads;

/// <summary>A run with the ads facade, the adapter on a scripted network and the analytics facade on one services object.</summary>
internal sealed class AdsRig
{
    public const string Inter = "inter";
    public const string Reward = "reward";

    public AdsRig(bool adapter = true, bool autoShow = false, IAdNetwork? network = null, string sdkKey = "test-key",
        Action<AdNetworkBridge>? setupAdapter = null)
    {
        Net = network as ScriptedAdNetwork ?? new ScriptedAdNetwork();
        var registry = new ServiceRegistry();
        registry.Register<IAnalyticsSdk>(Analytics);
        registry.Register(network ?? Net);
        registry.Register(new ServiceSettings().Set(ServiceSettings.MaxSdkKey, sdkKey));
        Host = new HeadlessHost(seed: 1, log: Log, network: Reach, services: registry);

        var services = new SceneObject("Services");
        Ads = services.AddComponent<AdsManager>();
        Ads.interstitialAutoShow = autoShow;
        if (adapter)
        {
            Adapter = services.AddComponent<AdNetworkBridge>();
            Adapter.interstitialId = Inter;
            Adapter.rewardedId = Reward;
            setupAdapter?.Invoke(Adapter);
        }
        services.AddComponent<AnalyticsReporter>();
        Host.Engine.Add(services);
        Host.Frame();
    }

    public HeadlessHost Host { get; }

    public ScriptedAdNetwork Net { get; }

    public RecordingAnalyticsSdk Analytics { get; } = new();

    public MemoryLog Log { get; } = new();

    public FixedNetworkStatus Reach { get; } = new();

    public AdsManager Ads { get; }

    public AdNetworkBridge? Adapter { get; }

    public double Time => Host.Engine.Clock.Time;

    /// <summary>Runs frames until the game time reaches <paramref name="time"/> seconds.</summary>
    public void RunTo(double time) => Host.Step(time - Time);

    /// <summary>Initialises the network and loads one ad of each kind.</summary>
    public AdsRig Loaded()
    {
        Net.CompleteInit();
        Net.LoadInterstitialResult(Inter, true);
        Net.LoadRewardedResult(Reward, true);
        return this;
    }

    /// <summary>The analytics events sent so far as "name adType placement result connection".</summary>
    public List<string> AdEvents() => Analytics.Events
        .Select(e => $"{e.Name} {e.Parameters["ad_type"]} {e.Parameters["placement"]} {e.Parameters["result"]} {e.Parameters["connection"]}")
        .ToList();
}
