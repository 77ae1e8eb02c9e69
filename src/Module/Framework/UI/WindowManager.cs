using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using GameInit.Framework;

namespace GameHotfix.Framework;

/// <summary>
/// The registry of windows and their four layers: at most one shown window per layer, and per layer a stack of
/// the ids of windows a newer window covered, so that closing the newer one brings the covered one back.
/// </summary>
public class WindowManager : Singleton<WindowManager>
{
    private Dictionary<uint, UIWindowBase> _allWindows = new Dictionary<uint, UIWindowBase>();
    private Dictionary<WindowLayer, UIWindowBase> _showWindows = new Dictionary<WindowLayer, UIWindowBase>();
    private Dictionary<WindowLayer, Stack<uint>> _dictHideStack = new Dictionary<WindowLayer, Stack<uint>>();
    private RectTransform? _bottomRoot;
    private RectTransform? _middleRoot;
    private RectTransform? _topRoot;
    private RectTransform? _guideRoot;
    private CanvasScaler? _canvasScaler;

    /// <summary>The camera of the UI.</summary>
    public Camera? UICamera { get; set; }

    /// <summary>Finds the UI root, its camera, canvas scaler and the four layer roots, and fits the canvas to the screen.</summary>
    public void Init()
    {
        _allWindows = new Dictionary<uint, UIWindowBase>();
        _showWindows = new Dictionary<WindowLayer, UIWindowBase>();
        _dictHideStack = new Dictionary<WindowLayer, Stack<uint>>();
        var uiRoot = SceneObject.Find("UIRoot");
        if (uiRoot == null)
        {
            Logger.LogError("WindowManager.Init() => UIRoot not found");
            return;
        }
        var root = uiRoot.Transform;
        UICamera = Component<Camera>(root, "UICamera");
        _canvasScaler = Component<CanvasScaler>(root, "UICanvas");
        _bottomRoot = root.Find("UICanvas/BottomRoot") as RectTransform;
        _middleRoot = root.Find("UICanvas/MiddleRoot") as RectTransform;
        _topRoot = root.Find("UICanvas/TopRoot") as RectTransform;
        _guideRoot = root.Find("UICanvas/GuideRoot") as RectTransform;
        AlertDialogView.AlertRoot = _topRoot;
        InitCanvas();
    }

    /// <summary>Matches the screen's width on screens taller than 16:9, its height otherwise.</summary>
    public void InitCanvas()
    {
        if (_canvasScaler == null) return;
        _canvasScaler.MatchWidthOrHeight = 9 * Screen.Height > 16 * Screen.Width ? 0f : 1f;
    }

    /// <summary>True when the canvas matches the screen's width.</summary>
    public bool FixedWithWidth() => _canvasScaler != null && _canvasScaler.MatchWidthOrHeight < 0.5f;

    /// <summary>Reference units per screen pixel along the matched side.</summary>
    public float GetAdapterFactor() => FixedWithWidth() ? 768f / Screen.Width : 1366f / Screen.Height;

    /// <summary>Registers a window under an id; an id registered before keeps its first window.</summary>
    public void RegisterWindow(uint moduleId, UIWindowBase uiWindow)
    {
        if (_allWindows.ContainsKey(moduleId))
        {
            Logger.LogMagenta("重复注册Module, window id:" + moduleId);
            return;
        }
        _allWindows[moduleId] = uiWindow;
    }

    /// <summary>Opens a registered window on its layer, covering (and stacking) the window shown there.</summary>
    public Task OpenWindow(uint windowId, object[]? args)
    {
        UIWindowBase? window;
        if (!_allWindows.TryGetValue(windowId, out window))
        {
            Logger.LogError("打开Window失败，windowId:" + windowId + "未注册");
            return Task.CompletedTask;
        }
        UIWindowBase? shown;
        if (_showWindows.TryGetValue(window.Layer, out shown))
        {
            if (shown == window)
            {
                window.Show(args);
                return Task.CompletedTask;
            }
            if (shown.Stack())
            {
                var stack = GetHideStack(window.Layer);
                if (!stack.Contains(shown.WindowId)) stack.Push(shown.WindowId);
                shown.Hide();
            }
        }
        _showWindows[window.Layer] = window;
        return window.Open(args);
    }

