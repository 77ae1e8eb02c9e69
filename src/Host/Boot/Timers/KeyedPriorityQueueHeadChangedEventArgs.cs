namespace GameInit.Framework;

/// <summary>Tells the listeners of <see cref="KeyedPriorityQueue{TKey, TValue, TPriority}.FirstElementChanged"/>
/// which value was at the head before a change and which one is there now.</summary>
public class KeyedPriorityQueueHeadChangedEventArgs<T> : EventArgs
{
    public KeyedPriorityQueueHeadChangedEventArgs(T oldFirstElement, T newFirstElement)
    {
        OldFirstElement = oldFirstElement;
        NewFirstElement = newFirstElement;
    }

    /// <summary>The head's value before the change (the empty value when the queue was empty).</summary>
    public T OldFirstElement { get; }

    /// <summary>The head's value after the change (the empty value when the queue is now empty).</summary>
    public T NewFirstElement { get; }
}
