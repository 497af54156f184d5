/*
 * Simulates an ad network inside the engine, keeping one load state for each ad unit id.
 * Initialize has to come first, because loads, shows and new banners need the engine it stores.
 * Interstitials and rewarded ads share the same load and show paths, and the ad kind only picks
 * the duration, the log wording and which events are raised. A load runs as a sequence that makes
 * the unit ready or idle again; a show uses up the ready unit and hands an overlay callbacks that
 * turn into this class's events. Banners stand apart from this: they are scene objects switched on
 * and off by id.
 */
using System.Collections;
using Checkpoint.Platform;

namespace Checkpoint.Desktop.Services;

/// <summary>
/// An ad network that serves the game's own house ads: loads take <see cref="HouseAdOptions.LoadDelay"/> and
/// fill at <see cref="HouseAdOptions.FillRate"/>; an interstitial or rewarded ad is a full-window overlay
/// (<see cref="HouseAdOverlay"/>) with a countdown, a close button and a click-through button. Every event is
/// raised from the engine's frame loop: from a sequence or from a button press, never inside the call that
/// asked for it.
/// </summary>
public sealed class HouseAdNetwork : IAdNetwork
{
    /// <summary>Error code of a load that did not fill.</summary>
    public const int NoFill = 204;

    /// <summary>Error code of a show that had nothing ready or found another ad on screen.</summary>
    public const int NotReady = -1;

    private readonly HouseAdOptions options;
    private readonly ILog? log;
    private readonly SeededRandom random;
    /// <summary>
    /// Keyed by id alone, so an id used for both kinds shares one state. An id not in here counts
    /// as idle: it can be loaded and is not ready.
    /// </summary>
    private readonly Dictionary<string, UnitState> units = new();
    private readonly Dictionary<string, SceneObject> banners = new();
    private Engine? engine;
    private bool hasKey;

    /// <summary>
    /// A unit goes from Idle to Loading, then to Ready on a fill or back to Idle on none, and from
    /// Ready to Idle when it is shown.
    /// </summary>
    private enum UnitState
    {
        Idle,
        Loading,
        Ready,
    }

    /// <summary>A house network with <paramref name="options"/> (defaults when null), logging to <paramref name="log"/>.</summary>
    public HouseAdNetwork(HouseAdOptions? options = null, ILog? log = null)
    {
        this.options = options ?? new HouseAdOptions();
        this.log = log;
        // Seeded from the options, so the same loads finishing in the same order fill the same way
        // in each run.
        random = new SeededRandom(this.options.Seed);
    }

    /// <inheritdoc/>
    public bool IsInitialized { get; private set; }

    /// <summary>The ad on screen, or null.</summary>
    public HouseAdOverlay? Showing { get; private set; }

    /// <inheritdoc/>
    public event Action? Initialized;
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

    /// <inheritdoc/>
    public void SetSdkKey(string sdkKey) => hasKey = !string.IsNullOrEmpty(sdkKey);

    /// <inheritdoc/>
    public void Initialize(Engine engine)
    {
        // A second call changes nothing: the first engine stays and Initialized is not raised
        // again.
        if (this.engine != null) return;
        this.engine = engine;
        Log(hasKey ? "starting" : "starting without an SDK key");
        engine.Sequences.Start(null, Later(() =>
        {
            // Set before the event, so that a handler which checks the flag already finds it true.
            IsInitialized = true;
            Initialized?.Invoke();
        }));
    }

    /// <inheritdoc/>
    public void ShowMediationDebugger() =>
        Log("mediation debugger: " + (units.Count == 0 ? "no ad units" : string.Join(", ", units.Select(u => u.Key + " " + u.Value.ToString().ToLowerInvariant()))));

    /// <inheritdoc/>
    public void LoadInterstitial(string adUnitId) => Load(adUnitId, AdKind.Interstitial);

    /// <inheritdoc/>
    public bool IsInterstitialReady(string adUnitId) => IsReady(adUnitId);

    /// <inheritdoc/>
    public void ShowInterstitial(string adUnitId, string placement) => Show(adUnitId, placement, AdKind.Interstitial);

    /// <inheritdoc/>
    public void LoadRewarded(string adUnitId) => Load(adUnitId, AdKind.Rewarded);

    /// <inheritdoc/>
    public bool IsRewardedReady(string adUnitId) => IsReady(adUnitId);

    /// <inheritdoc/>
    public void ShowRewarded(string adUnitId, string placement) => Show(adUnitId, placement, AdKind.Rewarded);

    /// <inheritdoc/>
    public void CreateBanner(string adUnitId, BannerPosition position)
    {
        var e = RequireEngine();
        // The first banner of an id stays; asking again with another position does not move it.
        if (banners.ContainsKey(adUnitId)) return;
        banners[adUnitId] = HouseAdOverlay.CreateBanner(e, position);
    }

