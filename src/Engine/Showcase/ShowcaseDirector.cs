using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Tween;

namespace Engine.Showcase;

/// <summary>The moving parts of the showcase: an endless tween sequence on a marker (rise, turn, pulse, sink) that
/// fires a particle burst at its top each loop.</summary>
public sealed class ShowcaseDirector : Behaviour
{
    /// <summary>The object the sequence moves.</summary>
    public Transform? Marker { get; set; }

    /// <summary>The burst fired each loop.</summary>
    public ParticleEffect? Burst { get; set; }

    /// <summary>How high the marker rises. Default value: 2.</summary>
    public float Rise { get; set; } = 2f;

    /// <summary>The running sequence.</summary>
    public TweenSequence? Sequence { get; private set; }

    protected internal override void OnStarted()
    {
        if (Marker is null) return;
        var m = Marker;
        var home = m.LocalPosition;
        var seq = Tweens.Sequence().SetTarget(this).SetId("ShowcaseLoop");
        seq.Append(Tweens.LocalMove(m, home + new Vector3(0, Rise, 0), 0.8f).SetEase(Ease.OutBack));
        seq.Insert(0, Tweens.LocalRotate(m, new Vector3(0, 360, 0), 0.8f).SetEase(Ease.InOutQuad));
        seq.AppendCallback(() => { if (Burst is not null) { Burst.Transform.Position = m.Position; Burst.Play(); } });
        seq.Append(Tweens.Scale(m, 1.5f, 0.15f).SetEase(Ease.OutQuad));
        seq.Append(Tweens.Scale(m, 1f, 0.5f).SetEase(Ease.OutElastic));
        seq.AppendInterval(0.3f);
        seq.Append(Tweens.LocalMove(m, home, 0.6f).SetEase(Ease.InBack));
        seq.AppendInterval(0.4f);
        seq.SetLoops(-1);
        Sequence = seq;
    }

    protected internal override void OnDestroyed() => Tweens.Kill(this);
}
