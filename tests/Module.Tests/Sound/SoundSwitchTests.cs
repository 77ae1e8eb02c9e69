/*
 * Checks that the sound manager and the settings dialog obey the switches in the player's record.
 * The tests work on the shared SoundManager.Instance and the static LocalDataManager.UserData, as
 * the dialog and UISound are passed neither. The constructor therefore installs a fresh record,
 * and Dispose stops the sounds and puts the old one back.
 */
using Engine.Core;
using Engine.Tests;
using GameHotfix.Framework;
using GameHotfix.Game;
using GameInit.Framework;
using Host.Tests.Support;
using Module.Tests.Support;

namespace Module.Tests.Sound;

/// <summary>The player's sound switches as the sound manager reads them: effects off and music restarted.</summary>
public sealed class SoundSwitchTests : IDisposable
{
    private readonly TestEngine _engine = new();
    private readonly FakeLoader _loader = new();
    private readonly SoundManager _sound = SoundManager.Instance;
    private readonly UserData? _userWas = LocalDataManager.UserData;

    public SoundSwitchTests()
    {
        _engine.Frames(1);
        FrameTimerHeap.Reset();
        ResourceManager.SetLoader(_loader);
        var root = new SceneObject("SoundRoot");
        new SceneObject("SoundPoolRoot").Transform.SetParent(root.Transform, false);
        new SceneObject("SoundRunRoot").Transform.SetParent(root.Transform, false);
        _loader.Files["Sound/AU_Button.ogg"] = OggBytes.Of(0.5f);
        _loader.Files["Sound/BGM.ogg"] = OggBytes.Of(1f);
        _sound.Init();
        LocalDataManager.UserData = new UserData();
    }

    public void Dispose()
    {
        // The manager outlives the test, so its players are stopped while the engine they belong
        // to still exists.
        _sound.StopAllSound();
        LocalDataManager.UserData = _userWas!;
        FrameTimerHeap.Reset();
        _engine.Dispose();
    }

    [Fact]
    public void WithTheSoundSwitchOffNoEffectPlays_NorAButtonClick_ButTheMusicDoes()
    {
        LocalDataManager.UserData.isOpenVoice = false;

        // An id of 0 means nothing was started; real ids begin at 1.
        Assert.Equal(0, _sound.PlaySound("AU_Button", false));
        Assert.Equal(0, UISound.Play("AU_Button", false));
        Assert.Empty(_sound.RunningPlayers);

        _sound.PlayBackGroundSound("BGM", true);
        Assert.True(_sound.BgmPlaying);

        LocalDataManager.UserData.isOpenVoice = true;
        Assert.NotEqual(0, _sound.PlaySound("AU_Button", false));
        Assert.Equal(2, _sound.RunningPlayers.Count);
    }

    [Fact]
    public void StartingTheMusicWhileItPlaysRestartsIt_SoOneTrackPlays_AndStoppingItTwiceLogsNothing()
    {
        _sound.PlayBackGroundSound("BGM", true);
        long first = _sound._bgm;
        _sound.PlayBackGroundSound("BGM", true);

        Assert.Single(_sound.RunningPlayers);
        Assert.NotEqual(first, _sound._bgm);
        Assert.True(_sound.RunningPlayers.ContainsKey(_sound._bgm));

        // The capture starts after the restart, so it sees only the two stops; the fragment
        // matches the message for any id.
        using var log = new LogCapture();
        _sound.StopBgm();
        _sound.StopBgm();
        Assert.Empty(_sound.RunningPlayers);
        Assert.False(_sound.BgmPlaying);
        Assert.Equal(0, log.Count("SoundManager.StopSound()"));
    }

    [Fact]
    public void TheMusicSwitchOfADialogStopsTheMusicAtOnce_AndTurnedOnStartsOneTrackFromTheBeginning()
    {
        var switches = new SettingDialogView();
        _sound.PlayBackGroundSound("BGM", true);
        // Despite its name, this handler flips isOpenMusic, as the asserts show; it also stops or
        // starts the music itself, with no call to the manager here.
        switches.OnClickVibration();
        Assert.False(LocalDataManager.UserData.isOpenMusic);
        Assert.Empty(_sound.RunningPlayers);

        switches.OnClickVibration();
        Assert.True(LocalDataManager.UserData.isOpenMusic);
        Assert.Single(_sound.RunningPlayers);
        // Off and on again: a start that did not follow a real stop would leave two tracks.
        switches.OnClickVibration();
        switches.OnClickVibration();
        Assert.Single(_sound.RunningPlayers);
    }
}
