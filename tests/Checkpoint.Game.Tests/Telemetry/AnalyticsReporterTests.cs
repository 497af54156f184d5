using Checkpoint.Platform;

namespace Checkpoint.Game.Tests.Telemetry;

[Collection("ClassWide")]
public class MyAnalyticsManagerTests
{
    private const string LevelMapOf1 = "level=1, level_name=1, level_count=1, level_diff=easy, level_loop=0, level_random=False";

    [Fact]
    public void The_first_level_start_reports_its_map_log_line_and_app_event_and_stores_the_counters()
    {
        var rig = new AnalyticsRig();
        AnalyticsReporter.LevelStart(1, "easy");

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
        var store = new MemoryKeyValueStore();
        store.SetInt("Analytics_TotalLevelStartCounter", 9);
        store.SetInt("Analytics_LevelIncrementalNumber", 7);
        store.SetInt("Analytics_LevelPreviousNumber", 7);
        var rig = new AnalyticsRig(store);

        AnalyticsReporter.LevelStart(7, "easy");
        Assert.Equal("level=7, level_name=7, level_count=10", string.Join(", ", rig.Last.Parameters.Take(3).Select(p => $"{p.Key}={p.Value}")));
        AnalyticsReporter.LevelStart(8, "easy");
        Assert.Equal(8, store.GetInt("Analytics_LevelIncrementalNumber"));
        Assert.Equal(11, store.GetInt("Analytics_TotalLevelStartCounter"));
    }

    [Fact]
    public void Loops_and_random_levels_follow_the_catalog_size()
    {
        var rig = new AnalyticsRig();
        AnalyticsReporter.SetUniqueLevelsCount(30);
        AnalyticsReporter.SetLevelsRandomizer(true);
        for (int n = 1; n <= 62; n++) AnalyticsReporter.LevelStart(n, "easy");

        var starts = rig.Sdk.Events.Select(e => e.Parameters).ToList();
        Assert.Equal((30, 0, false), Row(starts[29]));
        Assert.Equal((31, 1, true), Row(starts[30]));
        Assert.Equal((61, 1, true), Row(starts[60]));
        Assert.Equal((62, 2, true), Row(starts[61]));

        static (object, object, object) Row(EventParameters p) => (p["level"], p["level_loop"], p["level_random"]);
    }

    [Fact]
    public void Without_a_catalog_size_no_level_is_random_and_the_loop_stays_0()
    {
        var rig = new AnalyticsRig();
        for (int n = 1; n <= 40; n++) AnalyticsReporter.LevelStart(n, "easy");
        Assert.Equal((40, 0, false), (rig.Last.Parameters["level"], rig.Last.Parameters["level_loop"], rig.Last.Parameters["level_random"]));
    }

    [Fact]
    public void A_restart_counts_a_start_but_not_a_new_level_and_is_never_random()
    {
        var rig = new AnalyticsRig();
        AnalyticsReporter.SetUniqueLevelsCount(3);
        for (int n = 1; n <= 5; n++) AnalyticsReporter.LevelStart(n, "easy");
        Assert.Equal(true, rig.Last.Parameters["level_random"]);

        AnalyticsReporter.LevelFailed(40, 0);
        Assert.Equal("level=5, level_name=5, level_count=5, level_diff=easy, level_loop=1, level_random=True, result=lose, time=0, progress=40", rig.Last.Parameters.ToString());
        AnalyticsReporter.LevelRestart();
        AnalyticsReporter.LevelStart(5, "easy");
        Assert.Equal("level=5, level_name=5, level_count=6, level_diff=easy, level_loop=1, level_random=False", rig.Last.Parameters.ToString());

        // going back to an earlier number is a new distinct level
        AnalyticsReporter.LevelStart(4, "easy");
        Assert.Equal(6, rig.Last.Parameters["level"]);
    }

    [Fact]
    public void A_level_won_after_12_7_seconds_reports_time_12_in_the_log_and_the_event()
    {
        var rig = new AnalyticsRig();
        AnalyticsReporter.LevelStart(1, "easy");
        rig.Host.Step(12.7);
        AnalyticsReporter.LevelWin(0);

        Assert.Equal("Analytics - LevelWin: currentLevel: 1 levelName: 1 totalLevelsPlayed: 1 score: 0 time: 12 progress: 100 levelDiff: easy", rig.LastLine);
        Assert.Equal(LevelMapOf1 + ", result=win, time=12, progress=100", rig.Last.Parameters.ToString());
        Assert.IsType<float>(rig.Last.Parameters["time"]);
        Assert.Equal(["game_start", "game_end"], rig.Social.AppEvents);

        // the count stops at the finish and restarts from 0 at the next start
        rig.Host.Step(3);
        Assert.Equal(12f, LevelLengthTimer.Value);
        AnalyticsReporter.LevelStart(2, "easy");
        rig.Host.Step(2.5);
        AnalyticsReporter.LevelFailed(50, 7);
        Assert.Equal("Analytics - LevelFailed: currentLevel: 2 levelName: 2 totalLevelsPlayed: 2 levelDiff: easy levelLoop: 0 levelRandom: False score: 7 time: 2 progress: 50", rig.LastLine);
    }

    public static TheoryData<Action, string?, string?, string?, string?> OtherReports => new()
    {
        { () => AnalyticsReporter.LevelUp(4), "level_up", "level=4", "Analytics - LevelUp: 4", "levelUp" },
        { () => AnalyticsReporter.Tutorial(2), "tutorial", "step_name=2", "Analytics - Tutorial: 2", "tutorial: step_name - 2" },
        { () => AnalyticsReporter.Log("shop", "unused"), null, null, "Analytics - Log: shop", null },
        {
            () => AnalyticsReporter.AdsEvent("video_ads_watch", "rewarded", "Двойной бонус", "watched", false), "video_ads_watch",
            "ad_type=rewarded, placement=Двойной бонус, result=watched, connection=False", "Ads Event: video_ads_watch rewarded Двойной бонус False", null
        },
        { () => AnalyticsReporter.SkinUnlockEvent("red", "coins"), "skin_unlock", "skinName=red, unlockType=coins", "SkinUnlockEvent: red coins", null },
        { AnalyticsReporter.OnAdsShowInterstitial, null, null, null, "ad_shown_interstitial" },
        { AnalyticsReporter.OnAdsShowBanner, null, null, null, "banner_shown" },
        { () => AnalyticsReporter.OnAdsShowRewarded(true), null, null, null, "rewarded_shown: True" },
        { () => AnalyticsReporter.NewHighScore(10), null, null, null, null },
    };

    [Theory]
    [MemberData(nameof(OtherReports))]
    public void Each_other_report_sends_its_event_log_line_and_app_event(Action report, string? name, string? parameters, string? line, string? appEvent)
    {
        var rig = new AnalyticsRig();
        int lines = rig.Log.Lines.Count;
        report();

        Assert.Equal(name == null ? [] : [$"{name}: {parameters}"], rig.Sdk.Events.Select(e => $"{e.Name}: {e.Parameters}"));
        Assert.Equal(name == null ? [] : [1], rig.Sdk.Sends);
        Assert.Equal(line == null ? [] : [line], rig.Log.Lines.Skip(lines));
        Assert.Equal(appEvent == null ? [] : [appEvent], rig.Social.AppEvents);
    }
}