    /// <inheritdoc/>
    public void ShowBanner(string adUnitId) => SetBanner(adUnitId, true);

    /// <inheritdoc/>
    public void HideBanner(string adUnitId) => SetBanner(adUnitId, false);

    private void SetBanner(string adUnitId, bool visible)
    {
        // An unknown id, or a banner whose object has been destroyed, is passed over silently.
        if (banners.TryGetValue(adUnitId, out var banner) && !banner.IsDestroyed) banner.SetActive(visible);
    }

    private bool IsReady(string adUnitId) => units.TryGetValue(adUnitId, out var s) && s == UnitState.Ready;

    private void Load(string adUnitId, AdKind kind)
    {
        var e = RequireEngine();
        // A unit that is loading or ready ignores the request and raises no event for it, so two
        // load sequences never run for one unit.
        if (units.TryGetValue(adUnitId, out var s) && s != UnitState.Idle) return;
        units[adUnitId] = UnitState.Loading;
        e.Sequences.Start(null, LoadRoutine(adUnitId, kind));
    }

    private IEnumerator LoadRoutine(string adUnitId, AdKind kind)
    {
        yield return Wait.RealSeconds(options.LoadDelay);
        // The random source is drawn from only for rates between 0 and 1, so full and zero rates
        // leave its order untouched. At a rate of 0.25 a draw of 0.1 fills and a draw of 0.6 does
        // not.
        bool filled = options.FillRate >= 1f || (options.FillRate > 0f && random.Range(0f, 1f) < options.FillRate);
        // Stored before the events go out, so a handler can show the filled unit, or ask for a new
        // load after a failure, from within the event.
        units[adUnitId] = filled ? UnitState.Ready : UnitState.Idle;
        if (filled)
        {
            if (kind == AdKind.Interstitial) InterstitialLoaded?.Invoke(adUnitId);
            else RewardedLoaded?.Invoke(adUnitId);
        }
        else
        {
            if (kind == AdKind.Interstitial) InterstitialLoadFailed?.Invoke(adUnitId, NoFill);
            else RewardedLoadFailed?.Invoke(adUnitId, NoFill);
        }
    }

    private void Show(string adUnitId, string placement, AdKind kind)
    {
        var e = RequireEngine();
        // When another ad blocks the show, the unit keeps its Ready state and can be shown later
        // without a new load.
        if (!IsReady(adUnitId) || (Showing != null && Showing.IsLive))
        {
            e.Sequences.Start(null, Later(() =>
            {
                if (kind == AdKind.Interstitial) InterstitialFailedToDisplay?.Invoke(adUnitId, NotReady);
                else RewardedFailedToDisplay?.Invoke(adUnitId, NotReady);
            }));
            return;
        }
        // Spent as the show begins, not when the ad closes, so the next load can already run while
        // this ad is on screen.
        units[adUnitId] = UnitState.Idle;
        float seconds = kind == AdKind.Interstitial ? options.InterstitialSeconds : options.RewardedSeconds;
        Log($"showing {(kind == AdKind.Interstitial ? "an interstitial" : "a rewarded ad")} for placement {placement}");
        Showing = HouseAdOverlay.Create(e, kind, placement, seconds, new HouseAdOverlay.Listener
        {
            Displayed = () =>
            {
                // Only rewarded ads report being displayed or clicked; for an interstitial the
                // click is just logged.
                if (kind == AdKind.Rewarded) RewardedDisplayed?.Invoke(adUnitId);
            },
            Rewarded = () => RewardedReceivedReward?.Invoke(adUnitId, new AdReward("reward", 1)),
            Clicked = () =>
            {
                Log("click-through on the house ad for placement " + placement);
                if (kind == AdKind.Rewarded) RewardedClicked?.Invoke(adUnitId);
            },
            Closed = () =>
            {
                // Cleared before the hidden event, so a handler can show another ready ad at once
                // without being refused.
                Showing = null;
                if (kind == AdKind.Interstitial) InterstitialHidden?.Invoke(adUnitId);
                else RewardedHidden?.Invoke(adUnitId);
            },
        });
    }

    private static IEnumerator Later(Action action)
    {
        // Waiting a frame first lets the caller return before the action raises its event.
        yield return Wait.Frame;
        action();
    }

    private Engine RequireEngine() =>
        engine ?? throw new InvalidOperationException("The house-ad network is used before it was initialised.");

    /// <summary>
    /// Without a log of its own it uses the engine's; before Initialize there is neither, and the
    /// line is dropped.
    /// </summary>
    private void Log(string line) => (log ?? engine?.Log)?.Info("[HouseAds] " + line);
}
