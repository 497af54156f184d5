using System.Collections;
using Checkpoint.Platform;

namespace Checkpoint.Game.Ads;

/// <summary>
/// The one door to advertisements. The game asks here for interstitials and rewarded ads; an ad network
/// adapter subscribes its show operations to the hook lists and reports back through the feedback and close
/// operations. The state is class-wide: one facade state per run, whichever component is alive.
/// </summary>
[SceneAlias("MyAdsManager")]
public sealed class AdsManager : Component
{
    public static AdsManager? Instance;
    private static bool _isRewardedLoaded;
    public static Action? BannerShowAction;
    public static Action? BannerHideAction;
    public static Action<string>? InterstitialShowAction;
    private static Action? _interstitialClosed;
    private static event Action<bool> OnRewardedLoaded = null!;
    public static Action<string>? RewardedShowAction;
    private static Action<bool>? _rewardedClosed;
    private static bool _isShowingAds;
    private static bool _interstitialTimerOver;
    private static bool _gotReward;
    private static bool _rewardedClicked;
    private static double _leftScreenAt;

    // the engine of the registered facade: where the log lines go and the network is asked
    private static Engine? _engine;

    /// <summary>Seconds from the scene start until an interstitial may show for the first time.</summary>
    public float interstitialFirstTimer = 60f;

    /// <summary>Cool-down after every closed ad and after a failed interstitial, in seconds.</summary>
    public float interstitialLoopTimer = 40f;

    /// <summary>Shows an interstitial on its own as soon as the waiting time is over.</summary>
    public bool interstitialAutoShow;

    static AdsManager()
    {
        ResetClassWide();
        ClassWideState.Register(ResetClassWide);
    }

    private static void ResetClassWide()
    {
        Instance = null;
        _isRewardedLoaded = false;
        BannerShowAction = static () => { };
        BannerHideAction = static () => { };
        InterstitialShowAction = static _ => { };
        _interstitialClosed = null;
        OnRewardedLoaded = static _ => { };
        RewardedShowAction = static _ => { };
        _rewardedClosed = null;
        _isShowingAds = false;
        _interstitialTimerOver = false;
        _gotReward = false;
        _rewardedClicked = false;
        _leftScreenAt = double.NegativeInfinity;
        _engine = null;
    }

    /// <summary>
    /// Seconds after an advertisement leaves the screen during which the HUD's level buttons take no press: the
    /// ad's close button lies over the HUD's top row, and the second press of a double press on it lands on
    /// whatever button is there once the ad has gone.
    /// </summary>
    public const float AfterAdPressGuardSeconds = HouseAdOverlay.PressGuardSeconds;

    /// <summary>The network reports that an ad it showed was closed by the player (not one that never showed).</summary>
    public static void AdLeftScreen() => _leftScreenAt = _engine?.Clock.UnscaledTime ?? double.NegativeInfinity;

    /// <summary>True for <see cref="AfterAdPressGuardSeconds"/> of unscaled time after an ad on screen closed.</summary>
    public static bool AdJustLeftScreen =>
        _engine != null && _engine.Clock.UnscaledTime - _leftScreenAt < AfterAdPressGuardSeconds;

    /// <summary>True while an interstitial or a rewarded ad is on show.</summary>
    public static bool IsShowingAds => _isShowingAds;

    /// <summary>True once the interstitial cool-down has run out.</summary>
    public static bool InterstitialTimerOver => _interstitialTimerOver;

    /// <summary>A rewarded ad is ready to show now.</summary>
    public static bool IsRewardedLoaded => _isRewardedLoaded;

    protected override void OnCreate()
    {
        if (Instance != null && Instance.IsLive) return;
        Instance = this;
        _engine = Engine;
    }

    protected override void OnStart()
    {
        StopAllSequences();
        StartSequence(InterstitialShowCoroutine(interstitialFirstTimer));
    }

    private IEnumerator InterstitialShowCoroutine(float delay)
    {
        yield return Wait.Seconds(delay);
        _interstitialTimerOver = true;
        if (interstitialAutoShow) InterstitialShow(null, "default");
    }

    private void RestartCoolDown()
    {
        if (!IsLive || !Object.ActiveInHierarchy) return;
        StopAllSequences();
        StartSequence(InterstitialShowCoroutine(interstitialLoopTimer));
    }

    public static void InterstitialShow(Action? interstitialClosed, string placeName)
    {
        Log("[MyAds] InterstitialShow isShowingAds - " + Flag(_isShowingAds) + " interstitialTimerOver - " + Flag(_interstitialTimerOver));
        if (_isShowingAds || !_interstitialTimerOver)
        {
            interstitialClosed?.Invoke();
            return;
        }
        if (interstitialClosed != null) _interstitialClosed = interstitialClosed;
        _isShowingAds = true;
        InterstitialShowAction?.Invoke(placeName);
    }

