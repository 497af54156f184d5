/*
 * Tests the ads facade's rules: when an interstitial may show, who hears about rewarded ads, and
 * what each request's callback and analytics events report. A request goes from the facade through
 * its hooks to the adapter and the fake network; the test then plays the network's part by hiding,
 * rewarding, clicking or failing the ad. Time moves only when a test runs the rig on. The first
 * interstitial waits 60 seconds from the start, and a later one 40 seconds from the last close.
 */
using Checkpoint.Platform;

namespace Checkpoint.Game.Tests.Ads;

public class AdsManagerTests
{
    private const string Bonus = "Двойной бонус";

    [Fact]
    public void Interstitial_is_refused_during_the_first_minute_and_shown_after_it()
    {
        var rig = new AdsRig().Loaded();
        int closed = 0;

        rig.RunTo(10);
        rig.Ads.InterstitialShow(() => closed++, "default");
        // A refused interstitial still runs its callback at once, so the game carries on as if an
        // ad had closed.
        Assert.Equal(1, closed);
        Assert.Empty(rig.Net.CallsOf("show"));
        Assert.Contains("[MyAds] InterstitialShow isShowingAds - False interstitialTimerOver - False", rig.Log.Lines);

        rig.RunTo(60.1);
        rig.Ads.InterstitialShow(() => closed++, "default");
        Assert.Single(rig.Net.CallsOf("show inter default"));
        // Still 1 from the refusal: the callback of an ad that does show waits until the network
        // hides it.
        Assert.Equal(1, closed);
        Assert.True(rig.Ads.IsShowingAds);
        Assert.Contains("[AdNetworkBridge] InterstitialShowFeedback - isReady True", rig.Log.Lines);
        Assert.Equal(
            ["video_ads_available interstitial default success True", "video_ads_started interstitial default start True", "video_ads_watch interstitial default watched True"],
            rig.AdEvents());

        rig.Net.HideInterstitial(AdsRig.Inter);
        Assert.Equal(2, closed);
        Assert.False(rig.Ads.IsShowingAds);
        Assert.Contains("[MyAds] InterstitialClosed", rig.Log.Lines);
        // Skips the start-up load, leaving exactly one reload caused by the close.
        Assert.Single(rig.Net.CallsOf("load inter").Skip(1));
    }

    [Fact]
    public void A_second_interstitial_request_while_one_shows_is_answered_at_once_and_the_first_at_its_close()
    {
        var rig = new AdsRig().Loaded();
        rig.RunTo(61);
        var order = new List<string>();
        rig.Ads.InterstitialShow(() => order.Add("first"), "default");
        rig.Ads.InterstitialShow(() => order.Add("second"), "default");
        // The second request is refused, not queued, and does not replace the callback of the ad
        // on show.
        Assert.Equal(["second"], order);
        rig.Net.HideInterstitial(AdsRig.Inter);
        Assert.Equal(["second", "first"], order);
    }

    [Fact]
    public void After_a_close_the_next_interstitial_waits_the_loop_timer()
    {
        var rig = new AdsRig().Loaded();
        rig.RunTo(61);
        rig.Ads.InterstitialShow(null, "default");
        rig.Net.HideInterstitial(AdsRig.Inter);
        double closedAt = rig.Time;
        // Makes the next ad ready by hand, so that only the cool-down can refuse the request at 30
        // seconds.
        rig.Net.Ready.Add(AdsRig.Inter);

        rig.RunTo(closedAt + 30);
        rig.Ads.InterstitialShow(null, "default");
        Assert.False(rig.Ads.IsShowingAds);

        rig.RunTo(closedAt + 40.05);
        rig.Ads.InterstitialShow(null, "default");
        Assert.True(rig.Ads.IsShowingAds);
        Assert.Equal(2, rig.Net.CallsOf("show inter").Count);
    }

    [Fact]
    public void A_rewarded_close_restarts_the_cool_down()
    {
        var rig = new AdsRig().Loaded();
        rig.RunTo(40);
        rig.Ads.RewardedShow(null, Bonus);
        // Closing at 40 moves the end of the cool-down from 60 to 80: the request at 61 is refused
        // and the one at 80.1 goes through.
        rig.Net.HideRewarded(AdsRig.Reward);
        rig.Net.Ready.Add(AdsRig.Inter);

        rig.RunTo(61);
        rig.Ads.InterstitialShow(null, "default");
        Assert.False(rig.Ads.IsShowingAds);

        rig.RunTo(80.1);
        rig.Ads.InterstitialShow(null, "default");
        Assert.True(rig.Ads.IsShowingAds);
    }

