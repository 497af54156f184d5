using Checkpoint.Platform;

/// <summary>
/// Root of the HUD: the elements the game shows and hides, and the operations its buttons run.
/// The game controller stores itself in <see cref="Game"/> when it starts.
/// </summary>
public sealed class CanvasScr : Component
{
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
    public SceneObject? KBProgress;
    public MoneyScr? money;
    public SceneObject? helpHand;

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

    /// <summary>Restart button: the current level again, counted as a failed attempt.</summary>
    public void RestartLevel() => Game?.RestartLevel(true);

    /// <summary>Next (true) or previous (false) level.</summary>
    public void ChangeLevel(bool next) => Game?.ChangeLevel(next);

    /// <summary>Plain result, and the closing callback of the interstitial: lets the car cycle go on.</summary>
    public void SetPlayTrue()
    {
        vibro?.Light();
        if (Game != null) Game.Play = true;
        money2XButton?.SetActive(false);
        money2XImage?.SetActive(false);
        moneyButton?.SetActive(false);
    }
}
