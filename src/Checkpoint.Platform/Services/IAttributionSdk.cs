namespace Checkpoint.Platform;

/// <summary>An attribution service: a developer key, a debug mode and initialisation.</summary>
public interface IAttributionSdk
{
    /// <summary>The key is a secret: implementations never log or show it.</summary>
    void SetDevKey(string devKey);

    void SetIsDebug(bool isDebug);

    /// <summary>Starts the service; <paramref name="callbackObjectName"/> names the scene object that receives its callbacks.</summary>
    void InitSdk(string devKey, string callbackObjectName);

    bool IsStarted { get; }
}
