/*
 * Tests the house ad network and its overlay inside a headless engine, where time passes as the
 * host runs frames. Rig joins a host with a network and turns the network's events into an ordered
 * list of texts; its ShowLoaded takes an ad from load to screen and returns the overlay. From
 * there a test steps the clock and either taps through the scripted input or invokes a button
 * directly. Initialisation, loads and failed shows are answered from the frame loop, so a frame
 * must run before their events can be checked.
 */
using System.Numerics;
using Checkpoint.Desktop.Services;
using Checkpoint.Platform;

namespace Checkpoint.Desktop.Tests.Services;

public class HouseAdNetworkTests
{
    private sealed class Rig
    {
        public readonly HeadlessHost Host = new();
        public readonly HouseAdNetwork Net;
        /// <summary>
        /// Texts in the order the events were raised, ending in the ad's id and, for a failed load,
        /// its code, as in "inter failed i 204". Tests compare order as well as content.
        /// </summary>
        public readonly List<string> Events = new();

        /// <summary>
        /// Without options the network runs on its defaults, which tests below see as a load of 1 s
        /// and an interstitial countdown of 5 s.
        /// </summary>
        public Rig(HouseAdOptions? options = null)
        {
            Net = new HouseAdNetwork(options);
            Net.Initialized += () => Events.Add("initialized");
            Net.InterstitialLoaded += id => Events.Add("inter loaded " + id);
            Net.InterstitialLoadFailed += (id, code) => Events.Add($"inter failed {id} {code}");
            Net.InterstitialHidden += id => Events.Add("inter hidden " + id);
            Net.InterstitialFailedToDisplay += (id, _) => Events.Add("inter not shown " + id);
            Net.RewardedLoaded += id => Events.Add("reward loaded " + id);
            Net.RewardedDisplayed += id => Events.Add("reward displayed " + id);
            Net.RewardedClicked += id => Events.Add("reward clicked " + id);
            Net.RewardedReceivedReward += (id, _) => Events.Add("reward granted " + id);
            Net.RewardedHidden += id => Events.Add("reward hidden " + id);
            // Initialize comes after the handlers are attached, so no event it leads to can be
            // missed.
            Net.SetSdkKey("k");
            Net.Initialize(Host.Engine);
        }

        /// <summary>
        /// Unscaled time, so a changed time scale cannot distort the spans measured with it.
        /// </summary>
        public double Time => Host.Engine.Clock.UnscaledTime;

        /// <summary>
        /// Loads and shows one ad, with id "i" for an interstitial and "r" for a rewarded one; the
        /// event texts in the tests depend on these ids.
        /// </summary>
        public HouseAdOverlay ShowLoaded(AdKind kind)
        {
            if (kind == AdKind.Interstitial) Net.LoadInterstitial("i");
            else Net.LoadRewarded("r");
            // One kind was asked for, so whichever becomes ready is the right one. The 5 s limit
            // must stay above the load delay in the options.
            Host.RunUntil(() => Net.IsInterstitialReady("i") || Net.IsRewardedReady("r"), 5);
            if (kind == AdKind.Interstitial) Net.ShowInterstitial("i", "default");
            else Net.ShowRewarded("r", "Двойной бонус");
            // The overlay has had a frame by the time a test gets it, so spans timed from then
            // begin slightly after the show.
            Host.Frame();
            return Net.Showing!;
        }
    }

    [Fact]
    public void Initialisation_and_loads_answer_from_the_frame_loop_after_the_load_delay()
    {
        var rig = new Rig();
        // The constructor has already called Initialize; the list is still empty because the
        // answer waits for a frame.
        Assert.Empty(rig.Events);
        rig.Host.Frame();
        Assert.Equal(["initialized"], rig.Events);

        double asked = rig.Time;
        rig.Net.LoadInterstitial("i");
        // A second request while the first is pending must not lead to a second loaded event, as
        // the exact list below shows.
        rig.Net.LoadInterstitial("i");
        Assert.False(rig.Net.IsInterstitialReady("i"));
        rig.Host.RunUntil(() => rig.Events.Count > 1, 5);
        // Compared to one decimal, since the answer comes on a frame and can land a little past
        // the full second.
        Assert.Equal(1.0, rig.Time - asked, 1);
        Assert.Equal(["initialized", "inter loaded i"], rig.Events);
        Assert.True(rig.Net.IsInterstitialReady("i"));
    }

