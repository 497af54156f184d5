/*
 * Checks the analytics events, log lines and stored counters that come out when level events are
 * raised on the engine's bus or the reporter is called directly. AnalyticsRig wires the reporter,
 * the level timer and the social starter to recording services, and its Start, Win and Restart
 * raise the bus events. Each rig has its own engine and, unless one is passed in, an empty store,
 * so counting starts from nothing. Many asserts compare whole formatted strings, which makes the
 * order of the parameters part of the check.
 */
using Checkpoint.Platform;

namespace Checkpoint.Game.Tests.Telemetry;

public class AnalyticsReporterTests
{
    /// <summary>
    /// The parameters of a first start of level 1, in sending order; a win's result, time and
    /// progress follow after them.
    /// </summary>
    private const string LevelMapOf1 = "level=1, level_name=1, level_count=1, level_diff=easy, level_loop=0, level_random=False";

    [Fact]
    public void The_first_level_start_reports_its_map_log_line_and_app_event_and_stores_the_counters()
    {
        var rig = new AnalyticsRig();
        rig.Start(1);

        Assert.Equal("level_start", rig.Last.Name);
        Assert.Equal(LevelMapOf1, rig.Last.Parameters.ToString());
        Assert.Equal([1], rig.Sdk.Sends);
        Assert.Equal("Analytics - LevelStart: currentLevel: 1 levelName: 1 totalLevelsPlayed: 1 levelLoop: 0 levelDiff: easy levelRandom: False", rig.LastLine);
        Assert.Equal(["game_start"], rig.Social.AppEvents);
        Assert.Equal(1, rig.Store.GetInt("Analytics_TotalLevelStartCounter"));
        Assert.Equal(1, rig.Store.GetInt("Analytics_LevelIncrementalNumber"));
        Assert.Equal(1, rig.Store.GetInt("Analytics_LevelPreviousNumber"));
    }

    [Fact]
    public void Counters_are_loaded_from_the_store_when_the_facade_is_created()
    {
        // The store is filled before the rig is built, since the counters are read at creation and
        // later changes to the store would not show.
        var store = new MemoryKeyValueStore();
        store.SetInt("Analytics_TotalLevelStartCounter", 9);
        store.SetInt("Analytics_LevelIncrementalNumber", 7);
        store.SetInt("Analytics_LevelPreviousNumber", 7);
        var rig = new AnalyticsRig(store);

        rig.Start(7);
        // Nine stored starts and this one make a level_count of 10. The number equals the stored
        // previous one, so level stays 7; the start of 8 below moves it on and makes 11 starts.
        Assert.Equal("level=7, level_name=7, level_count=10", string.Join(", ", rig.Last.Parameters.Take(3).Select(p => $"{p.Key}={p.Value}")));
        rig.Start(8);
        Assert.Equal(8, store.GetInt("Analytics_LevelIncrementalNumber"));
        Assert.Equal(11, store.GetInt("Analytics_TotalLevelStartCounter"));
    }

    [Fact]
    public void Loops_and_random_levels_follow_the_catalog_size()
    {
        var rig = new AnalyticsRig();
        rig.Reporter.SetUniqueLevelsCount(30);
        rig.Reporter.SetLevelsRandomizer(true);
        for (int n = 1; n <= 62; n++) rig.Start(n);

        var starts = rig.Sdk.Events.Select(e => e.Parameters).ToList();
        // starts[n - 1] is the start of level n. With 30 unique levels, 31 opens loop 1, and the
        // step to loop 2 lies between 61 and 62.
        Assert.Equal((30, 0, false), Row(starts[29]));
        Assert.Equal((31, 1, true), Row(starts[30]));
        Assert.Equal((61, 1, true), Row(starts[60]));
        Assert.Equal((62, 2, true), Row(starts[61]));

        // The values are compared as boxed objects, so their types must match too: a level sent as
        // a float would fail.
        static (object, object, object) Row(EventParameters p) => (p["level"], p["level_loop"], p["level_random"]);
    }

    [Fact]
    public void Without_a_catalog_size_no_level_is_random_and_the_loop_stays_0()
    {
        var rig = new AnalyticsRig();
        // The catalog size is never set here, so even level 40 counts as part of the first pass.
        for (int n = 1; n <= 40; n++) rig.Start(n);
        Assert.Equal((40, 0, false), (rig.Last.Parameters["level"], rig.Last.Parameters["level_loop"], rig.Last.Parameters["level_random"]));
    }

