namespace Engine.Core;

/// <summary>A piece of state or behaviour attached to a scene object.</summary>
public abstract class Component : EngineObject
{
    private SceneObject? _sceneObject;

    /// <summary>The scene object this component is attached to.</summary>
    public SceneObject SceneObject => _sceneObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a scene object.");

    /// <summary>The transform of the scene object.</summary>
    public Transform Transform => SceneObject.Transform;

    /// <summary>Order of creation among all components of the process; callbacks run in this order.</summary>
    public long CreationOrder { get; internal set; }

    public override string Name
    {
        get => _sceneObject?.Name ?? GetType().Name;
        set { if (_sceneObject is not null) _sceneObject.Name = value; }
    }

    internal void Attach(SceneObject owner) => _sceneObject = owner;

    internal bool IsAttached => _sceneObject is not null;

    /// <summary>The first component of type <typeparamref name="T"/> on the same scene object.</summary>
    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    /// <summary>The first component of <paramref name="type"/> on the same scene object.</summary>
    public Component? GetComponent(Type type) => SceneObject.GetComponent(type);

    /// <summary>Adds a component to the same scene object.</summary>
    public T AddComponent<T>() where T : Component => SceneObject.AddComponent<T>();

    /// <summary>First component in this object or its descendants.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);

    /// <summary>First component in this object or its ancestors.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInParent<T>(includeInactive);

    /// <summary>All components in this object and its descendants, depth first.</summary>
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentsInChildren<T>(includeInactive);
}
