using Engine.Core;
using Engine.Rendering;
using Engine.Resources;
using Engine.Tween;
using Engine.UI;
using GameHotfix.Framework;
using GameInit.Framework;

namespace GameHotfix.Game;

/// <summary>A side activity icon of the home window: a picture, a countdown on a plate, a pulsing red dot and a click action.</summary>
[RequiredChildPaths("UI/HomeItem/AcItem", "img", "txt", "btn", "imgbg", "point")]
public class UIHomeIcon : UIBaseView
{
    /// <summary>Seconds left, or -999 or less when there is no time to show.</summary>
    public delegate float GetTimeAction();

    /// <summary>What a click does.</summary>
    public delegate void ClickAction();

    /// <summary>Whether the red dot shows.</summary>
    public delegate bool PointAction();

    private readonly GetTimeAction? _getTimeAction;
    private readonly ClickAction? _clickAction;
    private readonly PointAction? _pointAction;
    private readonly Sprite? _sp;
    private Image? _img;
    private Text? _tex;
    private Button? _btn;
    private Image? _imgbg;
    private Image? _point;
    private TweenBase? _tween;

    private UIHomeIcon(GetTimeAction? getTime, ClickAction? click, PointAction? point, Sprite? sprite)
    {
        _getTimeAction = getTime;
        _clickAction = click;
        _pointAction = point;
        _sp = sprite;
    }

    /// <summary>Makes an icon under <paramref name="root"/> and shows it; null when its layout cannot be made.</summary>
    public static async Task<UIHomeIcon?> Create(RectTransform? root, string iconName, GetTimeAction? getTime, ClickAction? click, PointAction? point)
    {
        var go = await ResourceManager.ConstructObjAsync(AssetPathUtils.GetUIPrefab("HomeItem/AcItem"));
        if (go == null) return null;
        var sprite = await SpriteAtlasMgr.Instance.LoadSprite("Icon", iconName);
        var icon = new UIHomeIcon(getTime, click, point, sprite);
        icon.SetDisplayObject(go);
        icon.SetParent(root);
        icon.Show(new object[0]);
        return icon;
    }

    public override void ParseComponent()
    {
        _img = Find<Image>("img");
        _tex = Find<Text>("txt");
        _btn = Find<Button>("btn");
        _imgbg = Find<Image>("imgbg");
        _point = Find<Image>("point");
        if (_img != null && _sp != null) _img.Sprite = _sp;
    }

    public override void ParseComponentExt()
    {
        if (_btn != null) ListenButton(_btn, OnClick);
    }

    public override void Refresh(object[] arg)
    {
        SetTime();
        if (_point == null) return;
        if (_pointAction != null && _pointAction())
        {
            if (!_point.SceneObject.ActiveSelf || _tween == null)
            {
                _point.SceneObject.SetActive(true);
                _point.Transform.LocalScale = System.Numerics.Vector3.One;
                if (_tween != null) _tween.Kill();
                _tween = Tweens.Scale(_point.Transform, 1.25f, 0.5f).SetLoops(-1, LoopType.Yoyo);
            }
        }
        else
        {
            HidePoint();
        }
    }

    /// <summary>The countdown: no plate for -999 or less, the whole icon hidden once the time is up.</summary>
    public void SetTime()
    {
        float t = _getTimeAction != null ? _getTimeAction() : -999f;
        if (t <= -999f)
        {
            if (_tex != null) _tex.Value = "";
            if (_imgbg != null) _imgbg.SceneObject.SetActive(false);
        }
        else if (t <= 0f)
        {
            if (DisplayObject != null) DisplayObject.SetActive(false);
        }
        else
        {
            if (_tex != null) _tex.Value = ConstantHelper.GetFormatTimeFromFloat(t);
            if (_imgbg != null) _imgbg.SceneObject.SetActive(true);
        }
    }

    /// <summary>Destroys the icon's object (icons are not pooled).</summary>
    public void DestroyObj()
    {
        if (_tween != null)
        {
            _tween.Kill();
            _tween = null;
        }
        if (DisplayObject != null) EngineObject.Destroy(DisplayObject);
    }

    private void OnClick()
    {
        HidePoint();
        if (_clickAction != null) _clickAction();
    }

    private void HidePoint()
    {
        if (_point == null || !_point.SceneObject.ActiveSelf) return;
        _point.SceneObject.SetActive(false);
        if (_tween != null)
        {
            _tween.Kill();
            _tween = null;
        }
    }
}
