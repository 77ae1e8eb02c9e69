using System.Numerics;
using Engine.Core;
using Engine.Resources;
using Engine.Tween;
using Engine.UI;
using GameHotfix.Framework;
using GameInit.Framework;

namespace GameHotfix.Game;

/// <summary>
/// Shows the text of every "EVENT_TOAST" (such as "Ads loading...") for a moment in a small panel above every screen:
/// it pops in, stays <see cref="ShowSeconds"/> of real time (also while the game is paused) and goes. It never takes
/// a tap. The layout "uiToast" is made once, under the top-level "TopRoot", and reused.
/// </summary>
[RequiredChildPaths("UI/uiToast", "Panel", "Panel/Text")]
public class ToastView
{
    /// <summary>The layout's name.</summary>
    public const string LayoutName = "uiToast";

    /// <summary>Seconds of real time a toast stays.</summary>
    public static float ShowSeconds = 2f;

    private static ToastView? _instance;

    private SceneObject? _root;
    private Transform? _panel;
    private Text? _text;

    /// <summary>The toast view, once <see cref="Init"/> has run.</summary>
    public static ToastView? Instance => _instance;

    /// <summary>Whether a toast is on screen.</summary>
    public bool IsShown => _root != null && _root.ActiveSelf;

    /// <summary>The text on screen (or last shown).</summary>
    public string Text => _text != null ? _text.Value : string.Empty;

    /// <summary>Starts listening to "EVENT_TOAST"; a second call does nothing.</summary>
    public static void Init()
    {
        if (_instance != null)
        {
            return;
        }
        _instance = new ToastView();
        Global.AddEventListener(AdsUtils.EVENT_TOAST, _instance.OnToast);
    }

    private void OnToast(BaseEvent evt)
    {
        var text = evt.EventObj as string;
        if (string.IsNullOrEmpty(text))
        {
            return;
        }
        Show(text!);
    }

    /// <summary>Shows <paramref name="text"/>, replacing a toast on screen.</summary>
    public void Show(string text)
    {
        if (_root == null && !Build())
        {
            return;
        }
        Present(text);
    }

    // Made at once from the template, so a toast never waits on a load.
    private bool Build()
    {
        try
        {
            var template = ResourceManager.LoadAssetSync<SceneObject>(AssetPathUtils.GetUIPrefab(LayoutName));
            if (template == null)
            {
                Logger.LogError("ToastView => no layout " + LayoutName);
                return false;
            }
            var top = SceneObject.Find("TopRoot");
            var go = SceneObject.Instantiate(template, top != null ? top.Transform : null, false);
            go.Name = LayoutName;
            go.Transform.LocalPosition = Vector3.Zero;
            go.Transform.LocalScale = Vector3.One;
            var panel = go.Transform.Find("Panel");
            var label = go.Transform.Find("Panel/Text");
            if (panel == null || label == null)
            {
                Logger.LogError("ToastView => the layout " + LayoutName + " has no Panel/Text");
                EngineObject.Destroy(go);
                return false;
            }
            _root = go;
            _panel = panel;
            _text = label.SceneObject.GetComponent<Text>();
            return true;
        }
        catch (Exception e)
        {
            Logger.LogError("ToastView => the toast cannot be shown: " + e.Message);
            return false;
        }
    }

    private void Present(string text)
    {
        if (_root == null || _panel == null)
        {
            return;
        }
        if (_text != null)
        {
            _text.Value = text;
        }
        Tweens.Kill(_panel);
        _root.SetActive(true);
        _root.Transform.SetAsLastSibling();
        _panel.LocalScale = new Vector3(0.8f);
        Tweens.Sequence()
            .Append(Tweens.Scale(_panel, 1.05f, 0.17f).SetEase(Ease.OutQuad))
            .Append(Tweens.Scale(_panel, 1f, 0.08f))
            .AppendInterval(ShowSeconds)
            .AppendCallback(Hide)
            .SetUnscaledTime()
            .SetTarget(_panel);
    }

    private void Hide()
    {
        if (_root != null)
        {
            _root.SetActive(false);
        }
    }
}
