using Checkpoint.Desktop.Window;

namespace Checkpoint.Desktop.Tests.Window;

public class FrameTimesTests
{
    [Fact]
    public void The_summary_gives_the_mean_the_99th_percentile_and_the_rate_of_the_slowest_hundredth()
    {
        var times = new FrameTimes();
        Assert.Equal(0, times.Summarize().Frames);
        // more frames than the first buffer holds, two slow ones among them
        for (int i = 0; i < 19_998; i++) times.Add(10);
        times.Add(50);
        times.Add(30);

        var s = times.Summarize();

        Assert.Equal(20_000, s.Frames);
        Assert.Equal(10.003, s.MeanMs, 6);
        Assert.Equal(10, s.P99Ms);
        Assert.Equal(50, s.MaxMs);
        // the slowest 200 frames: two slow ones and 198 of 10 ms
        Assert.Equal(1000.0 / ((50 + 30 + 198 * 10) / 200.0), s.OnePercentLowFps, 6);
    }
}
