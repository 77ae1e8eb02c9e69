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
        _calls.Clear();
        d.DispatchEvent("OnRefreshCoin", null);
        Assert.Single(_calls);
        d.RemoveEventListener("OnRefreshCoin", First);
        Assert.False(d.HasEventListener("OnRefreshCoin"));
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
        Assert.Equal(["remover", "first:E"], _calls);
    }

    [Fact]
    public void PayloadReachesListenersAndAFailingListenerEndsTheDispatch()
    {
        var d = new EventDispatcher();
        object? seen = "unset";
        d.AddEventListener("E", e => seen = e.EventObj);
        d.DispatchEvent("E", null);
        Assert.Null(seen);

        d.AddEventListener("E", _ => throw new InvalidOperationException("boom"));
        d.AddEventListener("E", Second);
        Assert.Throws<InvalidOperationException>(() => d.DispatchEvent("E", 5));
        Assert.Empty(_calls);
    }

    /// <summary>Both dispatch forms: by type name with a payload, and with the caller's own event object.</summary>
    public static TheoryData<bool> BothForms => new() { false, true };

    private static void Dispatch(EventDispatcher d, bool ownEvent, string type)
    {
        if (ownEvent) d.DispatchEvent(new BaseEvent(type));
        else d.DispatchEvent(type, null);
    }

    [Theory]
    [MemberData(nameof(BothForms))]
    public void AListenerThatRemovesItselfDuringTheDispatch_LetsTheOthersRunThisTime_AndIsGoneTheNext(bool ownEvent)
    {
        var d = new EventDispatcher();
        Action<BaseEvent>? once = null;
        once = _ =>
        {
            _calls.Add("once");
            d.RemoveEventListener("E", once!);
        };
        d.AddEventListener("E", once);
        d.AddEventListener("E", Second);
        d.AddEventListener("E", First);

        Dispatch(d, ownEvent, "E");
        Assert.Equal(["once", "second", "first:E"], _calls);
        _calls.Clear();
        Dispatch(d, ownEvent, "E");
        Assert.Equal(["second", "first:E"], _calls);
    }

    [Theory]
    [MemberData(nameof(BothForms))]
    public void RemovingAnEarlierOrALaterListenerDuringTheDispatch_CallsEveryListenerOfItsStartOnce(bool ownEvent)
    {
        var d = new EventDispatcher();
        d.AddEventListener("E", First);
        d.AddEventListener("E", _ =>
        {
            _calls.Add("remover");
            d.RemoveEventListener("E", First);
            d.RemoveEventListener("E", Second);
            d.AddEventListener("E", Second);
        });
        d.AddEventListener("E", Second);
        d.AddEventListener("E", _ => _calls.Add("last"));

        Dispatch(d, ownEvent, "E");
        Assert.Equal(["first:E", "remover", "second", "last"], _calls);
        _calls.Clear();
        Dispatch(d, ownEvent, "E");
        Assert.Equal(["remover", "last", "second"], _calls);
    }

    [Theory]
    [MemberData(nameof(BothForms))]
    public void AListenerThatEmptiesTheTypeDuringTheDispatch_StillLetsTheRestRun(bool ownEvent)
    {
        var d = new EventDispatcher();
        d.AddEventListener("E", _ => d.RemoveAllEventListener());
        d.AddEventListener("E", Second);
        Dispatch(d, ownEvent, "E");
        Assert.Equal(["second"], _calls);
        Assert.False(d.HasEventListener("E"));
    }
}