    [Fact]
    public void A_fill_rate_of_0_fails_every_load_with_no_fill()
    {
        var rig = new Rig(new HouseAdOptions { FillRate = 0f, LoadDelay = 0.5f });
        rig.Net.LoadInterstitial("i");
        // 0.6 s carries the clock past the 0.5 s load delay.
        rig.Host.Step(0.6);
        Assert.Contains("inter failed i 204", rig.Events);
        Assert.False(rig.Net.IsInterstitialReady("i"));
    }

    [Fact]
    public void A_partial_fill_rate_fills_about_that_share_of_loads()
    {
        var rig = new Rig(new HouseAdOptions { FillRate = 0.5f, LoadDelay = 0f });
        int filled = 0;
        for (int i = 0; i < 200; i++)
        {
            // A new id per round, so an ad filled earlier cannot be counted again.
            rig.Net.LoadRewarded("r" + i);
            rig.Host.Frames(2);
            if (rig.Net.IsRewardedReady("r" + i)) filled++;
        }
        // 100 fills are expected with a standard deviation of about 7, so the bounds lie over four
        // deviations away and still catch a rate that is clearly wrong.
        Assert.InRange(filled, 70, 130);
    }

    [Fact]
    public void A_rewarded_ad_grants_its_reward_only_when_its_countdown_runs_out()
    {
        var rig = new Rig(new HouseAdOptions { RewardedSeconds = 5f });
        var ad = rig.ShowLoaded(AdKind.Rewarded);
        Assert.Contains("reward displayed r", rig.Events);
        // Just past the press guard the ad can already be closed, long before the reward is due.
        rig.Host.Step(HouseAdOverlay.PressGuardSeconds + 0.05);
        Assert.True(ad.CanClose);

        // Brings the total to 4.5 s, short of the 5 s countdown; the 0.6 s after it makes 5.1 s
        // and crosses it.
        rig.Host.Step(4.5 - HouseAdOverlay.PressGuardSeconds - 0.05);
        Assert.DoesNotContain("reward granted r", rig.Events);
        rig.Host.Step(0.6);
        Assert.Contains("reward granted r", rig.Events);
        Assert.True(ad.RewardGranted);

        // The click must leave the ad open, or the close after it would have nothing to hide.
        // SkipWhile then drops the initialisation and load events, leaving the exact order from
        // display to hiding.
        ad.ClickButton.onClick.Invoke();
        ad.CloseButton.onClick.Invoke();
        Assert.Equal(["reward displayed r", "reward granted r", "reward clicked r", "reward hidden r"], rig.Events.SkipWhile(e => !e.StartsWith("reward displayed", StringComparison.Ordinal)));
        Assert.Null(rig.Net.Showing);
    }

    [Fact]
    public void A_rewarded_ad_closed_early_grants_nothing()
    {
        var rig = new Rig();
        var ad = rig.ShowLoaded(AdKind.Rewarded);
        rig.Host.Step(2);
        ad.CloseButton.onClick.Invoke();
        // With the 2 s before closing this makes 7 s, longer than the default countdown, so a
        // countdown still running after the close would show up as a granted reward.
        rig.Host.Step(5);
        Assert.Contains("reward hidden r", rig.Events);
        Assert.DoesNotContain("reward granted r", rig.Events);
        Assert.False(ad.IsLive);
    }

