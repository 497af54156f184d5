using Checkpoint.Platform;

namespace Checkpoint.Game.Telemetry;

/// <summary>
/// Starts the social service and reports the app's activation (every copy that is created does, as a scene that
/// comes again brings one). App events sent before the service is ready are held: only the last one is delivered,
/// once the service has initialised. The first one of a run serves its engine (<see cref="Of"/>).
/// </summary>
[SceneAlias("MyFacebookAnalytics")]
public sealed class SocialEvents : Component
{
    /// <summary>An app event that came while the social service was still starting; it is sent once it is up.</summary>
    public string? savedMessage;

    private ISocialSdk? _sdk;
    private Engine? _engine;

    /// <summary>The engine's social events while they are live; null in a run without them.</summary>
    public static SocialEvents? Of(Engine engine) => engine.Services.Live<SocialEvents>();

    /// <inheritdoc/>
    protected override void OnCreate()
    {
        Engine.Services.RegisterFirst(this);
        _engine = Engine;
        _sdk = Engine.Services.Get<ISocialSdk>();
        if (_sdk == null)
        {
            Engine.Log.Info("Facebook SDK - no social service is attached; app events are held");
            return;
        }
        if (_sdk.IsInitialized)
        {
            _sdk.ActivateApp();
            return;
        }
        _sdk.Init(Engine, InitCallback);
    }

    private void InitCallback()
    {
        if (_sdk != null && _sdk.IsInitialized)
        {
            _sdk.ActivateApp();
            _engine?.Log.Info("Facebook SDK - Initialized");
            if (!string.IsNullOrEmpty(savedMessage)) _sdk.LogAppEvent(savedMessage);
        }
        else
        {
            _engine?.Log.Info("Failed to Initialize the Facebook SDK");
        }
    }

    /// <summary>Sends an app event now, or holds it (replacing any held one) until the social service is ready.</summary>
    public void Log(string text)
    {
        if (_sdk != null && _sdk.IsInitialized) _sdk.LogAppEvent(text);
        else savedMessage = text;
    }
}
