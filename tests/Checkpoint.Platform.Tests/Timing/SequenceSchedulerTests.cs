/*
 * Tests how sequences are stepped, how they fail and how routines nest. Each Runner component logs
 * frame numbers while a HeadlessHost is advanced frame by frame, and the tests compare that log
 * with the expected frames. StartSequence runs a routine up to its first wait at once, in frame 0;
 * later steps need host frames. A host made with throwOnErrors false passes failures to
 * Engine.Error, while the default one lets them out of Frame.
 */
using System.Collections;

namespace Checkpoint.Platform.Tests.Timing;

public class SequenceSchedulerTests
{
    private sealed class Runner : Component
    {
        public readonly List<string> Log = new();
        public bool Gate;

        public IEnumerator Ticks(string id)
        {
            while (true)
            {
                // The first entry is written during StartSequence, so three frames give four
                // entries, f0 to f3.
                Log.Add($"{id} f{Clock.FrameCount}");
                yield return Wait.Frame;
            }
        }

        public IEnumerator ThrowsOnSecondStep()
        {
            yield return Wait.Frame;
            throw new InvalidOperationException("routine broke");
        }

        public IEnumerator CallsBroken()
        {
            yield return Wait.Frame;
            // The nested routine starts in frame 1 and has a frame wait of its own, so it throws
            // in frame 2.
            yield return ThrowsOnSecondStep();
        }

        public IEnumerator WaitsOnBrokenCondition()
        {
            // The condition is not tried during StartSequence; it first runs, and throws, in the
            // next frame.
            yield return Wait.Until(() => throw new InvalidOperationException("condition broke"));
        }

        // yields the same wait object each time round, as a routine that keeps its waits does
        public IEnumerator Gated()
        {
            var open = Wait.Until(() => Gate);
            for (int i = 0; i < 3; i++)
            {
                yield return open;
                Log.Add($"gate f{Clock.FrameCount}");
                // Closing the gate makes the next yield wait for the test to open it again; left
                // open, it would pass in successive frames.
                Gate = false;
            }
        }
    }

    [Fact]
    public void A_routine_or_condition_that_throws_ends_only_its_sequence_and_the_pass_goes_on()
    {
        var host = new HeadlessHost(throwOnErrors: false);
        var errors = new List<Exception>();
        host.Engine.Error += errors.Add;
        var r = host.Engine.CreateObject("r").AddComponent<Runner>();
        var broken = r.StartSequence(r.ThrowsOnSecondStep(), "broken");
        var badWait = r.StartSequence(r.WaitsOnBrokenCondition(), "badWait");
        // Started last, so it comes after both failing sequences and shows that they don't cut the
        // pass short.
        var after = r.StartSequence(r.Ticks("after"));

        host.Frames(3);

        Assert.True(broken.IsDone);
        Assert.True(badWait.IsDone);
        Assert.False(after.IsDone);
        Assert.Equal(new[] { "after f0", "after f1", "after f2", "after f3" }, r.Log);
        // Both fail in frame 1 and two more frames follow, so a count of two also shows that a
        // failed sequence is not resumed.
        Assert.Equal(2, errors.Count);
        Assert.All(errors, e => Assert.IsType<TimedSequenceException>(e));
        Assert.Contains("'broken' failed: routine broke", errors[0].Message);
        Assert.Contains("'badWait': its wait condition failed: condition broke", errors[1].Message);
        Assert.Equal(1, host.Engine.Sequences.RunningCount);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void With_errors_thrown_the_failure_leaves_the_frame_as_a_sequence_error(bool inCondition)
    {
        var host = new HeadlessHost();
        var r = host.Engine.CreateObject("r").AddComponent<Runner>();
        // This call is outside Assert.Throws: both routines must get through their first step
        // without an error and fail only in the frame below.
        var seq = r.StartSequence(inCondition ? r.WaitsOnBrokenCondition() : r.ThrowsOnSecondStep(), "named");

        var ex = Assert.Throws<TimedSequenceException>(host.Frame);

        Assert.Contains("'named'", ex.Message);
        Assert.True(seq.IsDone);
    }

    [Fact]
    public void A_failure_names_the_sequence_by_its_owner_and_routine_and_a_nested_one_after_its_parent()
    {
        var host = new HeadlessHost(throwOnErrors: false);
        var errors = new List<Exception>();
        host.Engine.Error += errors.Add;
        var r = host.Engine.CreateObject("r").AddComponent<Runner>();
        var plain = r.StartSequence(r.ThrowsOnSecondStep());
        r.StartSequence(r.CallsBroken());
        r.StartSequence(r.CallsBroken(), "given");

        // The plain routine fails in frame 1 and the two nested ones in frame 2, which gives the
        // order of the errors below.
        host.Frames(4);

        Assert.Equal("Runner.ThrowsOnSecondStep", plain.Name);
        Assert.Equal(
            ["'Runner.ThrowsOnSecondStep' failed", "'Runner.CallsBroken/ThrowsOnSecondStep' failed", "'given/ThrowsOnSecondStep' failed"],
            errors.Select(e => e.Message[(e.Message.IndexOf('\'') )..(e.Message.IndexOf(" failed") + 7)]));
    }

    [Fact]
    public void A_kept_condition_is_checked_from_the_next_frame_each_time_it_is_yielded_again()
    {
        var host = new HeadlessHost();
        var r = host.Engine.CreateObject("r").AddComponent<Runner>();
        r.Gate = true;
        var seq = r.StartSequence(r.Gated());
        // The gate is already open at the start, yet the first check comes in frame 1. That pass
        // closes it, so frame 2 finds it shut.
        host.Frames(2);
        r.Gate = true;
        // Frame 3 passes and closes the gate; frames 4 and 5 wait. The third opening is then seen
        // in frame 6, which ends the loop.
        host.Frames(3);
        r.Gate = true;
        host.Frame();

        // the gate closes as it passes, so each pass waits for the next opening
        Assert.Equal(new[] { "gate f1", "gate f3", "gate f6" }, r.Log);
        Assert.True(seq.IsDone);
    }
}

public class NestedRoutineTests
{
    private sealed class Runner : Component
    {
        public readonly List<string> Log = new();

