using Checkpoint.Platform;

namespace Checkpoint.Game.Telemetry;

/// <summary>Starts the attribution service when the scene starts.</summary>
[SceneAlias("MyAppsFlyer")]
public sealed class AttributionStarter : Component
{
    /// <summary>The receiver of the attribution service's callbacks, by the name that service expects.</summary>
    public const string CallbackObjectName = "AttributionCallbacks";

    /// <summary>The developer key: filled from the service settings ("devKey") when the component is created; never logged.</summary>
    public string devKey = "";

    /// <summary>Starts the attribution service in its debug mode.</summary>
    public bool isDebug;

    /// <summary>When set, this component does not start the service.</summary>
    public bool remoteConfig;

    /// <inheritdoc/>
    protected override void OnCreate()
    {
        var fromSettings = Engine.Services.Get<ServiceSettings>()?.GetString(ServiceSettings.DevKey);
        if (!string.IsNullOrEmpty(fromSettings)) devKey = fromSettings;
    }

    /// <inheritdoc/>
    protected override void OnStart()
    {
        if (remoteConfig) return;
        Init();
    }

    private void Init()
    {
        var sdk = Engine.Services.Get<IAttributionSdk>();
        if (sdk == null)
        {
            Engine.Log.Info("[AttributionStarter] no attribution service is attached");
            return;
        }
        if (string.IsNullOrEmpty(devKey))
        {
            Engine.Log.Warning("[AttributionStarter] no developer key is set (setting " + ServiceSettings.DevKey + "): attribution is not started");
            return;
        }
        sdk.SetDevKey(devKey);
        sdk.SetIsDebug(isDebug);
        sdk.InitSdk(devKey, CallbackObjectName);
    }
}
