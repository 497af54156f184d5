using Checkpoint.Platform;

namespace Checkpoint.Game.Telemetry;

/// <summary>
/// Starts the social service and reports the app's activation. App events sent before the service is ready
/// are held: only the last one is delivered, once the service has initialised.
/// </summary>
[SceneAlias("MyFacebookAnalytics")]
public sealed class SocialEvents : Component
{
    /// <summary>An app event that came while the social service was still starting; it is sent once it is up.</summary>
    public static string? savedMessage;

    private static ISocialSdk? _sdk;
    private static Engine? _engine;

    static SocialEvents()
    {
        ClassWideState.Register(static () =>
        {
            savedMessage = null;
            _sdk = null;
            _engine = null;
        });
    }

    protected override void OnCreate()
    {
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
    public static void Log(string text)
    {
        if (_sdk != null && _sdk.IsInitialized) _sdk.LogAppEvent(text);
        else savedMessage = text;
    }
}
