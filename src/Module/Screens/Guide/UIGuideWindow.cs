using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.Tween;
using Engine.UI;
using GameHotfix.Framework;
using GameHotfix.Game;

namespace Game.GameLogic.Hotfix;

/// <summary>
/// The tutorial's overlay (window 5, guide layer): a dark mask, an arrow or a finger pointing at the target, a text
/// box, an optional continue button, and the controls lifted above the mask so that only they take taps. A dialog
/// that opens over the guide's screen (the pause dialog over play) hides the guide, lifted controls back in place,
/// until it closes; a dialog that was already shown when the guide opened (the booster picker) is the guide's own.
/// </summary>
[Engine.Resources.RequiredChildPaths("UI/uiGuide", "Root", "Root/uiMask", "Root/uiLighting", "Root/uiSpriteArrow", "Root/uiSpriteFinger",
    "Root/uiDesc", "Root/uiDesc/uiSpriteBack", "Root/uiDesc/uiSpriteBack/uiTxtContent", "Root/uiBtnContinue")]
public class UIGuideWindow : UIWindowBase
{
    private const float EdgeMargin = 20f;
    private const float ButtonGap = 35f;

    /// <summary>A control lifted above the mask, with the parent it returns to.</summary>
    public class KeyValue
    {
        public Transform? Parent;
        public Transform? Self;
    }

    private RectTransform? _root;
    private SceneObject? _uiMask;
    private RectTransform? _uiLighting;
    private RectTransform? _uiSpriteArrow;
    private RectTransform? _uiSpriteFinger;
    private RectTransform? _uiDesc;
    private RectTransform? _uiSpriteBack;
    private Text? _uiTxtContent;
    private Button? _uiBtnContinue;
    private List<RectTransform>? _guideStyles;
    private Camera? _uiCamera;
    private List<KeyValue>? _uiHightLights;
    // The dialog shown when the guide opened, and what a newer dialog has put away while it covers the guide.
    private AlertDialogView? _ownDialog;
    private bool _covered;
    private readonly List<Transform> _putAway = new List<Transform>();
    private readonly Action<BaseEvent> _hDialog;

    public UIGuideWindow()
    {
        _uiName = "uiGuide";
        _hDialog = OnShownDialogChanged;
    }

    public override void InitWindowParam()
    {
        WindowId = UIWindowId.UI_GUIDE_WINDOW;
        Layer = WindowLayer.Guide;
    }

    /// <summary>The controls lifted now.</summary>
    public int HighlightCount => _uiHightLights != null ? _uiHightLights.Count : 0;

    public string ContentText => _uiTxtContent != null ? _uiTxtContent.Value : string.Empty;

    public bool MaskShown => _uiMask != null && _uiMask.ActiveSelf;

    /// <summary>Whether a dialog newer than the guide covers it (the guide is hidden meanwhile).</summary>
    public bool CoveredByDialog => _covered;

    public bool ButtonShown => _uiBtnContinue != null && _uiBtnContinue.SceneObject.ActiveSelf;

    public RectTransform? TextBox => _uiSpriteBack;

    public RectTransform? Lighting => _uiLighting;

    public override void ParseComponent()
    {
        _root = FindRectTransform("Root");
        _uiMask = Find("Root/uiMask");
        _uiLighting = FindRectTransform("Root/uiLighting");
        _uiSpriteArrow = FindRectTransform("Root/uiSpriteArrow");
        _uiSpriteFinger = FindRectTransform("Root/uiSpriteFinger");
        _uiDesc = FindRectTransform("Root/uiDesc");
        _uiSpriteBack = FindRectTransform("Root/uiDesc/uiSpriteBack");
        _uiTxtContent = Find<Text>("Root/uiDesc/uiSpriteBack/uiTxtContent");
        _uiBtnContinue = Find<Button>("Root/uiBtnContinue");
    }

    public override void ParseComponentExt()
    {
        var cam = SceneObject.Find("UIRoot/UICamera");
        _uiCamera = cam != null ? cam.GetComponent<Camera>() : null;
        if (_guideStyles == null) _guideStyles = new List<RectTransform>();
        if (_uiHightLights == null) _uiHightLights = new List<KeyValue>();
        _guideStyles.Clear();
        if (_uiSpriteArrow != null) _guideStyles.Add(_uiSpriteArrow);
        if (_uiSpriteFinger != null) _guideStyles.Add(_uiSpriteFinger);
        ListenButton(_uiBtnContinue, OnClick);
    }

