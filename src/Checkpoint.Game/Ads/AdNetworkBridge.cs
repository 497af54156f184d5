using Checkpoint.Platform;

namespace Checkpoint.Game.Ads;

/// <summary>
/// The adapter between the ads facade and the ad network. It starts the network, asks it for the next
/// interstitial and rewarded ad ahead of time (after a failure it tries again 2, 4, 8, ... seconds later, the
/// wait shared by both kinds), shows an ad on the facade's request and passes the network's events on. The first
/// one of a run drives the network; it works with its engine's ads facade (<see cref="AdsManager.Of"/>).
/// </summary>
[SceneAlias("MyApplovin")]
public sealed class AdNetworkBridge : Component
{
    private string _mediationName = "";

    /// <summary>Open the network's debugging view after initialisation.</summary>
    public bool isDebug;

    /// <summary>The network key: filled from the service settings ("maxSdkKey") when the component is created; never logged.</summary>
    [SceneAlias("maxSdkKey")]
    public string sdkKey = "";

    /// <summary>The network's ad unit of the interstitials (scene data; the house network takes any name).</summary>
    /// <summary>The network's ad unit of the interstitials (scene data; the house network takes any name).</summary>
    [SceneAlias("andorindInterId")]
    public string interstitialId = "";
    /// <summary>The network's ad unit of the rewarded ads.</summary>
    /// <summary>The network's ad unit of the rewarded ads.</summary>
    [SceneAlias("androidRewardId")]
    public string rewardedId = "";
    /// <summary>The network's ad unit of the banner; empty: no banner.</summary>
    /// <summary>The network's ad unit of the banner; empty: no banner.</summary>
    [SceneAlias("androidBannerId")]
    public string bannerId = "";
    /// <summary>Shows the banner as soon as the network is up.</summary>
    public bool bannerAutoShow;
    private string _interstitialAdUnitId = "";
    private string _rewardedAdUnitId = "";
    private string _bannerAdUnitId = "";
    private string _rewardedCurrentName = "";
    private int retryAttempt;

    private IAdNetwork? _network;

    // the facade whose show operations this bridge joined, so that it leaves the same one
    private AdsManager? _joined;

    /// <summary>Loads that failed in a row; any successful load, interstitial or rewarded, resets it.</summary>
    internal int RetryAttempt => retryAttempt;

    private IAdNetwork Network => _network ??= Engine.Services.Get<IAdNetwork>() ?? new NoAdNetwork();

    // the engine's ads facade, while this bridge is live
    private AdsManager? Ads => IsLive ? AdsManager.Of(Engine) : null;

    /// <inheritdoc/>
    protected override void OnCreate()
    {
        if (!Engine.Services.RegisterFirst(this)) return;
        _mediationName = nameof(AdNetworkBridge);
        _interstitialAdUnitId = interstitialId;
        _rewardedAdUnitId = rewardedId;
        _bannerAdUnitId = bannerId;

        var fromSettings = Engine.Services.Get<ServiceSettings>()?.GetString(ServiceSettings.MaxSdkKey);
        if (!string.IsNullOrEmpty(fromSettings)) sdkKey = fromSettings;
        if (Engine.Services.Get<IAdNetwork>() == null)
        {
            Engine.Log.Info("[" + _mediationName + "] no ad network is attached: every ad reports not ready");
        }
        if (string.IsNullOrEmpty(sdkKey))
        {
            Engine.Log.Warning("[" + _mediationName + "] no SDK key is set (setting " + ServiceSettings.MaxSdkKey + "): the ad network is not started");
            return;
        }
        Network.Initialized += OnSdkInitialized;
        Network.SetSdkKey(sdkKey);
        Network.Initialize(Engine);
    }

    /// <inheritdoc/>
    protected override void OnDestroy()
    {
        if (Engine.Services.Get<AdNetworkBridge>() != this) return;
        var n = Network;
        n.Initialized -= OnSdkInitialized;
        n.InterstitialLoaded -= OnInterstitialLoadedEvent;
        n.InterstitialLoadFailed -= OnInterstitialFailedEvent;
        n.InterstitialFailedToDisplay -= InterstitialFailedToDisplayEvent;
        n.InterstitialHidden -= OnInterstitialDismissedEvent;
        n.RewardedLoaded -= OnRewardedAdLoadedEvent;
        n.RewardedLoadFailed -= OnRewardedAdFailedEvent;
        n.RewardedFailedToDisplay -= OnRewardedAdFailedToDisplayEvent;
        n.RewardedDisplayed -= OnRewardedAdDisplayedEvent;
        n.RewardedClicked -= OnRewardedAdClickedEvent;
        n.RewardedHidden -= OnRewardedAdDismissedEvent;
        n.RewardedReceivedReward -= OnRewardedAdReceivedRewardEvent;
    }

