/*
 * Checks the frame time label: its smoothing, its text and place, its on and off switch, and its
 * lack of allocation. Each test sets the host's FrameTime, runs frames and reads the label from
 * the overlay or the component. The smoothed time starts at zero and moves a tenth of the way to
 * the new frame time each frame, so tests of a steady value first run some hundreds of frames.
 */
using System.Globalization;
using System.Numerics;
using Checkpoint.Platform;

namespace Checkpoint.Game.Tests.Hud;

public class FrameTimeOverlayTests
{
    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    public void A_steady_frame_time_settles_on_its_text_whatever_the_time_scale(float timeScale)
    {
        // 0.0167 s is 16.7 ms, and 1 / 0.0167 is 59.9, shown as 60. Both time scales must give
        // this text, so the label has to use unscaled time.
        var host = new HeadlessHost(seed: 1) { FrameTime = 0.0167f };
        host.Engine.Clock.TimeScale = timeScale;
        host.Engine.CreateObject("fps").AddComponent<FrameTimeOverlay>();

        host.Frames(200);

        var label = Assert.Single(host.Engine.Overlay.Labels);
        Assert.Equal("16.7 ms (60 fps)", label.Text);
        // Integer division, so 1920 / 100 gives 19.
        int s = 960 * 2 / 100;
        Assert.Equal(new Vector2(250, 0), label.Position);
        Assert.Equal(new Vector2(540 + 250, s), label.Size);
        Assert.Equal(s, label.FontSize);
        Assert.Equal(TextAnchor.UpperLeft, label.Alignment);
        Assert.Equal(new Color(0f, 0f, 0.5f, 1f), label.TextColor);
    }

    [Fact]
    public void The_text_smooths_a_change_of_frame_time()
    {
        var host = new HeadlessHost(seed: 1) { FrameTime = 0.01f };
        var fps = host.Engine.CreateObject("fps").AddComponent<FrameTimeOverlay>();
        host.Frame();
        // the first frame moves a tenth of the way from zero
        Assert.Equal("1.0 ms (1000 fps)", fps.Label);

        host.Frames(300);
        host.FrameTime = 0.05f;
        host.Frame();
        // One step from 0.01 towards 0.05 gives 0.01 + 0.1 * 0.04 = 0.014 s, which is 14.0 ms and
        // 71 fps.
        Assert.Equal("14.0 ms (71 fps)", fps.Label);
    }

    [Fact]
    public void A_window_switch_hides_the_label_until_toggled_and_then_draws_it_light_on_dark()
    {
        var services = new ServiceRegistry();
        // The switch starts off. With none registered, as in the other tests, the label shows.
        var shown = new FrameTimeSwitch(false);
        services.Register(shown);
        var host = new HeadlessHost(seed: 1, services: services) { FrameTime = 0.0167f };
        host.Engine.CreateObject("fps").AddComponent<FrameTimeOverlay>();

        host.Frames(3);
        Assert.Empty(host.Engine.Overlay.Labels);

        shown.Toggle();
        host.Frame();
        var label = Assert.Single(host.Engine.Overlay.Labels);
        Assert.True(label.TextColor.R > 0.9f && label.TextColor.G > 0.9f && label.TextColor.B > 0.9f, $"text colour {label.TextColor}");
        Assert.True(label.BackColor.A > 0.5f && label.BackColor.R < 0.2f, $"backing {label.BackColor}");

        shown.Toggle();
        host.Frame();
        Assert.Empty(host.Engine.Overlay.Labels);
    }

    [Fact]
    public void The_text_is_always_the_format_of_the_smoothed_figures()
    {
        var host = new HeadlessHost(seed: 1);
        var fps = host.Engine.CreateObject("fps").AddComponent<FrameTimeOverlay>();
        var random = new Random(7);
        // steady stretches, jitter, and times whose figures sit on the rounding edges of the text
        float[] edges = [0.01665f, 0.01675f, 0.0025f, 1f / 59.5f, 1f / 60.5f, 0.00105f, 0.2f];
        for (int i = 0; i < 4000; i++)
        {
            // The kind of frame time changes every 250 frames, and each round of 750 takes the
            // next edge value: frames 0 to 249 use 0.01665 and frames 750 to 999 use 0.01675.
            host.FrameTime = (i / 250) % 3 switch
            {
                0 => edges[i / 750 % edges.Length],
                1 => 0.004f + (float)random.NextDouble() * 0.03f,
                _ => 1f / 60f,
            };
            host.Frame();
            // Worked out afresh from the component's own smoothed time, so a kept label that has
            // gone stale by one rounding step fails.
            var expected = string.Format(CultureInfo.InvariantCulture, FrameTimeOverlay.Format, fps.deltaTime * 1000f, 1f / fps.deltaTime);
            Assert.Equal(expected, fps.Label);
        }
    }

    [Fact]
    public void A_steady_frame_time_makes_no_text_and_allocates_nothing()
    {
        var host = new HeadlessHost(seed: 1);
        var fps = host.Engine.CreateObject("fps").AddComponent<FrameTimeOverlay>();
        // Lets the smoothed value settle and the first text be made before the measuring starts.
        host.Frames(300);
        var label = fps.Label;
        // The counter covers the current thread only, so tests running on other threads do not
        // disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Frames(100);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Same compares references, so even rebuilding an equal string would fail.
        Assert.Same(label, fps.Label);
    }
}