    private Vector3 _targetPosition;
    private Vector3 _descPosition;

    /// <summary>The two positions of the next open, kept as values: a position boxed into the open's arguments does
    /// not read back as a position in the interpreted module.</summary>
    public void SetPositions(Vector3 targetPosition, Vector3 descPosition)
    {
        _targetPosition = targetPosition;
        _descPosition = descPosition;
    }

    public override void RegisterEvent()
    {
        base.RegisterEvent();
        Global.AddEventListener(AlertDialogView.ShownDialogChanged, _hDialog);
    }

    public override void UnRegisterEvent()
    {
        base.UnRegisterEvent();
        Global.RemoveEventListener(AlertDialogView.ShownDialogChanged, _hDialog);
    }

    /// <summary>Arguments: the text, the pointer's screen point, the text box's world position, the style number.</summary>
    public override void Refresh(object[] arg)
    {
        base.Refresh(arg);
        if (arg == null || arg.Length < 4) return;
        Uncover();
        _ownDialog = AlertDialogView.ShownDialog;
        if (_uiBtnContinue != null) _uiBtnContinue.SceneObject.SetActive(false);
        ShowMask().Flip(1f, 0f).SetContentTxt(arg[0] as string);
        SetTarget(_targetPosition);
        SetDescTarget(_descPosition);
        ShowGuideStyle(arg[3] is int style ? style : 0);
    }

    public UIGuideWindow ShowMask()
    {
        if (_uiMask != null) _uiMask.SetActive(true);
        return this;
    }

    public UIGuideWindow HideMask()
    {
        if (_uiMask != null) _uiMask.SetActive(false);
        return this;
    }

    /// <summary>Turns the pointers by <paramref name="rotate"/> degrees; a content alignment of 1 hangs the text box
    /// below its point, 0 stands it above.</summary>
    public UIGuideWindow Flip(float contentAlign, float rotate)
    {
        var angles = new Vector3(0f, 0f, rotate);
        if (_uiSpriteArrow != null) _uiSpriteArrow.LocalEulerAngles = angles;
        if (_uiSpriteFinger != null) _uiSpriteFinger.LocalEulerAngles = angles;
        if (_uiSpriteBack != null)
        {
            var at = _uiSpriteBack.Position;
            _uiSpriteBack.Pivot = new Vector2(0.5f, contentAlign);
            _uiSpriteBack.Position = at;
        }
        return this;
    }

    public UIGuideWindow SetContentTxt(string? txt)
    {
        if (_uiTxtContent != null) _uiTxtContent.Value = txt ?? string.Empty;
        return this;
    }

    /// <summary>Puts the arrow and the finger at a screen point.</summary>
    public UIGuideWindow SetTarget(Vector3 position)
    {
        var world = ScreenToWorld(new Vector2(position.X, position.Y));
        if (_uiSpriteArrow != null) _uiSpriteArrow.Position = world;
        if (_uiSpriteFinger != null) _uiSpriteFinger.Position = world;
        return this;
    }

    private Vector3 ScreenToWorld(Vector2 screen)
    {
        if (_root == null) return Vector3.Zero;
        Canvas.ForceUpdateCanvases();
        Vector2 local;
        if (!RectTransformUtility.ScreenPointToLocalPoint(_root, screen, out local)) return Vector3.Zero;
        return _root.TransformPoint(new Vector3(local.X, local.Y, 0f));
    }

    /// <summary>Puts the text box at a world position, then moves it inside the screen's width with a margin.</summary>
    public UIGuideWindow SetDescTarget(Vector3 position)
    {
        if (_uiSpriteBack == null || _uiDesc == null) return this;
        _uiSpriteBack.Position = position;
        var lo = ScreenToLocal(_uiDesc, Vector2.Zero);
        var hi = ScreenToLocal(_uiDesc, new Vector2(Screen.Width, Screen.Height));
        float x = hi.X - lo.X;
        float h = _uiSpriteBack.Rect.Width * 0.5f;
        var p = _uiSpriteBack.LocalPosition;
        if (p.X - h < -x / 2f)
        {
            p = new Vector3(-x / 2f + h + EdgeMargin, p.Y, 0f);
            _uiSpriteBack.LocalPosition = p;
        }
        if (p.X + h > x / 2f)
        {
            p = new Vector3(x / 2f - h - EdgeMargin, p.Y, 0f);
            _uiSpriteBack.LocalPosition = p;
        }
        return this;
    }

