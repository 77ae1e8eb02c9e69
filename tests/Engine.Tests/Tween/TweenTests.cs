/*
 * Checks the tween library against simulated time: easing curves, delays, loops, sequences, kills
 * and time scaling. A test creates tweens through Tweens, which advance as the engine runs frames
 * of 1/60 s, then compares the values they wrote with what the elapsed time should give. Values
 * sampled in mid-flight are compared with a tolerance, end values mostly exactly. The constructor
 * has already run one frame, so the times passed to Advance count from the creation of the tween.
 */
using System.Numerics;
using Engine.Core;
using Engine.Tween;

namespace Engine.Tests.Tween;

public sealed class TweenTests : IDisposable
{
    private readonly TestEngine _t = new();

    public TweenTests() => _t.Frames(1); // the first frame has no length

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// The expected values follow from the usual formulas, compared to three decimals. OutQuad at
    /// 0.5 is 1 - 0.5² = 0.75, and Unset gives the same. InOutQuad at 0.25 is 2 · 0.25² = 0.125,
    /// mirrored to 0.875 at 0.75. InBack dips below 0 and OutElastic overshoots 1 on the way, yet
    /// both must end at 1.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.25f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.Unset, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InOutQuad, 0.75f, 0.875f)]
    [InlineData(Ease.InBack, 0.5f, -0.0877f)]
    [InlineData(Ease.InBack, 1f, 1f)]
    [InlineData(Ease.OutElastic, 0.5f, 1.0156f)]
    [InlineData(Ease.OutElastic, 0f, 0f)]
    [InlineData(Ease.OutElastic, 1f, 1f)]
    public void Eases_AtSampledTimes(Ease ease, float t, float expected) => Assert.Equal(expected, Easing.Evaluate(ease, t), 3);

    [Fact]
    public void Move_FollowsItsEaseOverTime_AndCompletesOnce()
    {
        var so = new SceneObject("a");
        int completed = 0, updates = 0;
        Tweens.Move(so.Transform, new Vector3(10, 0, 0), 1f).SetEase(Ease.Linear).OnUpdate(() => updates++).OnComplete(() => completed++);

        _t.Advance(0.5);
        Assert.Equal(5f, so.Transform.Position.X, 1);
        Assert.Equal(0, completed);

        _t.Advance(0.6);
        Assert.Equal(10f, so.Transform.Position.X);
        Assert.Equal(1, completed);
        // One second at 1/60 s makes 60 updates, with one to spare for rounding. The 1.1 s run so
        // far is about 66 frames, so the range also shows that updates stop at completion.
        Assert.InRange(updates, 60, 61);
        Assert.Equal(0, TweenRunner.For(_t.Engine).ActiveCount);
    }

    [Fact]
    public void DefaultEase_IsOutQuadratic()
    {
        float value = -1;
        Tweens.Float(0, 100, 1f, v => value = v);
        _t.Advance(0.5);
        // With no ease set, half the time gives 1 - 0.5² = 0.75 of the way; a linear tween would
        // be at 50.
        Assert.Equal(75f, value, 0);
    }

    [Fact]
    public void Delay_StartsLater_FromWhereTheValueIsThen()
    {
        var so = new SceneObject("a");
        Tweens.LocalMoveX(so.Transform, 4f, 1f).SetEase(Ease.Linear).SetDelay(0.5f);
        _t.Advance(0.25);
        Assert.Equal(0f, so.Transform.LocalPosition.X);
        // Moved during the delay: the tween must read its start value when the delay ends, and
        // must leave Y alone.
        so.Transform.LocalPosition = new Vector3(2, 7, 0);
        _t.Advance(0.75);
        // 1 s has passed, 0.5 s of it after the delay, so X is halfway from 2 to 4. A start value
        // taken at creation would give 2 instead.
        Assert.Equal(3f, so.Transform.LocalPosition.X, 1);
        Assert.Equal(7f, so.Transform.LocalPosition.Y);
    }

