namespace Engine.Tween;

/// <summary>Settings of a tween, chained after it is made: <c>Tweens.Move(t, end, 0.3f).SetEase(Ease.InBack).OnComplete(done)</c>.</summary>
public static class TweenSettings
{
    /// <summary>The easing curve (sequences ignore it).</summary>
    public static T SetEase<T>(this T tween, Ease ease) where T : TweenBase { tween.EaseKind = ease; return tween; }

    /// <summary>Seconds to wait before the tween starts; its start values are read when the wait is over.</summary>
    public static T SetDelay<T>(this T tween, float seconds) where T : TweenBase { tween.Delay = Math.Max(0f, seconds); return tween; }

    /// <summary>Number of loops (-1 for endless) and how each loop starts. Sequences always restart.</summary>
    public static T SetLoops<T>(this T tween, int loops, LoopType type = LoopType.Restart) where T : TweenBase
    {
        tween.Loops = loops < 0 ? -1 : Math.Max(1, loops);
        tween.LoopKind = tween is TweenSequence ? LoopType.Restart : type;
        return tween;
    }

    /// <summary>An id for <see cref="Tweens.KillById"/>.</summary>
    public static T SetId<T>(this T tween, object? id) where T : TweenBase { tween.Id = id; return tween; }

    /// <summary>The target for <see cref="Tweens.Kill"/>; a destroyed engine object as target stops the tween.</summary>
    public static T SetTarget<T>(this T tween, object? target) where T : TweenBase { tween.Target = target; return tween; }

    /// <summary>Runs on unscaled time (also while the time scale is 0), or on scaled time.</summary>
    public static T SetUnscaledTime<T>(this T tween, bool unscaled = true) where T : TweenBase { tween.UnscaledTime = unscaled; return tween; }

    /// <summary>Called after every update of the tween's value.</summary>
    public static T OnUpdate<T>(this T tween, Action? callback) where T : TweenBase { tween.UpdateCallback = callback; return tween; }

    /// <summary>Called once when the tween completes (not when it is killed without completing).</summary>
    public static T OnComplete<T>(this T tween, Action? callback) where T : TweenBase { tween.CompleteCallback = callback; return tween; }
}
