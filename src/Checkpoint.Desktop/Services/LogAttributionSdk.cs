using Checkpoint.Platform;

namespace Checkpoint.Desktop.Services;

/// <summary>Attribution on the desktop: it only notes in the log that it started, never its key.</summary>
public sealed class LogAttributionSdk(ILog log) : IAttributionSdk
{
    private bool hasKey;
    private bool isDebug;

    /// <inheritdoc/>
    public bool IsStarted { get; private set; }

    /// <inheritdoc/>
    public void SetDevKey(string devKey) => hasKey = !string.IsNullOrEmpty(devKey);

    /// <inheritdoc/>
    public void SetIsDebug(bool isDebug) => this.isDebug = isDebug;

    /// <inheritdoc/>
    public void InitSdk(string devKey, string callbackObjectName)
    {
        if (IsStarted) return;
        IsStarted = true;
        log.Info($"[Attribution] started ({(hasKey || !string.IsNullOrEmpty(devKey) ? "with" : "without")} a developer key, debug {(isDebug ? "True" : "False")}, callbacks to '{callbackObjectName}')");
    }
}
