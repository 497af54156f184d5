namespace Checkpoint.Platform;

/// <summary>A social service: asynchronous initialisation, app activation and named app events.</summary>
public interface ISocialSdk
{
    /// <summary>True once the service is up.</summary>
    bool IsInitialized { get; }

    /// <summary>Starts the service inside <paramref name="engine"/>; <paramref name="onInitComplete"/> runs later on the main thread.</summary>
    void Init(Engine engine, Action onInitComplete);

    /// <summary>Reports that the app was started.</summary>
    void ActivateApp();

    /// <summary>Sends an app event that is only a name: no value, no parameters.</summary>
    void LogAppEvent(string name);
}