    [Theory]
    [InlineData(AdKind.Rewarded)]
    [InlineData(AdKind.Interstitial)]
    public void For_its_first_half_second_an_ad_takes_no_press(AdKind kind)
    {
        // With both countdowns at 0, the press guard is all that can hold the close button back.
        var rig = new Rig(new HouseAdOptions { InterstitialSeconds = 0f, RewardedSeconds = 0f });
        var ad = rig.ShowLoaded(kind);
        string hidden = kind == AdKind.Rewarded ? "reward hidden r" : "inter hidden i";
        var (min, size) = ad.ClickButton.GetComponent<UiRect>()!.ScreenRect;
        var click = min + size * 0.5f;
        (min, size) = ad.CloseButton.GetComponent<UiRect>()!.ScreenRect;
        var close = min + size * 0.5f;

        // Both taps fall within the guard and must be dropped for good, not kept until the buttons
        // wake up.
        rig.Host.Engine.Input.Script.Tap(click).Tap(close);
        rig.Host.Step(HouseAdOverlay.PressGuardSeconds - 0.1);
        Assert.False(ad.CanClose || ad.CloseButton.interactable || ad.ClickButton.interactable);
        Assert.True(ad.IsLive);
        // Rig records no clicks for interstitials, so for that kind the hidden event is the one
        // that tells.
        Assert.DoesNotContain(rig.Events, e => e.EndsWith("clicked r", StringComparison.Ordinal) || e == hidden);

        // Guard minus 0.1 s plus 0.15 s lands 0.05 s past its end.
        rig.Host.Step(0.15);
        Assert.True(ad.CanClose && ad.CloseButton.interactable && ad.ClickButton.interactable);
        rig.Host.Engine.Input.Script.Tap(close);
        rig.Host.Frames(3);
        Assert.Contains(hidden, rig.Events);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(960, 540)]
    [InlineData(1280, 720)]
    [InlineData(400, 900)]
    public void The_ad_panel_and_its_buttons_fit_in_any_window_and_keep_clear_of_the_double_bonus_spot(int width, int height)
    {
        var rig = new Rig();
        // The size is set before the ad is shown, so the overlay is laid out for this window from
        // the start.
        rig.Host.Engine.Screen.Width = width;
        rig.Host.Engine.Screen.Height = height;
        var ad = rig.ShowLoaded(AdKind.Rewarded);
        rig.Host.Frame();
        foreach (var name in new[] { "Panel", "Title", "Body", "Countdown", HouseAdOverlay.CloseButtonName, HouseAdOverlay.ClickButtonName })
        {
            var (min, size) = ad.Transform.Find(name)!.Object.GetComponent<UiRect>()!.ScreenRect;
            // Half a pixel of slack on each side allows for rounding in the layout.
            Assert.True(min.X >= -0.5f && min.Y >= -0.5f && min.X + size.X <= width + 0.5f && min.Y + size.Y <= height + 0.5f,
                $"{name} at {min} size {size} leaves the {width}x{height} window");
        }
        // the game's double bonus button lies 165 of its 960 reference units below the middle (76 tall)
        float scale = MathF.Min(width / 540f, height / 960f);
        // Y grows upwards, so the top edge has the larger value, and 38 is half the button's
        // height. At 1280x720 the scale is 0.75, which puts the button between 207.75 and 264.75.
        float bonusTop = height / 2f - (165f - 38f) * scale;
        float bonusBottom = height / 2f - (165f + 38f) * scale;
        var (clickMin, clickSize) = ad.ClickButton.GetComponent<UiRect>()!.ScreenRect;
        // Lying wholly above or wholly below is enough; the horizontal position is not considered.
        Assert.True(clickMin.Y > bonusTop || clickMin.Y + clickSize.Y < bonusBottom,
            $"the click-through ({clickMin.Y} to {clickMin.Y + clickSize.Y}) lies over the double bonus ({bonusBottom} to {bonusTop})");
    }

