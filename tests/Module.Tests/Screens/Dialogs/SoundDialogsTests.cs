/*
 * Covers the pause and settings dialogs, which share the sound and music switches. Pause commands
 * are collected from GameManagerEx events into _commands, and the switches are checked both in the
 * user data and in the pictures shown. The tests touch static state (the advert hold, the save
 * handler, the application version), which Dispose or a finally block puts back.
 */
using Game.GameLogic.Hotfix;
using GameHotfix.Framework;
using GameHotfix.Game;
using static Module.Tests.Screens.Dialogs.DialogBed;

namespace Module.Tests.Screens.Dialogs;

public sealed class SoundDialogsTests : IDisposable
{
    private const string SoundOn = "Root/Content/uiSound/ButtonSound/ImageSoundNo";
    private const string SoundOff = "Root/Content/uiSound/ButtonSound/ImageSoundOff";
    /// <summary>
    /// The nodes named after vibration carry the music switch: pressing ButtonVibration changes
    /// isOpenMusic.
    /// </summary>
    private const string MusicOn = "Root/Content/uiSound/ButtonVibration/ImageVibrationNo";
    private const string MusicOff = "Root/Content/uiSound/ButtonVibration/ImageVibrationOff";
    private readonly DialogBed _bed = new();
    private readonly List<string> _commands = new();
    /// <summary>
    /// Kept in a field because removal needs the same delegate that was added; a new lambda would
    /// not match and the listener would stay on the shared instance.
    /// </summary>
    private readonly Action<BaseEvent> _onCommand;

    public SoundDialogsTests()
    {
        _onCommand = e => _commands.Add(e.Type);
        foreach (var name in new[] { GameEventName.EVENT_NAME_RECOVER, GameEventName.EVENT_NAME_QUIT, GameEventName.EVENT_NAME_REPLAY })
            GameManagerEx.Instance.AddEventListener(name, _onCommand);
    }

    public void Dispose()
    {
        foreach (var name in new[] { GameEventName.EVENT_NAME_RECOVER, GameEventName.EVENT_NAME_QUIT, GameEventName.EVENT_NAME_REPLAY })
            GameManagerEx.Instance.RemoveEventListener(name, _onCommand);
        // The Home and Replay cases leave the hold switched on, so it is released here for the
        // tests that follow.
        ConstantHelper.PauseGameingInterstitialAds(false);
        _bed.Dispose();
    }

    /// <summary>
    /// The last column is the hold expected after the click. Resume and Close both send the recover
    /// command and release it; Home and Replay keep it.
    /// </summary>
    [Theory]
    [InlineData("Root/Content/uiBtn/ButtonResume", GameEventName.EVENT_NAME_RECOVER, false)]
    [InlineData("Root/Content/uiTitle/ButtonClose", GameEventName.EVENT_NAME_RECOVER, false)]
    [InlineData("Root/Content/uiBtn/ButtonHome", GameEventName.EVENT_NAME_QUIT, true)]
    [InlineData("Root/Content/uiBtn/ButtonAg", GameEventName.EVENT_NAME_REPLAY, true)]
    public void EachPauseButtonClosesAndSendsItsCommand_OnlyResumeReleasesTheInPlayCoolDown(string button, string command, bool held)
    {
        // Switched on before the dialog opens, since otherwise a release could not be told from a
        // hold that was never set.
        ConstantHelper.PauseGameingInterstitialAds(true);
        var pause = _bed.Launch(new PauseDialogView());
        Assert.Same(pause, AlertDialogView.ShownDialog);

        Click(pause, button);
        _bed.Run(1);

        // Comparing the whole list also shows that the click sent one command and no second one.
        Assert.Equal([command], _commands);
        Assert.Equal(held, ConstantHelper.PauseGITime);
        Assert.Null(AlertDialogView.ShownDialog);
        Assert.Null(pause.DisplayObject);
    }

    [Fact]
    public void TheSeamsOpenThePauseAndSettingsDialogs()
    {
        PendingScreens.ShowPauseDialog();
        _bed.Frames(3);
        Assert.IsType<PauseDialogView>(AlertDialogView.ShownDialog);
        // The pause dialog is still open here; the settings dialog must become the shown one
        // without it being closed first.
        PendingScreens.ShowSettingDialog();
        _bed.Frames(3);
        Assert.IsType<SettingDialogView>(AlertDialogView.ShownDialog);
    }

    [Fact]
    public void TheSoundSwitchFlipsAndSavesEachPress_AndThePicturesFollowIt()
    {
        int saves = 0;
        // Counts saves of the user data only, so that saves of other data do not disturb the
        // expected two.
        LocalDataManager.OnDataSaveNotify = d => { if (d is UserData) saves++; };
        try
        {
            var pause = _bed.Launch(new PauseDialogView());
            Assert.True(Shown(pause, SoundOn));
            Assert.False(Shown(pause, SoundOff));

            Click(pause, "Root/Content/uiSound/ButtonSound");
            Assert.False(LocalDataManager.UserData.isOpenVoice);
            Assert.Equal((false, true), (Shown(pause, SoundOn), Shown(pause, SoundOff)));

            Click(pause, "Root/Content/uiSound/ButtonSound");
            Assert.True(LocalDataManager.UserData.isOpenVoice);
            Assert.Equal(2, saves);
            // The sound button must leave the music setting alone.
            Assert.True(LocalDataManager.UserData.isOpenMusic);
        }
        finally
        {
            LocalDataManager.OnDataSaveNotify = null;
        }
    }

    [Fact]
    public void TheSettingsDialogShowsTheVersion_AndItsSwitchesSurviveARestart()
    {
        var was = Engine.Core.Application.Version;
        Engine.Core.Application.Version = "1.2.3";
        try
        {
            var settings = _bed.Launch(new SettingDialogView());
            Assert.Equal("V1.2.3", Text(settings, "Root/Content/TextV"));
            Click(settings, "Root/Content/uiSound/ButtonSound");
            Click(settings, "Root/Content/uiSound/ButtonVibration");

            // Loads the local data again as a new start would, so a switch that changed only the
            // object in memory would be back to true.
            LocalDataManager.Init();
            Assert.False(LocalDataManager.UserData.isOpenVoice);
            Assert.False(LocalDataManager.UserData.isOpenMusic);

            Click(settings, "Root/Content/uiTitle/ButtonClose");
            _bed.Run(1);
            // A new view opened after the reload has to take its pictures from the saved settings
            // and not from the layout's initial state.
            var again = _bed.Launch(new SettingDialogView());
            Assert.Equal((false, true), (Shown(again, MusicOn), Shown(again, MusicOff)));
            Assert.Equal((false, true), (Shown(again, SoundOn), Shown(again, SoundOff)));
        }
        finally
        {
            Engine.Core.Application.Version = was;
        }
    }
}
