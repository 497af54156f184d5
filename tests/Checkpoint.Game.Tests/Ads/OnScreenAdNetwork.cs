using System.Collections;
using System.Numerics;
using Checkpoint.Platform;

namespace Checkpoint.Game.Tests.Ads;

/// <summary>
/// A network that plays on its own, for runs of the whole game: every load fills after <c>loadDelay</c> seconds of
/// real time, and a shown ad is an <see cref="OnScreenAd"/> that pays its reward once its seconds are up. Its
/// answers come from the frame loop a frame or more after the call, as a real network's do.
/// </summary>
internal sealed class OnScreenAdNetwork(float rewardedSeconds = 5f, float interstitialSeconds = 5f, float loadDelay = 1f) : IAdNetwork
{
    private readonly Dictionary<string, bool> ready = new();
    private Engine? engine;

    /// <summary>The ad on screen, or null.</summary>
    public OnScreenAd? Showing { get; private set; }

    public bool IsInitialized { get; private set; }

    public event Action? Initialized;
    public event Action<string>? InterstitialLoaded;
    public event Action<string, int>? InterstitialLoadFailed { add { } remove { } }
    public event Action<string, int>? InterstitialFailedToDisplay;
    public event Action<string>? InterstitialHidden;
    public event Action<string>? RewardedLoaded;
    public event Action<string, int>? RewardedLoadFailed { add { } remove { } }
    public event Action<string, int>? RewardedFailedToDisplay;
    public event Action<string>? RewardedDisplayed;
    public event Action<string>? RewardedClicked { add { } remove { } }
    public event Action<string>? RewardedHidden;
    public event Action<string, AdReward>? RewardedReceivedReward;

    public void SetSdkKey(string sdkKey) { }

    public void Initialize(Engine engine)
    {
        if (this.engine != null) return;
        this.engine = engine;
        Later(Wait.Frame, () =>
        {
            IsInitialized = true;
            Initialized?.Invoke();
        });
    }

    public void ShowMediationDebugger() { }

    public void LoadInterstitial(string adUnitId) => Load(adUnitId, () => InterstitialLoaded?.Invoke(adUnitId));

    public bool IsInterstitialReady(string adUnitId) => ready.GetValueOrDefault(adUnitId);

    public void ShowInterstitial(string adUnitId, string placement) => Show(adUnitId, AdKind.Interstitial);

    public void LoadRewarded(string adUnitId) => Load(adUnitId, () => RewardedLoaded?.Invoke(adUnitId));

    public bool IsRewardedReady(string adUnitId) => ready.GetValueOrDefault(adUnitId);

    public void ShowRewarded(string adUnitId, string placement) => Show(adUnitId, AdKind.Rewarded);

    public void CreateBanner(string adUnitId, BannerPosition position) { }

    public void ShowBanner(string adUnitId) { }

    public void HideBanner(string adUnitId) { }

    private void Load(string adUnitId, Action loaded)
    {
        // a unit being loaded or loaded already is not asked again
        if (ready.ContainsKey(adUnitId)) return;
        ready[adUnitId] = false;
        Later(Wait.RealSeconds(loadDelay), () =>
        {
            ready[adUnitId] = true;
            loaded();
        });
    }

    private void Show(string adUnitId, AdKind kind)
    {
        var e = engine ?? throw new InvalidOperationException("shown before it was initialised");
        bool rewarded = kind == AdKind.Rewarded;
        if (!ready.GetValueOrDefault(adUnitId) || Showing is { IsLive: true })
        {
            Later(Wait.Frame, () =>
            {
                if (rewarded) RewardedFailedToDisplay?.Invoke(adUnitId, -1);
                else InterstitialFailedToDisplay?.Invoke(adUnitId, -1);
            });
            return;
        }
        ready.Remove(adUnitId);
        Showing = OnScreenAd.Show(e, kind, rewarded ? rewardedSeconds : interstitialSeconds,
            displayed: () =>
            {
                if (rewarded) RewardedDisplayed?.Invoke(adUnitId);
            },
            paid: () => RewardedReceivedReward?.Invoke(adUnitId, new AdReward("reward", 1)),
            closed: () =>
            {
                Showing = null;
                if (rewarded) RewardedHidden?.Invoke(adUnitId);
                else InterstitialHidden?.Invoke(adUnitId);
            });
    }

