using Engine.Core;
using Engine.UI;
using GameHotfix.Framework;

namespace GameHotfix.Game;

/// <summary>
/// A dialog with the player's two sound switches: "Sound" (the effects) and the music switch (on the button
/// named "Vibration"). Both write the user record at once; the music switch also stops or restarts "BGM".
/// </summary>
public abstract class SoundSwitchDialogView : AlertDialogView
{
    protected SceneObject? _topPanel;
    protected SceneObject? _content;
    protected Button? _buttonClose;
    protected Button? _buttonSound;
    protected SceneObject? _imageSoundNo;
    protected SceneObject? _imageSoundOff;
    protected Button? _buttonVibration;
    protected SceneObject? _imageVibrationNo;
    protected SceneObject? _imageVibrationOff;

    protected SoundSwitchDialogView(string uiName) : base(uiName)
    {
    }

    public override void ParseComponent()
    {
        _topPanel = Find("Root/SafeArea/TopPanel");
        _content = Find("Root/Content");
        _buttonClose = Find<Button>("Root/Content/uiTitle/ButtonClose");
        _buttonSound = Find<Button>("Root/Content/uiSound/ButtonSound");
        _imageSoundNo = Find("Root/Content/uiSound/ButtonSound/ImageSoundNo");
        _imageSoundOff = Find("Root/Content/uiSound/ButtonSound/ImageSoundOff");
        _buttonVibration = Find<Button>("Root/Content/uiSound/ButtonVibration");
        _imageVibrationNo = Find("Root/Content/uiSound/ButtonVibration/ImageVibrationNo");
        _imageVibrationOff = Find("Root/Content/uiSound/ButtonVibration/ImageVibrationOff");
    }

    /// <summary>Shows each switch's on or off picture from the user record.</summary>
    public void DrawSwitches()
    {
        var user = LocalDataManager.UserData;
        SetActive(_imageSoundNo, user.isOpenVoice);
        SetActive(_imageSoundOff, !user.isOpenVoice);
        SetActive(_imageVibrationNo, user.isOpenMusic);
        SetActive(_imageVibrationOff, !user.isOpenMusic);
    }

    /// <summary>Flips the effects switch, saves the record and redraws.</summary>
    public void OnClickSound()
    {
        var user = LocalDataManager.UserData;
        user.isOpenVoice = !user.isOpenVoice;
        user.Save();
        DrawSwitches();
    }

    /// <summary>Flips the music switch, saves the record and redraws; music off stops "BGM", on starts it anew.</summary>
    public void OnClickVibration()
    {
        var user = LocalDataManager.UserData;
        user.isOpenMusic = !user.isOpenMusic;
        user.Save();
        DrawSwitches();
        if (user.isOpenMusic) SoundManager.Instance.PlayBackGroundSound("BGM", true);
        else SoundManager.Instance.StopBgm();
    }

    private static void SetActive(SceneObject? go, bool active)
    {
        if (go != null) go.SetActive(active);
    }
}
