/*
 * Creates one instance of each window up front and hands it to the window manager under its
 * UIWindowId constant.
 */
using GameHotfix.Framework;

namespace GameHotfix.Game;

/// <summary>Sets up the window manager and registers the game's windows in id order.</summary>
public static class UIWindowHelper
{
    public static void Init()
    {
        // The manager is initialised before the first registration reaches it.
        WindowManager.Instance.Init();
        RegisterUIModule(UIWindowId.UI_HOME_WINDOW, new UIHomeWindow());
        RegisterUIModule(UIWindowId.UI_PLAY_WINDOW, new global::Game.GameLogic.Hotfix.UIPlayWindow());
        RegisterUIModule(UIWindowId.UI_GETREWARD_WINDOW, new UIGetRewardWindow());
        RegisterUIModule(UIWindowId.UI_COMPLETE_WINDOW, new UICompleteWindow());
        RegisterUIModule(UIWindowId.UI_GUIDE_WINDOW, new global::Game.GameLogic.Hotfix.UIGuideWindow());
    }

    /// <summary>
    /// The id should equal the WindowId the window sets for itself: UICompleteWindow is registered
    /// under 4 and sets 4 in InitWindowParam.
    /// </summary>
    public static void RegisterUIModule(uint moduleId, UIWindowBase uiWindowBase)
    {
        WindowManager.Instance.RegisterWindow(moduleId, uiWindowBase);
    }
}
