using Engine.Scenes;

namespace Engine.Core;

/// <summary>An object of a scene: a name, an active flag, a layer, a transform and components in
/// creation order.</summary>
public sealed partial class SceneObject : EngineObject
{
    private readonly List<Component> _components = new();
    private string _name;
    private bool _activeSelf = true;
    private int _layer;

    /// <summary>Creates an active object with a plain transform as a root of the active scene.</summary>
    public SceneObject(string name = "New Object") : this(name, null, true) { }

    /// <summary>Creates an object with the given transform kind (a <see cref="Transform"/> subtype).</summary>
    public SceneObject(string name, Type transformType) : this(name, transformType, true) { }

    internal SceneObject(string name, Type? transformType, bool addToActiveScene)
    {
        _name = name;
        var engine = GameEngine.Require();
        var transform = (Transform)ComponentFactory.Create(transformType ?? typeof(Transform));
        AttachComponent(transform, engine);
        Transform = transform;
        if (addToActiveScene)
        {
            Scene = engine.Scenes.ActiveScene;
            Scene.AddRoot(this);
        }
    }

    public override string Name
    {
        get => _name;
        set => _name = value ?? string.Empty;
    }

    /// <summary>The object's transform (always its first component).</summary>
    public Transform Transform { get; private set; }

    /// <summary>The scene the object belongs to.</summary>
    public Scene? Scene { get; private set; }

    /// <summary>Layer number 0-31, used by camera culling masks, physics and ray casts.</summary>
    public int Layer
    {
        get => _layer;
        set => _layer = Math.Clamp(value, 0, 31);
    }

    /// <summary>The object's own active flag.</summary>
    public bool ActiveSelf => _activeSelf;

    /// <summary>True when the object and all its ancestors are active.</summary>
    public bool ActiveInHierarchy
    {
        get
        {
            if (IsDestroyed || Constructing) return false;
            for (var t = Transform; t is not null; t = t.Parent)
                if (!t.SceneObject._activeSelf) return false;
            return true;
        }
    }

    /// <summary>While set (during instantiation), no callbacks run; they run once the copy is complete.</summary>
    internal bool Constructing { get; set; }

    /// <summary>True for the root of a template asset: it lives outside every scene and never becomes active;
    /// instantiating it makes live copies.</summary>
    public bool IsTemplate { get; internal set; }

    /// <summary>The components in creation order; the transform first.</summary>
    public IReadOnlyList<Component> Components => _components;

    /// <summary>Activates or deactivates the object, running enable/disable callbacks of the subtree.</summary>
    public void SetActive(bool value)
    {
        if (_activeSelf == value || IsDestroyed) return;
        bool was = ActiveInHierarchy;
        _activeSelf = value;
        OnHierarchyActivationMaybeChanged(was);
    }

    internal void OnHierarchyActivationMaybeChanged(bool wasActive)
    {
        bool now = ActiveInHierarchy;
        if (now == wasActive) return;
        GameEngine.Require().Behaviours.RefreshSubtree(this);
    }

    internal void MoveToScene(Scene? scene)
    {
        Scene = scene;
        foreach (var c in Transform.Children) c.SceneObject.MoveToScene(scene);
    }

    /// <summary>Adds a component of type <typeparamref name="T"/>; its creation callbacks run before this returns.</summary>
    public T AddComponent<T>() where T : Component => (T)AddComponent(typeof(T));

    /// <summary>Adds a component of <paramref name="type"/>; its creation callbacks run before this returns.
    /// Adding a transform kind replaces the object's transform.</summary>
    public Component AddComponent(Type type)
    {
        if (IsDestroyed) throw new InvalidOperationException($"Cannot add {type.Name} to destroyed object '{_name}'.");
        if (!typeof(Component).IsAssignableFrom(type)) throw new ArgumentException($"{type.FullName} is not a component.", nameof(type));
        var engine = GameEngine.Require();
        var component = ComponentFactory.Create(type);
        if (component is Transform t)
        {
            if (Transform.GetType() == type) return Transform;
            t.TakeOver(Transform);
            Transform.IsDestroyed = true;
            _components[0] = t;
            t.Attach(this);
            t.CreationOrder = engine.Components.NextOrder();
            Transform = t;
            return t;
        }
        AttachComponent(component, engine);
        if (component is Behaviour b) engine.Behaviours.OnAdded(b);
        return component;
    }

    /// <summary>Adds an already made component (for instantiation and documents); callbacks wait until the
    /// object is built.</summary>
    internal void AddBuiltComponent(Component component)
    {
        if (component is Transform t)
        {
            if (ReferenceEquals(t, Transform)) return;
            t.TakeOver(Transform);
            _components[0] = t;
            t.Attach(this);
            Transform = t;
            return;
        }
        AttachComponent(component, GameEngine.Require());
    }

    private void AttachComponent(Component component, GameEngine engine)
    {
        component.Attach(this);
        component.CreationOrder = engine.Components.NextOrder();
        _components.Add(component);
    }

    internal void RemoveComponentEntry(Component component) => _components.Remove(component);

