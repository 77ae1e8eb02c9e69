using Engine.Core;

namespace Engine.Tween;

/// <summary>A running tween or sequence: it changes something over time, after an optional start delay, for one
/// or more loops, with callbacks on every update and at completion.</summary>
/// <remarks>Tweens run in the frame phase, after the frame callbacks and routines, on scaled time unless set to
/// unscaled time (then they also run while the time scale is 0). A tween whose target is a destroyed engine
/// object stops quietly, without completing. Settings are made with the extension methods of
/// <see cref="TweenSettings"/>.</remarks>
public abstract class TweenBase
{
    private float _time;
    private bool _started;

    internal float Delay;
    internal int Loops = 1;
    internal LoopType LoopKind;
    internal Ease EaseKind = Ease.Unset;
    internal Action? UpdateCallback;
    internal Action? CompleteCallback;
    internal TweenSequence? Parent;

    /// <summary>What the tween changes (a transform, a rigid body, any object); used by kill by target.</summary>
    public object? Target { get; internal set; }

    /// <summary>An id for kill by id, or null.</summary>
    public object? Id { get; internal set; }

    /// <summary>True when the tween runs on unscaled time.</summary>
    public bool UnscaledTime { get; internal set; }

    /// <summary>True while the tween is paused.</summary>
    public bool IsPaused { get; set; }

    /// <summary>Seconds of one loop, without the delay.</summary>
    public abstract float Duration { get; }

    /// <summary>Seconds from start to completion, the delay included; infinite for endless loops.</summary>
    public float FullDuration => Loops < 0 ? float.PositiveInfinity : Delay + Duration * Loops;

    /// <summary>Seconds this tween has run, the delay included.</summary>
    public float Elapsed => _time;

    /// <summary>True once the tween reached its end.</summary>
    public bool IsComplete { get; private set; }

    /// <summary>True once the tween was killed.</summary>
    public bool IsKilled { get; private set; }

    /// <summary>Neither complete nor killed.</summary>
    public bool IsActive => !IsComplete && !IsKilled;

    /// <summary>The loops completed so far.</summary>
    public int CompletedLoops { get; private set; }

    /// <summary>Stops the tween where it is; with <paramref name="complete"/> it first jumps to its end and runs its
    /// completion callback. Killing without completing runs no callback.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive) return;
        if (complete && Loops >= 0) Goto(FullDuration);
        IsKilled = true;
    }

    /// <summary>Jumps to the end and completes (endless loops: the end of the current loop, then stops).</summary>
    public void Complete()
    {
        if (!IsActive) return;
        if (Loops < 0) { Loops = CompletedLoops + 1; }
        Goto(FullDuration);
    }

    /// <summary>Moves the tween's clock to <paramref name="time"/> seconds since its start (delay included),
    /// applying its value and running its callbacks.</summary>
    internal void Goto(float time)
    {
        if (!IsActive) return;
        if (Target is EngineObject { IsDestroyed: true }) { IsKilled = true; return; }
        _time = time;
        float p = time - Delay;
        if (p < 0f) return;
        if (!_started)
        {
            _started = true;
            Start();
            if (!IsActive) return;
        }
        float d = Duration;
        bool done;
        int loop;
        float fraction;
        if (d <= 0f)
        {
            done = Loops >= 0;
            loop = 0;
            fraction = 1f;
        }
        else if (Loops >= 0 && p >= d * Loops)
        {
            done = true;
            loop = Math.Max(0, Loops - 1);
            fraction = 1f;
        }
        else
        {
            done = false;
            loop = (int)(p / d);
            fraction = (p - loop * d) / d;
        }
        CompletedLoops = done ? Math.Max(Loops, 1) : loop;
        bool backwards = LoopKind == LoopType.Yoyo && (loop & 1) == 1;
        Apply(backwards ? 1f - fraction : fraction, loop);
        if (!IsActive) return;
        UpdateCallback?.Invoke();
        if (!done || !IsActive) return;
        IsComplete = true;
        CompleteCallback?.Invoke();
    }

    /// <summary>Makes the tween run its current loop again from its start values (for sequences that loop).</summary>
    internal void Rewind()
    {
        IsComplete = false;
        _time = 0f;
        CompletedLoops = 0;
    }

    internal void KillQuietly() => IsKilled = true;

    /// <summary>Called once, when the delay has passed: read start values here.</summary>
    private protected abstract void Start();

    /// <summary>Applies the state at <paramref name="fraction"/> (0 to 1) of loop number <paramref name="loop"/>.</summary>
    private protected abstract void Apply(float fraction, int loop);

    internal virtual bool KillMatching(Func<TweenBase, bool> match)
    {
        if (!IsActive || !match(this)) return false;
        IsKilled = true;
        return true;
    }

    internal Ease EffectiveEase => EaseKind == Ease.Unset ? Tweens.DefaultEase : EaseKind;
}