    [Fact]
    public void An_interstitial_can_be_closed_only_after_its_countdown()
    {
        var rig = new Rig(new HouseAdOptions { InterstitialSeconds = 3f });
        var ad = rig.ShowLoaded(AdKind.Interstitial);
        Assert.False(ad.CloseButton.interactable);
        // Calling Close directly must be refused as well, so the rule does not hang on the button
        // being disabled.
        ad.Close();
        Assert.DoesNotContain("inter hidden i", rig.Events);

        rig.Host.Step(3.1);
        Assert.True(ad.CloseButton.interactable);
        ad.CloseButton.onClick.Invoke();
        Assert.Contains("inter hidden i", rig.Events);
        // Showing an ad uses it up: the same id needs a new load before it is ready again.
        Assert.False(rig.Net.IsInterstitialReady("i"));
    }

    [Theory]
    [InlineData(AdKind.Interstitial, "Close in 3 s", "Close in 2 s", "You can close the ad.")]
    [InlineData(AdKind.Rewarded, "Reward in 3 s", "Reward in 2 s", "Reward earned! You can close the ad.")]
    public void The_countdown_text_changes_once_a_second_and_is_not_made_again_in_between(AdKind kind, string start, string later, string over)
    {
        var rig = new Rig(new HouseAdOptions { InterstitialSeconds = 3f, RewardedSeconds = 3f });
        var ad = rig.ShowLoaded(kind);
        var text = ad.Object.Transform.Find("Countdown")!.Object.GetComponent<Text>()!;
        rig.Host.Frames(2);
        Assert.Equal(start, text.text);
        var shown = text.text;
        // The 20 frames must stay within the countdown's first second. They run on this thread, so
        // the counter sees any allocation they make, even a text rebuilt with equal content.
        long before = GC.GetAllocatedBytesForCurrentThread();
        rig.Host.Frames(20);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Same instance, not merely equal text.
        Assert.Same(shown, text.text);

        // The number is the time left rounded up: slightly more than 1 s into a 3 s countdown,
        // less than 2 s remain and the text says 2.
        rig.Host.Step(1.0);
        Assert.Equal(later, text.text);
        rig.Host.Step(2.1);
        Assert.Equal(over, text.text);
    }

    [Fact]
    public void The_overlay_covers_the_window_above_every_canvas_and_survives_scene_loads()
    {
        var rig = new Rig();
        var ad = rig.ShowLoaded(AdKind.Interstitial);
        var canvas = ad.Object.GetComponent<Canvas>()!;
        Assert.Equal(HouseAdOverlay.SortingOrder, canvas.sortingOrder);
        // Survival is read from this flag; no scene is loaded in the test.
        Assert.True(ad.Object.KeepAcrossLoads);
        // The engine must find the buttons by these names, so renaming one breaks whoever looks it
        // up that way.
        Assert.Same(ad.CloseButton.Object, rig.Host.Engine.Find(HouseAdOverlay.CloseButtonName));
        Assert.Same(ad.ClickButton.Object, rig.Host.Engine.Find(HouseAdOverlay.ClickButtonName));
        Assert.Equal("Close in 5 s", ad.Object.Transform.Find("Countdown")!.Object.GetComponent<Text>()!.text);
    }

