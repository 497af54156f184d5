
/*
 * Drives the adapter between the ads facade and a fake network whose calls are recorded as text
 * and whose answers the tests give by hand. Load results, display failures and initialisation are
 * fed in from the network's side, and the tests check which calls, callbacks and log lines come
 * out. Most tests start from a rig with both kinds of ad loaded; those about start-up and retries
 * complete the initialisation themselves or leave it out.
 */
namespace Checkpoint.Game.Tests.Ads;

public class AdNetworkBridgeTests
{
    [Fact]
    public void Failed_loads_retry_after_growing_delays_and_any_load_resets_the_shared_count()
    {
        var rig = new AdsRig();
        rig.Net.CompleteInit();
        var seen = new List<double>();
        for (int i = 0; i < 3; i++)
        {
            double failedAt = rig.Time;
            rig.Net.LoadInterstitialResult(AdsRig.Inter, false);
            // Counted after the failure is reported, so the wait below ends at the retry itself.
            // The delay doubles with each failure in a row: 2, 4, then 8 seconds.
            int loads = rig.Net.CallsOf("load inter").Count;
            rig.Host.RunUntil(() => rig.Net.CallsOf("load inter").Count > loads, 60);
            seen.Add(Math.Round(rig.Time - failedAt));
        }
        Assert.Equal([2.0, 4.0, 8.0], seen);
        Assert.Equal(3, rig.Adapter!.RetryAttempt);

        // The count is shared by both kinds of ad: a rewarded load clears what three interstitial
        // failures built up, so the next interstitial retry waits 2 seconds again and not 16.
        rig.Net.LoadRewardedResult(AdsRig.Reward, true);
        Assert.Equal(0, rig.Adapter.RetryAttempt);
        double again = rig.Time;
        rig.Net.LoadInterstitialResult(AdsRig.Inter, false);
        int before = rig.Net.CallsOf("load inter").Count;
        rig.Host.RunUntil(() => rig.Net.CallsOf("load inter").Count > before, 60);
        Assert.Equal(2.0, Math.Round(rig.Time - again));
    }

    [Fact]
    public void Initialisation_sets_the_key_loads_both_kinds_and_creates_the_banner()
    {
        var rig = new AdsRig(setupAdapter: a =>
        {
            a.bannerId = "banner";
            a.bannerAutoShow = true;
            a.isDebug = true;
        });
        // Until the network reports that it is initialised, nothing is loaded and no banner is
        // created.
        Assert.Equal(["key", "init"], rig.Net.Calls);
        rig.Net.CompleteInit();
        Assert.Equal(["key", "init", "debugger", "load inter inter", "load reward reward", "banner create banner", "banner show banner"], rig.Net.Calls);

        rig.Ads.BannerHide();
        Assert.Equal("banner hide banner", rig.Net.Calls[^1]);
        Assert.DoesNotContain(rig.Log.Lines, l => l.Contains("test-key", StringComparison.Ordinal));
    }

    [Fact]
    public void An_empty_sdk_key_is_one_log_line_and_every_ad_reports_not_ready()
    {
        var rig = new AdsRig(sdkKey: "");
        Assert.Empty(rig.Net.Calls);
        Assert.Single(rig.Log.Lines, l => l.StartsWith("[AdNetworkBridge] no SDK key is set", StringComparison.Ordinal));
        // Past the first minute, so the cool-down is not what refuses the ad. The close callback
        // must still run, or a caller waiting for it would hang.
        rig.RunTo(61);
        int closed = 0;
        rig.Ads.InterstitialShow(() => closed++, "default");
        Assert.Equal(1, closed);
    }

    [Fact]
    public void A_disabled_adapter_leaves_the_hooks_as_no_ops_until_enabled_again()
    {
        var rig = new AdsRig().Loaded();
        rig.Adapter!.Enabled = false;
        // The one entry left in each hook is the facade's own no-op; the adapter has taken its
        // handlers out.
        Assert.Single(rig.Ads.InterstitialShowAction!.GetInvocationList());
        Assert.Single(rig.Ads.RewardedShowAction!.GetInvocationList());
        Assert.Single(rig.Ads.BannerShowAction!.GetInvocationList());
        Assert.Single(rig.Ads.BannerHideAction!.GetInvocationList());

        rig.Ads.RewardedShow(null, "Двойной бонус");
        Assert.Empty(rig.Net.CallsOf("show"));

        rig.Adapter.Enabled = true;
        Assert.Equal(2, rig.Ads.RewardedShowAction!.GetInvocationList().Length);
    }

    [Fact]
    public void A_display_failure_ends_the_ad_as_not_shown_and_reloads()
    {
        var rig = new AdsRig().Loaded();
        rig.RunTo(61);
        int closed = 0;
        rig.Ads.InterstitialShow(() => closed++, "default");
        rig.Net.FailInterstitialDisplay(AdsRig.Inter);
        Assert.Equal(1, closed);
        Assert.False(rig.Ads.IsShowingAds);
        Assert.False(rig.Ads.InterstitialTimerOver);
        // One load from start-up and one after the failure.
        Assert.Equal(2, rig.Net.CallsOf("load inter").Count);

        var got = new List<bool>();
        var heard = new List<bool>();
        rig.Ads.RewardedEnable(heard.Add);
        rig.Ads.RewardedShow(got.Add, "Двойной бонус");
        rig.Net.FailRewardedDisplay(AdsRig.Reward);
        Assert.Equal([false], got);
        // True comes at once on subscribing, as an ad is loaded; false comes when that ad is used
        // up. The failure adds no further entry.
        Assert.Equal([true, false], heard);
        Assert.False(rig.Ads.IsShowingAds);
        Assert.DoesNotContain(rig.AdEvents(), e => e.StartsWith("video_ads_watch rewarded", StringComparison.Ordinal));
        Assert.Equal(2, rig.Net.CallsOf("load reward").Count);

        // a failure with no ad on show only reloads
        rig.Net.FailRewardedDisplay(AdsRig.Reward);
        Assert.Equal([true, false], heard);
        Assert.Equal(3, rig.Net.CallsOf("load reward").Count);
    }
}
