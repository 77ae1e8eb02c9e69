namespace Engine.Tween;

/// <summary>Easing curves: how a tween's progress maps to its value's progress.</summary>
public enum Ease
{
    /// <summary>The curve set as <see cref="Tweens.DefaultEase"/> (out-quadratic unless changed).</summary>
    Unset,
    Linear,
    InQuad,
    OutQuad,
    InOutQuad,
    InCubic,
    OutCubic,
    InOutCubic,
    InSine,
    OutSine,
    InOutSine,
    /// <summary>Pulls back a little before moving on.</summary>
    InBack,
    /// <summary>Overshoots a little and settles.</summary>
    OutBack,
    InOutBack,
    /// <summary>Overshoots and springs back and forth into place.</summary>
    OutElastic,
    OutBounce,
}
