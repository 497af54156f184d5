/*
 * Links the static show hooks of MyAdsManager to an IAdNetwork and turns the network's events back
 * into facade calls. OnCreate claims the instance, copies the unit ids and starts the network;
 * OnSdkInitialized then attaches the other handlers and requests the first ads. A show request
 * arrives through a hook, is checked for readiness and answered with a feedback call; the later
 * hidden event closes the ad at the facade and loads the next one. The hooks follow OnEnable and
 * OnDisable, not the network's start, so a request gets its answer even when no key was set.
 */
using Checkpoint.Platform;

namespace Harlowfen.Scripts.MyAds;

/// <summary>
/// The adapter between the ads facade and the ad network. It starts the network, asks it for the next
/// interstitial and rewarded ad ahead of time (after a failure it tries again 2, 4, 8, ... seconds later, the
/// wait shared by both kinds), shows an ad on the facade's request and passes the network's events on.
/// </summary>
public sealed class MyApplovin : Component
{
    public static MyApplovin? instance;
    private string _mediationName = "";

    /// <summary>Open the network's debugging view after initialisation.</summary>
    public bool isDebug;

    /// <summary>The network key: filled from the service settings ("maxSdkKey") when the component is created; never logged.</summary>
    public string maxSdkKey = "";

    public string iOSInterID = "";
    public string iOSRewardID = "";
    public string iOSBannerID = "";
    public string andorindInterId = "";
    public string androidRewardId = "";
    public string androidBannerId = "";
    public bool bannerAutoShow;
    /// <summary>
    /// OnCreate fills the three ids from the component. An empty id switches its kind off: the load
    /// and banner methods return without asking the network.
    /// </summary>
    private static string _interstitialAdUnitId = "";
    private static string _rewardedAdUnitId = "";
    private static string _bannerAdUnitId = "";
    /// <summary>
    /// Placement of the latest rewarded request, kept because the hidden and display-failure events
    /// bring only the ad unit id while the facade's close wants the placement.
    /// </summary>
    private string _rewardedCurrentName = "";
    private int retryAttempt;

    private IAdNetwork? _network;

    static MyApplovin()
    {
        ClassWideState.Register(static () =>
        {
            instance = null;
            _interstitialAdUnitId = "";
            _rewardedAdUnitId = "";
            _bannerAdUnitId = "";
        });
    }

    /// <summary>Loads that failed in a row; any successful load, interstitial or rewarded, resets it.</summary>
    internal int RetryAttempt => retryAttempt;

    /// <summary>
    /// Resolved on first use and then kept, so OnDestroy removes its handlers from the same object
    /// they were added to. The NoAdNetwork fallback spares callers a null check.
    /// </summary>
    private IAdNetwork Network => _network ??= Engine.Services.Get<IAdNetwork>() ?? new NoAdNetwork();

    protected override void OnCreate()
    {
        // While another instance is live, this component leaves the shared ids alone and does not
        // start the network a second time.
        if (instance != null && instance.IsLive) return;
        instance = this;
        _mediationName = nameof(MyApplovin);
        _interstitialAdUnitId = andorindInterId;
        _rewardedAdUnitId = androidRewardId;
        _bannerAdUnitId = androidBannerId;

        var fromSettings = Engine.Services.Get<ServiceSettings>()?.GetString(ServiceSettings.MaxSdkKey);
        // A setting replaces the component's own key only when it holds text; a missing or empty
        // one leaves the field as it was.
        if (!string.IsNullOrEmpty(fromSettings)) maxSdkKey = fromSettings;
        if (Engine.Services.Get<IAdNetwork>() == null)
        {
            Engine.Log.Info("[" + _mediationName + "] no ad network is attached: every ad reports not ready");
        }
        if (string.IsNullOrEmpty(maxSdkKey))
        {
            Engine.Log.Warning("[" + _mediationName + "] no SDK key is set (setting " + ServiceSettings.MaxSdkKey + "): the ad network is not started");
            return;
        }
        // Subscribed before Initialize, or a network that raises Initialized inside that call
        // would go unheard and no ad would ever be loaded.
        Network.Initialized += OnSdkInitialized;
        Network.SetSdkKey(maxSdkKey);
        Network.Initialize(Engine);
    }

    protected override void OnDestroy()
    {
        // A component that never became the instance attached no network handlers, so it has
        // nothing to take back.
        if (instance != this) return;
        var n = Network;
        // Removing a handler that was never added does nothing, so the list also holds when
        // Initialized never came and just the first subscription exists.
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

        // Handlers go on before the first load, so a result reported during the load call is not
        // lost.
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

        // The banner comes last because this return ends the method; a step added below it would
        // be skipped whenever there is no banner id.
        if (_bannerAdUnitId.Length == 0) return;
        n.CreateBanner(_bannerAdUnitId, BannerPosition.BottomCenter);
        if (bannerAutoShow) n.ShowBanner(_bannerAdUnitId);
    }

