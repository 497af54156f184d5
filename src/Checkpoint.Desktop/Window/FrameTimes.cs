using System.Globalization;

namespace Checkpoint.Desktop.Window;

/// <summary>
/// Wall-clock frame times of a window run, kept in a buffer that grows only by doubling, so that recording
/// a frame allocates nothing in the steady state. Summarised at the end as mean, 99th percentile and the
/// "1 % low" (the frame rate of the slowest hundredth of the frames, averaged).
/// </summary>
internal sealed class FrameTimes
{
    private double[] times = new double[1 << 14];
    private double sum;

    public int Count { get; private set; }

    /// <summary>The mean of the frames so far; 0 before the first.</summary>
    public double MeanMs => Count == 0 ? 0 : sum / Count;

    public void Add(double milliseconds)
    {
        if (Count == times.Length) Array.Resize(ref times, times.Length * 2);
        times[Count++] = milliseconds;
        sum += milliseconds;
    }

    public void Clear()
    {
        Count = 0;
        sum = 0;
    }

    public Summary Summarize()
    {
        if (Count == 0) return default;
        var sorted = times.AsSpan(0, Count).ToArray();
        Array.Sort(sorted);
        double sum = 0;
        foreach (var t in sorted) sum += t;
        // the nearest-rank percentile: the frame below which 99 % of the frames lie
        int p99 = Math.Clamp((int)Math.Ceiling(Count * 0.99) - 1, 0, Count - 1);
        int slowest = Math.Max(1, Count / 100);
        double slowSum = 0;
        for (int i = Count - slowest; i < Count; i++) slowSum += sorted[i];
        double slowMean = slowSum / slowest;
        return new Summary(Count, sum / Count, sorted[p99], sorted[^1], slowMean > 0 ? 1000.0 / slowMean : 0);
    }

    internal readonly record struct Summary(int Frames, double MeanMs, double P99Ms, double MaxMs, double OnePercentLowFps)
    {
        public override string ToString() => string.Create(CultureInfo.InvariantCulture,
            $"{Frames} frames, mean {MeanMs:0.00} ms, p99 {P99Ms:0.00} ms, max {MaxMs:0.00} ms, 1 % low {OnePercentLowFps:0.0} fps");
    }
}

/// <summary>What one frame of the window spent its time on, in milliseconds.</summary>
internal readonly record struct FrameRecord(
    int Frame, double GameTime, double Ms, double UpdateMs, double DrawMs, double SwapMs, double WaitMs, double OutsideMs, int Collections, bool ShadowMapDrawn)
{
    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"frame {Frame} at {GameTime:0.00} s: {Ms:0.0} ms (game update {UpdateMs:0.0}, draw calls {DrawMs:0.0}, buffer swap {SwapMs:0.0}, wait {WaitMs:0.0}, between frames {OutsideMs:0.0}){(Collections > 0 ? $", {Collections} collection(s)" : "")}{(ShadowMapDrawn ? ", shadow map drawn" : "")}");
}

/// <summary>
/// The slowest of a run's slow frames with what happened in them, kept without allocating: a short list, slowest
/// first. A frame is slow when it took longer than its frame time and a margin: one that merely comes out at its
/// frame time (16.7 ms at 60 frames a second) is on time, however many there are.
/// </summary>
internal sealed class SlowFrames(int kept = 8)
{
    /// <summary>How far past its frame time a frame may end, as a part of that time, before it counts as slow.</summary>
    public const double Margin = 0.25;

    private readonly FrameRecord[] slowest = new FrameRecord[kept];

    public int Count { get; private set; }

    public FrameRecord this[int i] => slowest[i];

    /// <summary>Keeps the frame if it is slow for <paramref name="frameMs"/>, the time a frame has (at an uncapped rate, the run's mean so far).</summary>
    public void Add(in FrameRecord frame, double frameMs)
    {
        if (frame.Ms <= frameMs * (1 + Margin)) return;
        if (Count == slowest.Length && frame.Ms <= slowest[Count - 1].Ms) return;
        int at = Count < slowest.Length ? Count++ : Count - 1;
        // shift the faster ones down and put it in its place
        while (at > 0 && slowest[at - 1].Ms < frame.Ms)
        {
            slowest[at] = slowest[at - 1];
            at--;
        }
        slowest[at] = frame;
    }
}
