using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Rendering;
using Engine.UI;

namespace GameInit.Framework;

/// <summary>Touch callbacks for one UI rectangle: the UI event system's press, release and click, and, when
/// <see cref="OnTouchMove"/> is set, begin/move/end/cancel of a touch that started inside the rectangle.</summary>
public class UITouchListener : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    /// <summary>Layout units of the design width; rectangle sizes scale with the screen width over it.</summary>
    private const float DesignWidth = 768f;

    public Action<PointerEventData>? OnTouchDown;
    public Action<PointerEventData>? OnTouchUp;
    public Action<PointerEventData>? OnClick;
    public Action<Vector3>? OnTouchBegin;
    public Action<Vector3>? OnTouchMove;
    public Action<Vector3>? OnTouchEnd;
    public Action<Vector3>? OnTouchCancel;

    private RectTransform? _rect;
    private bool _touchBegan;
    private Camera? _uiCamera;

    public void OnPointerDown(PointerEventData eventData) => OnTouchDown?.Invoke(eventData);

    public void OnPointerUp(PointerEventData eventData) => OnTouchUp?.Invoke(eventData);

    public void OnPointerClick(PointerEventData eventData) => OnClick?.Invoke(eventData);

    protected override void OnStarted()
    {
        if (OnTouchMove is null) return;
        _uiCamera = SceneObject.Find("UIRoot/UICamera")?.GetComponent<Camera>();
        _rect = Transform as RectTransform;
    }

    /// <summary>Whether a screen point lies over the rectangle, measured through the UI camera.</summary>
    public bool IsInside(Vector2 pointer)
    {
        if (_uiCamera is null || _rect is null) return false;
        var centre = _uiCamera.WorldToScreenPoint(_rect.TransformPoint(new Vector3(_rect.Rect.Center, 0)));
        float scale = Screen.Width / DesignWidth;
        return MathF.Abs(pointer.X - centre.X) <= _rect.Rect.Width * scale * 0.5f
               && MathF.Abs(pointer.Y - centre.Y) <= _rect.Rect.Height * scale * 0.5f;
    }

    protected override void OnFrame()
    {
        if (_uiCamera is null || _rect is null) return;
        var pos = Input.PointerPosition;
        var pos3 = new Vector3(pos, 0);
        if (Input.GetPointerDown() && IsInside(pos))
        {
            _touchBegan = true;
            OnTouchBegin?.Invoke(pos3);
        }
        if (!_touchBegan) return;
        if (Input.GetPointer())
        {
            OnTouchMove?.Invoke(pos3);
        }
        else if (Input.GetPointerUp() || !Input.GetPointer())
        {
            if (IsInside(pos)) OnTouchEnd?.Invoke(pos3);
            else OnTouchCancel?.Invoke(pos3);
            _touchBegan = false;
        }
    }
}
