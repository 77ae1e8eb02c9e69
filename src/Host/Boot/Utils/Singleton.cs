namespace GameInit.Framework;

/// <summary>A lazily created single instance of <typeparamref name="T"/>, made without a lock on first access.</summary>
public class Singleton<T> where T : class, new()
{
    private static T? _instance;

    /// <summary>The single instance, created at the first access.</summary>
    public static T Instance => _instance ??= new T();
}
