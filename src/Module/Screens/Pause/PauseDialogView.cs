using Engine.UI;
using Game.GameLogic.Hotfix;
using GameHotfix.Framework;

namespace GameHotfix.Game;

/// <summary>The pause dialog of a level: the two sound switches, resume, replay and home.</summary>
public class PauseDialogView : SoundSwitchDialogView
{
    private Button? _buttonHome;
    private Button? _buttonAg;
    private Button? _buttonResume;

    public PauseDialogView() : base("uiPause")
    {
    }

    public override void ParseComponent()
    {
        base.ParseComponent();
        _buttonHome = Find<Button>("Root/Content/uiBtn/ButtonHome");
        _buttonAg = Find<Button>("Root/Content/uiBtn/ButtonAg");
        _buttonResume = Find<Button>("Root/Content/uiBtn/ButtonResume");
    }

    public override void ParseComponentExt()
    {
        ListenButton(_buttonClose, OnClickResume);
        ListenButton(_buttonResume, OnClickResume);
        ListenButton(_buttonSound, OnClickSound);
        ListenButton(_buttonVibration, OnClickVibration);
        ListenButton(_buttonHome, OnClickHome);
        ListenButton(_buttonAg, OnClickReplay);
        DrawSwitches();
    }

    public override void Refresh(object[] arg)
    {
        DrawSwitches();
    }

    /// <summary>Closes and lets the level go on; the in-play interstitial cool-down runs again.</summary>
    public void OnClickResume()
    {
        CloseAlert();
        GameManagerEx.Instance.DispatchEvent(GameEventName.EVENT_NAME_RECOVER, null);
        ConstantHelper.PauseGameingInterstitialAds(false);
    }

    /// <summary>Closes and leaves the level for the home window; the in-play cool-down stays held.</summary>
    public void OnClickHome()
    {
        CloseAlert();
        GameManagerEx.Instance.DispatchEvent(GameEventName.EVENT_NAME_QUIT, null);
    }

    /// <summary>Closes and starts the same level again.</summary>
    public void OnClickReplay()
    {
        CloseAlert();
        GameManagerEx.Instance.DispatchEvent(GameEventName.EVENT_NAME_REPLAY, null);
    }
}
