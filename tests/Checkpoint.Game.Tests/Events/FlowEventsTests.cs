/*
 * Plays the first week with the AutoPlayer and compares the events heard on the bus with an
 * expected list. Level, check and week events are written as text into one list, so their order is
 * tested across types. Item events go into two sets instead, which catch repeats and let revealed
 * items be matched with those taken out.
 */
using Checkpoint.Game.Tests.Cars;
using Checkpoint.Platform;

namespace Checkpoint.Game.Tests.Events;

/// <summary>The events the car cycle raises on the engine's bus, heard over the first week of the real game.</summary>
public class FlowEventsTests
{
    [Fact]
    public void A_week_of_levels_raises_start_checks_items_win_in_order_and_the_week_end_after_its_last_day()
    {
        var host = new HeadlessHost(2, new MemoryKeyValueStore(), RealContent.Source());
        var heard = new List<string>();
        var revealed = new HashSet<SceneObject>();
        var takenOut = new HashSet<SceneObject>();
        var levels = new Dictionary<int, int[]>();
        var bus = host.Engine.Events;
        // Handlers are attached before the scene loads, so that the first level's start is not
        // missed. Each level's checks are kept here because the expected list is built from them
        // afterwards.
        bus.Subscribe<LevelStarted>(e =>
        {
            heard.Add($"start {e.LevelNumber}");
            levels[e.LevelNumber] = e.Level.Checks;
        });
        bus.Subscribe<CheckStarted>(e => heard.Add($"check {e.Check.Number} at {e.Position}"));
        bus.Subscribe<CheckEnded>(e => heard.Add($"ticked {e.Check.Number} at {e.Position}"));
        // Add returns false for an item already in the set, which makes a second reveal fail at
        // once.
        bus.Subscribe<ItemRevealed>(e => Assert.True(revealed.Add(e.Item), $"{e.Item.Path} revealed twice"));
        bus.Subscribe<ItemTakenOut>(e =>
        {
            Assert.NotEqual(CarTags.Untagged, e.Tag);
            Assert.True(takenOut.Add(e.Item), $"{e.Item.Path} taken out twice");
        });
        bus.Subscribe<LevelWon>(e => heard.Add($"won {e.LevelNumber}"));
        bus.Subscribe<WeekEnded>(e => heard.Add($"week {e.Week} ended"));
        host.LoadScene(0);
        host.Engine.Add(new SceneObject("autoplayer")).AddComponent<AutoPlayer>();

        // The start of level 6 is the stopping point because the week's end must come before it;
        // on failure the message shows what was heard.
        Assert.True(host.RunUntil(() => heard.Contains("start 6"), 2000), string.Join(", ", heard));

        var expected = new List<string>();
        for (int level = 1; level <= 5; level++)
        {
            expected.Add($"start {level}");
            // For checks 4 and 2 this expects check 4 at 0, ticked 4 at 0, check 2 at 1, ticked 2
            // at 1: each check ends before the next starts.
            for (int i = 0; i < levels[level].Length; i++)
            {
                expected.Add($"check {levels[level][i]} at {i}");
                expected.Add($"ticked {levels[level][i]} at {i}");
            }
            expected.Add($"won {level}");
        }
        expected.Add("week 0 ended");
        expected.Add("start 6");
        Assert.Equal(expected, heard);
        Assert.NotEmpty(revealed);
        // every item the hint uncovered was taken out; some lie in plain sight from the start and are only taken
        Assert.Subset(takenOut, revealed);
    }
}
