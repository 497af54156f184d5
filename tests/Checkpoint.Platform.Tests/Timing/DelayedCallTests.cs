/*
 * Tests a component's calls by name after a delay, and sequences that wait on one another. Caller
 * logs what runs with the clock's time, so order and timing are compared as text. Both tests
 * advance a HeadlessHost by hand in 0.1 s frames.
 */
using System.Collections;

namespace Checkpoint.Platform.Tests.Timing;

public class DelayedCallTests
{
    private sealed class Caller : Component
    {
        public List<string> Calls = new();

        /// <summary>
        /// Invoke reaches this by its name although it is private.
        /// </summary>
        private void Ping() => Calls.Add($"ping {Clock.Time:0.00}");

        public void Pong() => Calls.Add($"pong {Clock.Time:0.00}");

        public IEnumerator WaitsForChild()
        {
            var child = StartSequence(Child());
            yield return child;
            Calls.Add($"parent {Clock.Time:0.00}");
        }

        private IEnumerator Child()
        {
            yield return Wait.Seconds(0.5f);
            Calls.Add($"child {Clock.Time:0.00}");
        }

        public IEnumerator YieldsJunk()
        {
            yield return 42;
        }
    }

    [Fact]
    public void Delayed_calls_run_by_name_in_due_order_and_can_be_cancelled()
    {
        var host = new HeadlessHost { FrameTime = 0.1f };
        var c = host.Engine.CreateObject("c").AddComponent<Caller>();
        c.Invoke("Pong", 0.3f);
        c.Invoke("Ping", 0.2f);
        // Still pending after the 0.4 s step, so CancelInvoke has something to remove; otherwise
        // 0.50 would add a third entry.
        c.Invoke("Ping", 0.5f);
        Assert.True(c.IsInvoking("Ping"));
        host.Step(0.4);
        c.CancelInvoke("Ping");
        host.Step(1);
        Assert.Equal(new[] { "ping 0.20", "pong 0.30" }, c.Calls);
        Assert.Throws<ArgumentException>(() => c.Invoke("Missing", 1));
    }

    [Fact]
    // the parent resumes in the frame its child ends
    public void A_sequence_waits_on_another_and_an_unknown_yield_is_an_error()
    {
        var host = new HeadlessHost { FrameTime = 0.1f };
        var c = host.Engine.CreateObject("c").AddComponent<Caller>();
        c.StartSequence(c.WaitsForChild());
        host.Step(1);
        Assert.Equal(new[] { "child 0.50", "parent 0.50" }, c.Calls);

        // The first step runs inside StartSequence, so the error comes out of that call, before
        // another frame.
        var ex = Assert.Throws<TimedSequenceException>(() => c.StartSequence(c.YieldsJunk()));
        Assert.Contains("yielded a Int32", ex.Message);
    }
}
