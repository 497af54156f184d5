using System.Globalization;
using System.Numerics;
using Checkpoint.Platform;

namespace Checkpoint.Desktop.Services;

/// <summary>
/// A house ad on screen: a full-window canvas above everything else with a title, a countdown, a close button
/// (object "HouseAdClose") and a click-through button (object "HouseAdClick"). An interstitial may be closed
/// once its countdown is over; a rewarded ad may be closed at any time, but grants its reward only when its
/// countdown runs out. The countdown runs on unscaled time.
/// <para>To close an ad without losing anything (an autoplayer, a test): find the root object <see cref="RootName"/> (or
/// this component, which the game knows as an <see cref="IAdOnScreen"/>), wait until <see cref="CountdownOver"/>, then press the button of the object
/// <see cref="CloseButtonName"/>; its <see cref="Button.interactable"/> flag says whether closing works now.</para>
/// </summary>
public sealed class HouseAdOverlay : Component, IAdOnScreen
{
    /// <summary>Name of the overlay's root object.</summary>
    public const string RootName = "HouseAd";

    /// <summary>Name of the object of the close button.</summary>
    public const string CloseButtonName = "HouseAdClose";

    /// <summary>Name of the object of the click-through button.</summary>
    public const string ClickButtonName = "HouseAdClick";

    /// <summary>Canvases of house ads draw above every game canvas.</summary>
    public const int SortingOrder = 30000;

    /// <summary>
    /// Seconds after an ad comes up during which its buttons take no press: the second press of a quick double
    /// press on the button that brought the ad must not close it or click through.
    /// </summary>
    public const float PressGuardSeconds = IAdOnScreen.PressGuardSeconds;

    private Listener listener = new();
    private Text? countdownText;
    private int shownSeconds = int.MinValue;
    private Button? closeButton;
    private bool displayed;
    private bool closed;
    private float shownFor;

    /// <summary>What the overlay tells its network.</summary>
    public sealed class Listener
    {
        /// <summary>The ad is on screen.</summary>
        public Action? Displayed { get; init; }
        /// <summary>The rewarded ad has run long enough to pay its reward.</summary>
        public Action? Rewarded { get; init; }
        /// <summary>The player pressed the ad itself.</summary>
        public Action? Clicked { get; init; }
        /// <summary>The ad was closed.</summary>
        public Action? Closed { get; init; }
    }

    /// <summary>Interstitial or rewarded.</summary>
    public AdKind Kind { get; private set; }

    /// <summary>The place in the game the ad was shown for.</summary>
    public string Placement { get; private set; } = "";

    /// <summary>Seconds left on the countdown (0 once it has run out).</summary>
    public float SecondsLeft { get; private set; }

    /// <summary>True once the countdown has run out: the reward is granted, an interstitial may close.</summary>
    public bool CountdownOver => SecondsLeft <= 0f;

    /// <summary>True once the reward has been paid (rewarded ads only).</summary>
    public bool RewardGranted { get; private set; }

    /// <summary>The first moments of the ad, when its buttons take no press.</summary>
    public bool PressGuarded => shownFor < PressGuardSeconds;

    /// <summary>True while the close button works.</summary>
    public bool CanClose => !closed && !PressGuarded && (Kind == AdKind.Rewarded || CountdownOver);

    /// <summary>The button that closes the ad.</summary>
    public Button CloseButton => closeButton!;

    /// <summary>The ad itself as a button.</summary>
    public Button ClickButton { get; private set; } = null!;

    /// <summary>Builds the overlay as a live root object kept across scene loads.</summary>
    public static HouseAdOverlay Create(Engine engine, AdKind kind, string placement, float seconds, Listener listener)
    {
        var root = new SceneObject(RootName);
        var canvas = root.AddComponent<Canvas>();
        canvas.sortingOrder = SortingOrder;
        // the whole reference area stays inside the window, portrait or landscape
        canvas.screenMatchMode = ScreenMatchMode.Expand;
        Stretch(root.AddComponent<UiRect>());
        var overlay = root.AddComponent<HouseAdOverlay>();
        overlay.Kind = kind;
        overlay.Placement = placement;
        overlay.SecondsLeft = Math.Max(0f, seconds);
        overlay.listener = listener;

        var backdrop = root.CreateChild("Backdrop");
        Stretch(backdrop.AddComponent<UiRect>());
        backdrop.AddComponent<Image>().color = new Color(0.06f, 0.08f, 0.12f, 0.97f);

        var panel = root.CreateChild("Panel");
        Place(panel.AddComponent<UiRect>(), new Vector2(0f, 80f), new Vector2(900f, 1000f));
        panel.AddComponent<Image>().color = new Color(0.16f, 0.25f, 0.38f, 1f);

        AddText(root, "Title", kind == AdKind.Rewarded ? "Rewarded ad" : "Advertisement", new Vector2(0f, 480f), 64);
        AddText(root, "Body", "CHECKPOINT\nA new car at the border every level.\nFind the contraband, earn the bonus!", new Vector2(0f, 250f), 44);
        // the countdown holds the spot of the game's result buttons below, the click-through stays clear of them
        overlay.countdownText = AddText(root, "Countdown", "", new Vector2(0f, -250f), 48);

        var close = AddButton(root, CloseButtonName, "X", new Vector2(0f, 0f), new Vector2(150f, 150f), new Color(0.75f, 0.2f, 0.2f, 1f));
        var closeRect = close.Object.GetComponent<UiRect>()!;
        closeRect.anchorMin = closeRect.anchorMax = closeRect.pivot = new Vector2(1f, 1f);
        closeRect.anchoredPosition = new Vector2(-40f, -40f);
        close.onClick.AddListener(overlay.Close);
        overlay.closeButton = close;

        var click = AddButton(root, ClickButtonName, "Learn more", new Vector2(0f, 40f), new Vector2(620f, 150f), new Color(0.2f, 0.6f, 0.3f, 1f));
        click.onClick.AddListener(overlay.ClickThrough);
        overlay.ClickButton = click;

        overlay.Refresh();
        engine.Add(root);
        engine.KeepAcrossLoads(root);
        return overlay;
    }