    [Fact]
    public void Sequence_RunsInsertsAppendsIntervalsAndCallbacksInTimeOrder()
    {
        var log = new List<string>();
        void Note(string what) => log.Add($"{what}@{_t.Engine.Time.Elapsed:0.0}");
        float a = 0, b = 0, c = 0;
        var seq = Tweens.Sequence();
        // A fills 0 to 0.2 s, B is laid over it from 0, the interval lasts until 0.3, the callback
        // sits at 0.3 and C runs from there to 0.4. The "start" callback is added last but placed
        // at 0, so it must fire first: order follows time, not the order of the calls.
        seq.Append(Tweens.Float(0, 1, 0.2f, v => a = v).OnComplete(() => Note("A")));
        seq.Insert(0, Tweens.Float(0, 1, 0.1f, v => b = v).OnComplete(() => Note("B")));
        seq.AppendInterval(0.1f);
        seq.AppendCallback(() => Note("callback"));
        seq.Append(Tweens.Float(0, 1, 0.1f, v => c = v).OnComplete(() => Note("C")));
        seq.InsertCallback(0, () => Note("start"));
        seq.OnComplete(() => Note("sequence"));

        Assert.Equal(0.4f, seq.Duration, 4);
        _t.Advance(0.05);
        Assert.True(a > 0 && b > 0 && c == 0);
        _t.Advance(0.5);
        Assert.Equal(new[] { "start@0.0", "B@0.1", "A@0.2", "callback@0.3", "C@0.4", "sequence@0.4" }, log);
        Assert.Equal((1f, 1f, 1f), (a, b, c));
    }

    [Fact]
    public void KillByTarget_StopsWithoutCompleting_AlsoInsideSequences()
    {
        var so = new SceneObject("a");
        var owner = new object();
        bool moveDone = false, seqDone = false, callbackRan = false;
        Tweens.Move(so.Transform, new Vector3(10, 0, 0), 1f).SetEase(Ease.Linear).OnComplete(() => moveDone = true);
        // The sequence is tagged with owner while the scale inside it keeps the transform as its
        // target, so the two can be killed separately.
        var seq = Tweens.Sequence().SetTarget(owner);
        seq.Append(Tweens.Scale(so.Transform, 3f, 1f));
        seq.AppendCallback(() => callbackRan = true);
        seq.OnComplete(() => seqDone = true);

        _t.Advance(0.5);
        Assert.Equal(2, Tweens.Kill(so.Transform)); // the move, and the scale inside the sequence
        // Killing the nested scale left the sequence itself alive, so it is still found under its
        // own target.
        Assert.Equal(1, Tweens.Kill(owner));
        var stopped = so.Transform.Position;
        _t.Advance(1);
        Assert.Equal(stopped, so.Transform.Position);
        Assert.False(moveDone || seqDone || callbackRan);
        Assert.Equal(0, Tweens.Kill(owner));
    }

    [Fact]
    public void KillById_StopsOnlyThatId()
    {
        float spin = 0, other = 0;
        Tweens.Float(0, 1, 1, v => spin = v).SetId("LoopRotate");
        Tweens.Float(0, 1, 1, v => other = v).SetId("Other");
        _t.Advance(0.2);
        Assert.Equal(1, Tweens.KillById("LoopRotate"));
        float frozen = spin;
        _t.Advance(0.3);
        Assert.Equal(frozen, spin);
        Assert.True(other > frozen);
    }

    [Fact]
    public void EndlessRestartLoop_StartsEachLoopFromItsStart()
    {
        var so = new SceneObject("a");
        var spin = Tweens.Rotate(so.Transform, new Vector3(0, 360, 0), 2f).SetEase(Ease.Linear).SetLoops(-1).SetId("LoopRotate");
        _t.Advance(0.5);
        // 0.5 s of a 2 s turn is a quarter, 90 degrees. After 2 s more the next loop is at the
        // same point, which holds if each loop restarts from the initial angle.
        Assert.Equal(90f, so.Transform.EulerAngles.Y, 0);
        _t.Advance(2);
        Assert.Equal(90f, so.Transform.EulerAngles.Y, 0);
        _t.Advance(20);
        Assert.True(spin.IsActive);
        // 22.5 s in all, divided by 2 s per loop, gives 11 full loops and a quarter.
        Assert.True(spin.CompletedLoops >= 11);
    }