    [Fact]
    public void Auto_show_asks_for_an_interstitial_when_the_cool_down_ends_unless_an_ad_is_on_show()
    {
        var rig = new AdsRig(autoShow: true).Loaded();
        rig.RunTo(59);
        Assert.Empty(rig.Net.CallsOf("show"));
        rig.RunTo(60.1);
        Assert.Single(rig.Net.CallsOf("show inter default"));

        rig.Net.HideInterstitial(AdsRig.Inter);
        rig.Net.Ready.Add(AdsRig.Inter);
        rig.Ads.RewardedShow(null, Bonus);
        // The rewarded ad stays open past the 40 seconds after the interstitial's close, so the
        // automatic request falls due while an ad is on show and must not reach the network.
        rig.RunTo(rig.Time + 41);
        Assert.Single(rig.Net.CallsOf("show inter"));
    }

    [Fact]
    public void Rewarded_availability_reaches_listeners_at_once_and_on_every_change()
    {
        var rig = new AdsRig();
        var early = new List<bool>();
        rig.Ads.RewardedEnable(early.Add);
        // With nothing loaded yet, subscribing reports nothing; a listener added after the load
        // hears true straight away.
        Assert.Empty(early);

        rig.Loaded();
        Assert.Equal([true], early);
        Assert.Contains("[MyAds] RewardedLoaded() - True", rig.Log.Lines);

        var late = new List<bool>();
        rig.Ads.RewardedEnable(late.Add);
        Assert.Equal([true], late);

        // Unsubscribed before the change, so this list must stay at its single true.
        rig.Ads.RewardedDisable(early.Add);
        rig.Ads.RewardedShow(null, Bonus);
        Assert.False(rig.Ads.IsRewardedLoaded);
        rig.Net.HideRewarded(AdsRig.Reward);
        // The false comes from the show, which uses up the loaded ad; hiding it adds nothing.
        Assert.Equal([true, false], late);
        Assert.Equal([true], early);
        Assert.Single(rig.Net.CallsOf("load reward").Skip(1));
    }

    /// <summary>
    /// The reward alone decides the payout, while a click takes precedence in the report: rewarded
    /// and clicked pays but reads as clicked, and neither one reads as canceled.
    /// </summary>
    [Theory]
    [InlineData(true, false, true, "watched")]
    [InlineData(true, true, true, "clicked")]
    [InlineData(false, true, false, "clicked")]
    [InlineData(false, false, false, "canceled")]
    public void A_rewarded_close_reports_its_outcome(bool rewarded, bool clicked, bool gotReward, string result)
    {
        var rig = new AdsRig().Loaded();
        var got = new List<bool>();
        rig.Ads.RewardedShow(got.Add, Bonus);
        rig.Net.Display(AdsRig.Reward);
        if (rewarded) rig.Net.Reward(AdsRig.Reward);
        if (clicked) rig.Net.Click(AdsRig.Reward);
        rig.Net.HideRewarded(AdsRig.Reward);

        Assert.Equal([gotReward], got);
        Assert.Equal(
            [$"video_ads_available rewarded {Bonus} success True", $"video_ads_started rewarded {Bonus} start True", $"video_ads_watch rewarded {Bonus} {result} True"],
            rig.AdEvents());
        Assert.Contains($"[AdNetworkBridge] RewardedShowFeedback - isReady True", rig.Log.Lines);
        Assert.Contains("[MyAds] RewardedClosed", rig.Log.Lines);

        // the next rewarded ad starts clean
        rig.Net.LoadRewardedResult(AdsRig.Reward, true);
        got.Clear();
        rig.Ads.RewardedShow(got.Add, Bonus);
        // Hidden with neither reward nor click, so a flag left over from the first ad would turn
        // up here as a payout or as another outcome.
        rig.Net.HideRewarded(AdsRig.Reward);
        Assert.Equal([false], got);
        Assert.EndsWith("canceled True", rig.AdEvents()[^1]);
    }

