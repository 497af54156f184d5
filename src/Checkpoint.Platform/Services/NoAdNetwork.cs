/*
 * Lets a game run with no ads: the load, show and banner calls have empty bodies and both ready
 * checks return false. Only start-up does any work: Initialize sets IsInitialized and starts a
 * sequence on the engine, which raises Initialized after a frame wait. No load, failure or hidden
 * event follows a request, so a caller must go by the ready checks and not wait for one.
 */
namespace Checkpoint.Platform;

/// <summary>No ad network: it initialises, never loads anything and reports every ad as not ready.</summary>
public sealed class NoAdNetwork : IAdNetwork
{
    /// <inheritdoc/>
    public bool IsInitialized { get; private set; }

    /// <inheritdoc/>
    public void SetSdkKey(string sdkKey) { }

    /// <inheritdoc/>
    public void Initialize(Engine engine)
    {
        // A repeated call starts no second sequence, so Initialized is raised at most once per
        // instance.
        if (IsInitialized) return;
        // Set ahead of the event: IsInitialized already reads true while Initialized is still
        // pending.
        IsInitialized = true;
        engine.Sequences.Start(null, RaiseInitialized());
    }

    private System.Collections.IEnumerator RaiseInitialized()
    {
        // The wait gives code that subscribes right after calling Initialize time to be heard.
        yield return Wait.Frame;
        // A handler added after this point is not called; it has to check IsInitialized.
        Initialized?.Invoke();
    }

    /// <inheritdoc/>
    public void ShowMediationDebugger() { }

    /// <inheritdoc/>
    public event Action? Initialized;
#pragma warning disable CS0067 // nothing ever loads, so these never fire
    /// <inheritdoc/>
    public event Action<string>? InterstitialLoaded;
    /// <inheritdoc/>
    public event Action<string, int>? InterstitialLoadFailed;
    /// <inheritdoc/>
    public event Action<string, int>? InterstitialFailedToDisplay;
    /// <inheritdoc/>
    public event Action<string>? InterstitialHidden;
    /// <inheritdoc/>
    public event Action<string>? RewardedLoaded;
    /// <inheritdoc/>
    public event Action<string, int>? RewardedLoadFailed;
    /// <inheritdoc/>
    public event Action<string, int>? RewardedFailedToDisplay;
    /// <inheritdoc/>
    public event Action<string>? RewardedDisplayed;
    /// <inheritdoc/>
    public event Action<string>? RewardedClicked;
    /// <inheritdoc/>
    public event Action<string>? RewardedHidden;
    /// <inheritdoc/>
    public event Action<string, AdReward>? RewardedReceivedReward;
#pragma warning restore CS0067

    /// <inheritdoc/>
    public void LoadInterstitial(string adUnitId) { }
    /// <inheritdoc/>
    public bool IsInterstitialReady(string adUnitId) => false;
    /// <inheritdoc/>
    public void ShowInterstitial(string adUnitId, string placement) { }
    /// <inheritdoc/>
    public void LoadRewarded(string adUnitId) { }
    /// <inheritdoc/>
    public bool IsRewardedReady(string adUnitId) => false;
    /// <inheritdoc/>
    public void ShowRewarded(string adUnitId, string placement) { }
    /// <inheritdoc/>
    public void CreateBanner(string adUnitId, BannerPosition position) { }
    /// <inheritdoc/>
    public void ShowBanner(string adUnitId) { }
    /// <inheritdoc/>
    public void HideBanner(string adUnitId) { }
}
