using Checkpoint.Platform;

namespace Checkpoint.Desktop.Services;

/// <summary>The outside services of a desktop run: settings, the house-ad network, the analytics and social logs, attribution.</summary>
public static class DesktopServices
{
    /// <summary>The services file shipped with the content and the one a player or tester may put in the data folder.</summary>
    public const string SettingsFileName = "services.json";

    /// <summary>
    /// Registers every outside service in <paramref name="registry"/>. Settings come from content/services.json,
    /// then DATA/services.json, then the environment (later ones win); a setting that does not fit is logged and
    /// left out. analytics.jsonl and social.jsonl are written to <paramref name="dataDir"/>.
    /// </summary>
    public static void Register(ServiceRegistry registry, string dataDir, string contentDir, ILog log)
    {
        ArgumentNullException.ThrowIfNull(registry);
        var settings = ServiceSettings.Load(
            [Path.Combine(contentDir, SettingsFileName), Path.Combine(dataDir, SettingsFileName)],
            Environment.GetEnvironmentVariable,
            log);
        registry.Register(settings);
    }
}
