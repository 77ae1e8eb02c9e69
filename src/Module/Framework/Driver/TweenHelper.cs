using Engine.Tween;

namespace GameHotfix.Framework;

/// <summary>Number tweens on scaled time with the default easing.</summary>
public static class TweenHelper
{
    /// <summary>Tweens a number from <paramref name="start"/> to <paramref name="end"/> over <paramref name="delay"/>
    /// seconds (a duration, not a wait), passing each value to <paramref name="callback"/>, then calls
    /// <paramref name="completeAction"/>.</summary>
    public static TweenBase NumberTo(float delay, float start, float end, Action<float>? callback, Action? completeAction)
    {
        var tween = Tweens.Float(start, end, delay, v => callback?.Invoke(v));
        if (completeAction is not null) tween.OnComplete(completeAction);
        return tween;
    }
}
