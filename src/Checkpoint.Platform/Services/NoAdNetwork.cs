namespace Checkpoint.Platform;

/// <summary>No ad network: it initialises, never loads anything and reports every ad as not ready.</summary>
public sealed class NoAdNetwork : IAdNetwork
{
    public bool IsInitialized { get; private set; }

    public void SetSdkKey(string sdkKey) { }

    public void Initialize(Engine engine)
    {
        if (IsInitialized) return;
        IsInitialized = true;
        engine.Sequences.Start(null, RaiseInitialized());
    }

    private System.Collections.IEnumerator RaiseInitialized()
    {
        yield return Wait.Frame;
        Initialized?.Invoke();
    }

    public void ShowMediationDebugger() { }

    public event Action? Initialized;
#pragma warning disable CS0067 // nothing ever loads, so these never fire
    public event Action<string>? InterstitialLoaded;
    public event Action<string, int>? InterstitialLoadFailed;
    public event Action<string, int>? InterstitialFailedToDisplay;
    public event Action<string>? InterstitialHidden;
    public event Action<string>? RewardedLoaded;
    public event Action<string, int>? RewardedLoadFailed;
    public event Action<string, int>? RewardedFailedToDisplay;
    public event Action<string>? RewardedDisplayed;
    public event Action<string>? RewardedClicked;
    public event Action<string>? RewardedHidden;
    public event Action<string, AdReward>? RewardedReceivedReward;
#pragma warning restore CS0067

    public void LoadInterstitial(string adUnitId) { }
    public bool IsInterstitialReady(string adUnitId) => false;
    public void ShowInterstitial(string adUnitId, string placement) { }
    public void LoadRewarded(string adUnitId) { }
    public bool IsRewardedReady(string adUnitId) => false;
    public void ShowRewarded(string adUnitId, string placement) { }
    public void CreateBanner(string adUnitId, BannerPosition position) { }
    public void ShowBanner(string adUnitId) { }
    public void HideBanner(string adUnitId) { }
}
