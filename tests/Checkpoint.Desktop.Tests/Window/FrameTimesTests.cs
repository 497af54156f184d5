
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

    [Fact]
    public void The_slowest_frames_are_kept_slowest_first_whatever_order_they_come_in()
    {
        var slow = new SlowFrames(kept: 3);
        double[] times = [5, 40, 7, 40, 12, 90, 3, 20, 13];
        for (int i = 0; i < times.Length; i++) slow.Add(new FrameRecord(i, i / 60.0, times[i], 0, 0, 0, 0, 0, 0, false), frameMs: 1);

        Assert.Equal(3, slow.Count);
        // the two 40s are both kept, the first met first
        Assert.Equal([(5, 90.0), (1, 40.0), (3, 40.0)], Enumerable.Range(0, slow.Count).Select(i => (slow[i].Frame, slow[i].Ms)));
    }

    [Fact]
    public void A_frame_is_slow_only_past_its_frame_time_and_the_margin()
    {
        var slow = new SlowFrames();
        const double frame = 1000.0 / 60;
        // on time, a little late and just inside the margin: none is slow; past the margin: slow
        double[] times = [frame, frame + 0.05, frame * (1 + SlowFrames.Margin), frame * (1 + SlowFrames.Margin) + 0.1, 40];
        for (int i = 0; i < times.Length; i++) slow.Add(new FrameRecord(i, i / 60.0, times[i], 0, 0, 0, 0, 0, 0, false), frame);

        Assert.Equal([4, 3], Enumerable.Range(0, slow.Count).Select(i => slow[i].Frame));
    }
}

public class FrameAllocationsTests
{
    private static object? kept;

    // a frame that allocates one array of n bytes (a multiple of 8, so with its 24-byte header on a 64-bit runtime n + 24) between its begin and end
    private static void Frame(FrameAllocations a, int number, int bytes, long renderer = 0)
    {
        a.Begin();
        if (bytes > 0) kept = new byte[bytes];
        a.End(number, number / 60.0, renderer);
    }

    [Fact]
    public void Frames_past_the_warm_up_are_counted_whole_and_the_largest_named_largest_first()
    {
        var a = new FrameAllocations(warmUpFrames: 2, kept: 2);
        Frame(a, 1, 4000);
        Frame(a, 2, 4000);
        Frame(a, 3, 104, renderer: 50);
        Frame(a, 4, 0);
        Frame(a, 5, 1000);
        Frame(a, 6, 504);
        GC.KeepAlive(kept);

        Assert.Equal((4, 3), (a.Frames, a.AllocatingFrames));
        Assert.Equal(104 + 1000 + 504 + 3 * 24, a.Bytes);
        Assert.Equal(50, a.RendererBytes);
        // the whole process allocated at least what this thread did over the counted frames
        Assert.True(a.ProcessBytes >= a.Bytes, $"{a.ProcessBytes} B");
        var line = a.Describe();
        Assert.Contains("1680 B over 4 frames after the first 2 (420 B a frame), in 3 of them", line);
        Assert.EndsWith("most in frame 5 at 0.08 s 1024 B (renderer 0), frame 6 at 0.10 s 528 B (renderer 0)", line);
    }
}
