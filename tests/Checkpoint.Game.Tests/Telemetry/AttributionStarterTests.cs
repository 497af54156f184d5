/*
 * Checks which calls AttributionStarter makes on the attribution service for a given key and
 * remoteConfig flag. Each case registers a recording service and the settings, sets the
 * component's fields, adds the object to the engine and plays one frame before reading the calls.
 */
using Checkpoint.Platform;

namespace Checkpoint.Game.Tests.Telemetry;

public class AttributionStarterTests
{
    /// <summary>
    /// The last argument lists the expected calls in order, joined by commas: the key, then the
    /// debug switch, then init.
    /// </summary>
    [Theory]
    [InlineData(false, "from-settings", "key,debug:True,init:AttributionCallbacks")]
    [InlineData(true, "from-settings", "")]
    [InlineData(false, "", "")]
    public void The_attribution_service_starts_with_the_key_from_the_settings_unless_remote_config_is_set(bool remoteConfig, string key, string calls)
    {
        var sdk = new RecordingAttributionSdk();
        var registry = new ServiceRegistry();
        registry.Register<IAttributionSdk>(sdk);
        registry.Register(new ServiceSettings().Set(ServiceSettings.DevKey, key));
        var log = new MemoryLog();
        var host = new HeadlessHost(log: log, services: registry);
        var obj = new SceneObject("Services");
        var flyer = obj.AddComponent<AttributionStarter>();
        // The fields are set before the object joins the engine, so the starter finds them in
        // place when it runs.
        flyer.isDebug = true;
        flyer.remoteConfig = remoteConfig;
        host.Engine.Add(obj);
        host.Frame();

        Assert.Equal(calls, string.Join(",", sdk.Calls));
        Assert.Equal(calls.Length == 0 ? null : key, sdk.LastKey);
        // The key goes to the service alone and must not show up in a log line.
        Assert.DoesNotContain(log.Lines, l => key.Length > 0 && l.Contains(key, StringComparison.Ordinal));
        if (key.Length == 0) Assert.Contains(log.Lines, l => l.StartsWith("[AttributionStarter] no developer key is set", StringComparison.Ordinal));
    }
}
