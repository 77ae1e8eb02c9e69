/*
 * Animators, skeletons and particle effects are run on a test engine whose clock the tests move by
 * hand with Advance. Clip and Rig supply matching halves: the clip moves a child called Icon and
 * names a method, and the rig has that child and an EventLog with that method. A test adds the
 * component to the rig's root, plays a clip, advances the time and checks the position, the
 * recorded texts or the completion count.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Core;

namespace Engine.Tests.Animation;

public sealed class AnimationTests : IDisposable
{
    private readonly TestEngine _t = new();

    /// <summary>
    /// The first frame has a delta of 0, so it is spent here, before any test starts to measure
    /// time.
    /// </summary>
    public AnimationTests() => _t.Frames(1);

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Events lie at 20% and 80% of the length, so a 0.5 s clip fires them at 0.1 s and 0.4 s.
    /// </summary>
    private static AnimationClip Clip(string name, bool loop, float length) => new()
    {
        Name = name,
        Loop = loop,
        Length = length,
        Curves =
        {
            new AnimationCurve
            {
                // The path is the name of a child below the object that plays the clip, and must
                // match the one made in Rig.
                Path = "Icon",
                Property = "LocalPosition",
                Keys = { new Keyframe { Time = 0, Value = [0, 0, 0] }, new Keyframe { Time = length, Value = [2, 4, 0] } },
            },
        },
        Events =
        {
            new AnimationEvent { Time = 0.2f * length, Function = "NotifyEvent", Parameter = "star" },
            new AnimationEvent { Time = 0.8f * length, Function = "NotifyEvent", Parameter = "end" },
        },
    };

    private static (SceneObject Root, Transform Icon, EventLog Log) Rig()
    {
        var root = new SceneObject("Star");
        var icon = new SceneObject("Icon");
        icon.Transform.SetParent(root.Transform, false);
        return (root, icon.Transform, root.AddComponent<EventLog>());
    }

    [Fact]
    public void AnimatorEvents_CallTheNamedMethodWithTheirText_Once()
    {
        var (root, icon, log) = Rig();
        var animator = root.AddComponent<Animator>();
        animator.Clips.Add(Clip("show", loop: false, length: 1f));
        Assert.True(animator.Play("show"));

        // Halfway through the clip Icon is near (1, 2, 0), and the event at 0.2 s has fired but
        // not the one at 0.8 s. One decimal is compared, since frames need not land exactly on 0.5
        // s.
        _t.Advance(0.5);
        Assert.Equal(new[] { "star" }, log.Texts);
        Assert.Equal(1f, icon.LocalPosition.X, 1);
        Assert.Equal(2f, icon.LocalPosition.Y, 1);

        _t.Advance(1);
        Assert.Equal(new[] { "star", "end" }, log.Texts);
        // Past its end the clip leaves the value of the last key in place.
        Assert.Equal(new Vector3(2, 4, 0), icon.LocalPosition);
        Assert.False(animator.IsPlaying);
        Assert.False(animator.Play("missing"));
    }

    [Fact]
    public void LoopingClip_RepeatsItsEvents()
    {
        var (root, _, log) = Rig();
        var animator = root.AddComponent<Animator>();
        animator.Clips.Add(Clip("idle", loop: true, length: 0.5f));
        animator.Play("idle");
        _t.Advance(1.25);
        // In 1.25 s the 0.5 s clip runs two and a half times: "star" falls at 0.1, 0.6 and 1.1 s,
        // "end" at 0.4 and 0.9 s, and the next "end" would come at 1.4 s.
        Assert.Equal(new[] { "star", "end", "star", "end", "star" }, log.Texts);
        Assert.True(animator.IsPlaying);
    }

    [Fact]
    public void Skeleton_PlaysOnTrackZero_WithACompletionNotice()
    {
        var (root, icon, _) = Rig();
        var skeleton = root.AddComponent<SkeletonView>();
        skeleton.Clips.Add(Clip("out", loop: false, length: 0.5f));
        skeleton.Clips.Add(Clip("03_open_loop", loop: true, length: 0.25f));
        int outs = 0;
        var entry = skeleton.Play(0, "out", false)!;
        entry.Complete += _ =>
        {
            // The replay starts from inside the completion notice and gets its own entry, whose
            // handler only counts. Two runs of 0.5 s fit in the 1.2 s, so the count ends at 2.
            outs++;
            // Played once more when it completes, as the piggy bank does.
            skeleton.Play(0, "out", false)!.Complete += _ => outs++;
        };
        _t.Advance(1.2);
        Assert.Equal(2, outs);
        Assert.False(skeleton.IsPlaying);
        Assert.Equal(new Vector3(2, 4, 0), icon.LocalPosition);

        int loops = 0;
        skeleton.Play(0, "03_open_loop", true)!.Complete += _ => loops++;
        _t.Advance(1.1);
        // A looping entry reports completion at the end of each pass: 1.1 s holds four full passes
        // of 0.25 s.
        Assert.Equal(4, loops);
        Assert.True(skeleton.IsPlaying);
        // The clip exists, so the null comes from asking for track 1.
        Assert.Null(skeleton.Play(1, "out", false));
    }

    [Fact]
    public void ParticleBurst_LivesForItsLifetime()
    {
        var fx = new SceneObject("fx").AddComponent<ParticleEffect>();
        fx.Burst = 12;
        fx.Duration = 0.2f;
        fx.Lifetime = 0.5f;
        fx.Play();
        Assert.Equal(12, fx.AliveCount);
        // At 0.3 s the 0.2 s duration is over but the particles, which live 0.5 s, are all still
        // there; at 0.6 s they are gone.
        _t.Advance(0.3);
        Assert.Equal(12, fx.AliveCount);
        _t.Advance(0.3);
        Assert.Equal(0, fx.AliveCount);
        Assert.False(fx.IsPlaying);
    }

    [Fact]
    public void LoopingStream_EmitsUntilStopped()
    {
        var fx = new SceneObject("fx").AddComponent<ParticleEffect>();
        fx.Burst = 0;
        fx.Rate = 30;
        fx.Loop = true;
        fx.Lifetime = 0.2f;
        fx.Play();
        _t.Advance(2);
        // 30 particles a second living 0.2 s give about 6 alive at once; the range leaves room for
        // frame steps.
        Assert.InRange(fx.AliveCount, 4, 7);
        fx.Stop();
        _t.Advance(0.5);
        Assert.Equal(0, fx.AliveCount);
    }

    private sealed class EventLog : Behaviour
    {
        public readonly List<string> Texts = new();

        /// <summary>
        /// Clip events find this method by its name, so renaming it means changing Function in Clip
        /// too.
        /// </summary>
        private void NotifyEvent(string text) => Texts.Add(text);
    }
}
