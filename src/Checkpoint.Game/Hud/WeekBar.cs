using Checkpoint.Platform;

namespace Checkpoint.Game.Hud;

/// <summary>
/// Week and day of a level (five levels a week) and the bar that shows them: five day markers and the maps
/// of this week and the next. The third day of every week is the money day.
/// </summary>
[SceneAlias("WeekBarScr")]
public sealed class WeekBar : Component
{
    /// <summary>Levels in a week.</summary>
    public const int WeekLength = 5;

    /// <summary>The map of this week.</summary>
    public Image? CurrentMap;
    /// <summary>The map of the next week.</summary>
    public Image? NextMap;
    /// <summary>The gift pictures along the bar.</summary>
    public Image[] gifts = [];

    /// <summary>The five day markers, first day first.</summary>
    public Image[] days = [];

    /// <summary>One map picture per week; later weeks start again from the first.</summary>
    public string[] maps = [];

    /// <summary>The picture of a day still to come.</summary>
    public string? dayWhite;
    /// <summary>The picture of a day played.</summary>
    public string? dayYellow;
    /// <summary>The picture of the day being played.</summary>
    public string? dayGreen;
    /// <summary>The picture of a car gift.</summary>
    public string? giftCar;
    /// <summary>The picture of a money gift.</summary>
    public string? giftMoney;
    /// <summary>The week's caption.</summary>
    public Text? weekText;

    /// <summary>Zero-based week of the last <see cref="SetDay"/>.</summary>
    public int Week { get; private set; }

    /// <summary>Today's place in the week, counted from 0 (the week has five days).</summary>
    public int WeekDay { get; private set; }

    /// <summary>Sets the week and day of a one-based level number and redraws the bar.</summary>
    public void SetDay(int level)
    {
        Week = (level - 1) / WeekLength;
        WeekDay = level - 1 - WeekLength * Week;
        if (maps.Length > 0)
        {
            if (CurrentMap != null) CurrentMap.sprite = maps[Week % maps.Length];
            if (NextMap != null) NextMap.sprite = maps[(Week + 1) % maps.Length];
        }
        for (int i = 0; i < WeekLength && i < days.Length; i++)
        {
            if (days[i] != null) days[i].sprite = i <= WeekDay ? dayYellow : dayWhite;
        }
    }

    /// <summary>True on the third day of a week, which pays double.</summary>
    public bool IsMoneyDay() => (WeekLength * Week + WeekDay + 3) % WeekLength == 0;
}
