using Engine.Input;
using Engine.Rendering;
using Engine.Scenes;
using Engine.Tasks;

namespace Engine.Core;

/// <summary>The engine: scenes, the frame loop, time, input and the back end. One runs at a time and is
/// reached through <see cref="Current"/>.</summary>
public sealed partial class GameEngine : IDisposable
{
    private readonly SynchronizationContext? _previousContext;
    private readonly HashSet<EngineObject> _destroyQueue = new(ReferenceEqualityComparer.Instance);
    private readonly List<EngineObject> _destroyOrder = new();
    private readonly List<IEngineSystem> _systems = new();
    private readonly List<IRenderPass> _renderPasses = new();
    private readonly Dictionary<Type, object> _services = new();
    private double _lastMonotonic = double.NaN;
    private readonly double _startMonotonic;
    private bool _disposed;

    /// <summary>The running engine, or null.</summary>
    public static GameEngine? Current { get; private set; }

    /// <summary>The running engine; throws when none runs.</summary>
    public static GameEngine Require() => Current ?? throw new InvalidOperationException("No engine is running.");

    /// <summary>Starts an engine with the given clock and back end (the system clock and headless by default)
    /// and makes it current. The frame loop's synchronization context is installed on this thread.</summary>
    public GameEngine(IClock? clock = null, IPlatformBackend? backend = null)
    {
        if (Current is not null && !Current._disposed)
            throw new InvalidOperationException("An engine is already running; dispose it first.");
        Current = this;
        Clock = clock ?? new SystemClock();
        Backend = backend ?? new HeadlessBackend();
        Time = new FrameTime();
        InputState = new InputState();
        Components = new ComponentTracker();
        Behaviours = new BehaviourRunner();
        Routines = new RoutineRunner(Time);
        Scenes = new SceneManager(this);
        SyncContext = new FrameSynchronizationContext();
        _previousContext = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(SyncContext);
        _startMonotonic = Clock.MonotonicSeconds;
        _focused = Backend.IsFocused;
        _paused = Backend.IsPaused;
    }

    /// <summary>The clock for wall-clock, calendar and frame time.</summary>
    public IClock Clock { get; }

    /// <summary>Where frames go.</summary>
    public IPlatformBackend Backend { get; }

    /// <summary>This frame's time values.</summary>
    public FrameTime Time { get; }

    /// <summary>This frame's input.</summary>
    public InputState InputState { get; }

    /// <summary>Scene loading and the loaded scenes.</summary>
    public SceneManager Scenes { get; }

    /// <summary>The context that runs continuations on the frame loop.</summary>
    public FrameSynchronizationContext SyncContext { get; }

    /// <summary>A script of input events played into the frames, or null.</summary>
    public InputScript? Script { get; set; }

    /// <summary>Colour the screen is cleared to each frame.</summary>
    public Color ClearColor { get; set; } = new(0.12f, 0.14f, 0.2f);

    /// <summary>When set, the next drawn frame is written there as PNG and the field is cleared.</summary>
    public string? ScreenshotRequest { get; set; }

    /// <summary>True once a quit was requested; the loop stops after the current frame.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Real seconds since the engine started.</summary>
    public double RealtimeSinceStartup => Clock.MonotonicSeconds - _startMonotonic;

    internal ComponentTracker Components { get; }
    internal BehaviourRunner Behaviours { get; }
    internal RoutineRunner Routines { get; }

    /// <summary>Adds a system that runs in its phase every frame.</summary>
    public void AddSystem(IEngineSystem system)
    {
        _systems.Add(system);
        _systems.Sort(static (a, b) => a.Phase != b.Phase ? a.Phase.CompareTo(b.Phase) : a.Order.CompareTo(b.Order));
    }

    /// <summary>Removes a system.</summary>
    public void RemoveSystem(IEngineSystem system) => _systems.Remove(system);

    /// <summary>Adds a pass drawn every frame by a back end that draws.</summary>
    public void AddRenderPass(IRenderPass pass)
    {
        _renderPasses.Add(pass);
        _renderPasses.Sort(static (a, b) => a.Order.CompareTo(b.Order));
    }

    /// <summary>Removes a render pass.</summary>
    public void RemoveRenderPass(IRenderPass pass) => _renderPasses.Remove(pass);

    /// <summary>A per-engine service of type <typeparamref name="T"/>, made by <paramref name="create"/> on first use.</summary>
    public T GetService<T>(Func<GameEngine, T> create) where T : class
    {
        if (_services.TryGetValue(typeof(T), out var s)) return (T)s;
        var made = create(this);
        _services[typeof(T)] = made;
        return made;
    }

    /// <summary>The service of type <typeparamref name="T"/> if one was made, else null.</summary>
    public T? FindService<T>() where T : class => _services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    /// <summary>Asks the loop to stop after the current frame; behaviours get <see cref="Behaviour.OnQuitting"/>.</summary>
    public void Quit() => QuitRequested = true;

    /// <summary>Starts a routine that belongs to no behaviour.</summary>
    public Routine StartRoutine(System.Collections.IEnumerator routine) => Routines.Start(null, routine);

    /// <summary>Sends quit to every live behaviour, then destroys every object. Called once when the loop ends.</summary>
    public void Shutdown()
    {
        if (_shutDown) return;
        _shutDown = true;
        Behaviours.ForEachLive(static b => b.OnQuitting(), "OnQuitting");
        Scenes.DestroyEverything();
    }

    private bool _shutDown;

    public void Dispose()
    {
        if (_disposed) return;
        try { Shutdown(); }
        finally
        {
            _disposed = true;
            foreach (var service in _services.Values)
            {
                try { (service as IDisposable)?.Dispose(); }
                catch (Exception e) { EngineLog.Exception(e, $"disposing {service.GetType().Name}"); }
            }
            _services.Clear();
            Backend.Dispose();
            if (ReferenceEquals(SynchronizationContext.Current, SyncContext))
                SynchronizationContext.SetSynchronizationContext(_previousContext);
            if (ReferenceEquals(Current, this)) Current = null;
        }
    }
}
