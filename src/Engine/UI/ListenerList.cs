namespace Engine.UI;

/// <summary>The callbacks of a UI event, kept in an array that adding and removing replace (copy on write), so a
/// call walks the array of its start without copying it, and callbacks added or removed meanwhile take effect
/// from the next call.</summary>
internal struct ListenerList<T> where T : Delegate
{
    private T[] _items;

    /// <summary>The callbacks of this moment, in the order added. Never changed in place.</summary>
    public readonly T[] Current => _items ?? [];

    public readonly int Count => _items?.Length ?? 0;

    public void Add(T listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        var items = Current;
        var next = new T[items.Length + 1];
        items.CopyTo(next, 0);
        next[^1] = listener;
        _items = next;
    }

    /// <summary>Removes the last occurrence of a callback (same target and method).</summary>
    public void RemoveLast(T listener)
    {
        var items = Current;
        int i = Array.LastIndexOf(items, listener);
        if (i < 0) return;
        var next = new T[items.Length - 1];
        Array.Copy(items, 0, next, 0, i);
        Array.Copy(items, i + 1, next, i, items.Length - i - 1);
        _items = next;
    }

    public void Clear() => _items = [];
}