        public IEnumerator Parent()
        {
            Log.Add($"parent f{Clock.FrameCount}");
            // Empty ends without waiting, so the parent goes on within the same step and still
            // logs frame 0.
            yield return Empty();
            Log.Add($"after empty f{Clock.FrameCount}");
            yield return Child();
            Log.Add($"after child f{Clock.FrameCount}");
            yield return Wait.Frame;
            Log.Add($"parent end f{Clock.FrameCount}");
        }

        private IEnumerator Empty()
        {
            Log.Add("empty");
            yield break;
        }

        private IEnumerator Child()
        {
            Log.Add($"child f{Clock.FrameCount}");
            yield return Wait.Frame;
            yield return Wait.Frame;
            Log.Add($"child end f{Clock.FrameCount}");
        }
    }

    [Fact]
    public void A_nested_routine_runs_like_a_call_and_its_parent_goes_on_in_the_step_it_ends()
    {
        var host = new HeadlessHost();
        var r = host.Engine.CreateObject("r").AddComponent<Runner>();
        var seq = r.StartSequence(r.Parent());
        host.Frames(4);

        // Child starts in frame 0 and waits twice, so it ends in frame 2 and its parent resumes
        // there. The parent's own wait then takes it to frame 3.
        Assert.Equal(new[] { "parent f0", "empty", "after empty f0", "child f0", "child end f2", "after child f2", "parent end f3" }, r.Log);
        Assert.True(seq.IsDone);
    }

    [Fact]
    public void Stopping_the_parent_stops_the_nested_routine_and_stopping_the_owner_stops_both()
    {
        var host = new HeadlessHost();
        var r = host.Engine.CreateObject("r").AddComponent<Runner>();
        var seq = r.StartSequence(r.Parent());
        // By now the parent is suspended inside Child, after the synchronous first step. The four
        // frames below would add the missing entries if either were still running.
        r.StopAllSequences();
        host.Frames(4);

        Assert.Equal(new[] { "parent f0", "empty", "after empty f0", "child f0" }, r.Log);
        Assert.True(seq.IsDone);
        Assert.Equal(0, host.Engine.Sequences.RunningCount);
    }
}
