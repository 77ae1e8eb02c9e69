/*
 * Runs the GameManager driver in a test engine with fixed quarter-second frames. It checks that
 * the driver starts the music, advances the timers by scaled time and clears up when destroyed,
 * and that number tweens follow the same scaled clock. TimerManager, SoundManager and the user
 * data are static, so each test sets them up or puts them back.
 */
using Engine.Core;
using Engine.Tests;
using GameHotfix.Framework;
using GameHotfix.Game;
using GameInit.Framework;
using Host.Tests.Support;
using Module.Tests.Sound;
using Module.Tests.Support;

namespace Module.Tests.Driver;

public sealed class GameManagerTest : IDisposable
{
    private readonly TestEngine _engine = new();
    private readonly FakeLoader _loader = new();

    /// <summary>
    /// Destroy drops running timers that an earlier test left in the shared manager. The loader
    /// must hold the music file before a driver starts it.
    /// </summary>
    public GameManagerTest()
    {
        _engine.Frames(1);
        ResourceManager.SetLoader(_loader);
        _loader.Files["Sound/BGM.ogg"] = OggBytes.Of(1f);
        TimerManager.Instance.Destroy();
        SoundManager.Instance.Init();
    }

    public void Dispose() => _engine.Dispose();

    [Fact]
    public void TheDriverStartsTheMusicAndAdvancesTheSecondsTimersOnScaledTime()
    {
        var go = new SceneObject("GameManager");
        var driver = go.AddComponent<GameManager>();
        Assert.Same(driver, GameManager.Instance);
        int fired = 0;
        // A one-second timer with repeat count -1, which goes on without end.
        TimerManager.Instance.AddTimer(1f, true, -1, _ => fired++, []);

        _engine.Engine.RunFrames(1, 0.25);
        long bgm = SoundManager.Instance._bgm;
        Assert.True(SoundManager.Instance.RunningPlayers[bgm].IsLoop);
        Assert.Equal("s_BGM", SoundManager.Instance.RunningPlayers[bgm].Transform.SceneObject.Name);

        // Four frames of 0.25 make the one second for the first firing. Twenty frames at time
        // scale 0 add nothing, and four more at scale 1 bring the second.
        _engine.Engine.RunFrames(4, 0.25);
        Assert.Equal(1, fired);
        Time.TimeScale = 0f;
        _engine.Engine.RunFrames(20, 0.25);
        Assert.Equal(1, fired);
        Time.TimeScale = 1f;
        _engine.Engine.RunFrames(4, 0.25);
        Assert.Equal(2, fired);

        using var log = new LogCapture();
        // A second driver logs the message but does not take over Instance, and destroying it must
        // not clear the first one's place.
        var second = new SceneObject("Another").AddComponent<GameManager>();
        Assert.Equal(1, log.Count("GameManager Instance != null!!!"));
        EngineObject.DestroyImmediate(second.SceneObject);
        Assert.Same(driver, GameManager.Instance);

        EngineObject.DestroyImmediate(go);
        Assert.Null(GameManager.Instance);
        Assert.Equal(0, TimerManager.Instance.RunningCount);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheMusicStarts_OnlyWhenThePlayersSwitchIsOn(bool isOpenMusic)
    {
        var saved = LocalDataManager.UserData;
        // The switch has to be set before the driver's first frame, by which time the music is
        // expected to play or stay silent.
        LocalDataManager.UserData = new UserData { isOpenMusic = isOpenMusic };
        try
        {
            var go = new SceneObject("GameManager");
            go.AddComponent<GameManager>();
            _engine.Engine.RunFrames(1, 0.25);
            // Silence may show as a zero id or as an id without a running player.
            Assert.Equal(isOpenMusic, SoundManager.Instance._bgm != 0 && SoundManager.Instance.RunningPlayers.ContainsKey(SoundManager.Instance._bgm));
            EngineObject.DestroyImmediate(go);
        }
        finally { LocalDataManager.UserData = saved; }
    }

    [Fact]
    public void NumberToReachesItsEndAfterItsDurationOfScaledTimeAndThenCompletes()
    {
        var values = new List<float>();
        bool done = false;
        // Runs from 0 to 1 over 3 seconds.
        TweenHelper.NumberTo(3f, 0f, 1f, values.Add, () => done = true);
        Time.TimeScale = 0f;
        _engine.Engine.RunFrames(8, 0.25);
        Assert.All(values, v => Assert.Equal(0f, v));
        Time.TimeScale = 1f;
        // Eleven frames make 2.75 seconds, just short of the end; the twelfth reaches 3.0 and
        // completes the tween.
        _engine.Engine.RunFrames(11, 0.25);
        Assert.False(done);
        Assert.True(values[^1] < 1f);
        _engine.Engine.RunFrames(1, 0.25);
        Assert.True(done);
        Assert.Equal(1f, values[^1]);
        // Equal to its own sorted copy, so the value never steps back.
        Assert.Equal(values.OrderBy(v => v), values);

        // Both callbacks may be null; 0.75 seconds carries the tween past its end at 0.5, where
        // the completion would be called.
        TweenHelper.NumberTo(0.5f, 2f, 4f, null, null);
        _engine.Engine.RunFrames(3, 0.25);
    }
}
