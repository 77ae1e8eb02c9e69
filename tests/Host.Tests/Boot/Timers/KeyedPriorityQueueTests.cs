/*
 * Checks KeyedPriorityQueue, a binary heap that gives out the lowest priority first and can also
 * remove an entry by key. Filled builds a queue with keys counted from 1 and values named after
 * their priorities, and Drain empties one to show its order. Several tests compare the inner heap
 * order through Keys and Values, because entries of equal priority leave in an order that follows
 * from the heap and not from insertion. Timers that fall due together depend on the same order.
 */
using GameInit.Framework;

namespace Host.Tests.Boot.Timers;

public sealed class KeyedPriorityQueueTests
{
    private static KeyedPriorityQueue<int, string, ulong> Filled(params ulong[] priorities)
    {
        var q = new KeyedPriorityQueue<int, string, ulong>();
        // Keys are the position plus one, so priorities { 5, 9 } give key 1 with "v5" and key 2
        // with "v9".
        for (int i = 0; i < priorities.Length; i++) q.Enqueue(i + 1, $"v{priorities[i]}", priorities[i]);
        return q;
    }

    private static List<string> Drain(KeyedPriorityQueue<int, string, ulong> q)
    {
        var order = new List<string>();
        while (q.Count > 0) order.Add(q.Dequeue()!);
        return order;
    }

    [Theory]
    [InlineData(2, "B,A")]
    [InlineData(3, "C,A,B")]
    [InlineData(4, "D,B,C,A")]
    public void EqualPriorities_LeaveInHeapOrder(int count, string expected)
    {
        var q = new KeyedPriorityQueue<int, string, ulong>();
        // Priority 7 is shared by all. A new entry climbs past its equals, so with three C ends at
        // the head; A then leaves before B, which is neither insertion order nor its reverse.
        for (int i = 0; i < count; i++) q.Enqueue(i, ((char)('A' + i)).ToString(), 7);

        var order = new List<string>();
        while (q.Count > 0) order.Add(q.Dequeue()!);

        Assert.Equal(expected, string.Join(",", order));
    }

    [Fact]
    public void MixedPriorities_LeaveLowestFirst()
    {
        ulong[] priorities = { 9, 3, 14, 3, 0, 27, 8, 1, 8, 20, 5, 2 };

        var order = Drain(Filled(priorities));

        Assert.Equal(priorities.OrderBy(p => p).Select(p => $"v{p}"), order);
    }

    [Fact]
    public void Remove_SiftsTheMovedLastEntryUpWhenItIsLowerThanItsNewParent()
    {
        // These priorities already form a heap, so nothing moves while filling and key 4 (v11)
        // sits below v10.
        var q = Filled(1, 10, 2, 11, 12, 3, 4);
        Assert.Equal(new[] { "v1", "v10", "v2", "v11", "v12", "v3", "v4" }, q.Values);

        Assert.Equal("v11", q.Remove(4));

        // The last entry, v4, fills the gap left by v11 and is lower than its parent v10, so the
        // two swap. Only sinking it would leave 4 below 10 and break the heap.
        Assert.Equal(new[] { "v1", "v4", "v2", "v10", "v12", "v3" }, q.Values);
        Assert.Equal(new[] { 1, 7, 3, 2, 5, 6 }, q.Keys);
        Assert.Equal(new[] { "v1", "v2", "v3", "v4", "v10", "v12" }, Drain(q));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    [InlineData(7)]
    public void Remove_AnyPosition_LeavesTheRestInOrder(int key)
    {
        // Stored in this order without swaps. Removing key 1 makes the last entry 8 sink from the
        // head, key 4 makes it climb past 9, and key 7 is the last entry itself, so nothing has to
        // move.
        ulong[] priorities = { 5, 9, 6, 12, 10, 7, 8 };
        var q = Filled(priorities);

        Assert.Equal($"v{priorities[key - 1]}", q.Remove(key));

        var rest = priorities.Where((_, i) => i != key - 1).OrderBy(p => p).Select(p => $"v{p}");
        Assert.Equal(rest, Drain(q));
    }

    [Fact]
    public void EmptyQueueAndUnknownKeys_GiveTheEmptyValue()
    {
        var q = new KeyedPriorityQueue<int, string, ulong>();
        Assert.Null(q.Dequeue());
        Assert.Null(q.Peek());
        Assert.Null(q.Remove(1));
        // The predicate accepts everything, so null can only come from the queue being empty.
        Assert.Null(q.FindByPriority(100, _ => true));

        q.Enqueue(1, "a", 1);
        Assert.Null(q.Remove(2));
        Assert.Equal(1, q.Count);
        Assert.Equal("a", q.Peek());
    }

    [Fact]
    public void FirstElementChanged_IsRaisedOnlyWhenTheHeadChanges()
    {
        var q = new KeyedPriorityQueue<int, string, ulong>();
        var changes = new List<string>();
        q.FirstElementChanged += (sender, e) =>
        {
            Assert.Same(q, sender);
            // A missing element is written as "-", so the first insert reads "->a" and emptying
            // the queue "a>-".
            changes.Add($"{e.OldFirstElement ?? "-"}>{e.NewFirstElement ?? "-"}");
        };

        q.Enqueue(1, "a", 5);
        q.Enqueue(2, "b", 7); // behind the head
        q.Enqueue(3, "c", 5); // level with the head: climbs past it
        q.Remove(2); // not the head
        q.Dequeue();
        q.Remove(1);

        // Six calls give four events: adding b behind the head and removing it again raise none.
        Assert.Equal(new[] { "->a", "a>c", "c>a", "a>-" }, changes);
    }

    [Theory]
    [InlineData(3ul, "v2")]
    [InlineData(1ul, null)]
    [InlineData(100ul, "v2")]
    public void FindByPriority_SearchesOnlyEntriesDueByThePriority(ulong priority, string? expected)
    {
        // The heap holds priorities 1 to 7 and the predicate wants an even value. Up to 3 it finds
        // v2; up to 1 only v1 is considered, which is odd, so the result is null.
        var q = Filled(1, 5, 3, 2, 7, 4, 6);

        Assert.Equal(expected, q.FindByPriority(priority, v => int.Parse(v[1..]) % 2 == 0));
    }

    [Fact]
    public void Clear_EmptiesTheQueue_WhichCanBeFilledAgain()
    {
        var q = Filled(3, 1, 2);

        q.Clear();
        Assert.Equal(0, q.Count);
        Assert.Null(q.Peek());

        // Adding the higher priority first shows that ordering works again after clearing, not
        // just storage.
        q.Enqueue(9, "x", 4);
        q.Enqueue(8, "y", 2);
        Assert.Equal(new[] { "y", "x" }, Drain(q));
    }

    [Fact]
    public void KeysAndValues_AreCopies()
    {
        var q = Filled(2, 1);
        // Key 2 has the lower priority and stands first. The array taken here must still read 2, 1
        // after the dequeue has removed it from the queue.
        var keys = q.Keys;

        q.Dequeue();

        Assert.Equal(new[] { 2, 1 }, keys);
        Assert.Equal(new[] { 1 }, q.Keys);
    }
}
