namespace GameInit.Framework;

/// <summary>The pool of <typeparamref name="T"/>, made on first <see cref="Pop"/>.</summary>
public static class ClassPoolsManager<T> where T : class, IClassPool, new()
{
    /// <summary>The pools made so far for <typeparamref name="T"/>.</summary>
    public static readonly List<ClassPools<T>> list = new();

    /// <summary>An object from the pool (made when the pool is empty).</summary>
    public static T Pop()
    {
        var pool = GetPool();
        if (pool is null)
        {
            pool = new ClassPools<T>();
            list.Add(pool);
        }
        return pool.Pop();
    }

    /// <summary>Returns an object to its pool; dropped when no pool exists yet.</summary>
    public static void Push(T msg) => GetPool()?.Push(msg);

    /// <summary>The pool of <typeparamref name="T"/>, or null.</summary>
    public static ClassPools<T>? GetPool()
    {
        foreach (var p in list)
            if (p.DefaultType == typeof(T)) return p;
        return null;
    }
}
