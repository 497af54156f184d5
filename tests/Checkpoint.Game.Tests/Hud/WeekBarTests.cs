/*
 * Checks how a level number turns into a week, a weekday, two map pictures, the day markers and
 * the money day, with five days to a week. Bar builds a fresh component with as many maps as a
 * case asks for, and the tests call SetDay before reading anything from it.
 */
using Checkpoint.Platform;

namespace Checkpoint.Game.Tests.Hud;

public class WeekBarTests
{
    private static WeekBar Bar(int mapCount)
    {
        var host = new HeadlessHost(1);
        var obj = host.Engine.CreateObject("bar");
        var bar = new WeekBar
        {
            CurrentMap = new Image(),
            NextMap = new Image(),
            days = Enumerable.Range(0, 5).Select(_ => new Image()).ToArray(),
            maps = Enumerable.Range(0, mapCount).Select(i => $"map{i}").ToArray(),
            dayWhite = "white",
            dayYellow = "yellow",
        };
        obj.AddComponent(bar);
        return bar;
    }

    /// <summary>
    /// Levels count from 1 and weeks and days from 0. Level 13 gives 12 / 5 = week 2 and 12 % 5 =
    /// day 2, so three markers are yellow. With three maps week 2 shows map2, and the next wraps
    /// round to map0.
    /// </summary>
    [Theory]
    [InlineData(1, 3, 0, 0, "map0", "map1", "YWWWW")]
    [InlineData(1, 1, 0, 0, "map0", "map0", "YWWWW")]
    [InlineData(5, 3, 0, 4, "map0", "map1", "YYYYY")]
    [InlineData(6, 3, 1, 0, "map1", "map2", "YWWWW")]
    [InlineData(13, 3, 2, 2, "map2", "map0", "YYYWW")]
    [InlineData(16, 3, 3, 0, "map0", "map1", "YWWWW")]
    public void SetDay_gives_week_day_maps_and_markers(int level, int maps, int week, int day, string current, string next, string markers)
    {
        var bar = Bar(maps);
        bar.SetDay(level);
        Assert.Equal(week, bar.Week);
        Assert.Equal(day, bar.WeekDay);
        Assert.Equal(current, bar.CurrentMap!.sprite);
        Assert.Equal(next, bar.NextMap!.sprite);
        Assert.Equal(markers, string.Concat(bar.days.Select(d => d.sprite == "yellow" ? 'Y' : 'W')));
    }

    [Fact]
    public void The_third_day_of_every_week_is_the_money_day()
    {
        var bar = Bar(3);
        // The query is lazy: it runs inside the assert, setting each level on the one shared bar
        // just before asking about it.
        var money = Enumerable.Range(1, 20).Where(level => { bar.SetDay(level); return bar.IsMoneyDay(); });
        Assert.Equal([3, 8, 13, 18], money);
    }
}