    private static Vector2 ScreenToLocal(RectTransform rect, Vector2 screen)
    {
        Canvas.ForceUpdateCanvases();
        Vector2 local;
        return RectTransformUtility.ScreenPointToLocalPoint(rect, screen, out local) ? local : Vector2.Zero;
    }

    /// <summary>Shows one pointer style: 0 the arrow, 1 the finger.</summary>
    public void ShowGuideStyle(int type)
    {
        if (_guideStyles == null) return;
        for (int i = 0; i < _guideStyles.Count; i++) _guideStyles[i].SceneObject.SetActive(false);
        _guideStyles[type].SceneObject.SetActive(true);
    }

    /// <summary>Lifts a control above the mask; a control already lifted stays as it is, so it always returns to its
    /// own parent.</summary>
    public UIGuideWindow AddHightLightObj(Transform? target)
    {
        if (target == null || _uiLighting == null) return this;
        if (_uiHightLights == null) _uiHightLights = new List<KeyValue>();
        for (int i = 0; i < _uiHightLights.Count; i++)
        {
            if (_uiHightLights[i].Self == target) return this;
        }
        var pair = new KeyValue();
        pair.Parent = target.Parent;
        pair.Self = target;
        _uiHightLights.Add(pair);
        ChangeNode(target, _uiLighting);
        return this;
    }

    /// <summary>Returns every lifted control to its former parent.</summary>
    public UIGuideWindow RemoveHightLightObj()
    {
        if (_uiHightLights == null) return this;
        for (int i = 0; i < _uiHightLights.Count; i++)
        {
            var pair = _uiHightLights[i];
            if (pair.Self != null && pair.Parent != null) ChangeNode(pair.Self, pair.Parent);
        }
        _uiHightLights.Clear();
        return this;
    }

    private static void ChangeNode(Transform target, Transform parent)
    {
        var at = target.Position;
        target.SetParent(parent, false);
        target.Position = at;
    }

    /// <summary>Shows the continue button 35 units below the text box, after a tenth of a second.</summary>
    public UIGuideWindow ShowButton()
    {
        Tweens.Sequence().SetTarget(this).AppendInterval(0.1f).AppendCallback(PlaceButton);
        return this;
    }

    private void PlaceButton()
    {
        if (_uiBtnContinue == null || _uiSpriteBack == null || !_isActive) return;
        var button = _uiBtnContinue.Transform as RectTransform;
        if (button == null) return;
        var box = _uiSpriteBack.LocalPosition;
        float y = box.Y - _uiSpriteBack.Rect.Height * _uiSpriteBack.Pivot.Y - button.Rect.Height / 2f - ButtonGap;
        button.LocalPosition = new Vector3(0f, y, 0f);
        _uiBtnContinue.SceneObject.SetActive(true);
    }

    public void OnClick()
    {
        Global.DispatchEvent("OnClickGuide", null);
    }

    private void OnShownDialogChanged(BaseEvent evt)
    {
        var shown = AlertDialogView.ShownDialog;
        if (shown != null && shown != _ownDialog) Cover();
        else Uncover();
    }

    /// <summary>Hides the guide under a newer dialog: the lifted controls go back to their screen, under the dialog's
    /// dimming, and the mask no longer takes the dialog's taps.</summary>
    private void Cover()
    {
        if (_covered || _root == null) return;
        _covered = true;
        _putAway.Clear();
        if (_uiHightLights != null)
        {
            for (int i = 0; i < _uiHightLights.Count; i++)
            {
                var self = _uiHightLights[i].Self;
                if (self != null) _putAway.Add(self);
            }
        }
        RemoveHightLightObj();
        _root.SceneObject.SetActive(false);
    }

    /// <summary>Shows the guide again as it was, its controls lifted again.</summary>
    private void Uncover()
    {
        if (!_covered) return;
        _covered = false;
        if (_root != null) _root.SceneObject.SetActive(true);
        for (int i = 0; i < _putAway.Count; i++) AddHightLightObj(_putAway[i]);
        _putAway.Clear();
    }

    public override void Close()
    {
        Tweens.Kill(this);
        // A guide closed while covered opens whole next time; what it had lifted is already back in place.
        _covered = false;
        _putAway.Clear();
        if (_root != null) _root.SceneObject.SetActive(true);
        _ownDialog = null;
        base.Close();
    }
}
