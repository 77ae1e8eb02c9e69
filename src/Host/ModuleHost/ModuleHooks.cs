using Engine.Core;

namespace GameInit.Framework;

/// <summary>The one table of the hooks through which the adaptors reach module classes: each hook's name (the
/// callback's name on the engine's <see cref="Behaviour"/> or on <see cref="HotfixBaseEntry"/>), its arguments,
/// and which adaptors forward it. Module classes declare methods of these names; a missing one is skipped.</summary>
/// <remarks>Module behaviours get the engine's object callbacks only: the application's pause, focus and quit
/// reach the module through its entry, which the driver calls.</remarks>
public static class ModuleHooks
{
    /// <summary>The adaptors that forward a hook.</summary>
    [Flags]
    public enum Forwarders
    {
        /// <summary>No adaptor: the engine's callback is not passed on to module behaviours.</summary>
        None = 0,

        /// <summary><see cref="HotFixBaseAdapter.Adaptor"/>, the partner of the module entry.</summary>
        Entry = 1,

        /// <summary><see cref="BehaviourAdapter.Adaptor"/>, the component of a module behaviour.</summary>
        Behaviour = 2,
    }

    /// <summary>One hook: its name, its argument types and the adaptors that forward it.</summary>
    public sealed record Hook(string Name, Type[] Args, Forwarders By);

    public const int OnCreated = 0;
    public const int OnStarted = 1;
    public const int OnEnabled = 2;
    public const int OnDisabled = 3;
    public const int OnFrame = 4;
    public const int OnFixedStep = 5;
    public const int OnLateFrame = 6;
    public const int OnDestroyed = 7;
    public const int OnOverlapBegan = 8;
    public const int OnOverlapEnded = 9;
    public const int OnPauseChanged = 10;
    public const int OnFocusChanged = 11;
    public const int OnQuitting = 12;

    /// <summary>Every hook, indexed by the constants of this class.</summary>
    public static readonly Hook[] All =
    [
        new(nameof(OnCreated), [], Forwarders.Entry | Forwarders.Behaviour),
        new(nameof(OnStarted), [], Forwarders.Entry | Forwarders.Behaviour),
        new(nameof(OnEnabled), [], Forwarders.Behaviour),
        new(nameof(OnDisabled), [], Forwarders.Behaviour),
        new(nameof(OnFrame), [], Forwarders.Entry | Forwarders.Behaviour),
        new(nameof(OnFixedStep), [], Forwarders.Entry | Forwarders.Behaviour),
        new(nameof(OnLateFrame), [], Forwarders.Entry | Forwarders.Behaviour),
        new(nameof(OnDestroyed), [], Forwarders.Entry | Forwarders.Behaviour),
        new(nameof(OnOverlapBegan), [typeof(Component)], Forwarders.Behaviour),
        new(nameof(OnOverlapEnded), [typeof(Component)], Forwarders.Behaviour),
        new(nameof(OnPauseChanged), [typeof(bool)], Forwarders.Entry),
        new(nameof(OnFocusChanged), [typeof(bool)], Forwarders.Entry),
        new(nameof(OnQuitting), [], Forwarders.Entry),
    ];
}
