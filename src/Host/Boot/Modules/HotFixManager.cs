using Engine.Core;

namespace GameInit.Framework;

/// <summary>Loads the game-logic module, creates its entry and a persistent driver object whose
/// <see cref="HotFixBehaviour"/> forwards the engine's callbacks to the entry.</summary>
public static class HotFixManager
{
    private static HotfixBaseEntry? _hotFixMainEntry;
    private static readonly UpdateData _updateData = new();
    private static readonly UpdateData _fixedUpdateData = new();
    private static readonly UpdateData _lateUpdateData = new();

    /// <summary>The module entry, or null before a successful load.</summary>
    public static HotfixBaseEntry? Entry => _hotFixMainEntry;

    /// <summary>Loads <paramref name="dll"/> with the loader of <paramref name="type"/>, creates the entry class
    /// <paramref name="hotfixEntryName"/> and, when there is one, the driver (its <c>OnCreated</c> runs before this returns).</summary>
    public static void Load(LoadDllType type, byte[] dll, byte[]? pdb, string hotfixEntryName)
    {
        if (type == LoadDllType.Interpreter)
        {
            InterpreterDllLoader.Init(dll, pdb, () => _hotFixMainEntry = InterpreterDllLoader.CreateEntry(hotfixEntryName));
        }
        else
        {
            SystemDllLoader.Init(dll, pdb, () =>
            {
                var entryType = SystemDllLoader.assembly?.GetType(hotfixEntryName);
                if (entryType is null)
                {
                    _hotFixMainEntry = null;
                    return;
                }
                var made = Activator.CreateInstance(entryType);
                _hotFixMainEntry = made as HotfixBaseEntry
                    ?? throw new InvalidCastException($"{hotfixEntryName} is not a {nameof(HotfixBaseEntry)}.");
            });
        }
        if (_hotFixMainEntry is null)
        {
            // Without an entry nothing more happens, in either mode; say which class was looked for.
            Logger.LogError("HotFixManager.Load() => entry class not found in the module: " + hotfixEntryName);
            return;
        }
        var driver = new SceneObject("HotFixManager");
        driver.AddComponent<HotFixBehaviour>();
    }

    /// <summary>What the entry's <c>OnMain2HotFix</c> returns, or null without an entry.</summary>
    public static object? DoMain2HotFix(int funcType, object[]? args) => _hotFixMainEntry?.OnMain2HotFix(funcType, args);

    /// <summary>Forgets the entry (tests start each case from a clean process state).</summary>
    internal static void ResetForTests() => _hotFixMainEntry = null;

    /// <summary>A frequency gate: passes when at least <see cref="interval"/> seconds have gathered.</summary>
    public sealed class UpdateData
    {
        public float interval;
        private float _lastTime;

        public bool Check(float deltaTime)
        {
            _lastTime += deltaTime;
            if (interval <= _lastTime)
            {
                _lastTime = 0;
                return true;
            }
            return false;
        }
    }

    /// <summary>The driver component: forwards the engine's callbacks to the module entry.</summary>
    public sealed class HotFixBehaviour : Behaviour
    {
        protected override void OnCreated()
        {
            if (_hotFixMainEntry is null) return;
            DontDestroyOnLoad(SceneObject);
            _hotFixMainEntry.OnCreated();
        }

        protected override void OnStarted() => _hotFixMainEntry?.OnStarted();

        protected override void OnFrame()
        {
            if (_hotFixMainEntry is not null && _updateData.Check(Time.DeltaTime)) _hotFixMainEntry.OnFrame();
        }

        protected override void OnFixedStep()
        {
            if (_hotFixMainEntry is not null && _fixedUpdateData.Check(Time.FixedDeltaTime)) _hotFixMainEntry.OnFixedStep();
        }

        protected override void OnLateFrame()
        {
            if (_hotFixMainEntry is not null && _lateUpdateData.Check(Time.DeltaTime)) _hotFixMainEntry.OnLateFrame();
        }

        protected override void OnDestroyed() => _hotFixMainEntry?.OnDestroyed();

        protected override void OnPauseChanged(bool paused) => _hotFixMainEntry?.OnPauseChanged(paused);

        protected override void OnFocusChanged(bool focused) => _hotFixMainEntry?.OnFocusChanged(focused);

        protected override void OnQuitting() => _hotFixMainEntry?.OnQuitting();
    }
}
