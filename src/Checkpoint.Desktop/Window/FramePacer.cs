using System.Diagnostics;

namespace Checkpoint.Desktop.Window;

/// <summary>
/// Holds the window to a frame rate by a schedule of frame starts, one period apart: after a frame's work it
/// sleeps in whole milliseconds until shortly before the next start, then spins on the clock until the start
/// itself. The spin keeps the processor: a yield hands it to whatever else is ready (the X server drawing our
/// last frame, say), and the loop then came back as much as 2.4 ms past the start. A frame that ran long is
/// followed by a shorter wait, so the rate holds on average; one that ran more than a period late starts the
/// schedule anew instead of rushing frames out to catch up.
/// Raylib's own limiter waits for the frame's length less the time it measured, so work it does not see (our
/// loop's, outside its begin and end of drawing) and every late wake-up lengthen each frame for good.
/// </summary>
internal sealed class FramePacer
{
    /// <summary>How long before a frame's start the sleep ends and the spinning loop takes over: a sleep may wake a millisecond or more late.</summary>
    public static readonly TimeSpan SpinMargin = TimeSpan.FromMilliseconds(2);

    private readonly Func<long> now;
    private readonly long ticksPerSecond;
    private readonly Action<int> sleepMilliseconds;
    private readonly Action spin;
    private int rate;
    private long period;
    /// <summary>When the frame under way was due to start, once <see cref="started"/>.</summary>
    private long scheduled;
    private bool started;

    /// <param name="now">The clock, in ticks.</param>
    /// <param name="ticksPerSecond">Ticks of <paramref name="now"/> in a second.</param>
    /// <param name="sleepMilliseconds">Sleeps at least so many milliseconds.</param>
    /// <param name="spin">Lets a moment pass without giving the processor away.</param>
    public FramePacer(Func<long> now, long ticksPerSecond, Action<int> sleepMilliseconds, Action spin)
    {
        this.now = now;
        this.ticksPerSecond = ticksPerSecond;
        this.sleepMilliseconds = sleepMilliseconds;
        this.spin = spin;
    }

    /// <summary>The real clock, real sleeps; the spin is a few dozen pause instructions, about a microsecond.</summary>
    public static FramePacer System() => new(Stopwatch.GetTimestamp, Stopwatch.Frequency, Thread.Sleep, () => Thread.SpinWait(32));

    /// <summary>Frames a second to hold to; 0 or less waits for nothing. A change starts the schedule anew.</summary>
    public int Rate
    {
        get => rate;
        set
        {
            if (value == rate) return;
            rate = value;
            period = value > 0 ? ticksPerSecond / value : 0;
            started = false;
        }
    }

    /// <summary>
    /// Waits for the start of the next frame, once a frame's work is done; returns the ticks spent waiting.
    /// With <paramref name="restart"/> (the first frame after a pause, say) the next frame starts at once and
    /// the schedule with it, so the time away counts as no late frame.
    /// </summary>
    public long Wait(bool restart = false)
    {
        long t = now();
        if (period <= 0) return 0;
        if (!started || restart)
        {
            started = true;
            scheduled = t;
            return 0;
        }
        long target = scheduled + period;
        if (t - target >= period)
        {
            // far behind (a stall): start again from now rather than hurry a run of frames out
            scheduled = t;
            return 0;
        }
        scheduled = target;
        // a little behind: the next frame starts at once, the one after it on the old schedule
        if (t >= target) return 0;
        long margin = (long)(SpinMargin.TotalSeconds * ticksPerSecond);
        long from = t;
        while (target - t > margin)
        {
            int ms = (int)((target - t - margin) * 1000 / ticksPerSecond);
            if (ms < 1) break;
            sleepMilliseconds(ms);
            t = now();
        }
        while (t < target)
        {
            spin();
            t = now();
        }
        return t - from;
    }
}
