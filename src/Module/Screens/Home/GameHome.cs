using Engine.Core;
using GameHotfix.Framework;

namespace GameHotfix.Game;

/// <summary>The home controller: opens the home window once loading has finished, then lets the loading view close.</summary>
public class GameHome : Singleton<GameHome>
{
    private UIHomeWindow? _uiHomeWindow;
    private GameHotfix.Framework.Timer? _closeLoadingTimer;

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

    /// <summary>Removes the listeners; a loading-view close still pending is dropped with the driver.</summary>
    public void Destroy()
    {
        if (_closeLoadingTimer != null)
        {
            _closeLoadingTimer.Dispose();
            _closeLoadingTimer = null;
        }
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
        _closeLoadingTimer = TimerManager.Instance.AddTimer(0.25f, false, 0, CloseLoading, new object[0]);
        EngineLog.Log("GameHome: home window opened");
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
