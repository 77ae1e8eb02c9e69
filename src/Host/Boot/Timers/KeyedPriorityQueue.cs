using System.Collections.ObjectModel;

namespace GameInit.Framework;

/// <summary>A min-heap of values found by key and ordered by priority (the lowest priority is the head).</summary>
/// <remarks>The heap is kept 1-based in a list that never shrinks: position 0 always holds the placeholder, the
/// entries sit at 1 to <see cref="Count"/>, and a freed position holds the placeholder until it is reused. The
/// comparisons treat equal priorities as "higher", so a new entry climbs past every equal parent and a sift down
/// prefers an equal child; this decides the order in which entries of one priority leave the queue.</remarks>
public class KeyedPriorityQueue<TKey, TValue, TPriority>
{
    /// <summary>One entry of the heap.</summary>
    public readonly struct HeapNode
    {
        public HeapNode(TKey key, TValue value, TPriority priority)
        {
            Key = key;
            Value = value;
            Priority = priority;
        }

        public TKey Key { get; }

        public TValue Value { get; }

        public TPriority Priority { get; }
    }

    private readonly List<HeapNode> heap = new();
    private readonly HeapNode placeHolder = new(default!, default!, default!);
    private readonly Comparer<TPriority> priorityComparer = Comparer<TPriority>.Default;
    private int size;

    public KeyedPriorityQueue()
    {
        heap.Add(placeHolder);
        size = 0;
    }

    /// <summary>Raised, with the queue as sender, when an enqueue, dequeue or removal leaves a different value at
    /// the head than before.</summary>
    public event EventHandler<KeyedPriorityQueueHeadChangedEventArgs<TValue>>? FirstElementChanged;

    /// <summary>The number of entries.</summary>
    public int Count => size;

    /// <summary>The entries' keys, copied in heap position order.</summary>
    public ReadOnlyCollection<TKey> Keys
    {
        get
        {
            var keys = new TKey[size];
            for (int i = 1; i <= size; i++) keys[i - 1] = heap[i].Key;
            return Array.AsReadOnly(keys);
        }
    }

    /// <summary>The entries' values, copied in heap position order.</summary>
    public ReadOnlyCollection<TValue> Values
    {
        get
        {
            var values = new TValue[size];
            for (int i = 1; i <= size; i++) values[i - 1] = heap[i].Value;
            return Array.AsReadOnly(values);
        }
    }

    public void Enqueue(TKey key, TValue value, TPriority priority)
    {
        TValue oldHead = size > 0 ? heap[1].Value : placeHolder.Value;
        size++;
        if (size == heap.Count) heap.Add(placeHolder);
        SiftUp(size, new HeapNode(key, value, priority));
        RaiseHeadChangedEvent(oldHead, heap[1].Value);
    }

    /// <summary>Takes the head's value out of the queue; the empty value when the queue is empty.</summary>
    public TValue? Dequeue()
    {
        if (size == 0) return placeHolder.Value;
        TValue result = DequeueImpl();
        RaiseHeadChangedEvent(result, heap[1].Value);
        return result;
    }

    /// <summary>The head's value, left in the queue; the empty value when the queue is empty.</summary>
    public TValue? Peek() => size > 0 ? heap[1].Value : placeHolder.Value;

    /// <summary>Removes the first entry in heap position order whose key equals <paramref name="key"/> and
    /// returns its value; the empty value when no entry has that key.</summary>
    public TValue? Remove(TKey key)
    {
        if (size == 0) return placeHolder.Value;
        TValue oldHead = heap[1].Value;
        var keys = EqualityComparer<TKey>.Default;
        int at = 0;
        for (int i = 1; i <= size; i++)
        {
            if (keys.Equals(heap[i].Key, key))
            {
                at = i;
                break;
            }
        }
        if (at == 0) return placeHolder.Value;

        TValue result = heap[at].Value;
        Swap(at, size);
        heap[size] = placeHolder;
        size--;
        if (at <= size)
        {
            Heapify(at);
            HeapNode moved = heap[at];
            if (at > 1 && priorityComparer.Compare(moved.Priority, heap[at / 2].Priority) < 0)
                SiftUp(at, moved);
        }
        RaiseHeadChangedEvent(oldHead, heap[1].Value);
        return result;
    }

    /// <summary>The first value, searched node before left subtree before right subtree and skipping every
    /// subtree whose root comes later than <paramref name="priority"/>, that <paramref name="match"/> accepts
    /// and that is not the empty value.</summary>
    public TValue? FindByPriority(TPriority priority, Predicate<TValue> match)
    {
        if (size == 0) return placeHolder.Value;
        return Search(priority, 1, match);
    }

    /// <summary>Removes every entry; the queue can be filled again.</summary>
    public void Clear()
    {
        for (int i = 1; i <= size; i++) heap[i] = placeHolder;
        size = 0;
    }

    /// <summary>True when <paramref name="p1"/> comes before <paramref name="p2"/> or level with it.</summary>
    protected virtual bool IsHigher(TPriority p1, TPriority p2) => priorityComparer.Compare(p1, p2) <= 0;

    private TValue DequeueImpl()
    {
        TValue result = heap[1].Value;
        heap[1] = heap[size];
        heap[size] = placeHolder;
        size--;
        Heapify(1);
        return result;
    }

    /// <summary>Puts <paramref name="node"/> at position <paramref name="i"/> or above it, moving every parent
    /// that it is higher than or level with one step down.</summary>
    private void SiftUp(int i, HeapNode node)
    {
        while (i > 1)
        {
            int parent = i / 2;
            if (!IsHigher(node.Priority, heap[parent].Priority)) break;
            heap[i] = heap[parent];
            i = parent;
        }
        heap[i] = node;
    }

    private void Heapify(int i)
    {
        int c = i;
        int l = 2 * i;
        if (l <= size && IsHigher(heap[l].Priority, heap[i].Priority)) c = l;
        if (l + 1 <= size && IsHigher(heap[l + 1].Priority, heap[c].Priority)) c = l + 1;
        if (c == i) return;
        Swap(i, c);
        Heapify(c);
    }

    private void Swap(int i, int j) => (heap[i], heap[j]) = (heap[j], heap[i]);

    private TValue? Search(TPriority priority, int i, Predicate<TValue> match)
    {
        if (i > size) return placeHolder.Value;
        HeapNode node = heap[i];
        if (!IsHigher(node.Priority, priority)) return placeHolder.Value;
        var values = EqualityComparer<TValue>.Default;
        if (match(node.Value) && !values.Equals(node.Value, placeHolder.Value)) return node.Value;
        TValue? found = Search(priority, 2 * i, match);
        if (!values.Equals(found, placeHolder.Value)) return found;
        return Search(priority, 2 * i + 1, match);
    }

    private void RaiseHeadChangedEvent(TValue oldHead, TValue newHead)
    {
        if (EqualityComparer<TValue>.Default.Equals(oldHead, newHead)) return;
        FirstElementChanged?.Invoke(this, new KeyedPriorityQueueHeadChangedEventArgs<TValue>(oldHead, newHead));
    }
}