    [Fact]
    public void YoyoLoop_GoesBackAndForth()
    {
        float v = 0;
        var tween = Tweens.Float(0, 1, 1, x => v = x).SetEase(Ease.Linear).SetLoops(2, LoopType.Yoyo);
        // The first loop ends at 1 s, so 1.5 s is halfway back. The second loop ends at 0, and
        // that is where the completed tween stays.
        _t.Advance(1.5);
        Assert.Equal(0.5f, v, 1);
        _t.Advance(1);
        Assert.Equal(0f, v);
        Assert.True(tween.IsComplete);
    }

    [Fact]
    public void LoopingSequence_RestartsItsItems()
    {
        int calls = 0;
        float v = 0;
        var seq = Tweens.Sequence();
        seq.Append(Tweens.Float(0, 1, 1f, x => v = x).SetEase(Ease.Linear));
        seq.AppendCallback(() => calls++);
        seq.SetLoops(-1);
        _t.Advance(2.5);
        // The callback sits at the end of the 1 s sequence and so fires at 1 s and 2 s; the third
        // pass is then half done.
        Assert.Equal(2, calls);
        Assert.Equal(0.5f, v, 1);
    }

    [Fact]
    public void UnscaledTween_RunsAtTimeScaleZero_ScaledOneWaits()
    {
        float scaled = 0, unscaled = 0;
        Tweens.Float(0, 1, 1, v => scaled = v).SetEase(Ease.Linear);
        // Unscaled time is set on the sequence alone, and the tween inside it has to follow its
        // parent's clock.
        var seq = Tweens.Sequence().SetUnscaledTime();
        seq.Append(Tweens.Float(0, 1, 1, v => unscaled = v).SetEase(Ease.Linear));
        Time.TimeScale = 0;
        _t.Advance(0.5);
        Assert.Equal(0f, scaled);
        Assert.Equal(0.5f, unscaled, 1);
        Time.TimeScale = 1;
        _t.Advance(0.25);
        // The 0.5 s spent at scale zero must not be caught up: the value reflects just the 0.25 s
        // since time resumed.
        Assert.Equal(0.25f, scaled, 1);
    }

    [Fact]
    public void DestroyedTarget_StopsTheTweenQuietly()
    {
        var so = new SceneObject("a");
        bool done = false;
        var move = Tweens.Move(so.Transform, new Vector3(5, 0, 0), 1f).OnComplete(() => done = true);
        _t.Advance(0.3);
        EngineObject.Destroy(so);
        _t.Advance(1);
        Assert.True(move.IsKilled);
        Assert.False(done);
    }

    [Fact]
    public void KillWithComplete_JumpsToTheEnd()
    {
        var so = new SceneObject("a");
        bool done = false;
        Tweens.LocalMove(so.Transform, new Vector3(0, 4, 0), 1f).OnComplete(() => done = true);
        _t.Advance(0.1);
        Tweens.Kill(so.Transform, complete: true);
        // No frame runs after the kill, so both the end value and the completion callback must
        // come from the Kill call itself.
        Assert.Equal(new Vector3(0, 4, 0), so.Transform.LocalPosition);
        Assert.True(done);
    }

    [Fact]
    public void CallbackThatKillsItsOwnSequence_StopsTheRest()
    {
        var owner = new object();
        var log = new List<string>();
        var seq = Tweens.Sequence().SetTarget(owner);
        // Both callbacks sit at time 0 and fall due in the same step, so the sequence has to
        // notice the kill between one item and the next.
        seq.AppendCallback(() => { log.Add("first"); Tweens.Kill(owner); });
        seq.AppendCallback(() => log.Add("second"));
        _t.Advance(0.1);
        Assert.Equal(new[] { "first" }, log);
    }
}
