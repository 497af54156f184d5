using Checkpoint.Platform;

namespace Checkpoint.Game.Hud;

/// <summary>
/// Root of the HUD: the elements the game shows and hides, and the operations its buttons run.
/// The game controller stores itself in <see cref="Game"/> when it starts. While enabled it hears from the
/// ads facade whether a rewarded advertisement is ready, which makes the double bonus pressable.
/// </summary>
[SceneAlias("CanvasScr")]
public sealed class HudCanvas : Component
{
    /// <summary>Placement name of the double bonus advertisement.</summary>
    public const string DoubleBonusPlacement = "Двойной бонус";

    /// <summary>What the double bonus pays before a money day doubles it.</summary>
    public const int DoubleBonus = 200;

    /// <summary>The "Level N" caption at a car's arrival.</summary>
    public Text? levelLabel;
    /// <summary>The checklist of the level's checks.</summary>
    public Checklist? checkPoints;
    /// <summary>The result picture of a lost level.</summary>
    [SceneAlias("looseImage")]
    public SceneObject? loseImage;
    /// <summary>The result picture of a won level.</summary>
    public SceneObject? winImage;
    /// <summary>The week bar of the result screen.</summary>
    public WeekBar? weekBar;
    /// <summary>The result screen's continue button.</summary>
    public SceneObject? continueButton;
    /// <summary>The double bonus button.</summary>
    public SceneObject? money2XButton;
    /// <summary>The double bonus button's caption.</summary>
    public Text? money2xText;
    /// <summary>The picture of an advertisement on the double bonus button.</summary>
    public SceneObject? money2XImage;
    /// <summary>The plain payout button.</summary>
    public SceneObject? moneyButton;
    /// <summary>The plain payout button's caption.</summary>
    public Text? moneyText;
    /// <summary>The result screen's no button.</summary>
    public SceneObject? noButton;
    /// <summary>The result screen's try again button.</summary>
    public SceneObject? tryAgainButton;
    /// <summary>The settings menu.</summary>
    public SettingsMenu? menu;
    /// <summary>The haptics front.</summary>
    public Vibration? vibro;
    /// <summary>The restart level button.</summary>
    public SceneObject? restartButton;
    /// <summary>The next level button.</summary>
    public SceneObject? nextLevelButton;
    /// <summary>The previous level button.</summary>
    public SceneObject? prevLevelButton;
    /// <summary>The bar of the items found.</summary>
    [SceneAlias("KBProgress")]
    public SceneObject? contrabandProgress;
    /// <summary>The money plate and its coins.</summary>
    public MoneyCounter? money;
    /// <summary>The help hand.</summary>
    public SceneObject? helpHand;

    /// <summary>The row of this car's seized goods.</summary>
    public EvidenceTray? evidenceTray;

    /// <summary>The result screen's lines: the goods' street value and the verdict on the papers.</summary>
    public ResultLedger? resultLedger;

    /// <summary>The card between two weeks.</summary>
    public WeekCard? weekCard;

    // one delegate for enabling and disabling, so that removal finds what was added
    private Action<bool>? rewardedAvailable;
    private Action<bool>? rewardedClosed;

    /// <summary>The car cycle the buttons talk to.</summary>
    public CarCycle? Game { get; set; }


    // the ads facade whose rewarded ad the double bonus follows; a scene may bring the HUD before the facade, so
    // the HUD joins when it is enabled or, failing that, when the scene starts
    private AdsManager? joinedAds;

    private AdsManager? Ads => IsLive ? AdsManager.Of(Engine) : null;

    /// <inheritdoc/>
    protected override void OnEnable() => JoinAds();

    /// <inheritdoc/>
    protected override void OnStart() => JoinAds();

    /// <inheritdoc/>
    protected override void OnDisable()
    {
        if (rewardedAvailable != null) joinedAds?.RewardedDisable(rewardedAvailable);
        joinedAds = null;
    }

    private void JoinAds()
    {
        if (joinedAds != null || Ads is not { } ads) return;
        joinedAds = ads;
        rewardedAvailable ??= RewardedAvailable;
        ads.RewardedEnable(rewardedAvailable);
    }

