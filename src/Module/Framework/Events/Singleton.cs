namespace GameHotfix.Framework;

/// <summary>Base of the module's managers: one lazily created instance of <typeparamref name="T"/>.</summary>
public class Singleton<T> where T : class, new()
{
    private static T? _instance;

    public static T Instance => _instance ??= new T();
}
