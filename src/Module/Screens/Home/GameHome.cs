using GameHotfix.Framework;

namespace GameHotfix.Game;

/// <summary>The home controller: opens the home window once loading has finished, then lets the loading view close.</summary>
public class GameHome : Singleton<GameHome>
{
    private UIHomeWindow? _uiHomeWindow;

    /// <summary>The home window once it has been opened, else null.</summary>
    public UIHomeWindow? HomeWindow => _uiHomeWindow;

    /// <summary>Forgets the window and listens for the home-window events.</summary>
    public void Init()
    {
        _uiHomeWindow = null;
        Global.AddEventListener("Event_OpenHomeWindow", EventOpenHomeWindow);
        Global.AddEventListener("Event_HideHomeWindow", EventHideHomeWindow);
        Global.AddEventListener("Event_ShowHomeWindow", EventShowHomeWindow);
    }

    /// <summary>Removes the listeners.</summary>
    public void Destroy()
    {
        Global.RemoveEventListener("Event_OpenHomeWindow", EventOpenHomeWindow);
        Global.RemoveEventListener("Event_HideHomeWindow", EventHideHomeWindow);
        Global.RemoveEventListener("Event_ShowHomeWindow", EventShowHomeWindow);
    }

    /// <summary>Only the first request after <see cref="Init"/> opens the window; the loading view closes a quarter second later.</summary>
    public void EventOpenHomeWindow(BaseEvent evt)
    {
        if (_uiHomeWindow != null) return;
        _ = WindowManager.Instance.OpenWindow(UIWindowId.UI_HOME_WINDOW, new object[0]);
        _uiHomeWindow = WindowManager.Instance.GetWindow<UIHomeWindow>(UIWindowId.UI_HOME_WINDOW);
        TimerManager.Instance.AddTimer(0.25f, false, 0, CloseLoading, new object[0]);
    }

    public void EventHideHomeWindow(BaseEvent evt)
    {
        if (_uiHomeWindow != null) _uiHomeWindow.Hide();
    }

    public void EventShowHomeWindow(BaseEvent evt)
    {
        if (_uiHomeWindow != null) _uiHomeWindow.Show(new object[0]);
    }

    private static void CloseLoading(object[] param)
    {
        Global.DispatchEvent("Event_CloseLoadingWindow", null);
    }
}
