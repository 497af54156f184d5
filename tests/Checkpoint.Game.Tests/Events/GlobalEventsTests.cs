/*
 * Checks how the static GlobalEvents channels subscribe, unsubscribe, call and pass on exceptions.
 * The handlers append to heard, so its contents give both the order and the number of calls. xUnit
 * builds the class anew for each test, so heard starts empty and the constructor creates a
 * HeadlessHost before any channel is touched. The tests that count registrations rely on
 * globalEvents being empty at that point.
 */
using Checkpoint.Platform;

namespace Checkpoint.Game.Tests.Events;

[Collection("ClassWide")]
public class GlobalEventsTests
{
    private readonly List<string> heard = new();

    public GlobalEventsTests() => _ = new HeadlessHost();

    private void First(OnCombo e) => heard.Add("first " + e.Count);

    private void Second(OnCombo e) => heard.Add("second " + e.Count);

    [Fact]
    public void A_call_nobody_listens_to_creates_the_channel_but_registers_and_calls_nothing()
    {
        GlobalEvents<OnGameStart>.Call(default);
        Assert.Empty(GlobalEventsMaintenance.globalEvents);
    }

    [Fact]
    public void Handlers_run_in_order_twice_when_added_twice_and_removal_drops_the_last_subscription()
    {
        GlobalEvents<OnCombo>.Happened += First;
        GlobalEvents<OnCombo>.Happened += Second;
        GlobalEvents<OnCombo>.Happened += First;
        GlobalEvents<OnCombo>.Call(new OnCombo { Count = 3 });
        Assert.Equal(["first 3", "second 3", "first 3"], heard);

        heard.Clear();
        // The list is First, Second, First here. Dropping the last match leaves First, Second;
        // dropping the first match would leave Second, First and fail the order check below.
        GlobalEvents<OnCombo>.Happened -= First;
        GlobalEvents<OnCombo>.Call(new OnCombo { Count = 4 });
        Assert.Equal(["first 4", "second 4"], heard);
    }

    [Fact]
    public void A_channel_emptied_and_subscribed_again_stays_registered_once()
    {
        GlobalEvents<OnCombo>.Happened += First;
        GlobalEvents<OnCombo>.Happened -= First;
        GlobalEvents<OnCombo>.Happened += Second;
        // A second event type makes the expected count 2, one entry per type; registering OnCombo
        // again would make it 3.
        GlobalEvents<OnCoinsAdd>.Happened += _ => { };
        Assert.Equal(2, GlobalEventsMaintenance.globalEvents.Count);
        Assert.Equal(2, GlobalEventsMaintenance.globalEvents.Distinct().Count());
    }

    [Fact]
    public void A_handler_that_throws_stops_the_later_ones_and_reaches_the_caller()
    {
        GlobalEvents<OnDebugLog>.Happened += e => heard.Add("before " + e.Message);
        GlobalEvents<OnDebugLog>.Happened += e => throw new InvalidOperationException("bad " + e.Message);
        GlobalEvents<OnDebugLog>.Happened += e => heard.Add("after " + e.Message);
        var ex = Assert.Throws<InvalidOperationException>(() => GlobalEvents<OnDebugLog>.Call(new OnDebugLog { Message = "x" }));
        Assert.Equal("bad x", ex.Message);
        Assert.Equal(["before x"], heard);
    }
}