    private void Later(Wait wait, Action action) => engine!.Sequences.Start(null, After(wait, action));

    private static IEnumerator After(Wait wait, Action action)
    {
        yield return wait;
        action();
    }
}

/// <summary>
/// A full-window ad for the game's tests: a canvas over everything with a close button in its top right corner.
/// It takes no press for its first moments, counts its seconds down on unscaled time, and may close once they are
/// up (a rewarded one at any time, paying only if they were).
/// </summary>
internal sealed class OnScreenAd : Component, IAdOnScreen
{
    private Action? displayed, paid, closed;
    private bool isClosed, shown;
    private float shownFor;

    public AdKind Kind { get; private set; }

    public float SecondsLeft { get; private set; }

    public bool CountdownOver => SecondsLeft <= 0f;

    public bool CanClose => !isClosed && shownFor >= IAdOnScreen.PressGuardSeconds && (Kind == AdKind.Rewarded || CountdownOver);

    public Button CloseButton { get; private set; } = null!;

    /// <summary>Puts an ad of <paramref name="seconds"/> on screen, kept across scene loads until it closes.</summary>
    public static OnScreenAd Show(Engine engine, AdKind kind, float seconds, Action? displayed = null, Action? paid = null, Action? closed = null)
    {
        var root = new SceneObject("OnScreenAd");
        root.AddComponent<Canvas>().sortingOrder = 30000;
        Stretch(root.AddComponent<UiRect>());
        var ad = root.AddComponent<OnScreenAd>();
        (ad.Kind, ad.SecondsLeft, ad.displayed, ad.paid, ad.closed) = (kind, seconds, displayed, paid, closed);
        // the backdrop takes the presses that miss the button, as nothing under the ad may be pressed
        var backdrop = root.CreateChild("Backdrop");
        Stretch(backdrop.AddComponent<UiRect>());
        backdrop.AddComponent<Image>();
        var close = root.CreateChild("Close");
        var rect = close.AddComponent<UiRect>();
        rect.anchorMin = rect.anchorMax = rect.pivot = Vector2.One;
        rect.anchoredPosition = new Vector2(-40f, -40f);
        rect.sizeDelta = new Vector2(150f, 150f);
        ad.CloseButton = close.AddComponent<Button>();
        ad.CloseButton.targetGraphic = close.AddComponent<Image>();
        ad.CloseButton.onClick.AddListener(ad.Close);
        engine.Add(root);
        engine.KeepAcrossLoads(root);
        return ad;
    }

    public void Close()
    {
        if (!CanClose) return;
        isClosed = true;
        Destroy(Object);
        closed?.Invoke();
    }

    protected override void OnStart()
    {
        if (shown) return;
        shown = true;
        displayed?.Invoke();
    }

    protected override void OnUpdate()
    {
        if (isClosed) return;
        float dt = Clock.UnscaledDeltaTime;
        if (shownFor < IAdOnScreen.PressGuardSeconds) shownFor += dt;
        if (!CountdownOver)
        {
            SecondsLeft = Math.Max(0f, SecondsLeft - dt);
            if (CountdownOver && Kind == AdKind.Rewarded) paid?.Invoke();
        }
        CloseButton.interactable = CanClose;
    }

    private static void Stretch(UiRect rect)
    {
        rect.anchorMin = Vector2.Zero;
        rect.anchorMax = Vector2.One;
        rect.sizeDelta = Vector2.Zero;
    }
}