    public static void InterstitialLoaded() => Log("[MyAds] InterstitialLoaded");

    public static void InterstitialShowFeedback(bool result, string placeName, string mediatorName)
    {
        Log("[" + mediatorName + "] InterstitialShowFeedback - isReady " + Flag(result));
        if (result)
        {
            AdsEvent("video_ads_available", "interstitial", placeName, "success");
            AdsEvent("video_ads_started", "interstitial", placeName, "start");
            AdsEvent("video_ads_watch", "interstitial", placeName, "watched");
            return;
        }
        if (Instance != null) Instance.InterstitialClosed();
        else CloseInterstitialWithoutFacade();
        AdsEvent("video_ads_available", "interstitial", placeName, "not_available");
    }

    public void InterstitialClosed()
    {
        Log("[MyAds] InterstitialClosed");
        CloseInterstitialWithoutFacade();
        RestartCoolDown();
    }

    private static void CloseInterstitialWithoutFacade()
    {
        var closed = _interstitialClosed;
        _interstitialClosed = null;
        closed?.Invoke();
        _isShowingAds = false;
        _interstitialTimerOver = false;
    }

    public void FailedToShow(string errorCode)
    {
        _isShowingAds = false;
        Log("[MyAds] " + errorCode);
    }

    public static void RewardedLoaded(bool loaded)
    {
        Log("[MyAds] RewardedLoaded() - " + Flag(loaded));
        _isRewardedLoaded = loaded;
        OnRewardedLoaded(loaded);
    }

    public static void RewardedEnable(Action<bool> rewardedAvailable)
    {
        if (rewardedAvailable == null) return;
        if (_isRewardedLoaded) rewardedAvailable(true);
        OnRewardedLoaded += rewardedAvailable;
    }

    public static void RewardedDisable(Action<bool> rewardedAvailable)
    {
        if (rewardedAvailable == null) return;
        OnRewardedLoaded -= rewardedAvailable;
    }

    public static void RewardedShow(Action<bool>? rewardedClosed, string placeName)
    {
        Log("[MyAds] RewardedShow isShowingAds - " + Flag(_isShowingAds));
        if (!_isRewardedLoaded || _isShowingAds) return;
        if (rewardedClosed != null) _rewardedClosed = rewardedClosed;
        _isShowingAds = true;
        _isRewardedLoaded = false;
        RewardedShowAction?.Invoke(placeName);
    }

    public static void RewardedShowFeedback(bool available, string placeName, string mediatorName)
    {
        Log("[" + mediatorName + "] RewardedShowFeedback - isReady " + Flag(available));
        if (available)
        {
            AdsEvent("video_ads_available", "rewarded", placeName, "success");
            AdsEvent("video_ads_started", "rewarded", placeName, "start");
            return;
        }
        if (Instance != null) Instance.RewardedClosed(false, placeName);
        else CloseRewardedWithoutFacade(false, placeName);
        AdsEvent("video_ads_available", "rewarded", placeName, "not_available");
    }

    public static void RewardedReward() => _gotReward = true;

    public static void RewardedClicked() => _rewardedClicked = true;

    public void RewardedClosed(bool available, string placeName)
    {
        Log("[MyAds] RewardedClosed");
        CloseRewardedWithoutFacade(available, placeName);
        RestartCoolDown();
    }

    private static void CloseRewardedWithoutFacade(bool available, string placeName)
    {
        var closed = _rewardedClosed;
        _rewardedClosed = null;
        closed?.Invoke(_gotReward);
        string result = _rewardedClicked ? "clicked" : _gotReward ? "watched" : "canceled";
        if (available) AdsEvent("video_ads_watch", "rewarded", placeName, result);
        OnRewardedLoaded(false);
        _gotReward = false;
        _rewardedClicked = false;
        _isShowingAds = false;
        _interstitialTimerOver = false;
    }

    public static void BannerShow() => BannerShowAction?.Invoke();

    public static void BannerHide() => BannerHideAction?.Invoke();

    private static void AdsEvent(string name, string adType, string placement, string result) =>
        AnalyticsReporter.AdsEvent(name, adType, placement, result, IsConnected());

    private static bool IsConnected() =>
        _engine != null && _engine.Network.Reachability != NetworkReachability.NotReachable;

    private static void Log(string line) => _engine?.Log.Info(line);

    private static string Flag(bool value) => value ? "True" : "False";
}
