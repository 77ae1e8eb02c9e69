/*
 * Checks the calling rules of UIEvent in its plain and one-value forms: what happens when
 * listeners change during a call, when one throws, and whether a call allocates. Listeners record
 * their runs in lists or a counter, so the order and number of calls can be compared. No engine or
 * scene is needed.
 */
using Engine.Core;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class UIEventTests
{
    private readonly List<string> _calls = new();

    private void A() => _calls.Add("a");

    private void B() => _calls.Add("b");

    [Fact]
    public void ListenersChangedDuringACall_TakeEffectFromTheNextCall()
    {
        var click = new UIEvent();
        // Declared before it is assigned so that the lambda can refer to itself.
        Action? self = null;
        self = () =>
        {
            _calls.Add("self");
            click.RemoveListener(self!);
            click.RemoveListener(B);
            click.AddListener(A);
        };
        click.AddListener(self);
        click.AddListener(B);

        click.Invoke();
        // B still runs although it was removed during this call, and A, added during it, waits for
        // the next.
        Assert.Equal(["self", "b"], _calls);
        _calls.Clear();
        click.Invoke();
        Assert.Equal(["a"], _calls);

        // Removal takes the last occurrence of the same target and method.
        click.AddListener(B);
        click.AddListener(A);
        // The list is now a, b, a. A new delegate equals the stored ones by target and method, and
        // removing the last match leaves a, b, where removing the first would leave b, a.
        click.RemoveListener(new Action(A));
        _calls.Clear();
        click.Invoke();
        Assert.Equal(["a", "b"], _calls);
        click.RemoveAllListeners();
        click.Invoke();
        Assert.Equal(0, click.ListenerCount);
    }

    [Fact]
    public void TheValueFormKeepsTheSameRules_AndAFailingListenerLetsTheOthersRun()
    {
        var changed = new UIEvent<int>();
        var seen = new List<int>();
        Action<int>? once = null;
        once = v =>
        {
            // The negative sign tells this listener's entries from those of seen.Add: the first
            // call gives -3 and 3, the second just 4.
            seen.Add(-v);
            changed.RemoveListener(once!);
            throw new InvalidOperationException("listener broke");
        };
        changed.AddListener(once);
        changed.AddListener(seen.Add);
        var logged = new List<string>();
        void Record(string message, string stack, LogKind kind) => logged.Add(message);
        // The log event is static, so the handler is detached in the finally block even if a call
        // throws.
        EngineLog.MessageLogged += Record;
        try
        {
            changed.Invoke(3);
            changed.Invoke(4);
        }
        finally { EngineLog.MessageLogged -= Record; }
        Assert.Equal([-3, 3, 4], seen);
        Assert.Single(logged, m => m.Contains("listener broke"));
    }

    [Fact]
    public void ACall_AllocatesNothing()
    {
        var click = new UIEvent();
        var changed = new UIEvent<float>();
        int count = 0;
        // Both delegates are created before measuring, so their own allocation is not counted.
        Action add = () => count++;
        Action<float> addValue = _ => count++;
        click.AddListener(add);
        click.AddListener(add);
        changed.AddListener(addValue);
        // One call of each form runs before the measurement, which keeps first-use costs out of
        // it.
        click.Invoke();
        changed.Invoke(1f);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            click.Invoke();
            changed.Invoke(i);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // The plain event holds the same listener twice and the other holds one, so each round
        // adds 3: 3 for the first round and 300 for the loop.
        Assert.Equal(303, count);
    }
}
