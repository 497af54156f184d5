/*
 * Plays whole ads through AdsManager on top of OnScreenAdNetwork, checking what the caller is
 * told. Run waits for the rewarded ad to fill; each test then shows an ad, lets time pass, closes
 * it and compares the callbacks.
 */
namespace Checkpoint.Game.Tests.Ads;

/// <summary>The ads facade over a network that puts its ads on screen and closes them through their button.</summary>
public class OnScreenAdsThroughTheFacadeTests
{
    private static (AdsRig Rig, OnScreenAdNetwork Net) Run()
    {
        var net = new OnScreenAdNetwork(rewardedSeconds: 5f, interstitialSeconds: 3f);
        var rig = new AdsRig(network: net);
        rig.Host.RunUntil(() => rig.Ads.IsRewardedLoaded, 5);
        return (rig, net);
    }

    /// <summary>
    /// The ad lasts 5 seconds. After 5.2 its countdown has reached zero and paid it; after 2.0
    /// about 3 seconds remain, yet a rewarded ad may already close, so the caller gets false.
    /// </summary>
    [Theory]
    [InlineData(5.2, true, "watched")]
    [InlineData(2.0, false, "canceled")]
    public void The_double_bonus_pays_only_for_an_ad_watched_to_the_end(double watchSeconds, bool paid, string result)
    {
        var (rig, net) = Run();
        var got = new List<bool>();
        var available = new List<bool>();
        rig.Ads.RewardedEnable(available.Add);

        rig.Ads.RewardedShow(got.Add, "Двойной бонус");
        rig.Host.Step(watchSeconds);
        net.Showing!.CloseButton.onClick.Invoke();

        Assert.Equal([paid], got);
        Assert.Equal($"video_ads_watch rewarded Двойной бонус {result} True", rig.AdEvents()[^1]);
        Assert.Equal([true, false], available);

        // the next one loads by itself a second later
        rig.Host.Step(1.1);
        // The network's load delay is 1 second, so a step of 1.1 covers the reload.
        Assert.Equal([true, false, true], available);
    }

    [Fact]
    public void An_interstitial_after_the_first_minute_holds_the_caller_until_it_is_closed()
    {
        var (rig, net) = Run();
        rig.RunTo(61);
        bool play = false;
        rig.Ads.InterstitialShow(() => play = true, "default");
        Assert.False(play);
        Assert.NotNull(net.Showing);

        // An interstitial refuses Close until its 3 seconds are up, hence the wait.
        rig.Host.RunUntil(() => net.Showing!.CanClose, 5);
        net.Showing!.Close();
        Assert.True(play);
        Assert.False(rig.Ads.IsShowingAds);
    }
}
