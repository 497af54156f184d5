namespace Checkpoint.Platform;

/// <summary>An attribution service: a developer key, a debug mode and initialisation.</summary>
public interface IAttributionSdk
{
    /// <summary>The key is a secret: implementations never log or show it.</summary>
    void SetDevKey(string devKey);

    /// <summary>Turns the service's debug mode on or off.</summary>
    void SetIsDebug(bool isDebug);

    /// <summary>Starts the service; <paramref name="callbackObjectName"/> names the scene object that receives its callbacks.</summary>
    void InitSdk(string devKey, string callbackObjectName);

    /// <summary>True once the service has been started.</summary>
    bool IsStarted { get; }
}
