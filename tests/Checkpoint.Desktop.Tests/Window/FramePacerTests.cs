
namespace Checkpoint.Desktop.Tests.Window;

/// <summary>The window's frame pacing on a clock of microseconds that only the test moves.</summary>
public class FramePacerTests
{
    private const long Second = 1_000_000;
    private const long Period = Second / 60;

    /// <summary>A clock whose sleeps wake late and whose spins take a moment; frame work moves it by hand.</summary>
    private sealed class FakeClock(long oversleep, long spinTicks = 50)
    {
        public long Now;
        public int Sleeps;

        public FramePacer Pacer(int rate) => new(() => Now, Second, ms =>
        {
            Sleeps++;
            Now += ms * 1000 + oversleep;
        }, () => Now += spinTicks)
        { Rate = rate };

        /// <summary>Plays frames of the given work each and returns when each frame after the first started.</summary>
        public List<long> Play(FramePacer pacer, params long[] work)
        {
            var starts = new List<long>();
            pacer.Wait();
            foreach (var w in work)
            {
                starts.Add(Now);
                Now += w;
                pacer.Wait();
            }
            starts.Add(Now);
            return starts;
        }
    }

    private static List<long> Intervals(List<long> starts) => starts.Zip(starts.Skip(1), (a, b) => b - a).ToList();

    [Fact]
    public void Frames_start_a_period_apart_however_late_each_sleep_wakes()
    {
        // sleeps that wake 1.5 ms late and work that varies: raylib's own wait would add both to every frame
        var clock = new FakeClock(oversleep: 1_500);
        var pacer = clock.Pacer(60);
        var work = Enumerable.Range(0, 120).Select(i => 3_000L + i % 7 * 1_000).ToArray();

        var intervals = Intervals(clock.Play(pacer, work));

        Assert.All(intervals, i => Assert.InRange(i, Period - 50, Period + 50));
        Assert.True(clock.Sleeps > 0, "the wait never slept: a loop spinning for a whole frame burns the processor");
    }

    [Fact]
    public void A_late_frame_is_made_up_by_the_next_wait_and_a_stall_starts_the_schedule_again()
    {
        var clock = new FakeClock(oversleep: 0);
        var pacer = clock.Pacer(60);

        // frame 3 runs 20 ms: the frame after it starts at once and the one after that is back on schedule
        var starts = clock.Play(pacer, 5_000, 5_000, 20_000, 5_000, 5_000);
        long origin = starts[0];
        Assert.InRange(starts[3] - starts[2], 20_000, 20_000);
        Assert.InRange(starts[4] - origin, 4 * Period, 4 * Period + 50);
        Assert.InRange(starts[5] - origin, 5 * Period, 5 * Period + 50);

        // a stall of 100 ms: one long frame, then a full period to the next start, not a burst of catching up
        var after = Intervals(clock.Play(pacer, 100_000, 5_000, 5_000));
        Assert.Equal(100_000, after[0]);
        Assert.All(after.Skip(1), i => Assert.InRange(i, Period - 50, Period + 50));
    }

    [Fact]
    public void Uncapped_it_never_waits_and_a_new_rate_or_a_restart_begins_a_new_schedule()
    {
        var clock = new FakeClock(oversleep: 0);
        var pacer = clock.Pacer(0);
        Assert.Equal([4_000L, 4_000L, 4_000L], Intervals(clock.Play(pacer, 4_000, 4_000, 4_000)));
        Assert.Equal(0, clock.Sleeps);

        // from uncapped to 30: the first wait starts the schedule at once, the next frame is held to 1/30 s
        pacer.Rate = 30;
        var thirty = Intervals(clock.Play(pacer, 4_000, 4_000));
        Assert.All(thirty, i => Assert.InRange(i, Second / 30 - 50, Second / 30 + 50));

        // back from a pause of two seconds: no wait is owed and none is skipped
        clock.Now += 2 * Second;
        Assert.Equal(0, pacer.Wait(restart: true));
        clock.Now += 4_000;
        long waited = pacer.Wait();
        Assert.InRange(waited, Second / 30 - 4_000, Second / 30 - 4_000 + 50);
    }
}
