using System.Collections;
using Checkpoint.Platform;

namespace Checkpoint.Game.Ads;

/// <summary>
/// The one door to advertisements. The game asks here for interstitials and rewarded ads; an ad network
/// adapter subscribes its show operations to the hook lists and reports back through the feedback and close
/// operations. The first one of a run serves its engine (<see cref="Of"/>); when an ad comes on the screen and
/// when it goes, it says so on the event bus (<see cref="AdOpened"/>, <see cref="AdClosed"/>).
/// </summary>
[SceneAlias("MyAdsManager")]
public sealed class AdsManager : Component
{
    private bool _isRewardedLoaded;

    /// <summary>The network adapter's banner show operation.</summary>
    public Action? BannerShowAction = static () => { };

    /// <summary>The network adapter's banner hide operation.</summary>
    public Action? BannerHideAction = static () => { };

    /// <summary>The network adapter's interstitial show operation (the placement's name).</summary>
    public Action<string>? InterstitialShowAction = static _ => { };

    /// <summary>The network adapter's rewarded show operation (the placement's name).</summary>
    public Action<string>? RewardedShowAction = static _ => { };

    private Action? _interstitialClosed;
    private event Action<bool> OnRewardedLoaded = static _ => { };
    private Action<bool>? _rewardedClosed;
    private bool _isShowingAds;
    private bool _interstitialTimerOver;
    private bool _gotReward;
    private bool _rewardedClicked;
    private double _leftScreenAt = double.NegativeInfinity;

    // the interstitial on the screen, if one is: its placement, for the event when it goes
    private string? _interstitialOnScreen;

    // the engine it was created in: where the log lines go and the network is asked
    private Engine? _engine;

    /// <summary>Seconds from the scene start until an interstitial may show for the first time.</summary>
    public float interstitialFirstTimer = 60f;

    /// <summary>Cool-down after every closed ad and after a failed interstitial, in seconds.</summary>
    public float interstitialLoopTimer = 40f;

    /// <summary>Shows an interstitial on its own as soon as the waiting time is over.</summary>
    public bool interstitialAutoShow;

    /// <summary>
    /// Seconds after an advertisement leaves the screen during which the HUD's level buttons take no press: the
    /// ad's close button lies over the HUD's top row, and the second press of a double press on it lands on
    /// whatever button is there once the ad has gone.
    /// </summary>
    public const float AfterAdPressGuardSeconds = IAdOnScreen.PressGuardSeconds;

    /// <summary>The network reports that an ad it showed was closed by the player (not one that never showed).</summary>
    public void AdLeftScreen() => _leftScreenAt = _engine?.Clock.UnscaledTime ?? double.NegativeInfinity;

    /// <summary>True for <see cref="AfterAdPressGuardSeconds"/> of unscaled time after an ad on screen closed.</summary>
    public bool AdJustLeftScreen =>
        _engine != null && _engine.Clock.UnscaledTime - _leftScreenAt < AfterAdPressGuardSeconds;

    /// <summary>True while an interstitial or a rewarded ad is on show.</summary>
    public bool IsShowingAds => _isShowingAds;

    /// <summary>True once the interstitial cool-down has run out.</summary>
    public bool InterstitialTimerOver => _interstitialTimerOver;

    /// <summary>A rewarded ad is ready to show now.</summary>
    public bool IsRewardedLoaded => _isRewardedLoaded;

    /// <summary>The engine's ads facade while it is live; null in a run without one.</summary>
    public static AdsManager? Of(Engine engine) => engine.Services.Live<AdsManager>();

    /// <inheritdoc/>
    protected override void OnCreate()
    {
        if (!Engine.Services.RegisterFirst(this)) return;
        _engine = Engine;
    }

    /// <inheritdoc/>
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

    /// <summary>Asks for an interstitial at <paramref name="placeName"/>; <paramref name="interstitialClosed"/> runs when it has gone, or at once when none may show (cool-down, or an ad already up).</summary>
    public void InterstitialShow(Action? interstitialClosed, string placeName)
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

    /// <summary>The network has an interstitial ready (logged).</summary>
    public void InterstitialLoaded() => Log("[MyAds] InterstitialLoaded");

    /// <summary>The adapter's answer to a show request: <paramref name="result"/> true when the ad is on the screen, else the request closes as if the ad had been shown and closed.</summary>
    public void InterstitialShowFeedback(bool result, string placeName, string mediatorName)
    {
        Log("[" + mediatorName + "] InterstitialShowFeedback - isReady " + Flag(result));
        if (result)
        {
            AdsEvent("video_ads_available", "interstitial", placeName, "success");
            AdsEvent("video_ads_started", "interstitial", placeName, "start");
            AdsEvent("video_ads_watch", "interstitial", placeName, "watched");
            _interstitialOnScreen = placeName;
            Raise(new AdOpened(AdKind.Interstitial, placeName));
            return;
        }
        InterstitialClosed();
        AdsEvent("video_ads_available", "interstitial", placeName, "not_available");
    }

    /// <summary>Called when the interstitial has left the screen: runs what the asker handed over and restarts the wait before the next one.</summary>
    public void InterstitialClosed()
    {
        Log("[MyAds] InterstitialClosed");
        CloseInterstitialWithoutFacade();
        RestartCoolDown();
    }

