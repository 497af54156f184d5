/*
 * Checks what a paused engine holds still and what it keeps running, using one headless host
 * driven frame by frame. The test sets up a counting component, a sequence, a tween and a button,
 * runs ten frames and notes the state. It then pauses for thirty frames with a tap scripted in,
 * and resumes for one. Both later phases are judged against the values noted just before the
 * pause, so the phases depend on this order.
 */
using System.Collections;

namespace Checkpoint.Platform.Tests.Hosting;

public class PausedFrameTests
{
    private sealed class Counter : Component
    {
        public int Updates, Paused, Steps;

        protected override void OnUpdate() => Updates++;

        protected override void OnPausedUpdate() => Paused++;

        public IEnumerator Ticks()
        {
            while (true)
            {
                Steps++;
                yield return Wait.Frame;
            }
        }
    }

    [Fact]
    public void A_paused_engine_holds_game_time_frame_calls_sequences_and_tweens_and_runs_only_the_paused_calls_and_the_ui()
    {
        var host = new HeadlessHost();
        var engine = host.Engine;
        var counter = engine.CreateObject("counter").AddComponent<Counter>();
        counter.StartSequence(counter.Ticks());
        var moved = engine.CreateObject("moved");
        // The move lasts 1 s, or 60 frames, so after ten frames it is still under way and the
        // pause has something to hold.
        engine.Tweens.Move(moved.Transform, new System.Numerics.Vector3(10, 0, 0), 1f);
        var canvas = engine.CreateObject("ui");
        canvas.AddComponent<Canvas>();
        var button = canvas.CreateChild("button");
        button.AddComponent(new UiRect { sizeDelta = new System.Numerics.Vector2(2000, 2000) });
        button.AddComponent<Image>();
        int clicks = 0;
        button.AddComponent<Button>().onClick.AddListener(() => clicks++);
        host.Frames(10);
        var (time, updates, steps, at) = (engine.Clock.Time, counter.Updates, counter.Steps, moved.Transform.Position);

        engine.Paused = true;
        engine.Input.Script.Tap(new System.Numerics.Vector2(100, 100));
        // Thirty frames of 1/60 s make 0.5 s of real time; the check on UnscaledTime below asks
        // for 0.49 to leave room for rounding.
        host.Frames(30);
        Assert.Equal(time, engine.Clock.Time);
        Assert.Equal(updates, counter.Updates);
        Assert.Equal(steps, counter.Steps);
        Assert.Equal(at, moved.Transform.Position);
        Assert.Equal(30, counter.Paused);
        Assert.Equal(1, clicks);
        // real time goes on, so that what is timed by it (a test script) can still reach a paused game
        Assert.True(engine.Clock.UnscaledTime > time + 0.49);

        engine.Paused = false;
        host.Frame();
        Assert.Equal(updates + 1, counter.Updates);
        Assert.Equal(steps + 1, counter.Steps);
        Assert.NotEqual(at, moved.Transform.Position);
        Assert.Equal(30, counter.Paused);
    }
}
