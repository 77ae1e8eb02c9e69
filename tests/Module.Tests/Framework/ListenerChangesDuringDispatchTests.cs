/*
 * Each test runs once per dispatch form, chosen by the ownEvent flag that Dispatch turns into one
 * of the two DispatchEvent overloads. Listeners change the registrations while running; a first
 * dispatch shows that the running pass is unaffected, and where a second follows, it shows the
 * changes in force. The order of calls is read from _calls.
 */
using GameHotfix.Framework;

namespace Module.Tests.Framework;

/// <summary>A dispatch calls the listeners registered when it began, whatever its listeners add or remove meanwhile;
/// both forms, by type name and with the caller's own event object.</summary>
public class ListenerChangesDuringDispatchTests
{
    private readonly List<string> _calls = new();

    private void First(BaseEvent e) => _calls.Add("first:" + e.Type);

    private void Second(BaseEvent e) => _calls.Add("second");

    /// <summary>Both dispatch forms: by type name with a payload, and with the caller's own event object.</summary>
    public static TheoryData<bool> BothForms => new() { false, true };

    /// <summary>
    /// A null payload is passed in the type-name form; the listeners here use only Type, so both
    /// forms must give the same calls.
    /// </summary>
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
        // The variable is declared before the lambda so that the lambda can name itself; by the
        // time it runs, the variable holds the registered delegate.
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
            // First has already run and Second has not, so the removals cover both sides of the
            // current position. Adding Second back places it after "last", and it must still not
            // run twice in this pass.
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
        // First is gone and Second now stands last. The remover shifts Second again during this
        // pass, without effect on the pass itself.
        Assert.Equal(["remover", "last", "second"], _calls);
    }

    [Theory]
    [MemberData(nameof(BothForms))]
    public void AListenerThatEmptiesTheTypeDuringTheDispatch_StillLetsTheRestRun(bool ownEvent)
    {
        var d = new EventDispatcher();
        // The type is left with no listeners while one is still waiting; Second must run all the
        // same.
        d.AddEventListener("E", _ => d.RemoveAllEventListener());
        d.AddEventListener("E", Second);
        Dispatch(d, ownEvent, "E");
        Assert.Equal(["second"], _calls);
        Assert.False(d.HasEventListener("E"));
    }
}
