using Engine.Core;

namespace Engine.Tween;

/// <summary>Advances the tweens of one engine, once per frame in the frame phase.</summary>
public sealed class TweenRunner : IEngineSystem
{
    private static readonly Predicate<TweenBase> s_finished = static t => t.Parent is not null || !t.IsActive;
    private readonly List<TweenBase> _tweens = new();

    private TweenRunner(GameEngine engine) => engine.AddSystem(this);

    /// <summary>The runner of <paramref name="engine"/>, made on first use.</summary>
    public static TweenRunner For(GameEngine engine) => engine.GetService(static e => new TweenRunner(e));

    public EnginePhase Phase => EnginePhase.Frame;

    public int Order => 0;

    /// <summary>Tweens that run on their own (not inside a sequence) and have not ended.</summary>
    public int ActiveCount
    {
        get
        {
            int n = 0;
            foreach (var t in _tweens) if (t.Parent is null && t.IsActive) n++;
            return n;
        }
    }

    internal void Add(TweenBase t) => _tweens.Add(t);

    public void Run(GameEngine engine)
    {
        float scaled = engine.Time.FrameDelta, unscaled = engine.Time.UnscaledDeltaTime;
        // Tweens made by callbacks during this pass start with the next frame.
        int n = _tweens.Count;
        for (int i = 0; i < n; i++)
        {
            var t = _tweens[i];
            if (t.Parent is not null || !t.IsActive || t.IsPaused) continue;
            try { t.Goto(t.Elapsed + (t.UnscaledTime ? unscaled : scaled)); }
            catch (Exception e)
            {
                EngineLog.Exception(e, "tween callback");
                t.KillQuietly();
            }
        }
        _tweens.RemoveAll(s_finished);
    }

    /// <summary>Kills every tween (also inside sequences) that <paramref name="match"/> accepts; returns how many.</summary>
    internal int Kill(Func<TweenBase, bool> match, bool complete)
    {
        int count = 0;
        int n = _tweens.Count;
        for (int i = 0; i < n; i++)
        {
            var t = _tweens[i];
            if (t.Parent is not null || !t.IsActive) continue;
            if (complete && match(t)) { t.Kill(true); count++; continue; }
            if (t.KillMatching(match)) count++;
        }
        return count;
    }

    /// <summary>True when a running tween (or one inside a running sequence) matches.</summary>
    internal bool Any(Func<TweenBase, bool> match)
    {
        foreach (var t in _tweens)
            if (t.Parent is null && t.IsActive && match(t)) return true;
        return false;
    }
}
