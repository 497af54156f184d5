using Checkpoint.Platform;

namespace Checkpoint.Game.Hud;

/// <summary>
/// Week and day of a level (five levels a week) and the bar that shows them: five day markers and the maps
/// of this week and the next. The third day of every week is the money day.
/// </summary>
[SceneAlias("WeekBarScr")]
public sealed class WeekBar : Component
{
    public const int WeekLength = 5;

    public Image? CurrentMap;
    public Image? NextMap;
    public Image[] gifts = [];

    /// <summary>The five day markers, first day first.</summary>
    public Image[] days = [];

    /// <summary>One map picture per week; later weeks start again from the first.</summary>
    public string[] maps = [];

    public string? dayWhite;
    public string? dayYellow;
    public string? dayGreen;
    public string? giftCar;
    public string? giftMoney;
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

    public bool IsMoneyDay() => (WeekLength * Week + WeekDay + 3) % WeekLength == 0;
}
