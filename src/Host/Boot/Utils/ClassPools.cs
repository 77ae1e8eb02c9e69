namespace GameInit.Framework;

/// <summary>A pool of idle objects of one type, handed out longest-idle first.</summary>
public class ClassPools<T> where T : class, IClassPool, new()
{
    /// <summary>The idle objects in the order they were put back.</summary>
    public readonly List<T> list = new();

    public ClassPools() => DefaultType = typeof(T);

    /// <summary>The pooled type.</summary>
    public Type DefaultType { get; }

    /// <summary>The longest-idle object, or a new one when the pool is empty.</summary>
    public T Pop()
    {
        if (list.Count == 0) return new T();
        var t = list[0];
        list.RemoveAt(0);
        return t;
    }

    /// <summary>Resets <paramref name="t"/> and pools it; an object already idle here is refused.</summary>
    public void Push(T t)
    {
        if (list.Contains(t))
        {
            Logger.LogMagenta("重复放入对象池：" + t.GetType().Name);
            return;
        }
        t.Reset();
        list.Add(t);
    }
}
