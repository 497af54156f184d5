namespace Checkpoint.Platform;

/// <summary>Where a banner sits on the screen.</summary>
public enum BannerPosition
{
    /// <summary>Along the bottom edge, centred.</summary>
    BottomCenter,
    /// <summary>Along the top edge, centred.</summary>
    TopCenter,
}

/// <summary>The two kinds of full-window ads.</summary>
public enum AdKind
{
    /// <summary>A full-screen ad between levels.</summary>
    Interstitial,
    /// <summary>A full-screen ad that pays a reward when watched.</summary>
    Rewarded,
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

    /// <summary>The network is up; ads may be loaded from now on.</summary>
    event Action? Initialized;

    /// <summary>Asks for an interstitial of the ad unit; <see cref="InterstitialLoaded"/> or <see cref="InterstitialLoadFailed"/> follows.</summary>
    void LoadInterstitial(string adUnitId);
    /// <summary>True when an interstitial of the ad unit is loaded and can show now.</summary>
    bool IsInterstitialReady(string adUnitId);
    /// <summary>Shows the loaded interstitial; <paramref name="placement"/> names the place in the game for the reports.</summary>
    void ShowInterstitial(string adUnitId, string placement);

    /// <summary>An interstitial loaded (ad unit id).</summary>
    event Action<string>? InterstitialLoaded;

    /// <summary>An interstitial failed to load (ad unit id, error code).</summary>
    event Action<string, int>? InterstitialLoadFailed;

    /// <summary>A ready interstitial could not be shown (ad unit id, error code).</summary>
    event Action<string, int>? InterstitialFailedToDisplay;

    /// <summary>The interstitial was dismissed (ad unit id).</summary>
    event Action<string>? InterstitialHidden;

    /// <summary>Asks for a rewarded ad of the ad unit; <see cref="RewardedLoaded"/> or <see cref="RewardedLoadFailed"/> follows.</summary>
    void LoadRewarded(string adUnitId);
    /// <summary>True when a rewarded ad of the ad unit is loaded and can show now.</summary>
    bool IsRewardedReady(string adUnitId);
    /// <summary>Shows the loaded rewarded ad; <paramref name="placement"/> names the place in the game for the reports.</summary>
    void ShowRewarded(string adUnitId, string placement);

    /// <summary>A rewarded ad loaded (ad unit id).</summary>
    event Action<string>? RewardedLoaded;
    /// <summary>A rewarded ad failed to load (ad unit id, error code).</summary>
    event Action<string, int>? RewardedLoadFailed;
    /// <summary>A ready rewarded ad could not be shown (ad unit id, error code).</summary>
    event Action<string, int>? RewardedFailedToDisplay;
    /// <summary>A rewarded ad is on screen (ad unit id).</summary>
    event Action<string>? RewardedDisplayed;
    /// <summary>The player clicked the rewarded ad (ad unit id).</summary>
    event Action<string>? RewardedClicked;
    /// <summary>The rewarded ad was closed (ad unit id), with or without its reward.</summary>
    event Action<string>? RewardedHidden;

    /// <summary>The player earned the reward of the rewarded ad on show.</summary>
    event Action<string, AdReward>? RewardedReceivedReward;

    /// <summary>Prepares a banner of the ad unit at a screen edge; it stays hidden until shown.</summary>
    void CreateBanner(string adUnitId, BannerPosition position);
    /// <summary>Shows the banner of the ad unit.</summary>
    void ShowBanner(string adUnitId);
    /// <summary>Hides the banner of the ad unit.</summary>
    void HideBanner(string adUnitId);
}
