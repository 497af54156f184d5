/*
 * Stands in for an ad network that does nothing by itself: calls from the game are written to a
 * list as text, and the test raises the answering events when it wants them. A typical path is
 * CompleteInit, then a load result, a show by the game, and then Display, Reward or a hide in
 * whatever order the test needs. Readiness is the one state that both sides change: a successful
 * load result sets it and a show clears it.
 */
using Checkpoint.Platform;

namespace Checkpoint.Game.Tests.Ads;

/// <summary>An ad network the test drives: it records every call and raises events on request.</summary>
internal sealed class ScriptedAdNetwork : IAdNetwork
{
    public List<string> Calls { get; } = new();

    /// <summary>
    /// Both ad kinds share this set, keyed by ad unit id, so an interstitial and a rewarded ad need
    /// different ids to be ready independently.
    /// </summary>
    public HashSet<string> Ready { get; } = new();

    public bool IsInitialized { get; private set; }

    public event Action? Initialized;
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

    /// <summary>Calls whose text starts with <paramref name="prefix"/>.</summary>
    public List<string> CallsOf(string prefix) => Calls.Where(c => c.StartsWith(prefix, StringComparison.Ordinal)).ToList();

    /// <summary>
    /// Entries begin with the action and may end with an id or placement, such as "load inter "
    /// plus the id, which lets CallsOf pick out one kind of call by its prefix.
    /// </summary>
    private void Note(string call) => Calls.Add(call);

    public void SetSdkKey(string sdkKey) => Note("key");

    /// <summary>
    /// Leaves IsInitialized false; the network counts as initialised after CompleteInit.
    /// </summary>
    public void Initialize(Engine engine) => Note("init");

    public void CompleteInit()
    {
        // Set before the event, so that a handler which reads IsInitialized sees true.
        IsInitialized = true;
        Initialized?.Invoke();
    }

    public void ShowMediationDebugger() => Note("debugger");

    public void LoadInterstitial(string adUnitId) => Note("load inter " + adUnitId);

    public bool IsInterstitialReady(string adUnitId) => Ready.Contains(adUnitId);

    public void ShowInterstitial(string adUnitId, string placement)
    {
        // A shown ad is used up: the unit reports not ready until another successful load result.
        // No event follows, so the test must raise the display, failure or hide itself.
        Ready.Remove(adUnitId);
        Note("show inter " + placement);
    }

    public void LoadRewarded(string adUnitId) => Note("load reward " + adUnitId);

    public bool IsRewardedReady(string adUnitId) => Ready.Contains(adUnitId);

    public void ShowRewarded(string adUnitId, string placement)
    {
        Ready.Remove(adUnitId);
        Note("show reward " + placement);
    }

    public void CreateBanner(string adUnitId, BannerPosition position) => Note("banner create " + adUnitId);

    public void ShowBanner(string adUnitId) => Note("banner show " + adUnitId);

    public void HideBanner(string adUnitId) => Note("banner hide " + adUnitId);

    public void LoadInterstitialResult(string id, bool ok)
    {
        if (ok)
        {
            // Marked ready before the event, so a handler may check or show the ad at once. The
            // failure branch leaves readiness as it was.
            Ready.Add(id);
            InterstitialLoaded?.Invoke(id);
        }
        else
        {
            InterstitialLoadFailed?.Invoke(id, 204);
        }
    }

    public void LoadRewardedResult(string id, bool ok)
    {
        if (ok)
        {
            Ready.Add(id);
            RewardedLoaded?.Invoke(id);
        }
        else
        {
            RewardedLoadFailed?.Invoke(id, 204);
        }
    }

    public void HideInterstitial(string id) => InterstitialHidden?.Invoke(id);

    public void FailInterstitialDisplay(string id) => InterstitialFailedToDisplay?.Invoke(id, -1);

    /// <summary>
    /// Pays without checking that an ad was shown or is still open, which lets a test put the
    /// reward before or after HideRewarded.
    /// </summary>
    public void Reward(string id) => RewardedReceivedReward?.Invoke(id, new AdReward("reward", 1));

    public void Click(string id) => RewardedClicked?.Invoke(id);

    public void Display(string id) => RewardedDisplayed?.Invoke(id);

    public void HideRewarded(string id) => RewardedHidden?.Invoke(id);

    public void FailRewardedDisplay(string id) => RewardedFailedToDisplay?.Invoke(id, -1);
}