    private void OnSdkInitialized()
    {
        var n = Network;
        if (isDebug) n.ShowMediationDebugger();

        n.InterstitialLoaded += OnInterstitialLoadedEvent;
        n.InterstitialLoadFailed += OnInterstitialFailedEvent;
        n.InterstitialFailedToDisplay += InterstitialFailedToDisplayEvent;
        n.InterstitialHidden += OnInterstitialDismissedEvent;
        LoadInterstitial();

        n.RewardedLoaded += OnRewardedAdLoadedEvent;
        n.RewardedLoadFailed += OnRewardedAdFailedEvent;
        n.RewardedFailedToDisplay += OnRewardedAdFailedToDisplayEvent;
        n.RewardedDisplayed += OnRewardedAdDisplayedEvent;
        n.RewardedClicked += OnRewardedAdClickedEvent;
        n.RewardedHidden += OnRewardedAdDismissedEvent;
        n.RewardedReceivedReward += OnRewardedAdReceivedRewardEvent;
        LoadRewardedAd();

        if (_bannerAdUnitId.Length == 0) return;
        n.CreateBanner(_bannerAdUnitId, BannerPosition.BottomCenter);
        if (bannerAutoShow) n.ShowBanner(_bannerAdUnitId);
    }

    /// <inheritdoc/>
    protected override void OnEnable()
    {
        _joined = Ads;
        if (_joined == null) return;
        _joined.InterstitialShowAction += InterstitialShow;
        _joined.RewardedShowAction += RewardedShow;
        _joined.BannerShowAction += BannerShow;
        _joined.BannerHideAction += BannerHide;
    }

    /// <inheritdoc/>
    protected override void OnDisable()
    {
        if (_joined == null) return;
        _joined.InterstitialShowAction -= InterstitialShow;
        _joined.RewardedShowAction -= RewardedShow;
        _joined.BannerShowAction -= BannerShow;
        _joined.BannerHideAction -= BannerHide;
        _joined = null;
    }

    // ---- loading ----

    private void LoadInterstitial()
    {
        if (_interstitialAdUnitId.Length != 0) Network.LoadInterstitial(_interstitialAdUnitId);
    }

    private void LoadRewardedAd()
    {
        if (_rewardedAdUnitId.Length != 0) Network.LoadRewarded(_rewardedAdUnitId);
    }

    private float NextRetryDelay()
    {
        retryAttempt++;
        return MathF.Pow(2f, retryAttempt);
    }

    private void OnInterstitialLoadedEvent(string adUnitId) => retryAttempt = 0;

    private void OnInterstitialFailedEvent(string adUnitId, int errorCode)
    {
        if (IsLive) Invoke(nameof(LoadInterstitial), NextRetryDelay());
    }

    private void OnRewardedAdLoadedEvent(string adUnitId)
    {
        retryAttempt = 0;
        Ads?.RewardedLoaded(true);
    }

    private void OnRewardedAdFailedEvent(string adUnitId, int errorCode)
    {
        if (IsLive) Invoke(nameof(LoadRewardedAd), NextRetryDelay());
    }

    // ---- showing ----

    private void InterstitialShow(string placeName)
    {
        bool ready = Network.IsInterstitialReady(_interstitialAdUnitId);
        if (ready)
        {
            GameSounds.Play(this, Sfx.AdOpen);
            Network.ShowInterstitial(_interstitialAdUnitId, placeName);
        }
        Ads?.InterstitialShowFeedback(ready, placeName, _mediationName);
    }

    private void RewardedShow(string placeName)
    {
        _rewardedCurrentName = placeName;
        bool ready = Network.IsRewardedReady(_rewardedAdUnitId);
        if (ready)
        {
            GameSounds.Play(this, Sfx.AdOpen);
            Network.ShowRewarded(_rewardedAdUnitId, placeName);
        }
        Ads?.RewardedShowFeedback(ready, placeName, _mediationName);
    }

    private void BannerShow()
    {
        if (_bannerAdUnitId.Length != 0) Network.ShowBanner(_bannerAdUnitId);
    }

    private void BannerHide()
    {
        if (_bannerAdUnitId.Length != 0) Network.HideBanner(_bannerAdUnitId);
    }

    // ---- after showing ----

    private void OnInterstitialDismissedEvent(string adUnitId)
    {
        GameSounds.Play(this, Sfx.AdClose);
        Ads?.AdLeftScreen();
        Ads?.InterstitialClosed();
        LoadInterstitial();
    }

    // some networks never send a hidden event after a display failure: close it here like an unready ad,
    // or the car cycle would wait on its callback for ever
    private void InterstitialFailedToDisplayEvent(string adUnitId, int errorCode)
    {
        if (Ads is { IsShowingAds: true } ads) ads.InterstitialClosed();
        LoadInterstitial();
    }

    private void OnRewardedAdDisplayedEvent(string adUnitId) { }

    private void OnRewardedAdClickedEvent(string adUnitId) => Ads?.RewardedClicked();

    private void OnRewardedAdReceivedRewardEvent(string adUnitId, AdReward reward) => Ads?.RewardedReward();

    private void OnRewardedAdDismissedEvent(string adUnitId)
    {
        GameSounds.Play(this, Sfx.AdClose);
        Ads?.AdLeftScreen();
        Ads?.RewardedClosed(true, _rewardedCurrentName);
        LoadRewardedAd();
    }

    private void OnRewardedAdFailedToDisplayEvent(string adUnitId, int errorCode)
    {
        if (Ads is { IsShowingAds: true } ads) ads.RewardedClosed(false, _rewardedCurrentName);
        LoadRewardedAd();
    }
}