    /// <summary>
    /// What the plain button pays before a money day doubles it: the amount its click hands to the money
    /// counter in the scene (0 when it pays nothing).
    /// </summary>
    public int PlainPayout
    {
        get
        {
            var button = moneyButton?.GetComponent<Button>();
            if (button == null) return 0;
            foreach (var binding in button.onClick.Bindings)
            {
                if (binding.Operation == nameof(MoneyCounter.PlayMoney) && binding.Arguments is [int amount]) return amount;
            }
            return 0;
        }
    }

    /// <summary>
    /// Writes on the result buttons what each pays for the day just played: the plain payout and the double
    /// bonus, both twice as much on a money day (the money counter doubles them as they are paid).
    /// </summary>
    public void ShowPayouts()
    {
        int day = weekBar != null && weekBar.IsMoneyDay() ? 2 : 1;
        moneyCaption ??= moneyText?.text ?? "";
        money2xCaption ??= money2xText?.text ?? "";
        if (moneyText != null) moneyText.text = WithAmount(moneyCaption, PlainPayout * day);
        if (money2xText != null) money2xText.text = WithAmount(money2xCaption, DoubleBonus * day);
    }

    private string? moneyCaption;
    private string? money2xCaption;

    private static string WithAmount(string caption, int amount) =>
        amount <= 0 ? caption : caption + " " + amount.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Restart button: the current level again, counted as a failed attempt.</summary>
    public void RestartLevel()
    {
        // the tail of a double press on an ad's close button: not a restart the player asked for
        if (Ads is { AdJustLeftScreen: true }) return;
        GameSounds.Play(this, Sfx.Click);
        Game?.RestartLevel(true);
    }

    /// <summary>Next (true) or previous (false) level.</summary>
    public void ChangeLevel(bool next)
    {
        if (Ads is { AdJustLeftScreen: true }) return;
        GameSounds.Play(this, Sfx.Click);
        Game?.ChangeLevel(next);
    }

    /// <summary>Plain result, and the closing callback of the interstitial: lets the car cycle go on.</summary>
    public void SetPlayTrue()
    {
        vibro?.Light();
        // the plain money button clicks; the interstitial's closing comes with the money buttons already gone
        if (moneyButton != null && moneyButton.ActiveSelf) GameSounds.Play(this, Sfx.Click);
        if (Game != null) Game.Play = true;
        money2XButton?.SetActive(false);
        money2XImage?.SetActive(false);
        moneyButton?.SetActive(false);
    }

    /// <summary>The double bonus: hides the money buttons and asks for a rewarded advertisement.</summary>
    public void SetRewardedTrue()
    {
        vibro?.Light();
        GameSounds.Play(this, Sfx.Click);
        SetInteractable(false);
        money2XButton?.SetActive(false);
        moneyButton?.SetActive(false);
        // the facade drops a request it cannot serve without a word; the player must not be left without buttons
        var ads = Ads;
        bool canShow = ads is { IsRewardedLoaded: true, IsShowingAds: false };
        rewardedClosed ??= RewardedClosed;
        ads?.RewardedShow(rewardedClosed, DoubleBonusPlacement);
        if (!canShow)
        {
            Object.Engine?.Log.Warning("[HudCanvas] no rewarded advertisement to show for the double bonus; the money buttons are back");
            ShowMoneyButtons();
        }
    }

    /// <summary>The facade's news: the double bonus can be pressed exactly while an advertisement is ready.</summary>
    public void RewardedAvailable(bool avaliable) => SetInteractable(avaliable);

    /// <summary>End of the double bonus advertisement: with the reward it pays and goes on; without, the buttons come back.</summary>
    public void RewardedClosed(bool reward)
    {
        if (!reward)
        {
            ShowMoneyButtons();
            return;
        }
        money?.PlayMoney(DoubleBonus);
        if (Game != null) Game.Play = true;
    }

    private void ShowMoneyButtons()
    {
        money2XButton?.SetActive(true);
        moneyButton?.SetActive(true);
    }

    private void SetInteractable(bool on)
    {
        var button = money2XButton?.GetComponent<Button>();
        if (button != null) button.interactable = on;
    }
}