    [Fact]
    public void A_restart_counts_a_start_but_not_a_new_level_and_is_never_random()
    {
        var rig = new AnalyticsRig();
        rig.Reporter.SetUniqueLevelsCount(3);
        for (int n = 1; n <= 5; n++) rig.Start(n);
        // Level 5 lies beyond the three unique levels, so it is random.
        Assert.Equal(true, rig.Last.Parameters["level_random"]);

        rig.Restart(40);
        // The restart closes the attempt as lost and still carries that attempt's values: count 5
        // and random True. No time is played in this test, hence time=0.
        Assert.Equal("level=5, level_name=5, level_count=5, level_diff=easy, level_loop=1, level_random=True, result=lose, time=0, progress=40", rig.Last.Parameters.ToString());
        rig.Start(5);
        // The same number again raises level_count from 5 to 6 and leaves level at 5. A repeated
        // level was not drawn anew, so level_random is False although 5 is beyond the catalog.
        Assert.Equal("level=5, level_name=5, level_count=6, level_diff=easy, level_loop=1, level_random=False", rig.Last.Parameters.ToString());

        // going back to an earlier number is a new distinct level
        rig.Start(4);
        // The level parameter counts changes of level and not the catalog number: 4 differs from
        // the previous 5, so it goes from 5 to 6.
        Assert.Equal(6, rig.Last.Parameters["level"]);
    }

    [Fact]
    public void A_level_won_after_12_7_seconds_reports_time_12_in_the_log_and_the_event()
    {
        var rig = new AnalyticsRig();
        rig.Start(1);
        // Seconds are cut and not rounded: 12.7 must give 12, where rounding would give 13.
        rig.Host.Step(12.7);
        rig.Win();

        Assert.Equal("Analytics - LevelWin: currentLevel: 1 levelName: 1 totalLevelsPlayed: 1 score: 0 time: 12 progress: 100 levelDiff: easy", rig.LastLine);
        Assert.Equal(LevelMapOf1 + ", result=win, time=12, progress=100", rig.Last.Parameters.ToString());
        // A whole float prints like an int, so the string compare above cannot tell which type was
        // sent.
        Assert.IsType<float>(rig.Last.Parameters["time"]);
        Assert.Equal(["game_start", "game_end"], rig.Social.AppEvents);

        // the count stops at the finish and restarts from 0 at the next start
        rig.Host.Step(3);
        Assert.Equal(12f, LevelLengthTimer.Of(rig.Host.Engine)!.Value);
        rig.Start(2);
        rig.Host.Step(2.5);
        // Called directly and not through the bus, with progress first and score second; the log
        // line prints them in the opposite order.
        rig.Reporter.LevelFailed(50, 7);
        Assert.Equal("Analytics - LevelFailed: currentLevel: 2 levelName: 2 totalLevelsPlayed: 2 levelDiff: easy levelLoop: 0 levelRandom: False score: 7 time: 2 progress: 50", rig.LastLine);
    }

    [Fact]
    public void An_ad_event_sends_its_map_and_log_line_and_no_app_event()
    {
        var rig = new AnalyticsRig();
        // Counted before the call so that lines logged while the rig started are skipped below.
        int lines = rig.Log.Lines.Count;
        rig.Reporter.AdsEvent("video_ads_watch", "rewarded", "Двойной бонус", "watched", false);

        Assert.Equal(["video_ads_watch: ad_type=rewarded, placement=Двойной бонус, result=watched, connection=False"], rig.Sdk.Events.Select(e => $"{e.Name}: {e.Parameters}"));
        Assert.Equal([1], rig.Sdk.Sends);
        // The log line leaves out the result, "watched", which only the event carries.
        Assert.Equal(["Ads Event: video_ads_watch rewarded Двойной бонус False"], rig.Log.Lines.Skip(lines));
        Assert.Empty(rig.Social.AppEvents);
    }

    [Fact]
    public void Only_the_first_reporter_of_an_engine_reports_and_each_engine_counts_for_itself()
    {
        var first = new AnalyticsRig();
        var other = new AnalyticsRig();
        var second = new SceneObject("second");
        second.AddComponent<AnalyticsReporter>();
        // Joins after the rig's own reporter. If both listened, the two starts below would give
        // four events and a counter of 4.
        first.Host.Engine.Add(second);
        first.Start(1);
        first.Start(2);
        other.Start(1);

        Assert.Equal(2, first.Sdk.Events.Count);
        Assert.Equal(2, first.Store.GetInt("Analytics_TotalLevelStartCounter"));
        // The two engines run side by side in one process, so counters shared between them would
        // show up here.
        Assert.Single(other.Sdk.Events);
        Assert.Equal(1, other.Store.GetInt("Analytics_TotalLevelStartCounter"));
    }
}
