using System.Globalization;
using Checkpoint.Platform;

namespace Checkpoint.Game.Hud;

/// <summary>The figures of a week that has just been completed, as its card shows them.</summary>
public readonly record struct WeekFigures(int Week, int Cars, int Seized, int SeizedValue, int Coins, int BestCoins, bool NewBest);

/// <summary>
/// The card between two weeks: "Week N complete", the cars inspected, the goods seized and their street value,
/// the coins the week earned and the best week so far. A press anywhere, or a few seconds, goes on.
/// </summary>
public sealed class WeekCard : Component
{
    /// <summary>The card's title.</summary>
    public Text? title;
    /// <summary>The line of the cars inspected.</summary>
    public Text? carsLine;
    /// <summary>The line of the goods seized and their value.</summary>
    public Text? goodsLine;
    /// <summary>The line of the coins earned.</summary>
    public Text? coinsLine;
    /// <summary>The line of the best week.</summary>
    public Text? bestLine;

    /// <summary>Seconds the card stays when nobody presses it.</summary>
    public float showSeconds = 6f;

    private double shownAt;

    /// <summary>The figures on the card now.</summary>
    public WeekFigures Figures { get; private set; }

    /// <summary>The card is up.</summary>
    public bool IsShowing => Object.ActiveSelf;

    /// <inheritdoc/>
    protected override void OnCreate() => Object.SetActive(false);

    /// <summary>Puts the card up with <paramref name="figures"/>.</summary>
    public void Show(WeekFigures figures)
    {
        Figures = figures;
        if (title != null) title.text = $"Week {N(figures.Week)} complete";
        if (carsLine != null) carsLine.text = $"Cars inspected: {N(figures.Cars)}";
        if (goodsLine != null) goodsLine.text = $"Goods seized: {N(figures.Seized)}, street value {ContrabandKind.Money(figures.SeizedValue)}";
        if (coinsLine != null) coinsLine.text = $"Coins earned: {N(figures.Coins)}";
        if (bestLine != null) bestLine.text = figures.NewBest ? $"A new best week: {N(figures.BestCoins)} coins!" : $"Best week so far: {N(figures.BestCoins)} coins";
        shownAt = Clock.Time;
        Object.SetActive(true);
        GameSounds.Play(this, Sfx.WeekComplete);
    }

    /// <summary>The press on the card: on into the next week.</summary>
    public void Dismiss()
    {
        if (!IsShowing) return;
        GameSounds.Play(this, Sfx.Click);
        Object.SetActive(false);
    }

    /// <inheritdoc/>
    protected override void OnUpdate()
    {
        if (IsShowing && Clock.Time - shownAt >= showSeconds) Object.SetActive(false);
    }

    private static string N(int value) => value.ToString("#,0", CultureInfo.InvariantCulture);
}
