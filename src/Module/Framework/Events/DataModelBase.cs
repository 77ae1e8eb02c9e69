namespace GameHotfix.Framework;

/// <summary>Base of the models and the config manager: a lazily created instance that carries its own listeners.</summary>
public class DataModelBase<T> : EventDispatcher where T : class, new()
{
    private static T? _instance;

    public static T Instance => _instance ??= new T();
}
