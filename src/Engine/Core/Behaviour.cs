using System.Collections;
using Engine.Tasks;

namespace Engine.Core;

/// <summary>A component with engine callbacks. Callbacks of all behaviours run in creation order.</summary>
/// <remarks>
/// <see cref="OnCreated"/> runs inside add-component or instantiate when the object is active (otherwise
/// when it first becomes active); <see cref="OnEnabled"/> and <see cref="OnDisabled"/> follow the enabled
/// flag and the object's activation; <see cref="OnStarted"/> runs once, before the first fixed step or
/// frame the behaviour sees. An exception thrown by a callback is written to the engine log and the loop
/// goes on.
/// </remarks>
public abstract class Behaviour : Component
{
    private bool _enabled = true;

    internal bool Created;
    internal bool Live;
    internal bool Started;

    /// <summary>Whether the behaviour gets its callbacks (together with the object's activation).</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (IsAttached && !IsDestroyed) GameEngine.Require().Behaviours.Refresh(this);
        }
    }

    /// <summary>True when enabled and the scene object is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabled && IsAttached && !IsDestroyed && SceneObject.ActiveInHierarchy;

    /// <summary>Once, when the behaviour is created (or its object first becomes active).</summary>
    protected internal virtual void OnCreated() { }

    /// <summary>Each time the behaviour becomes enabled and active.</summary>
    protected internal virtual void OnEnabled() { }

    /// <summary>Once, before the first fixed step or frame the behaviour takes part in.</summary>
    protected internal virtual void OnStarted() { }

    /// <summary>Every frame, after the fixed steps. <see cref="Time.DeltaTime"/> is the scaled frame time.</summary>
    protected internal virtual void OnFrame() { }

    /// <summary>Every fixed physics step (0.02 s of scaled time by default).</summary>
    protected internal virtual void OnFixedStep() { }

    /// <summary>Every frame, after the frame callbacks and tweens, before drawing.</summary>
    protected internal virtual void OnLateFrame() { }

    /// <summary>Each time the behaviour stops being enabled and active, also before destruction.</summary>
    protected internal virtual void OnDisabled() { }

    /// <summary>Once, when the behaviour or its object is destroyed (only if <see cref="OnCreated"/> ran).</summary>
    protected internal virtual void OnDestroyed() { }

    /// <summary>When the application is paused (true) or resumed (false).</summary>
    protected internal virtual void OnPauseChanged(bool paused) { }

    /// <summary>When the application gains (true) or loses (false) focus.</summary>
    protected internal virtual void OnFocusChanged(bool focused) { }

    /// <summary>When the application is about to quit.</summary>
    protected internal virtual void OnQuitting() { }

    /// <summary>When another collider starts overlapping a trigger of this object.</summary>
    protected internal virtual void OnOverlapBegan(Component other) { }

    /// <summary>When another collider stops overlapping a trigger of this object.</summary>
    protected internal virtual void OnOverlapEnded(Component other) { }

    /// <summary>Starts a routine: it runs now until its first wait, then resumes on the frame loop.
    /// It stops when the scene object is deactivated or the behaviour destroyed.</summary>
    public Routine StartRoutine(IEnumerator routine) => GameEngine.Require().Routines.Start(this, routine);

    /// <summary>Stops a routine started by this behaviour.</summary>
    public void StopRoutine(Routine? routine) => routine?.Stop();

    /// <summary>Stops every routine of this behaviour.</summary>
    public void StopAllRoutines() => GameEngine.Require().Routines.StopAll(this);
}
