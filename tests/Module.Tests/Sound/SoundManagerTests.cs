/*
 * Checks how the sound manager hands out ids, pools its players, and copes with missing, late and
 * delayed clips. Each test gets a new manager over a FakeLoader holding three short silent clips,
 * with scene objects for the idle and running players. Nothing advances by itself: Frame moves
 * engine time, frame timers and the manager on by quarter seconds, so clip lengths translate into
 * exact frame counts.
 */
using Engine.Audio;
using Engine.Core;
using Engine.Resources;
using Engine.Tests;
using GameHotfix.Framework;
using GameInit.Framework;
using Host.Tests.Support;
using Module.Tests.Support;

namespace Module.Tests.Sound;

public sealed class SoundManagerTests : IDisposable
{
    private readonly TestEngine _engine = new();
    private readonly FakeLoader _loader = new();
    private readonly SoundManager _sound = new();
    private readonly Transform _pool;
    private readonly Transform _run;

    public SoundManagerTests()
    {
        _engine.Frames(1); // the first frame has no length
        // The timer heap is static, so timers left by an earlier test could otherwise fire in this
        // one; Dispose clears it again.
        FrameTimerHeap.Reset();
        ResourceManager.SetLoader(_loader);
        var root = new SceneObject("SoundRoot");
        _pool = new SceneObject("SoundPoolRoot").Transform;
        _run = new SceneObject("SoundRunRoot").Transform;
        _pool.SetParent(root.Transform, false);
        _run.SetParent(root.Transform, false);
        _loader.Files["Sound/AU_Button.ogg"] = OggBytes.Of(0.5f);
        _loader.Files["Sound/AU_Long.ogg"] = OggBytes.Of(2f);
        _loader.Files["Sound/BGM.ogg"] = OggBytes.Of(1f);
        _sound.Init();
    }

    public void Dispose()
    {
        FrameTimerHeap.Reset();
        _engine.Dispose();
    }

    /// <summary>One quarter-second frame as the game runs it: engine frame, frame timers, then the manager's step.</summary>
    private void Frame(int n = 1)
    {
        for (int i = 0; i < n; i++)
        {
            _engine.Engine.RunFrames(1, 0.25);
            FrameTimerHeap.Tick();
            _sound.Update();
        }
    }

    [Fact]
    public void IdsStartAtOneAndGrowAlsoWhenPooledPlayersAreReused_IdlePlayersComeBackInTheOrderTheyWentIdle()
    {
        long a = _sound.PlaySound("AU_Long", false);
        long b = _sound.PlaySound("AU_Button", false);
        Assert.Equal((1L, 2L), (a, b));
        var first = _sound.RunningPlayers[a];
        var second = _sound.RunningPlayers[b];
        Assert.NotSame(first, second);
        Assert.All(_sound.RunningPlayers.Values, p => Assert.Same(_run, p.Transform.Parent));
        Assert.Equal("s_AU_Long", first.Transform.SceneObject.Name);
        Assert.Equal(1f, first.Source!.Volume);

        // Eight frames make 2 s: the 0.5 s clip is over after two, the 2 s clip only at the end,
        // which gives the idle order second, first.
        Frame(8); // the short one ends first
        Assert.Empty(_sound.RunningPlayers);
        Assert.Equal(new[] { second, first }, _sound.IdlePlayers);
        Assert.All(_sound.IdlePlayers, p => Assert.Same(_pool, p.Transform.Parent));
        Assert.All(_sound.IdlePlayers, p => Assert.Null(p.Source!.Clip));

        // Reuse takes the longest idle player first, so id 3 gets second and id 4 gets first; ids
        // are not recycled with the players.
        long c = _sound.PlaySound("AU_Button", false);
        long d = _sound.PlaySound("AU_Button", false);
        Assert.Equal((3L, 4L), (c, d));
        Assert.Same(second, _sound.RunningPlayers[c]);
        Assert.Same(first, _sound.RunningPlayers[d]);
    }

    [Fact]
    public void ButtonSoundsOfTheViewsGoThroughTheManager()
    {
        Assert.Equal(1, UISound.Play("AU_Button", false));
        Assert.Equal("s_AU_Button", _sound.RunningPlayers[1].Transform.SceneObject.Name);
    }

    [Fact]
    public void TwoSoundsEndingInTheSameFrameAreBothIdleAfterThatFrame()
    {
        _sound.PlaySound("AU_Button", false);
        _sound.PlaySound("AU_Button", false);
        long loop = _sound.PlaySound("AU_Button", true);
        // Two frames are exactly the 0.5 s of the clips, so both one-shots end in one manager
        // step, and removing the first must not make it skip the second.
        Frame(2);
        Assert.Equal(new[] { loop }, _sound.RunningPlayers.Keys);
        Assert.Equal(2, _sound.IdlePlayers.Count);
        Frame(8);
        Assert.True(_sound.RunningPlayers[loop].Source!.IsPlaying);
    }

