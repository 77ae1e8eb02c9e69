namespace Engine.Scenes;

/// <summary>An asynchronous scene load or unload: awaitable, with progress from 0 to 1.</summary>
public sealed class SceneLoadOperation
{
    private readonly TaskCompletionSource<Scene?> _done = new(TaskCreationOptions.None);

    internal SceneLoadOperation(string sceneName, LoadSceneMode mode, bool unload)
    {
        SceneName = sceneName;
        Mode = mode;
        IsUnload = unload;
    }

    /// <summary>The scene's name.</summary>
    public string SceneName { get; }

    /// <summary>Single or additive.</summary>
    public LoadSceneMode Mode { get; }

    internal bool IsUnload { get; }

    /// <summary>0 before the load starts, 1 when done.</summary>
    public float Progress { get; internal set; }

    /// <summary>True once the load finished (successfully or not).</summary>
    public bool IsDone { get; private set; }

    /// <summary>The loaded scene, or null when the document could not be found or read.</summary>
    public Scene? Scene { get; private set; }

    /// <summary>The error text of a failed load, or null.</summary>
    public string? Error { get; private set; }

    /// <summary>Completes when the load is done; the result is the scene or null.</summary>
    public Task<Scene?> Task => _done.Task;

    /// <summary>Raised once when the load is done.</summary>
    public event Action<SceneLoadOperation>? Completed;

    public System.Runtime.CompilerServices.TaskAwaiter<Scene?> GetAwaiter() => _done.Task.GetAwaiter();

    internal void Finish(Scene? scene, string? error)
    {
        Scene = scene;
        Error = error;
        Progress = 1f;
        IsDone = true;
        Completed?.Invoke(this);
        _done.TrySetResult(scene);
    }
}