    [Fact]
    public void An_interstitial_the_network_cannot_show_closes_at_once_and_restarts_the_cool_down()
    {
        var rig = new AdsRig();
        // Initialised, but no load has been answered, so the network has nothing to show when
        // asked.
        rig.Net.CompleteInit();
        rig.RunTo(61);
        int closed = 0;
        rig.Ads.InterstitialShow(() => closed++, "default");
        Assert.Equal(1, closed);
        Assert.False(rig.Ads.IsShowingAds);
        Assert.False(rig.Ads.InterstitialTimerOver);
        // The sequence ends at the availability event: no started or watch event follows an ad
        // that never appeared.
        Assert.Equal(["video_ads_available interstitial default not_available True"], rig.AdEvents());
        Assert.Contains("[AdNetworkBridge] InterstitialShowFeedback - isReady False", rig.Log.Lines);

        rig.RunTo(rig.Time + 40.05);
        Assert.True(rig.Ads.InterstitialTimerOver);
    }

    [Fact]
    public void A_rewarded_ad_the_network_cannot_show_pays_nothing_and_sends_no_watch_event()
    {
        var rig = new AdsRig();
        rig.Net.CompleteInit();
        // Tells the facade that an ad is loaded although the network has none, so the request
        // passes the facade's check and fails further down.
        rig.Ads.RewardedLoaded(true);
        var heard = new List<bool>();
        rig.Ads.RewardedEnable(heard.Add);
        var got = new List<bool>();
        rig.Reach.Reachability = NetworkReachability.NotReachable;

        rig.Ads.RewardedShow(got.Add, Bonus);

        Assert.Equal([false], got);
        Assert.Equal([true, false], heard);
        // The last word of an event is whether the network was reachable, hence False here.
        Assert.Equal([$"video_ads_available rewarded {Bonus} not_available False"], rig.AdEvents());
        Assert.False(rig.Ads.IsShowingAds);
    }

    [Fact]
    public void A_rewarded_request_with_nothing_loaded_or_while_an_ad_shows_is_ignored()
    {
        var rig = new AdsRig().Loaded();
        var got = new List<bool>();
        rig.RunTo(61);
        rig.Ads.InterstitialShow(null, "default");
        // Ignored because the interstitial is on show. Unlike a refused interstitial, an ignored
        // rewarded request does not run its callback.
        rig.Ads.RewardedShow(got.Add, Bonus);
        rig.Net.HideInterstitial(AdsRig.Inter);
        // This request is accepted and uses up the loaded ad, so the next one finds an ad on show
        // and nothing loaded.
        rig.Ads.RewardedShow(null, Bonus);
        rig.Ads.RewardedShow(got.Add, Bonus);
        rig.Net.HideRewarded(AdsRig.Reward);

        Assert.Empty(got);
        Assert.Single(rig.Net.CallsOf("show reward"));
        Assert.Contains("[MyAds] RewardedShow isShowingAds - True", rig.Log.Lines);
    }

    [Fact]
    public void Hook_lists_start_with_one_no_op_so_a_facade_without_an_adapter_never_fails()
    {
        var rig = new AdsRig(adapter: false);
        foreach (var hook in new Delegate?[] { rig.Ads.BannerShowAction, rig.Ads.BannerHideAction, rig.Ads.InterstitialShowAction, rig.Ads.RewardedShowAction })
        {
            Assert.Single(hook!.GetInvocationList());
        }
        rig.Ads.BannerShow();
        rig.Ads.BannerHide();
        rig.Ads.RewardedLoaded(true);
        rig.Ads.RewardedShow(null, Bonus);
        // The no-op accepts the show and nobody reports a close, so the facade still counts an ad
        // as on show.
        Assert.True(rig.Ads.IsShowingAds);
    }

    [Fact]
    public void Failed_to_show_frees_the_facade_without_calling_back_or_restarting_the_cool_down()
    {
        var rig = new AdsRig().Loaded();
        rig.RunTo(61);
        int closed = 0;
        rig.Ads.InterstitialShow(() => closed++, "default");
        // Differs from a display failure reported by the network, which runs the callback and
        // restarts the cool-down: here the timer stays over, so another interstitial may be asked
        // for at once.
        rig.Ads.FailedToShow("no fill");
        Assert.False(rig.Ads.IsShowingAds);
        Assert.True(rig.Ads.InterstitialTimerOver);
        Assert.Equal(0, closed);
        Assert.Contains("[MyAds] no fill", rig.Log.Lines);
    }
}
