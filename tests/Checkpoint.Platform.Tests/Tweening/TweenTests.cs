/*
 * Tests the tweens, sequences and shakes of the engine's Tweens service. Each test sets start
 * values on transforms or a material, creates tweens, advances a HeadlessHost by Frame or Step,
 * and then compares values, callback logs and the service's counts. Curves are checked within a
 * tolerance, but end values are often compared exactly, since a finished tween must land on its
 * target. Handles stay usable after their tween ends, and several tests rely on calls through such
 * handles having no effect.
 */
using System.Numerics;

namespace Checkpoint.Platform.Tests.Tweening;

public class TweenTests
{
    /// <summary>
    /// Has to equal the default frame time of HeadlessHost, because CheckAtTime works out the
    /// elapsed time from it instead of reading the clock.
    /// </summary>
    private const float Frame = 1f / 60f;

    private static void Close(Vector3 expected, Vector3 actual, float tolerance = 1e-4f, string at = "")
    {
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"{at}: expected {expected}, got {actual}");
    }

    private static void Close(Quaternion expected, Quaternion actual, string at = "")
    {
        // Compares by the angle between the two rotations, in degrees, rather than by components;
        // the Euler angles only make the message readable.
        Assert.True(MathUtil.Angle(expected, actual) < 0.05f, $"{at}: expected {MathUtil.ToEuler(expected)}, got {MathUtil.ToEuler(actual)}");
    }

    /// <summary>Runs frames for <paramref name="seconds"/> and after each one checks the value against the curve at that time.</summary>
    private static void CheckAtTime(HeadlessHost host, float seconds, Action<float, string> check)
    {
        // For 0.5 s this gives 30 frames plus 3. The extra frames check that the value stays on
        // the target after the tween has ended.
        int frames = (int)MathF.Ceiling(seconds / Frame) + 3;
        for (int f = 1; f <= frames; f++)
        {
            host.Frame();
            check(f * Frame, $"frame {f}");
        }
    }

    /// <summary>
    /// Each name picks a case of the switch in the test below. A name without a case of its own
    /// lands in the default branch and is tested as "delay and ease".
    /// </summary>
    public static TheoryData<string> Kinds => new() { "move", "local move", "scale", "fade", "rotate", "jump", "delay and ease" };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_tween_follows_its_eased_curve_and_ends_exactly_on_the_target(string kind)
    {
        var host = new HeadlessHost();
        var tweens = host.Engine.Tweens;
        var parent = host.Engine.CreateObject("parent");
        // Makes local and world space differ: the child at local (1, 2, 3) is at world (12, 4, 6),
        // so a tween that mixed up the two spaces would leave the expected curve.
        parent.Transform.LocalPosition = new Vector3(10, 0, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var t = parent.CreateChild("child").Transform;
        t.LocalPosition = new Vector3(1, 2, 3);
        var material = new Material("glass", new Color(1, 1, 1, 0.2f));
        const float d = 0.5f;
        // Expected progress from 0 to 1. The clamp holds it at 0 during the delay and at 1 after
        // the end: with a delay of 0.25, time 0.5 gives (0.5 - 0.25) / 0.5 = 0.5 before easing.
        // OutQuad is the default here because the tweens that set no ease are expected to follow
        // it.
        static float E(float time, float delay = 0f, Ease ease = Ease.OutQuad) => Easing.Evaluate(ease, Math.Clamp((time - delay) / d, 0, 1));

        Tween tween;
        Action<float, string> check;
        switch (kind)
        {
            case "move":
                // world target under a moved and scaled parent
                tween = tweens.Move(t, new Vector3(0, 0, 0), d);
                // Read once, before any frame has run, so the lambda compares with the fixed start
                // and not with the moving position.
                var worldStart = t.Position;
                check = (time, at) => Close(Vector3.Lerp(worldStart, Vector3.Zero, E(time)), t.Position, 1e-4f, at);
                break;
            case "local move":
                tween = tweens.LocalMove(t, new Vector3(4, 2, -3), d);
                check = (time, at) => Close(Vector3.Lerp(new(1, 2, 3), new(4, 2, -3), E(time)), t.LocalPosition, 1e-4f, at);
                break;
            case "scale":
                tween = tweens.Scale(t, Vector3.Zero, d);
                // The child starts at scale 1, so the expected scale is what is left of 1 at that
                // progress.
                check = (time, at) => Close(new Vector3(1 - E(time)), t.LocalScale, 1e-4f, at);
                break;
            case "fade":
                tween = tweens.Fade(material, 1f, d);
                check = (time, at) => Assert.True(MathF.Abs(0.2f + 0.8f * E(time) - material.Alpha) < 1e-4f, at);
                break;
            case "rotate":
                tween = tweens.LocalRotate(t, new Vector3(0, 90, 0), d);
                check = (time, at) => Close(MathUtil.Euler(0, 90 * E(time), 0), t.LocalRotation, at);
                break;
            case "jump":
                // two arcs of height 3 while going from (1,2,3) to (5,0,3)
                tween = tweens.LocalJump(t, new Vector3(5, 0, 3), 3f, 2, d);
                check = (time, at) =>
                {
                    // f is the progress within the current arc. At e = 0.25 and e = 0.75 it is
                    // 0.5, where 3 * 4 * f * (1 - f) reaches the full height of 3; at e = 1 it
                    // wraps to 0, so the jump ends on its target.
                    float e = E(time), f = e * 2 % 1f;
                    var expected = Vector3.Lerp(new(1, 2, 3), new(5, 0, 3), e) + new Vector3(0, 3 * 4 * f * (1 - f), 0);
                    Close(expected, t.LocalPosition, 1e-3f, at);
                };
                break;
            default:
                tween = tweens.LocalMove(t, new Vector3(1, 5, 3), d).SetDelay(0.25f).SetEase(Ease.InOutSine);
                check = (time, at) => Close(new Vector3(1, 2 + 3 * E(time, 0.25f, Ease.InOutSine), 3), t.LocalPosition, 1e-4f, at);
                break;
        }
        int completions = 0;
        tween.OnComplete(() => completions++);
        // The delay is added to the running time; without it the checks would stop before the
        // delayed tween had ended.
        CheckAtTime(host, kind == "delay and ease" ? d + 0.25f : d, check);

        // The frames run past the end, so this also catches a callback that is repeated after
        // completion.
        Assert.Equal(1, completions);
        Assert.False(tween.IsActive);
        Assert.False(tweens.IsTweening(t));
        Assert.False(tweens.IsTweening(material));
        Assert.Equal(0, tweens.ActiveCount);
    }

    [Fact]
    public void Ends_land_exactly_on_the_target_even_when_a_frame_overshoots()
    {
        // Four frames of 0.3 s reach 1.2 s, so the last one passes the 1 s end by 0.2 s.
        var host = new HeadlessHost { FrameTime = 0.3f };
        var t = host.Engine.CreateObject("o").Transform;
        t.LocalPosition = new Vector3(0.1f, 0.2f, 0.3f);
        var rotated = host.Engine.CreateObject("r").Transform;
        var target = new Vector3(10.7f, -10.3f, 0.9f);
        host.Engine.Tweens.LocalJump(t, target, 4f, 1, 1f);
        host.Engine.Tweens.LocalRotate(rotated, new Vector3(0, 0, 33), 1f);
        host.Frames(4);
        // Exact on purpose: with fractions like these, start plus scaled difference may round to a
        // neighbour of the target, which a tolerance would hide.
        Assert.Equal(target, t.LocalPosition);
        Assert.Equal(MathUtil.Euler(0, 0, 33), rotated.LocalRotation);
    }

    [Fact]
    public void Rotate_by_adds_to_the_current_rotation_the_long_way_and_rotate_to_takes_the_short_way()
    {
        var host = new HeadlessHost();
        var by = host.Engine.CreateObject("by").Transform;
        by.LocalEulerAngles = new Vector3(0, 30, 0);
        var to = host.Engine.CreateObject("to").Transform;
        // Goes from 30 through 165 to 300 degrees, a turn of 270. The linear ease puts half the
        // angle at half the time.
        host.Engine.Tweens.LocalRotateBy(by, new Vector3(0, 270, 0), 1f).SetEase(Ease.Linear);
        // 270 degrees is the same rotation as -90, so the short way runs backwards and is at -45
        // half way.
        host.Engine.Tweens.LocalRotate(to, new Vector3(0, 270, 0), 1f).SetEase(Ease.Linear);

        host.Step(0.5);
        Close(MathUtil.Euler(0, 30 + 135, 0), by.LocalRotation, "by, half way");
        Close(MathUtil.Euler(0, -45, 0), to.LocalRotation, "to, half way");
        host.Step(0.6);
        Close(MathUtil.Euler(0, 300, 0), by.LocalRotation, "by, end");
        Close(MathUtil.Euler(0, 270, 0), to.LocalRotation, "to, end");
    }

    [Fact]
    public void Completion_callbacks_run_once_on_completion_and_never_on_a_kill()
    {
        var host = new HeadlessHost();
        var tweens = host.Engine.Tweens;
        var a = host.Engine.CreateObject("a").Transform;
        var b = host.Engine.CreateObject("b").Transform;
        var glass = new Material("glass", Color.White);
        var calls = new List<string>();

        var byHandle = tweens.LocalMove(a, Vector3.One, 1f).OnComplete(() => calls.Add("handle"));
        tweens.Scale(b, Vector3.Zero, 1f).OnComplete(() => calls.Add("target 1"));
        tweens.LocalMove(b, Vector3.One, 1f).OnComplete(() => calls.Add("target 2"));
        tweens.Fade(glass, 0f, 1f).OnComplete(() => calls.Add("all"));
        // The one tween short enough to end before the kills, so its callback is the only one
        // expected.
        var done = tweens.LocalRotate(a, new Vector3(0, 10, 0), 0.1f).OnComplete(() => calls.Add("done"));
        host.Step(0.5);
        var aAt = a.LocalPosition;
        var bAt = b.LocalPosition;
        float alphaAt = glass.Alpha;

        byHandle.Kill();
        // Killing by object reaches the tweens on its transform and returns how many died: the
        // scale and the move. The second call, by transform, finds none left.
        Assert.Equal(2, tweens.Kill(b.Object));
        Assert.Equal(0, tweens.Kill(b));
        Assert.True(tweens.IsTweening(glass));
        tweens.KillAll();
        // Long enough to have finished the killed tweens, so the unchanged values below show that
        // a kill leaves its target where it was.
        host.Step(1.0);

        Assert.Equal(new[] { "done" }, calls);
        Assert.False(done.IsActive);
        Assert.Equal(aAt, a.LocalPosition);
        Assert.Equal(bAt, b.LocalPosition);
        Assert.Equal(alphaAt, glass.Alpha);
        Assert.Equal(0, tweens.ActiveCount);
    }

    [Fact]
    public void Is_tweening_covers_delays_and_sequences_and_ends_with_the_last_tween()
    {
        var host = new HeadlessHost();
        var tweens = host.Engine.Tweens;
        var hand = host.Engine.CreateObject("hand").Transform;
        var other = host.Engine.CreateObject("other").Transform;
        var seq = tweens.Sequence()
            .Append(tweens.Scale(hand, new Vector3(0.8f), 0.5f))
            .Append(tweens.Move(hand, new Vector3(5, 0, 0), 1f));
        // Runs from 0.3 to 0.5 s. It has to count as tweening during the delay, when nothing moves
        // yet.
        tweens.Scale(other, Vector3.Zero, 0.2f).SetDelay(0.3f);

        Assert.True(tweens.IsTweening(hand));
        Assert.True(tweens.IsTweening(other.Object));
        // The sequence counts as one and its two tweens are not counted separately; the other one
        // is the delayed scale.
        Assert.Equal(2, tweens.ActiveCount);
        host.Step(1.0);
        // At 1.0 s the scale of the hand is over, but the appended move runs from 0.5 to 1.5 s and
        // keeps the hand busy.
        Assert.True(tweens.IsTweening(hand));
        Assert.True(seq.IsPlaying);
        Assert.False(tweens.IsTweening(other));
        host.Step(0.55);
        Assert.False(tweens.IsTweening(hand));
        Assert.False(seq.IsPlaying);
        Assert.False(tweens.IsTweening(null));
    }

    [Fact]
    public void A_sequence_runs_appends_in_turn_joins_alongside_then_intervals_and_callbacks()
    {
        var host = new HeadlessHost();
        var tweens = host.Engine.Tweens;
        var t = host.Engine.CreateObject("o").Transform;
        var log = new List<string>();
        void Mark(string what) => log.Add($"{what} {host.Engine.Clock.Time:0.00}");

        var seq = tweens.Sequence();
        // Timeline: the move runs from 0 to 0.5 and the joined scale from 0 to 0.25. The interval
        // lasts until 0.75, where the callback runs, and the inner sequence takes 0.75 to 1.25.
        // The log below holds these times.
        seq.Append(tweens.LocalMove(t, new Vector3(1, 0, 0), 0.5f).OnComplete(() => Mark("move 1")))
            .Join(tweens.Scale(t, new Vector3(2), 0.25f).OnComplete(() => Mark("scale")))
            .AppendInterval(0.25f)
            .AppendCallback(() => Mark("callback"))
            .Append(tweens.Sequence()
                .Append(tweens.LocalMove(t, new Vector3(1, 1, 0), 0.5f).SetEase(Ease.Linear).OnComplete(() => Mark("move 2")))
                .AppendCallback(() => Mark("inner")))
            .OnComplete(() => Mark("sequence"));
        // Tweens handed to a sequence, and the inner sequence too, belong to the outer one, so a
        // single entry is active.
        Assert.Equal(1, tweens.ActiveCount);

        host.Step(0.75);
        // the second move takes its start where the first one ended, when it starts
        Close(new Vector3(1, 0, 0), t.LocalPosition, 1e-4f, "start of the second move");
        host.Step(0.25);
        // 0.25 s into a linear move of 0.5 s, hence y = 0.5. The start at x = 1 is read when the
        // move begins; at creation x was still 0.
        Close(new Vector3(1, 0.5f, 0), t.LocalPosition, 1e-3f, "half way through the second move");
        host.Step(0.3);

        Assert.Equal(new[] { "scale 0.25", "move 1 0.50", "callback 0.75", "move 2 1.25", "inner 1.25", "sequence 1.25" }, log);
        Assert.Equal(new Vector3(2), t.LocalScale);
        Assert.False(seq.IsActive);

        // A sequence with nothing in it still counts as playing until the next frame, which
        // completes it and runs its callback.
        var empty = tweens.Sequence().OnComplete(() => Mark("empty"));
        Assert.True(empty.IsPlaying);
        host.Frame();
        Assert.False(empty.IsPlaying);
        Assert.StartsWith("empty", log[^1]);
    }

    [Fact]
    public void Killing_a_sequence_kills_its_tweens_and_killing_one_tween_lets_the_sequence_go_on()
    {
        var host = new HeadlessHost();
        var tweens = host.Engine.Tweens;
        var a = host.Engine.CreateObject("a").Transform;
        var b = host.Engine.CreateObject("b").Transform;
        var log = new List<string>();
        tweens.Sequence()
            .Append(tweens.LocalMove(a, Vector3.One, 0.5f).OnComplete(() => log.Add("a")))
            .Append(tweens.LocalMove(b, Vector3.One, 0.5f).OnComplete(() => log.Add("b")))
            .OnComplete(() => log.Add("sequence"));
        // Scales the same object that the first sequence moves later, so killing this one must
        // leave that move alone.
        var killed = tweens.Sequence().Append(tweens.Scale(b, Vector3.Zero, 0.5f).OnComplete(() => log.Add("scale")));

        host.Step(0.25);
        // Ends only the first step, without its callback. The sequence goes on to the move of b,
        // and both it and the sequence still complete.
        tweens.Kill(a);
        killed.Kill();
        Assert.False(tweens.IsTweening(a));
        host.Step(1.0);

        Assert.Equal(new[] { "b", "sequence" }, log);
        Assert.Equal(Vector3.One, b.LocalPosition);
        Assert.NotEqual(Vector3.Zero, b.LocalScale);
        // Killed half way through its time, so it keeps the position it had then.
        Assert.NotEqual(Vector3.One, a.LocalPosition);
    }

    [Fact]
    public void A_tween_whose_object_is_destroyed_dies_silently_and_a_sequence_goes_on_without_it()
    {
        var host = new HeadlessHost();
        var tweens = host.Engine.Tweens;
        var doomed = host.Engine.CreateObject("doomed");
        var child = doomed.CreateChild("child").Transform;
        var other = host.Engine.CreateObject("other").Transform;
        var log = new List<string>();
        // The tween is on the child while the parent is destroyed, so it has to end along with the
        // whole branch.
        tweens.LocalMove(child, Vector3.One, 1f).OnComplete(() => log.Add("child"));
        tweens.Sequence()
            .Append(tweens.Scale(doomed.Transform, Vector3.Zero, 0.5f).OnComplete(() => log.Add("doomed")))
            .Append(tweens.Scale(other, Vector3.Zero, 0.5f))
            .OnComplete(() => log.Add("sequence"));

        host.Frames(5);
        host.Engine.Destroy(doomed);
        // The tweens are looked at only after one more frame, so the test doesn't demand that they
        // vanish within Destroy itself.
        host.Frame();
        Assert.False(tweens.IsTweening(child));
        Assert.False(tweens.IsTweening(doomed));
        // Leaves time for the scale of the other object even if the sequence waits out the 0.5 s
        // of the dead step.
        host.Step(1.2);

        Assert.Equal(new[] { "sequence" }, log);
        Assert.Equal(Vector3.Zero, other.LocalScale);
    }

    [Fact]
    public void A_stale_handle_never_acts_on_the_tween_that_reuses_its_slot()
    {
        var host = new HeadlessHost();
        var tweens = host.Engine.Tweens;
        var t = host.Engine.CreateObject("o").Transform;
        var old = tweens.LocalMove(t, Vector3.One, 0.1f);
        // An empty sequence ends by itself, so after the step both a tween and a sequence are back
        // in the pool.
        var oldSeq = tweens.Sequence();
        host.Step(0.2);
        Assert.Equal(2, tweens.PooledCount);

        var fresh = tweens.Scale(t, Vector3.Zero, 1f);
        var freshSeq = tweens.Sequence().Append(tweens.LocalMove(t, Vector3.Zero, 1f));
        // An empty pool shows that the new ones took the freed slots, so the old handles now point
        // at slots in use.
        Assert.Equal(0, tweens.PooledCount);
        bool called = false;
        // Each call would show if it hit the new tween: the callback would set the flag, a 5 s
        // delay would keep the scale from reaching zero by 1.1 s, and the kill would stop it.
        old.OnComplete(() => called = true).SetDelay(5f).Kill();
        oldSeq.Append(tweens.Fade(new Material("m", Color.White), 0f, 0.1f)).Kill();
        Assert.False(old.IsActive);
        Assert.False(oldSeq.IsPlaying);
        Assert.True(fresh.IsActive);
        Assert.True(freshSeq.IsActive);
        // A default handle belongs to no tween: it reads as inactive, and killing one does
        // nothing.
        Assert.False(default(Tween).IsActive);
        default(TweenSequence).Kill();

        host.Step(1.1);
        Assert.False(called);
        Assert.Equal(Vector3.Zero, t.LocalScale);
        Assert.Equal(Vector3.Zero, t.LocalPosition);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_shake_stays_within_its_strength_returns_to_the_start_and_repeats_with_the_seed(bool rotation)
    {
        List<Vector3> Run(int seed)
        {
            // A new host for each run, so the path depends on the seed alone and not on random
            // numbers drawn earlier.
            var host = new HeadlessHost(seed);
            var t = host.Engine.CreateObject("o").Transform;
            t.LocalPosition = new Vector3(1, 2, 3);
            t.LocalEulerAngles = new Vector3(0, 40, 0);
            var start = (t.LocalPosition, t.LocalRotation);
            var strength = rotation ? new Vector3(10, 10, 10) : new Vector3(0, 0.1f, 0);
            if (rotation) host.Engine.Tweens.ShakeRotation(t, 1f, strength, 3, 90f, true);
            else host.Engine.Tweens.ShakePosition(t, 1f, strength, 9, 0f, true);
            var path = new List<Vector3>();
            // 62 frames are a little over the 1 s shake, so the exact comparison with the start
            // comes after its end.
            for (int f = 0; f < 62; f++)
            {
                host.Frame();
                // a turn is recorded as its angle from the start
                path.Add(rotation
                    ? new Vector3(MathUtil.Angle(start.LocalRotation, t.LocalRotation), 0, 0)
                    : t.LocalPosition - start.LocalPosition);
            }
            Assert.Equal(start.LocalPosition, t.LocalPosition);
            Assert.Equal(start.LocalRotation, t.LocalRotation);
            return path;
        }

        var first = Run(7);
        Assert.Equal(first, Run(7));
        // Another seed has to change the path in both cases, including the position shake.
        Assert.NotEqual(first, Run(8));
        // With up to 10 degrees on each of three axes, the largest turn allowed is the length of
        // (10, 10, 10), about 17.3. The position shake uses one axis, so its limit is 0.1. Both
        // get a small margin for rounding.
        float limit = rotation ? 10f * MathF.Sqrt(3f) + 0.01f : 0.1f + 1e-5f;
        Assert.All(first, v => Assert.True(v.Length() <= limit, $"{v} beyond the strength"));
        // Catches a shake that hardly moves, which would pass the upper limit without trouble.
        Assert.Contains(first, v => v.Length() > limit * 0.3f);
        if (!rotation)
        {
            Assert.All(first, v => Assert.True(v.X == 0 && v.Z == 0, $"{v} off the shaken axis"));
            // with no randomness the swings alternate up and down
            Assert.Contains(first, v => v.Y > 0.02f);
            Assert.Contains(first, v => v.Y < -0.02f);
        }
    }

    [Fact]
    public void Tweens_run_on_scaled_game_time_and_ones_made_in_the_tween_pass_start_next_frame()
    {
        var host = new HeadlessHost();
        var tweens = host.Engine.Tweens;
        var t = host.Engine.CreateObject("o").Transform;
        host.Engine.Clock.TimeScale = 0.5f;
        // Declared ahead because the completion callback fills it in while a frame is running.
        Tween second = default;
        tweens.LocalMove(t, new Vector3(1, 0, 0), 0.5f).SetEase(Ease.Linear)
            .OnComplete(() => second = tweens.LocalMove(t, new Vector3(1, 1, 0), 0.5f).SetEase(Ease.Linear));
        host.Step(0.5);
        // 0.5 s of host time at half scale is 0.25 s of game time, half of the move's duration.
        Close(new Vector3(0.5f, 0, 0), t.LocalPosition, 1e-3f, "half the game time");
        host.Step(0.5);
        Assert.True(second.IsActive);
        // The first move ends in the last frame of this step and its callback creates the second.
        // An exact match shows that the new tween was not advanced in the same pass.
        Assert.Equal(new Vector3(1, 0, 0), t.LocalPosition);
        host.Frame();
        // One frame of host time, times the 0.5 time scale, over the 0.5 s duration: 1/60 of the
        // way.
        Close(new Vector3(1, Frame * 0.5f / 0.5f, 0), t.LocalPosition, 1e-4f, "first frame of the second move");
    }

    [Fact]
    public void A_failing_callback_is_reported_once_and_the_other_tweens_go_on()
    {
        var host = new HeadlessHost(throwOnErrors: false);
        var errors = new List<Exception>();
        host.Engine.Error += errors.Add;
        var a = host.Engine.CreateObject("a").Transform;
        var b = host.Engine.CreateObject("b").Transform;
        // Ends in the same frame as the tween on b and was created first, so its exception must
        // not keep b from its target.
        host.Engine.Tweens.LocalMove(a, Vector3.One, 0.1f).OnComplete(() => throw new InvalidOperationException("boom"));
        host.Engine.Tweens.LocalMove(b, Vector3.One, 0.1f);
        host.Step(0.2);
        Assert.Single(errors);
        Assert.Contains("boom", errors[0].Message);
        Assert.Equal(Vector3.One, b.LocalPosition);
        // The tween whose callback threw has to be released too; if it stayed active, its callback
        // could run again.
        Assert.Equal(0, host.Engine.Tweens.ActiveCount);
    }
}
