using Engine.Core;

namespace Engine.Scenes;

/// <summary>Loads and unloads scenes by name. Scene documents come from the sources added with
/// <see cref="AddSource"/> (the built-in scenes beside the executable first).</summary>
/// <remarks>Loads requested during a frame are carried out at the start of the next frame, before any
/// start callback; a single load first destroys every object of the loaded scenes except those kept alive.</remarks>
public sealed class SceneManager
{
    private readonly List<Scene> _scenes = new();
    private readonly List<Func<string, SceneDocument?>> _sources = new();
    private readonly Queue<SceneLoadOperation> _pending = new();
    private readonly GameEngine _engine;
    private Scene? _keepAlive;
    private int _nextHandle;

    internal SceneManager(GameEngine engine)
    {
        _engine = engine;
        ActiveScene = NewScene("Untitled");
    }

    /// <summary>The scene new objects are created in.</summary>
    public Scene ActiveScene { get; private set; }

    /// <summary>Loaded scenes in load order (the scene of objects kept alive is not among them).</summary>
    public IReadOnlyList<Scene> Scenes => _scenes;

    /// <summary>The scene that holds objects kept alive across scene loads.</summary>
    public Scene KeepAliveScene => _keepAlive ??= new Scene("DontDestroyOnLoad", ++_nextHandle);

    /// <summary>Raised after a scene was loaded.</summary>
    public event Action<Scene, LoadSceneMode>? SceneLoaded;

    /// <summary>Raised after a scene was unloaded.</summary>
    public event Action<Scene>? SceneUnloaded;

    /// <summary>Adds a source of scene documents; sources are asked in the order added.</summary>
    public void AddSource(Func<string, SceneDocument?> source) => _sources.Add(source);

    /// <summary>Adds a folder of "Name.json" scene documents as a source.</summary>
    public void AddFolderSource(string folder) => AddSource(name =>
    {
        if (name.IndexOfAny(['/', '\\']) >= 0 || name.Contains("..")) return null;
        var path = Path.Combine(folder, name + ".json");
        return File.Exists(path) ? SceneDocument.Parse(File.ReadAllText(path), path) : null;
    });

    /// <summary>Whether a source offers a scene of that name (a document that does not parse counts: loading it
    /// says what is wrong).</summary>
    public bool HasScene(string name)
    {
        foreach (var source in _sources)
        {
            try { if (source(name) is not null) return true; }
            catch (DocumentException) { return true; }
        }
        return false;
    }

    /// <summary>The loaded scene of that name, or null.</summary>
    public Scene? GetSceneByName(string name) => _scenes.FirstOrDefault(s => s.Name == name);

    /// <summary>Requests a load; it is carried out at the start of the next frame.</summary>
    public SceneLoadOperation LoadSceneAsync(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        var op = new SceneLoadOperation(name, mode, unload: false);
        _pending.Enqueue(op);
        return op;
    }

    /// <summary>Requests a load without waiting for it (same timing as <see cref="LoadSceneAsync"/>).</summary>
    public void LoadScene(string name, LoadSceneMode mode = LoadSceneMode.Single) => LoadSceneAsync(name, mode);

    /// <summary>Requests that a loaded scene be unloaded at the start of the next frame.</summary>
    public SceneLoadOperation UnloadSceneAsync(string name)
    {
        var op = new SceneLoadOperation(name, LoadSceneMode.Additive, unload: true);
        _pending.Enqueue(op);
        return op;
    }

    /// <summary>Makes a loaded scene the one new objects go to.</summary>
    public void SetActiveScene(Scene scene)
    {
        if (!scene.IsLoaded || !_scenes.Contains(scene)) throw new ArgumentException($"Scene '{scene.Name}' is not loaded.", nameof(scene));
        ActiveScene = scene;
    }

    /// <summary>Moves a root object to the scene kept alive across loads.</summary>
    public void KeepAlive(SceneObject root)
    {
        if (root.Transform.Parent is not null) throw new InvalidOperationException($"Only root objects can be kept alive ('{root.Name}' has a parent).");
        root.Scene?.RemoveRoot(root);
        KeepAliveScene.AddRoot(root);
    }

    /// <summary>Loaded scenes in load order, then the scene kept alive.</summary>
    public IEnumerable<Scene> LoadedScenesInOrder()
    {
        foreach (var s in _scenes) yield return s;
        if (_keepAlive is not null) yield return _keepAlive;
    }

    /// <summary>Loads a scene now, outside the frame loop (start-up and tests).</summary>
    public Scene? LoadNow(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        var op = new SceneLoadOperation(name, mode, unload: false);
        Carry(op);
        return op.Scene;
    }

    internal void ProcessPending()
    {
        int n = _pending.Count;
        for (int i = 0; i < n; i++) Carry(_pending.Dequeue());
    }

    private void Carry(SceneLoadOperation op)
    {
        if (op.IsUnload)
        {
            var s = GetSceneByName(op.SceneName);
            if (s is null) { op.Finish(null, $"scene '{op.SceneName}' is not loaded"); return; }
            Unload(s);
            op.Finish(s, null);
            return;
        }
        SceneDocument? doc = null;
        string? error = null;
        try
        {
            foreach (var source in _sources)
            {
                doc = source(op.SceneName);
                if (doc is not null) break;
            }
            if (doc is null) error = $"scene '{op.SceneName}' was not found";
        }
        catch (DocumentException e) { error = e.Message; }
        if (doc is null)
        {
            EngineLog.Error($"Scene load failed: {error}");
            op.Finish(null, error);
            return;
        }
        op.Progress = 0.9f;
        if (op.Mode == LoadSceneMode.Single)
            foreach (var s in _scenes.ToArray()) Unload(s, makeUntitled: false);
        var scene = NewScene(op.SceneName);
        if (op.Mode == LoadSceneMode.Single || _scenes.Count == 1) ActiveScene = scene;
        try
        {
            DocumentBuilder.BuildScene(doc, scene);
        }
        catch (DocumentException e)
        {
            EngineLog.Error($"Scene load failed: {e.Message}");
            op.Finish(scene, e.Message);
            return;
        }
        SceneLoaded?.Invoke(scene, op.Mode);
        op.Finish(scene, null);
    }

    private Scene NewScene(string name)
    {
        var scene = new Scene(name, ++_nextHandle);
        _scenes.Add(scene);
        return scene;
    }

    private void Unload(Scene scene, bool makeUntitled = true)
    {
        foreach (var root in scene.Roots.ToArray()) _engine.DestroyNow(root);
        scene.IsLoaded = false;
        _scenes.Remove(scene);
        if (ReferenceEquals(ActiveScene, scene) && (_scenes.Count > 0 || makeUntitled))
            ActiveScene = _scenes.Count > 0 ? _scenes[^1] : NewScene("Untitled");
        SceneUnloaded?.Invoke(scene);
    }

    internal void DestroyEverything()
    {
        foreach (var s in LoadedScenesInOrder().ToArray())
            foreach (var root in s.Roots.ToArray()) _engine.DestroyNow(root);
    }
}