    private void CloseInterstitialWithoutFacade()
    {
        var closed = _interstitialClosed;
        _interstitialClosed = null;
        closed?.Invoke();
        _isShowingAds = false;
        _interstitialTimerOver = false;
        if (_interstitialOnScreen is { } placement)
        {
            _interstitialOnScreen = null;
            Raise(new AdClosed(AdKind.Interstitial, placement, Rewarded: false));
        }
    }

    /// <summary>The network could not show the ad it said it had: the facade is free again, no callback runs.</summary>
    public void FailedToShow(string errorCode)
    {
        _isShowingAds = false;
        Log("[MyAds] " + errorCode);
    }

    /// <summary>The network has (or no longer has) a rewarded ad ready; every listener of <see cref="RewardedEnable"/> hears it.</summary>
    public void RewardedLoaded(bool loaded)
    {
        Log("[MyAds] RewardedLoaded() - " + Flag(loaded));
        _isRewardedLoaded = loaded;
        OnRewardedLoaded(loaded);
    }

    /// <summary>Adds a listener of the rewarded ad's readiness, told at once when one is ready now.</summary>
    public void RewardedEnable(Action<bool> rewardedAvailable)
    {
        if (rewardedAvailable == null) return;
        if (_isRewardedLoaded) rewardedAvailable(true);
        OnRewardedLoaded += rewardedAvailable;
    }

    /// <summary>Removes a listener added with <see cref="RewardedEnable"/>.</summary>
    public void RewardedDisable(Action<bool> rewardedAvailable)
    {
        if (rewardedAvailable == null) return;
        OnRewardedLoaded -= rewardedAvailable;
    }

    /// <summary>Shows the ready rewarded ad at <paramref name="placeName"/>; <paramref name="rewardedClosed"/> hears at its close whether it pays. Nothing happens when none is ready or an ad is up.</summary>
    public void RewardedShow(Action<bool>? rewardedClosed, string placeName)
    {
        Log("[MyAds] RewardedShow isShowingAds - " + Flag(_isShowingAds));
        if (!_isRewardedLoaded || _isShowingAds) return;
        if (rewardedClosed != null) _rewardedClosed = rewardedClosed;
        _isShowingAds = true;
        _isRewardedLoaded = false;
        RewardedShowAction?.Invoke(placeName);
    }

    /// <summary>The adapter's answer to a rewarded show request: <paramref name="available"/> true when the ad is on the screen, else it closes unpaid.</summary>
    public void RewardedShowFeedback(bool available, string placeName, string mediatorName)
    {
        Log("[" + mediatorName + "] RewardedShowFeedback - isReady " + Flag(available));
        if (available)
        {
            AdsEvent("video_ads_available", "rewarded", placeName, "success");
            AdsEvent("video_ads_started", "rewarded", placeName, "start");
            Raise(new AdOpened(AdKind.Rewarded, placeName));
            return;
        }
        RewardedClosed(false, placeName);
        AdsEvent("video_ads_available", "rewarded", placeName, "not_available");
    }

    /// <summary>The network says the rewarded ad on the screen has earned its reward.</summary>
    public void RewardedReward() => _gotReward = true;

    /// <summary>The player clicked through the rewarded ad on the screen.</summary>
    public void RewardedClicked() => _rewardedClicked = true;

    /// <summary>The rewarded ad has gone (<paramref name="available"/>: it had been on the screen): the caller hears whether it pays and the cool-down starts again.</summary>
    public void RewardedClosed(bool available, string placeName)
    {
        Log("[MyAds] RewardedClosed");
        CloseRewardedWithoutFacade(available, placeName);
        RestartCoolDown();
    }

    private void CloseRewardedWithoutFacade(bool available, string placeName)
    {
        var closed = _rewardedClosed;
        _rewardedClosed = null;
        closed?.Invoke(_gotReward);
        string result = _rewardedClicked ? "clicked" : _gotReward ? "watched" : "canceled";
        if (available) AdsEvent("video_ads_watch", "rewarded", placeName, result);
        OnRewardedLoaded(false);
        if (available) Raise(new AdClosed(AdKind.Rewarded, placeName, _gotReward));
        _gotReward = false;
        _rewardedClicked = false;
        _isShowingAds = false;
        _interstitialTimerOver = false;
    }

    /// <summary>Shows the banner, if the adapter has one.</summary>
    public void BannerShow() => BannerShowAction?.Invoke();

    /// <summary>Hides the banner, if the adapter has one.</summary>
    public void BannerHide() => BannerHideAction?.Invoke();

    private void AdsEvent(string name, string adType, string placement, string result)
    {
        if (_engine != null) AnalyticsReporter.Of(_engine)?.AdsEvent(name, adType, placement, result, IsConnected());
    }

    private void Raise<T>(T e)
    {
        if (_engine != null) _engine.Events.Raise(e);
    }

    private bool IsConnected() =>
        _engine != null && _engine.Network.Reachability != NetworkReachability.NotReachable;

    private void Log(string line) => _engine?.Log.Info(line);

    private static string Flag(bool value) => value ? "True" : "False";
}
