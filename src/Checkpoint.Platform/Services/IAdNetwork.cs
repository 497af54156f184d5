namespace Checkpoint.Platform;

/// <summary>Where a banner sits on the screen.</summary>
public enum BannerPosition
{
    BottomCenter,
    TopCenter,
}

/// <summary>What a rewarded ad grants: a label and an amount.</summary>
public readonly record struct AdReward(string Label, int Amount);

/// <summary>
/// A network that serves ads: it takes a key, starts up, loads, reports and shows interstitial and rewarded ads
/// by ad unit (with an event for each outcome) and shows a banner. Every event is raised on the engine's main thread, from its frame
/// loop, never from another thread, and never inside the call that caused it unless noted.
/// </summary>
public interface IAdNetwork
{
    /// <summary>True once <see cref="Initialized"/> has been raised.</summary>
    bool IsInitialized { get; }

    /// <summary>Sets the key the network knows the game by. The key is a secret: it is never logged.</summary>
    void SetSdkKey(string sdkKey);

    /// <summary>Starts the network inside <paramref name="engine"/>; <see cref="Initialized"/> follows in a later frame.</summary>
    void Initialize(Engine engine);

    /// <summary>Opens the network's debugging view.</summary>
    void ShowMediationDebugger();

    event Action? Initialized;

    void LoadInterstitial(string adUnitId);
    bool IsInterstitialReady(string adUnitId);
    void ShowInterstitial(string adUnitId, string placement);

    /// <summary>An interstitial loaded (ad unit id).</summary>
    event Action<string>? InterstitialLoaded;

    /// <summary>An interstitial failed to load (ad unit id, error code).</summary>
    event Action<string, int>? InterstitialLoadFailed;

    /// <summary>A ready interstitial could not be shown (ad unit id, error code).</summary>
    event Action<string, int>? InterstitialFailedToDisplay;

    /// <summary>The interstitial was dismissed (ad unit id).</summary>
    event Action<string>? InterstitialHidden;

    void LoadRewarded(string adUnitId);
    bool IsRewardedReady(string adUnitId);
    void ShowRewarded(string adUnitId, string placement);

    event Action<string>? RewardedLoaded;
    event Action<string, int>? RewardedLoadFailed;
    event Action<string, int>? RewardedFailedToDisplay;
    event Action<string>? RewardedDisplayed;
    event Action<string>? RewardedClicked;
    event Action<string>? RewardedHidden;

    /// <summary>The player earned the reward of the rewarded ad on show.</summary>
    event Action<string, AdReward>? RewardedReceivedReward;

    void CreateBanner(string adUnitId, BannerPosition position);
    void ShowBanner(string adUnitId);
    void HideBanner(string adUnitId);
}
