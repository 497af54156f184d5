using Checkpoint.Platform;

namespace Checkpoint.Desktop.Services;

/// <summary>
/// The outside services of a desktop run: the service settings, the house-ad network, the analytics log
/// (analytics.jsonl), the social log (social.jsonl), attribution that only notes its start, no haptics and, unless the host gave one, silent audio.
/// </summary>
public static class DesktopServices
{
    /// <summary>The services file shipped with the content and the one a player or tester may put in the data folder.</summary>
    public const string SettingsFileName = "services.json";

    /// <summary>The analytics log in the data folder, one JSON line per event.</summary>
    public const string AnalyticsFileName = "analytics.jsonl";

    /// <summary>The social log in the data folder, one JSON line per call.</summary>
    public const string SocialFileName = "social.jsonl";

    /// <summary>
    /// Registers every outside service in <paramref name="registry"/>. Settings come from CONTENT/services.json,
    /// then DATA/services.json, then the environment (CHECKPOINT_MAX_SDK_KEY, CHECKPOINT_AD_FILL_RATE, ...; later
    /// ones win); a setting that does not fit is logged in one line and left out. Keys are never logged.
    /// </summary>
    public static void Register(ServiceRegistry registry, string dataDir, string contentDir, ILog log, IKeyValueStore? saveFirst = null)
    {
        Register(registry, dataDir, contentDir, log, Environment.GetEnvironmentVariable, saveFirst);
    }

    /// <summary>The services; with <paramref name="saveFirst"/>, the analytics and social records wait for that store's changes to reach the disk.</summary>
    internal static ServiceSettings Register(ServiceRegistry registry, string dataDir, string contentDir, ILog log, Func<string, string?> environment, IKeyValueStore? saveFirst = null)
    {
        var settings = ServiceSettings.Load(
            [Path.Combine(contentDir, SettingsFileName), Path.Combine(dataDir, SettingsFileName)],
            environment,
            log);
        return Register(registry, dataDir, settings, log, saveFirst);
    }

    /// <summary>Registers the services with settings given whole (a replay's, from its recording): no file or variable is read.</summary>
    internal static ServiceSettings Register(ServiceRegistry registry, string dataDir, ServiceSettings settings, ILog log, IKeyValueStore? saveFirst = null)
    {
        ArgumentNullException.ThrowIfNull(registry);
        log.Info(settings.ToString());
        registry.Register(settings);
        registry.Register<IAdNetwork>(new HouseAdNetwork(HouseAdOptions.From(settings), log));
        registry.Register<IAnalyticsSdk>(new JsonlAnalyticsSdk(Path.Combine(dataDir, AnalyticsFileName), log, saveFirst));
        registry.Register<ISocialSdk>(new JsonlSocialSdk(Path.Combine(dataDir, SocialFileName), log, saveFirst));
        registry.Register<IAttributionSdk>(new LogAttributionSdk(log));
        if (registry.Get<IHaptics>() == null) registry.Register<IHaptics>(new NoHaptics());
        if (registry.Get<IAudio>() == null) registry.Register<IAudio>(new NoAudio());
        return settings;
    }
}
