namespace Engine.Tween;

/// <summary>Tweens, intervals and callbacks on one timeline. An appended item starts after everything before it;
/// an inserted one at the given time (0 for the start). At one moment, items run in the order they were added.</summary>
/// <remarks>A sequence runs on linear time (its own ease is not used). A tween in a sequence is driven by the
/// sequence: its own unscaled-time flag is not used, and endless loops count as one loop there. Endless loops of
/// the sequence itself restart it from the start values its tweens recorded the first time (a sequence always
/// loops by restarting).</remarks>
public sealed class TweenSequence : TweenBase
{
    private readonly List<Entry> _entries = new();
    private float _duration;
    private int _lastLoop = -1;

    /// <inheritdoc/>
    public override float Duration => _duration;

    /// <summary>The sequence's items: tweens and callbacks with their start times.</summary>
    public int ItemCount => _entries.Count;

    /// <summary>Adds a tween that starts when everything before it has ended.</summary>
    public TweenSequence Append(TweenBase tween) => Insert(_duration, tween);

    /// <summary>Adds a tween that starts at <paramref name="atTime"/> seconds into the sequence.</summary>
    /// <exception cref="InvalidOperationException">The tween is in a sequence already, or is this sequence.</exception>
    public TweenSequence Insert(float atTime, TweenBase tween)
    {
        if (ReferenceEquals(tween, this) || tween.Parent is not null) throw new InvalidOperationException("A tween can be in one sequence only.");
        tween.Parent = this;
        float length = tween.Loops < 0 ? tween.Delay + tween.Duration : tween.FullDuration;
        Add(new Entry(Math.Max(0f, atTime), tween, null), length);
        return this;
    }

    /// <summary>Adds a tween at the start of the sequence (at time 0).</summary>
    public TweenSequence Prepend(TweenBase tween) => Insert(0f, tween);

    /// <summary>Adds a pause of <paramref name="seconds"/> at the end.</summary>
    public TweenSequence AppendInterval(float seconds)
    {
        _duration += Math.Max(0f, seconds);
        return this;
    }

    /// <summary>Adds a callback that runs when everything before it has ended.</summary>
    public TweenSequence AppendCallback(Action callback) => InsertCallback(_duration, callback);

    /// <summary>Adds a callback that runs at <paramref name="atTime"/> seconds into the sequence.</summary>
    public TweenSequence InsertCallback(float atTime, Action callback)
    {
        Add(new Entry(Math.Max(0f, atTime), null, callback), 0f);
        return this;
    }

    private void Add(Entry e, float length)
    {
        // Keep entries ordered by time, and by the order they were added at equal times.
        int i = _entries.Count;
        while (i > 0 && _entries[i - 1].At > e.At) i--;
        _entries.Insert(i, e);
        _duration = Math.Max(_duration, e.At + length);
    }

    private protected override void Start() { }

    private protected override void Apply(float fraction, int loop)
    {
        float local = fraction * _duration;
        if (_lastLoop >= 0 && loop != _lastLoop)
        {
            // Finish the loop that ended, then start the new one from its beginning.
            Run(_duration);
            if (!IsActive) return;
            foreach (var e in _entries) { e.Fired = false; e.Tween?.Rewind(); }
        }
        _lastLoop = loop;
        Run(local);
    }

    private void Run(float local)
    {
        for (int i = 0; i < _entries.Count; i++)
        {
            var e = _entries[i];
            if (local < e.At && !(local >= _duration && e.At >= _duration)) continue;
            if (e.Tween is { } t)
            {
                float childTime = local - e.At;
                // At the sequence's end every item ends too, whatever the rounding of the times.
                if (local >= _duration && t.Loops >= 0) childTime = MathF.Max(childTime, t.FullDuration);
                if (t.IsActive) t.Goto(childTime);
            }
            else if (!e.Fired)
            {
                e.Fired = true;
                e.Callback!();
            }
            if (!IsActive) return;
        }
    }

    internal override bool KillMatching(Func<TweenBase, bool> match)
    {
        if (base.KillMatching(match)) return true;
        if (!IsActive) return false;
        bool any = false;
        foreach (var e in _entries)
            if (e.Tween is { } t && t.KillMatching(match)) any = true;
        return any;
    }

    private sealed class Entry(float at, TweenBase? tween, Action? callback)
    {
        public readonly float At = at;
        public readonly TweenBase? Tween = tween;
        public readonly Action? Callback = callback;
        public bool Fired;
    }
}
