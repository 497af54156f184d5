/*
 * Checks the order in which an event bus calls its listeners and who hears what. Listeners are
 * kept by event type and run inside Raise, so each test can compare the shared list of heard texts
 * straight after raising. The test framework makes a new instance of the class for each test, so
 * the bus and the list start empty.
 */
namespace Checkpoint.Platform.Tests.Services;

public class EventBusTests
{
    private readonly record struct Combo(int Count);

    private readonly record struct Message(string Text);

    private readonly EventBus bus = new();
    private readonly List<string> heard = new();

    private void First(Combo e) => heard.Add("first " + e.Count);

    private void Second(Combo e) => heard.Add("second " + e.Count);

    /// <summary>
    /// The joins are First, Second, First, and leaving once must leave First, Second. Dropping the
    /// earlier join would give "second 4" before "first 4".
    /// </summary>
    [Fact]
    public void Listeners_run_in_joining_order_twice_when_joined_twice_and_leaving_drops_the_last_join()
    {
        bus.Subscribe<Combo>(First);
        bus.Subscribe<Combo>(Second);
        bus.Subscribe<Combo>(First);
        bus.Raise(new Combo(3));
        Assert.Equal(["first 3", "second 3", "first 3"], heard);

        heard.Clear();
        bus.Unsubscribe<Combo>(First);
        bus.Raise(new Combo(4));
        Assert.Equal(["first 4", "second 4"], heard);
    }

    [Fact]
    public void An_event_reaches_only_the_listeners_of_its_own_type_and_one_nobody_listens_to_does_nothing()
    {
        bus.Raise(new Message("nobody"));
        bus.Subscribe<Combo>(First);
        bus.Subscribe<Message>(m => heard.Add(m.Text));
        bus.Raise(new Message("hello"));
        Assert.Equal(["hello"], heard);
        Assert.True(bus.HasListeners<Combo>());
        bus.Unsubscribe<Combo>(First);
        // Second never joined in this test, so this also shows that leaving without having joined
        // does no harm.
        bus.Unsubscribe<Combo>(Second);
        Assert.False(bus.HasListeners<Combo>());
    }

    /// <summary>
    /// The exception comes out of Raise with its own type and message, not wrapped.
    /// </summary>
    [Fact]
    public void A_listener_that_throws_stops_the_later_ones_and_reaches_the_raiser()
    {
        bus.Subscribe<Message>(e => heard.Add("before " + e.Text));
        bus.Subscribe<Message>(e => throw new InvalidOperationException("bad " + e.Text));
        bus.Subscribe<Message>(e => heard.Add("after " + e.Text));
        var ex = Assert.Throws<InvalidOperationException>(() => bus.Raise(new Message("x")));
        Assert.Equal("bad x", ex.Message);
        Assert.Equal(["before x"], heard);
    }

    [Fact]
    public void A_listener_that_joins_during_a_raise_hears_from_the_next_raise_on()
    {
        bus.Subscribe<Combo>(e =>
        {
            heard.Add("outer " + e.Count);
            // Joins only on the first event, so that Second is there once. "second 1" is missing
            // from the result because the raise in progress doesn't take in the newcomer.
            if (e.Count == 1) bus.Subscribe<Combo>(Second);
        });
        bus.Raise(new Combo(1));
        bus.Raise(new Combo(2));
        Assert.Equal(["outer 1", "outer 2", "second 2"], heard);
    }

    /// <summary>
    /// The same event is raised on both engines; listeners shared between them would be heard at
    /// the first raise.
    /// </summary>
    [Fact]
    public void Every_engine_has_its_own_bus()
    {
        var a = new HeadlessHost();
        var b = new HeadlessHost();
        a.Engine.Events.Subscribe<Combo>(First);
        b.Engine.Events.Raise(new Combo(9));
        Assert.Empty(heard);
        a.Engine.Events.Raise(new Combo(9));
        Assert.Equal(["first 9"], heard);
    }
}
