/*
 * Adds the version text to the shared sound switch dialog and connects its buttons to the handlers
 * inherited from SoundSwitchDialogView.
 */
using Engine.Core;
using Engine.UI;
using GameHotfix.Framework;

namespace GameHotfix.Game;

/// <summary>The settings dialog of the home window: the two sound switches and the application version.</summary>
public class SettingDialogView : SoundSwitchDialogView
{
    private Text? _textV;

    public SettingDialogView() : base("uiSetting")
    {
    }

    public override void ParseComponent()
    {
        // Finds the buttons and pictures that ParseComponentExt and DrawSwitches use; without it
        // those fields stay null.
        base.ParseComponent();
        _textV = Find<Text>("Root/Content/TextV");
    }

    public override void ParseComponentExt()
    {
        ListenButton(_buttonClose, CloseAlert);
        ListenButton(_buttonSound, OnClickSound);
        ListenButton(_buttonVibration, OnClickVibration);
        if (_textV != null) _textV.Value = "V" + Application.Version;
        DrawSwitches();
    }

    public override void Refresh(object[] arg)
    {
        // Redraws from the user record, so a switch changed since the last showing appears
        // correctly.
        DrawSwitches();
    }
}