    /// <summary>Closes a window; when it was the one shown on its layer, the window its layer's stack remembers
    /// last comes back. A covered window only closes and leaves the stack; the shown window stays.</summary>
    public void CloseWindow(UIWindowBase uiWindow)
    {
        UIWindowBase? shown;
        if (!_showWindows.TryGetValue(uiWindow.Layer, out shown) || shown != uiWindow)
        {
            RemoveFromHideStack(uiWindow);
            uiWindow.Close();
            return;
        }
        _showWindows.Remove(uiWindow.Layer);
        uiWindow.Close();
        Stack<uint>? stack;
        if (uiWindow.Stack() && _dictHideStack.TryGetValue(uiWindow.Layer, out stack) && stack.Count > 0)
        {
            _ = OpenWindow(stack.Pop(), new object[0]);
        }
    }

    /// <summary>Closes the registered window of an id; an unknown id is ignored.</summary>
    public void CloseWindow(uint windowId)
    {
        UIWindowBase? window;
        if (_allWindows.TryGetValue(windowId, out window)) CloseWindow(window);
    }

    public UIWindowBase? GetWindow(uint moduleId)
    {
        UIWindowBase? window;
        return _allWindows.TryGetValue(moduleId, out window) ? window : null;
    }

    public T? GetWindow<T>(uint moduleId) where T : UIWindowBase => GetWindow(moduleId) as T;

    /// <summary>True when another window is recorded as shown on <paramref name="window"/>'s layer.</summary>
    internal bool IsCoveredOnLayer(UIWindowBase window)
    {
        UIWindowBase? shown;
        return _showWindows.TryGetValue(window.Layer, out shown) && shown != window;
    }

    /// <summary>Puts the window under the root of its layer.</summary>
    public void AddWindowToStage(UIWindowBase window)
    {
        RectTransform? root;
        switch (window.Layer)
        {
            case WindowLayer.Bottom: root = _bottomRoot; break;
            case WindowLayer.Middle: root = _middleRoot; break;
            case WindowLayer.Top: root = _topRoot; break;
            case WindowLayer.Guide: root = _guideRoot; break;
            default: return;
        }
        window.SetParent(root);
    }

    /// <summary>Puts a scene object under the root of a layer (<see cref="WindowLayer.Bottom"/> for other values) at a local position.</summary>
    public void AddSceneObjectToStage(SceneObject? go, WindowLayer layer, Vector3 localPosition)
    {
        if (go == null) return;
        RectTransform? root;
        switch (layer)
        {
            case WindowLayer.Middle: root = _middleRoot; break;
            case WindowLayer.Top: root = _topRoot; break;
            case WindowLayer.Guide: root = _guideRoot; break;
            default: root = _bottomRoot; break;
        }
        go.Transform.SetParent(root, false);
        go.Transform.LocalPosition = localPosition;
    }

    /// <summary>Disposes every shown and registered window and forgets them and the hide stacks.</summary>
    public void Destroy()
    {
        foreach (var window in _showWindows.Values) window.Dispose();
        _showWindows.Clear();
        foreach (var window in _allWindows.Values) window.Dispose();
        _allWindows.Clear();
        foreach (var stack in _dictHideStack.Values) stack.Clear();
        _dictHideStack.Clear();
    }

    private void RemoveFromHideStack(UIWindowBase uiWindow)
    {
        Stack<uint>? stack;
        if (!_dictHideStack.TryGetValue(uiWindow.Layer, out stack) || !stack.Contains(uiWindow.WindowId)) return;
        var ids = stack.ToArray(); // top first
        stack.Clear();
        for (int i = ids.Length - 1; i >= 0; i--)
        {
            if (ids[i] != uiWindow.WindowId) stack.Push(ids[i]);
        }
    }

    private Stack<uint> GetHideStack(WindowLayer layer)
    {
        Stack<uint>? stack;
        if (!_dictHideStack.TryGetValue(layer, out stack))
        {
            stack = new Stack<uint>();
            _dictHideStack[layer] = stack;
        }
        return stack;
    }

    private static T? Component<T>(Transform root, string path) where T : class
    {
        var child = root.Find(path);
        return child != null ? child.SceneObject.GetComponent<T>() : null;
    }
}
