using Checkpoint.Desktop.Hosting;
using Checkpoint.Platform;

namespace Checkpoint.Desktop.Tests.Hosting;

/// <summary>A run of --seconds S on a slow machine: long frames still end it on S of game time.</summary>
public class RunLengthTests
{
    [Fact]
    public void The_frame_that_crosses_the_run_length_is_cut_short_and_frames_for_a_screenshot_after_it_run_whole()
    {
        var host = new HeadlessHost();
        var session = new GameSession(host.Engine, null, null, 4, null);
        // a tenth of a second a frame, the longest the window hands on, from a start 0.05 s off the tenths
        session.Frame(0.05f);
        while (session.QuitReason == null) session.Frame(0.1f);

        Assert.Equal(4.0, host.Engine.Clock.UnscaledTime, 6);
        Assert.Contains("game time: 4.0 s", session.Summarize().ToString());
        Assert.Equal(41, session.Frames);

        session.Frame(0.1f);
        Assert.Equal(4.1, host.Engine.Clock.UnscaledTime, 5);
    }
}
