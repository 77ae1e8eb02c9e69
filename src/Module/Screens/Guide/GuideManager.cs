using System.Numerics;
using Engine.Storage;
using GameHotfix.Framework;
using GameHotfix.Game;

namespace Game.GameLogic.Hotfix;

/// <summary>
/// The tutorial's seven guides, one at a time in a fixed order, each at its own level: which one is current, whether
/// it applies to the level being played, and the number finished, kept in the preference store.
/// </summary>
public class GuideManager : Singleton<GuideManager>
{
    public const string DESC_TXT_GAMEPLAY = "Collect the items that appear on <color=#FFE800>Goal Cards</color>!";
    public const string DESC_TXT_MAGNET = "The <color=#FFE800>Magnet</color> collects up to 3 goal items.";
    public const string DESC_TXT_BACK = "<color=#FFE800>Removes</color> the last item from the bar.";
    public const string DESC_TXT_FAN = "Tap the <color=#FFE800>Fan</color> to shuffle and find hidden items.";
    public const string DESC_TXT_SNOW = "<color=#FFE800>Snowflake</color> will stop the timer for a short while";
    public const string DESC_TXT_Light = "Start the game with a <color=#FFE800>Lightning Storm</color> to get rid of junk items.";
    public const string DESC_TXT_CLOCK = "Use the <color=#FFE800>Clock</color> to get extra time.";
    public const string NAME_NEW_LEVEL = "NewLevel";
    public const string NAME_USE_PROP = "USEPROP";
    public const string NAME_USE_PROP_BACK = "USEPROP";

    /// <summary>The preference that holds the number of guides finished.</summary>
    public const string PrefKey = "LOCAL_DATA_GUIDE";

    private static readonly string[] _guides = { "GamePlay", "Magnet", "Back", "Fan", "Snow", "Light", "Clock" };
    private static readonly int[] _levels = { 1, 3, 5, 7, 9, 10, 14 };

    private string _name;
    private int _index;

    public GuideManager()
    {
        _name = string.Empty;
        _index = Preferences.GetInt(PrefKey, 0);
        Select();
    }

    /// <summary>The current guide's name; empty when every guide is done.</summary>
    public string Name => _name;

    /// <summary>The number of guides finished.</summary>
    public int Index => _index;

    private void Select()
    {
        _name = _index >= 0 && _index < _guides.Length ? _guides[_index] : string.Empty;
    }

    /// <summary>The level at which a guide applies; 0 for an unknown name.</summary>
    public static int LevelOf(string name)
    {
        for (int i = 0; i < _guides.Length; i++)
        {
            if (_guides[i] == name) return _levels[i];
        }
        return 0;
    }

    /// <summary>Whether the named guide is the current one and applies to the current level.</summary>
    public bool IsGuide(string name)
    {
        if (_name.Length == 0 || name != _name) return false;
        return UserModel.Instance.GetCurLevel() == LevelOf(name);
    }

    /// <summary>Opens the guide window with the text, the pointer's screen point, the text box's world position and
    /// the pointer style (0 arrow, 1 finger); the answer is the open window.</summary>
    public async Task<UIGuideWindow?> Start(string content, Vector3 targetPosition, Vector3 descPosition, int type)
    {
        var window = WindowManager.Instance.GetWindow<UIGuideWindow>(UIWindowId.UI_GUIDE_WINDOW);
        if (window != null) window.SetPositions(targetPosition, descPosition);
        await WindowManager.Instance.OpenWindow(UIWindowId.UI_GUIDE_WINDOW, new object[] { content, targetPosition, descPosition, type });
        return WindowManager.Instance.GetWindow<UIGuideWindow>(UIWindowId.UI_GUIDE_WINDOW);
    }

    /// <summary>Finishes the named guide when it is the current one, and closes the guide window.</summary>
    public void End(string name)
    {
        if (_name.Length == 0 || name != _name) return;
        _index = _index + 1;
        Preferences.SetInt(PrefKey, _index);
        Preferences.Save();
        Select();
        CloseWindow();
    }

    /// <summary>Closes the guide window without finishing the guide.</summary>
    public void Quit()
    {
        CloseWindow();
    }

    private static void CloseWindow()
    {
        var window = WindowManager.Instance.GetWindow<UIGuideWindow>(UIWindowId.UI_GUIDE_WINDOW);
        if (window == null) return;
        window.RemoveHightLightObj();
        if (window.IsActive) WindowManager.Instance.CloseWindow(UIWindowId.UI_GUIDE_WINDOW);
    }

    /// <summary>At the real start of a level: a guide due now whose action the player cannot take is finished
    /// unseen, so that its mask never covers a level that cannot end it. A prop guide needs its prop unlocked at
    /// this level (the unlock levels are tunables) and in the bag; a booster guide needs the booster picker, whose
    /// play ends it before the level starts, so one still current here was never shown.</summary>
    public void SkipUnavailable()
    {
        if (_name.Length == 0 || !IsGuide(_name)) return;
        switch (_name)
        {
            case "Magnet": SkipWithoutProp(Constant.ItemID.Magnet); break;
            case "Back": SkipWithoutProp(Constant.ItemID.Back); break;
            case "Fan": SkipWithoutProp(Constant.ItemID.Fan); break;
            case "Snow": SkipWithoutProp(Constant.ItemID.Snowflake); break;
            case "Light":
            case "Clock":
                End(_name);
                break;
        }
    }

    private void SkipWithoutProp(Constant.ItemID id)
    {
        if (!DataProcess.IsUnLockProp(id) || BagModel.Instance.Value(id) <= 0) End(_name);
    }
}