    /// <summary>The first component assignable to <typeparamref name="T"/>, or null.</summary>
    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T match && !_components[i].IsDestroyed) return match;
        return null;
    }

    /// <summary>The first component assignable to <paramref name="type"/>, or null.</summary>
    public Component? GetComponent(Type type)
    {
        for (int i = 0; i < _components.Count; i++)
            if (type.IsInstanceOfType(_components[i]) && !_components[i].IsDestroyed) return _components[i];
        return null;
    }

    /// <summary>Gets the first component of <typeparamref name="T"/> or returns false.</summary>
    public bool TryGetComponent<T>(out T? component) where T : class => (component = GetComponent<T>()) is not null;

    /// <summary>All components assignable to <typeparamref name="T"/> in creation order.</summary>
    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T match && !_components[i].IsDestroyed) list.Add(match);
        return list;
    }

    /// <summary>All components of <paramref name="type"/> in creation order.</summary>
    public List<Component> GetComponents(Type type)
    {
        var list = new List<Component>();
        for (int i = 0; i < _components.Count; i++)
            if (type.IsInstanceOfType(_components[i]) && !_components[i].IsDestroyed) list.Add(_components[i]);
        return list;
    }

    /// <summary>First component of <typeparamref name="T"/> on this object or a descendant (depth first);
    /// inactive objects are skipped unless <paramref name="includeInactive"/>.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in Transform.Children)
        {
            var found = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>All components of <typeparamref name="T"/> on this object and its descendants, depth first.</summary>
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T match && !_components[i].IsDestroyed) list.Add(match);
        foreach (var child in Transform.Children) child.SceneObject.CollectInChildren(list, includeInactive);
    }

    /// <summary>First component of <typeparamref name="T"/> on this object or an ancestor.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var so = t.SceneObject;
            if (!includeInactive && !so.ActiveInHierarchy) continue;
            var c = so.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    /// <summary>All components of <typeparamref name="T"/> on this object and its ancestors, nearest first.</summary>
    public List<T> GetComponentsInParent<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var so = t.SceneObject;
            if (!includeInactive && !so.ActiveInHierarchy) continue;
            list.AddRange(so.GetComponents<T>());
        }
        return list;
    }

    /// <summary>Finds a scene object by name, or by a slash path ("UICanvas/TopRoot"; a leading '/' means the
    /// first name must be a root). Inactive objects are found too. Scenes are searched in load order,
    /// roots in scene order, depth first.</summary>
    public static SceneObject? Find(string nameOrPath)
    {
        if (string.IsNullOrEmpty(nameOrPath)) return null;
        var engine = GameEngine.Require();
        bool rootOnly = nameOrPath[0] == '/';
        var path = rootOnly ? nameOrPath[1..] : nameOrPath;
        int slash = path.IndexOf('/');
        string first = slash < 0 ? path : path[..slash];
        string rest = slash < 0 ? string.Empty : path[(slash + 1)..];
        foreach (var scene in engine.Scenes.LoadedScenesInOrder())
        {
            foreach (var root in scene.Roots)
            {
                var found = rootOnly ? MatchAt(root.Transform, first, rest) : FindDepthFirst(root.Transform, first, rest);
                if (found is not null) return found.SceneObject;
            }
        }
        return null;
    }

    private static Transform? MatchAt(Transform t, string first, string rest)
    {
        if (t.SceneObject.IsDestroyed || t.SceneObject.Name != first) return null;
        return rest.Length == 0 ? t : t.Find(rest);
    }

    private static Transform? FindDepthFirst(Transform t, string first, string rest)
    {
        var here = MatchAt(t, first, rest);
        if (here is not null) return here;
        foreach (var c in t.Children)
        {
            var f = FindDepthFirst(c, first, rest);
            if (f is not null) return f;
        }
        return null;
    }

    /// <summary>Every component of <typeparamref name="T"/> in all loaded scenes (inactive ones included when asked).</summary>
    public static List<T> FindAll<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var scene in GameEngine.Require().Scenes.LoadedScenesInOrder())
            foreach (var root in scene.Roots)
                root.CollectInChildren(list, includeInactive);
        return list;
    }

    /// <summary>Makes a deep copy of <paramref name="original"/> (its components' stored values, with
    /// references inside the copied hierarchy pointing into the copy), under <paramref name="parent"/>.
    /// Creation callbacks of the copy run before this returns.</summary>
    public static SceneObject Instantiate(SceneObject original, Transform? parent = null, bool worldPositionStays = false)
        => ObjectCopier.Copy(original, parent, worldPositionStays);

    /// <summary>Copies the object that <paramref name="original"/> is attached to and returns the matching component of the copy.</summary>
    public static T Instantiate<T>(T original, Transform? parent = null, bool worldPositionStays = false) where T : Component
    {
        var copy = ObjectCopier.Copy(original.SceneObject, parent, worldPositionStays);
        int index = -1;
        var comps = original.SceneObject.Components;
        for (int i = 0; i < comps.Count; i++) if (ReferenceEquals(comps[i], original)) { index = i; break; }
        return (T)copy.Components[index];
    }
}