    [Fact]
    public void StoppingTheMusicAndStartingItAgainUsesANewId_StoppingAnIdThatIsNotRunningIsLoggedAndChangesNothing()
    {
        _sound.PlayBackGroundSound("BGM", true);
        long bgm = _sound._bgm;
        Assert.Equal(1, bgm);
        _sound.StopSound(bgm);
        Assert.Single(_sound.IdlePlayers);

        using var log = new LogCapture();
        // The id has already left RunningPlayers, so this stop must only log; a second entry in
        // IdlePlayers would let one player be handed out twice.
        _sound.StopSound(bgm);
        _sound.StopSound(99);
        Assert.Equal(1, log.Count("SoundManager.StopSound() => 移出SoundPlayer失败，id:1"));
        Assert.Equal(1, log.Count("SoundManager.StopSound() => 移出SoundPlayer失败，id:99"));
        Assert.Single(_sound.IdlePlayers);

        _sound.PlayBackGroundSound("BGM", true);
        Assert.Equal(2, _sound._bgm);
        Assert.Empty(_sound.IdlePlayers);
        Frame(12);
        Assert.True(_sound.RunningPlayers[2].Source!.IsPlaying);
    }

    [Fact]
    public void AMissingClipIsLoggedAndItsOneShotPlayerReturnsOnTheNextFrame()
    {
        using var log = new LogCapture();
        long id = _sound.PlaySound("AU_Nothing", false);
        // The loader answers at once while Hold is off, so the failure is logged before PlaySound
        // returns; the id stays in RunningPlayers until the next Update collects the silent
        // player.
        Assert.Equal(1, log.Count("SoundPlayer.PlaySound() => 加载音频文件失败，name:AU_Nothing"));
        Assert.True(_sound.RunningPlayers.ContainsKey(id));
        Frame();
        Assert.Empty(_sound.RunningPlayers);
        Assert.Single(_sound.IdlePlayers);
    }

    [Fact]
    public void APlayerStoppedWhileItsClipLoadsPlaysNothingWhenTheClipArrives()
    {
        _loader.Hold = true;
        long id = _sound.PlaySound("AU_Long", true);
        var player = _sound.RunningPlayers[id];
        // The stop comes while the load is still waiting on its gate; the sound loops, so if the
        // late clip were started it would still be playing at the asserts.
        _sound.StopSound(id);
        _loader.Hold = false;
        _loader.ReleaseAll();
        Frame();
        Assert.False(player.Source!.IsPlaying);
        Assert.Null(player.Source.Clip);
        Assert.Single(_sound.IdlePlayers);
    }

    /// <summary>
    /// With a delay of 0.5 s, two frames of 0.25 s are not yet enough and the third starts the
    /// clip; at time scale 0 even 40 frames, 10 s unscaled, add nothing to the count.
    /// </summary>
    [Theory]
    [InlineData(1f, 2, false)]
    [InlineData(1f, 3, true)]
    [InlineData(0f, 40, false)]
    public void ADelayedStartCountsScaledFrameTime(float timeScale, int frames, bool playing)
    {
        var player = _sound.GetSoundPlayer();
        Time.TimeScale = timeScale;
        _ = player.PlaySound("AU_Long", false, 1f, 0.5f);
        Assert.False(player.Source!.IsPlaying);
        for (int i = 0; i < frames; i++)
        {
            _engine.Engine.RunFrames(1, 0.25);
            FrameTimerHeap.Tick();
        }
        Assert.Equal(playing, player.Source.IsPlaying);
    }

    [Fact]
    public void DestroyDisposesEveryPlayerAndLeavesTheirObjects()
    {
        long id = _sound.PlaySound("AU_Long", true);
        var running = _sound.RunningPlayers[id];
        _sound.PlaySound("AU_Button", false);
        // After 0.75 s the 0.5 s button sound is idle and the loop still runs, so Destroy meets a
        // player in each collection.
        Frame(3);
        _sound.Destroy();
        Assert.Empty(_sound.RunningPlayers);
        Assert.Empty(_sound.IdlePlayers);
        Assert.Null(running.Source);
        Assert.False(running.Transform.SceneObject.IsDestroyed);
    }

    [Fact]
    public void SoundAssetsDecodeAsAudioClipsAndBadBytesAreLogged()
    {
        // 0.25 s becomes 250 samples at 1000 Hz, which the decoder must turn back into a length of
        // 0.25.
        var clip = AssetDecoders.Decode(typeof(AudioClip), new AssetSource("Sound/AU_Button.ogg", OggBytes.Of(0.25f), _ => null));
        Assert.Equal(0.25f, Assert.IsType<AudioClip>(clip).Length, 3);
        using var log = new LogCapture();
        Assert.Null(AssetDecoders.Decode(typeof(AudioClip), new AssetSource("Sound/Bad.ogg", [1, 2, 3], _ => null)));
        Assert.Contains(log.Messages, m => m.Kind == LogKind.Error);
    }
}
