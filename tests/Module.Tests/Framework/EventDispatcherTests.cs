/*
 * These tests pin the dispatcher's listener rules: duplicates are kept, type names match by exact
 * case, and changes made while dispatching wait for the next dispatch. Listeners write to _calls,
 * and the tests compare that list with the expected order. xUnit makes a new instance per test, so
 * the list starts empty.
 */
using GameHotfix.Framework;

namespace Module.Tests.Framework;

public class EventDispatcherTests
{
    private readonly List<string> _calls = new();

    private void First(BaseEvent e) => _calls.Add("first:" + e.Type);

    private void Second(BaseEvent e) => _calls.Add("second");

    [Fact]
    public void ListenerAddedTwiceIsCalledTwiceAndLeavesAfterTwoRemovals()
    {
        var d = new EventDispatcher();
        d.AddEventListener("OnRefreshCoin", First);
        d.AddEventListener("OnRefreshCoin", First);
        d.DispatchEvent("OnRefreshCoin", null);
        d.DispatchEvent("onrefreshcoin", null);
        Assert.Equal(["first:OnRefreshCoin", "first:OnRefreshCoin"], _calls);

        // A callback made afresh for the same receiver and method removes the one added earlier.
        d.RemoveEventListener("OnRefreshCoin", new Action<BaseEvent>(First));
        // Delegates are equal when target and method match, so the fresh one removed one of the
        // two registrations; one call must remain.
        _calls.Clear();
        d.DispatchEvent("OnRefreshCoin", null);
        Assert.Single(_calls);
        d.RemoveEventListener("OnRefreshCoin", First);
        Assert.False(d.HasEventListener("OnRefreshCoin"));
        // Removing a listener that is no longer registered must pass quietly.
        d.RemoveEventListener("OnRefreshCoin", First);
    }

    [Fact]
    public void DispatchCallsTheListenersOfItsStart()
    {
        var d = new EventDispatcher();
        d.AddEventListener("E", _ =>
        {
            _calls.Add("remover");
            d.RemoveEventListener("E", Second);
            d.AddEventListener("E", First);
        });
        d.AddEventListener("E", Second);
        d.DispatchEvent("E", null);
        Assert.Equal(["remover", "second"], _calls);

        _calls.Clear();
        d.DispatchEvent("E", null);
        // The second pass adds First once more, but that copy was not there at its start, so First
        // is heard once.
        Assert.Equal(["remover", "first:E"], _calls);
    }

    [Fact]
    public void PayloadReachesListenersAndAFailingListenerEndsTheDispatch()
    {
        var d = new EventDispatcher();
        // A non-null start value lets the null check prove that the listener ran.
        object? seen = "unset";
        d.AddEventListener("E", e => seen = e.EventObj);
        d.DispatchEvent("E", null);
        Assert.Null(seen);

        d.AddEventListener("E", _ => throw new InvalidOperationException("boom"));
        d.AddEventListener("E", Second);
        // The exception leaves DispatchEvent, so Second, registered after the thrower, is not
        // reached.
        Assert.Throws<InvalidOperationException>(() => d.DispatchEvent("E", 5));
        Assert.Empty(_calls);
    }
}
