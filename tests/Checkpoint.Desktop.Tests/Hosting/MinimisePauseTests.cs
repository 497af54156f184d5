/*
 * Drives a game session by hand over a headless host to check that minimising freezes it. The
 * host, the ad network and the session share one engine, so an ad's countdown and the session's
 * frame count can be compared against the same clock.
 */
using Checkpoint.Desktop.Hosting;
using Checkpoint.Desktop.Services;
using Checkpoint.Platform;

namespace Checkpoint.Desktop.Tests.Hosting;

/// <summary>The pause of a minimised window, driven headless: the window host sets Minimised from raylib's report.</summary>
public class MinimisePauseTests
{
    [Fact]
    public void While_minimised_no_frame_runs_the_sound_holds_and_an_ad_countdown_stops_then_all_go_on_from_there()
    {
        var audio = new RecordingAudio();
        var registry = new ServiceRegistry();
        registry.Register<IAudio>(audio);
        var host = new HeadlessHost(services: registry);
        // An ad must be loaded, ready and shown for a frame before there is a countdown to watch.
        var ads = new HouseAdNetwork();
        ads.SetSdkKey("k");
        ads.Initialize(host.Engine);
        ads.LoadRewarded("r");
        Assert.True(host.RunUntil(() => ads.IsRewardedReady("r"), 5));
        ads.ShowRewarded("r", "x2");
        host.Frame();
        var ad = ads.Showing!;
        var session = new GameSession(host.Engine, null, null, null, null);
        for (int i = 0; i < 30; i++) session.Frame(host.FrameTime);
        var clock = host.Engine.Clock;
        // These are copied values, so the same tuple serves as the expectation after 600 minimised
        // frames.
        var before = (clock.Time, clock.UnscaledTime, clock.FrameCount, ad.SecondsLeft, session.Frames);

        session.Minimised = true;
        for (int i = 0; i < 600; i++) session.Frame(host.FrameTime);

        Assert.True(audio.Paused);
        Assert.Equal(before, (clock.Time, clock.UnscaledTime, clock.FrameCount, ad.SecondsLeft, session.Frames));

        session.Minimised = false;
        session.Frame(host.FrameTime);

        Assert.False(audio.Paused);
        // Exactly one frame is added, so the minimised stretch is not caught up on return.
        Assert.Equal(before.UnscaledTime + host.FrameTime, clock.UnscaledTime, 6);
        Assert.Equal(before.SecondsLeft - host.FrameTime, ad.SecondsLeft, 4);
        var log = string.Join("\n", ((MemoryLog)host.Log).Lines);
        // Both log lines carry this one time because the clock stood still between them.
        var at = before.UnscaledTime.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture);
        Assert.Contains($"window: minimised at {at} s of game time", log);
        Assert.Contains($"window: restored at {at} s of game time after ", log);
    }
}
