using Engine.Core;

namespace Engine.Tween;

/// <summary>A tween of one value from where it is at the start to an end value.</summary>
internal sealed class ValueTween<T> : TweenBase
{
    private readonly Func<T> _getter;
    private readonly Action<T> _setter;
    private readonly Func<T, T, float, T> _lerp;
    private readonly T _end;
    private readonly float _duration;
    private readonly T? _from;
    private readonly bool _hasFrom;
    private T? _start;

    public ValueTween(Func<T> getter, Action<T> setter, T end, float duration, Func<T, T, float, T> lerp, bool hasFrom = false, T? from = default)
    {
        _getter = getter;
        _setter = setter;
        _end = end;
        _duration = Math.Max(0f, duration);
        _lerp = lerp;
        _hasFrom = hasFrom;
        _from = from;
    }

    public override float Duration => _duration;

    private protected override void Start()
    {
        try { _start = _hasFrom ? _from : _getter(); }
        catch (Exception e) { Fail(e); }
    }

    private protected override void Apply(float fraction, int loop)
    {
        try { _setter(_lerp(_start!, _end, Easing.Evaluate(EffectiveEase, fraction))); }
        catch (Exception e) { Fail(e); }
    }

    private void Fail(Exception e)
    {
        // A target that went away under the tween ends it quietly; anything else is worth a line in the log.
        if (e is not NullReferenceException and not InvalidOperationException) EngineLog.Exception(e, "tween");
        KillQuietly();
    }
}