    /// <summary>A banner strip at the top or bottom centre, hidden until shown.</summary>
    internal static SceneObject CreateBanner(Engine engine, BannerPosition position)
    {
        var root = new SceneObject("HouseBanner");
        root.AddComponent<Canvas>().sortingOrder = SortingOrder - 1;
        Stretch(root.AddComponent<UiRect>());
        var strip = root.CreateChild("Strip");
        var rect = strip.AddComponent<UiRect>();
        float y = position == BannerPosition.BottomCenter ? 0f : 1f;
        rect.anchorMin = rect.anchorMax = rect.pivot = new Vector2(0.5f, y);
        rect.sizeDelta = new Vector2(1080f, 160f);
        strip.AddComponent<Image>().color = new Color(0.1f, 0.1f, 0.1f, 0.9f);
        AddText(strip, "Label", "CHECKPOINT - play a new level every day", Vector2.Zero, 40);
        root.SetActive(false);
        engine.Add(root);
        engine.KeepAcrossLoads(root);
        return root;
    }

    /// <inheritdoc/>
    protected override void OnStart()
    {
        if (displayed) return;
        displayed = true;
        listener.Displayed?.Invoke();
    }

    /// <inheritdoc/>
    protected override void OnUpdate()
    {
        if (closed) return;
        if (PressGuarded)
        {
            shownFor += Clock.UnscaledDeltaTime;
            if (!PressGuarded) Refresh();
        }
        if (CountdownOver) return;
        SecondsLeft = Math.Max(0f, SecondsLeft - Clock.UnscaledDeltaTime);
        if (CountdownOver && Kind == AdKind.Rewarded && !RewardGranted)
        {
            RewardGranted = true;
            listener.Rewarded?.Invoke();
        }
        Refresh();
    }

    /// <summary>What the close button does: ends the ad when closing is allowed, else nothing.</summary>
    public void Close()
    {
        if (!CanClose) return;
        closed = true;
        Destroy(Object);
        listener.Closed?.Invoke();
    }

    /// <summary>What the click-through button does: reports the click; the ad stays on screen.</summary>
    public void ClickThrough()
    {
        if (closed || PressGuarded) return;
        listener.Clicked?.Invoke();
    }

    private void Refresh()
    {
        // the text shows whole seconds: it is made again only when that number (or the end of the countdown) changes
        int whole = CountdownOver ? -1 : (int)MathF.Ceiling(SecondsLeft);
        if (countdownText != null && whole != shownSeconds)
        {
            shownSeconds = whole;
            string n = whole.ToString(CultureInfo.InvariantCulture);
            countdownText.text = Kind == AdKind.Rewarded
                ? (CountdownOver ? "Reward earned! You can close the ad." : "Reward in " + n + " s")
                : (CountdownOver ? "You can close the ad." : "Close in " + n + " s");
        }
        if (closeButton != null) closeButton.interactable = CanClose;
        if (ClickButton != null) ClickButton.interactable = !PressGuarded;
    }

    private static void Stretch(UiRect rect)
    {
        rect.anchorMin = Vector2.Zero;
        rect.anchorMax = Vector2.One;
        rect.sizeDelta = Vector2.Zero;
        rect.anchoredPosition = Vector2.Zero;
    }

    private static void Place(UiRect rect, Vector2 position, Vector2 size)
    {
        rect.anchoredPosition = position;
        rect.sizeDelta = size;
    }

    private static Text AddText(SceneObject parent, string name, string content, Vector2 position, int fontSize)
    {
        var o = parent.CreateChild(name);
        Place(o.AddComponent<UiRect>(), position, new Vector2(860f, fontSize * 4f));
        var t = o.AddComponent<Text>();
        t.text = content;
        t.fontSize = fontSize;
        t.raycastTarget = false;
        return t;
    }

    private static Button AddButton(SceneObject parent, string name, string label, Vector2 position, Vector2 size, Color color)
    {
        var o = parent.CreateChild(name);
        Place(o.AddComponent<UiRect>(), position, size);
        var image = o.AddComponent<Image>();
        image.color = color;
        var button = o.AddComponent<Button>();
        button.targetGraphic = image;
        var text = AddText(o, "Label", label, Vector2.Zero, 48);
        var rect = text.Object.GetComponent<UiRect>()!;
        rect.sizeDelta = size;
        return button;
    }
}
