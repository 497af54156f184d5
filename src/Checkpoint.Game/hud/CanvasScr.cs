using Checkpoint.Platform;
using Harlowfen.Scripts.MyAds;

/// <summary>
/// Root of the HUD: the elements the game shows and hides, and the operations its buttons run.
/// The game controller stores itself in <see cref="Game"/> when it starts. While enabled it hears from the
/// ads facade whether a rewarded advertisement is ready, which makes the double bonus pressable.
/// </summary>
public sealed class CanvasScr : Component
{
    /// <summary>Placement name of the double bonus advertisement.</summary>
    public const string DoubleBonusPlacement = "Двойной бонус";

    /// <summary>What the double bonus pays before a money day doubles it.</summary>
    public const int DoubleBonus = 200;

    public Text? levelLabel;
    public CheckPoint? checkPoints;
    public SceneObject? looseImage;
    public SceneObject? winImage;
    public WeekBarScr? weekBar;
    public SceneObject? continueButton;
    public SceneObject? money2XButton;
    public Text? money2xText;
    public SceneObject? money2XImage;
    public SceneObject? moneyButton;
    public Text? moneyText;
    public SceneObject? noButton;
    public SceneObject? tryAgainButton;
    public MenuScr? menu;
    public VibroScr? vibro;
    public SceneObject? restartButton;
    public SceneObject? nextLevelButton;
    public SceneObject? prevLevelButton;
    public SceneObject? KBProgress;
    public MoneyScr? money;
    public SceneObject? helpHand;

    // one delegate for enabling and disabling, so that removal finds what was added
    private Action<bool>? rewardedAvaliable;
    private Action<bool>? rewardedClosed;

    public GameScr? Game { get; set; }

    public Text? LevelLabel => levelLabel;
    public CheckPoint? CheckPoints => checkPoints;
    public SceneObject? LooseImage => looseImage;
    public SceneObject? WinImage => winImage;
    public WeekBarScr? WeekBar => weekBar;
    public SceneObject? ContinueButton => continueButton;
    public SceneObject? Money2XButton => money2XButton;
    public Text? Money2xText => money2xText;
    public SceneObject? Money2XImage => money2XImage;
    public SceneObject? MoneyButton => moneyButton;
    public Text? MoneyText => moneyText;
    public SceneObject? NoButton => noButton;
    public SceneObject? TryAgainButton => tryAgainButton;
    public MenuScr? Menu => menu;
    public VibroScr? Vibro => vibro;
    public SceneObject? RestartButton => restartButton;
    public SceneObject? KBProgress1 => KBProgress;
    public MoneyScr? Money => money;
    public SceneObject? HelpHand => helpHand;

    protected override void OnEnable()
    {
        rewardedAvaliable ??= RewardedAvaliable;
        MyAdsManager.RewardedEnable(rewardedAvaliable);
    }

    protected override void OnDisable()
    {
        if (rewardedAvaliable != null) MyAdsManager.RewardedDisable(rewardedAvaliable);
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
                if (binding.Operation == nameof(MoneyScr.PlayMoney) && binding.Arguments is [int amount]) return amount;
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
        if (MyAdsManager.AdJustLeftScreen) return;
        GameSounds.Play(this, Sfx.Click);
        Game?.RestartLevel(true);
    }

    /// <summary>Next (true) or previous (false) level.</summary>
    public void ChangeLevel(bool next)
    {
        if (MyAdsManager.AdJustLeftScreen) return;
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
        bool canShow = MyAdsManager.IsRewardedLoaded && !MyAdsManager.IsShowingAds;
        rewardedClosed ??= RewardedClosed;
        MyAdsManager.RewardedShow(rewardedClosed, DoubleBonusPlacement);
        if (!canShow)
        {
            Object.Engine?.Log.Warning("[CanvasScr] no rewarded advertisement to show for the double bonus; the money buttons are back");
            ShowMoneyButtons();
        }
    }

    /// <summary>The facade's news: the double bonus can be pressed exactly while an advertisement is ready.</summary>
    public void RewardedAvaliable(bool avaliable) => SetInteractable(avaliable);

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