    protected override void OnEnable()
    {
        MyAdsManager.InterstitialShowAction += InterstitialShow;
        MyAdsManager.RewardedShowAction += RewardedShow;
        MyAdsManager.BannerShowAction += BannerShow;
        MyAdsManager.BannerHideAction += BannerHide;
    }

    protected override void OnDisable()
    {
        MyAdsManager.InterstitialShowAction -= InterstitialShow;
        MyAdsManager.RewardedShowAction -= RewardedShow;
        MyAdsManager.BannerShowAction -= BannerShow;
        MyAdsManager.BannerHideAction -= BannerHide;
    }

    // ---- loading ----

    private void LoadInterstitial()
    {
        // Called directly and, after a failed load, by name through Invoke, so the method has to
        // stay free of parameters.
        if (_interstitialAdUnitId.Length != 0) Network.LoadInterstitial(_interstitialAdUnitId);
    }

    private void LoadRewardedAd()
    {
        if (_rewardedAdUnitId.Length != 0) Network.LoadRewarded(_rewardedAdUnitId);
    }

    private float NextRetryDelay()
    {
        // Raised before the power is taken, so the first wait is 2 s, not 1. An interstitial
        // failure followed by a rewarded one waits 2 s and then 4 s; ten failures in a row reach
        // 1024 s.
        retryAttempt++;
        return MathF.Pow(2f, retryAttempt);
    }

    /// <summary>
    /// The facade is not told: InterstitialShow asks the network for readiness at the moment of
    /// showing.
    /// </summary>
    private void OnInterstitialLoadedEvent(string adUnitId) => retryAttempt = 0;

    private void OnInterstitialFailedEvent(string adUnitId, int errorCode)
    {
        if (IsLive) Invoke(nameof(LoadInterstitial), NextRetryDelay());
    }

    private void OnRewardedAdLoadedEvent(string adUnitId)
    {
        retryAttempt = 0;
        // Opens the facade's gate: its RewardedShow returns at once until this flag is set, and
        // clears it again with each show.
        MyAdsManager.RewardedLoaded(true);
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
        // With false the facade closes the request straight away, running the caller's callback
        // and restarting the cool-down; with true it just records events, and the close waits for
        // the network.
        MyAdsManager.InterstitialShowFeedback(ready, placeName, _mediationName);
    }

    private void RewardedShow(string placeName)
    {
        // Stored before the ad is shown, so a close event finds the right placement however early
        // it comes.
        _rewardedCurrentName = placeName;
        bool ready = Network.IsRewardedReady(_rewardedAdUnitId);
        if (ready)
        {
            GameSounds.Play(this, Sfx.AdOpen);
            Network.ShowRewarded(_rewardedAdUnitId, placeName);
        }
        MyAdsManager.RewardedShowFeedback(ready, placeName, _mediationName);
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
        // Comes before InterstitialClosed, which runs the caller's callback: the press guard is
        // then already active for whatever that callback does.
        MyAdsManager.AdLeftScreen();
        MyAdsManager.Instance?.InterstitialClosed();
        LoadInterstitial();
    }

    // some networks never send a hidden event after a display failure: close it here like an unready ad,
    // or the car cycle would wait on its callback for ever
    private void InterstitialFailedToDisplayEvent(string adUnitId, int errorCode)
    {
        // Skipped when the ad has been closed already, so the cool-down is not restarted twice.
        // AdLeftScreen is not called, since no ad covered the HUD's buttons.
        if (MyAdsManager.IsShowingAds) MyAdsManager.Instance?.InterstitialClosed();
        LoadInterstitial();
    }

    private void OnRewardedAdDisplayedEvent(string adUnitId) { }

    private void OnRewardedAdClickedEvent(string adUnitId) => MyAdsManager.RewardedClicked();

    /// <summary>
    /// Just sets a flag; the caller learns of the reward when RewardedClosed reads it, so this
    /// event has to come before the hidden one.
    /// </summary>
    private void OnRewardedAdReceivedRewardEvent(string adUnitId, AdReward reward) => MyAdsManager.RewardedReward();

    private void OnRewardedAdDismissedEvent(string adUnitId)
    {
        GameSounds.Play(this, Sfx.AdClose);
        MyAdsManager.AdLeftScreen();
        // True makes the facade record how the ad ended, where a click outranks a finished watch;
        // the display-failure handler passes false and no such event is sent.
        MyAdsManager.Instance?.RewardedClosed(true, _rewardedCurrentName);
        LoadRewardedAd();
    }

    private void OnRewardedAdFailedToDisplayEvent(string adUnitId, int errorCode)
    {
        if (MyAdsManager.IsShowingAds) MyAdsManager.Instance?.RewardedClosed(false, _rewardedCurrentName);
        LoadRewardedAd();
    }
}