    [Fact]
    public void The_pointer_presses_the_overlay_buttons_and_nothing_under_the_overlay()
    {
        var rig = new Rig();
        // Stands in for the game's own interface and is added before the ad, so the overlay has to
        // win the pointer by lying above it.
        var game = new SceneObject("GameCanvas");
        game.AddComponent<Canvas>();
        var gameButton = game.AddComponent<Button>();
        game.AddComponent<Image>();
        int gamePresses = 0;
        gameButton.onClick.AddListener(() => gamePresses++);
        rig.Host.Engine.Add(game);

        var ad = rig.ShowLoaded(AdKind.Rewarded);
        rig.Host.Step(HouseAdOverlay.PressGuardSeconds + 0.05);
        // One tap on the overlay's own button and one near the window's corner: the first must
        // count as a click, and neither may reach the game's button.
        rig.Host.Engine.Input.Script.Tap(Centre(ad.ClickButton)).Tap(new Vector2(20f, 20f));
        rig.Host.Frames(4);
        Assert.Contains("reward clicked r", rig.Events);
        Assert.Equal(0, gamePresses);

        // Passes the end of the default countdown, so the reward is granted before the close and
        // comes between click and hiding in the list.
        rig.Host.Step(5.1);
        rig.Host.Engine.Input.Script.Tap(Centre(ad.CloseButton));
        rig.Host.Frames(3);
        Assert.Equal(["reward displayed r", "reward clicked r", "reward granted r", "reward hidden r"], rig.Events.Where(e => e.StartsWith("reward ", StringComparison.Ordinal) && !e.Contains("loaded", StringComparison.Ordinal)));
        Assert.False(ad.IsLive);

        static Vector2 Centre(Component c)
        {
            var (min, size) = c.GetComponent<UiRect>()!.ScreenRect;
            return min + size * 0.5f;
        }
    }

    [Theory]
    [InlineData(AdKind.Rewarded)]
    [InlineData(AdKind.Interstitial)]
    public void The_game_knows_a_house_ad_as_an_ad_on_screen_and_its_autoplayer_closes_it_through_the_button_once_its_time_is_up(AdKind kind)
    {
        var rig = new Rig(new HouseAdOptions { InterstitialSeconds = 2f, RewardedSeconds = 2f });
        var cam = new SceneObject("Main Camera") { Tag = "MainCamera" };
        cam.AddComponent<Camera>();
        rig.Host.Engine.Add(cam);
        rig.Host.Engine.Add(new SceneObject("autoplayer")).AddComponent<AutoPlayer>();
        var ad = rig.ShowLoaded(kind);
        double shown = rig.Time;

        // Game code can find the ad through this interface without knowing the overlay's type.
        Assert.Same(ad, rig.Host.Engine.FindFirst<IAdOnScreen>());
        // The test presses nothing itself, so the ad can disappear only through the autoplayer.
        Assert.True(rig.Host.RunUntil(() => rig.Net.Showing == null, 5));

        // At least the full 2 s countdown, plus up to half a second for the autoplayer to react.
        Assert.InRange(rig.Time - shown, 2.0, 2.5);
        // One equality covers both kinds: a rewarded ad must have granted its reward, an
        // interstitial must not.
        Assert.Equal(kind == AdKind.Rewarded, rig.Events.Contains("reward granted r"));
        Assert.Contains(kind == AdKind.Rewarded ? "reward hidden r" : "inter hidden i", rig.Events);
    }

    [Fact]
    public void Showing_with_nothing_ready_reports_a_display_failure_in_a_later_frame()
    {
        var rig = new Rig();
        rig.Net.ShowInterstitial("i", "default");
        // The failure may not be raised from inside the show call, so a caller is not called back
        // while still asking.
        Assert.DoesNotContain("inter not shown i", rig.Events);
        rig.Host.Frame();
        Assert.Contains("inter not shown i", rig.Events);
        Assert.Null(rig.Net.Showing);
    }

    [Fact]
    public void The_banner_is_hidden_until_shown()
    {
        var rig = new Rig();
        rig.Host.Frame();
        rig.Net.CreateBanner("b", BannerPosition.BottomCenter);
        // Looked up with no frame in between, so CreateBanner has to make the object at once.
        // Single also rules out a second banner.
        var banner = rig.Host.Engine.Roots.Single(r => r.Name == "HouseBanner");
        Assert.False(banner.ActiveSelf);
        rig.Net.ShowBanner("b");
        Assert.True(banner.ActiveSelf);
        rig.Net.HideBanner("b");
        Assert.False(banner.ActiveSelf);
    }
}
