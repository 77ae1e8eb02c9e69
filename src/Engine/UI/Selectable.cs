using System.Numerics;
using Engine.Core;

namespace Engine.UI;

/// <summary>Base of the interactive widgets: the interactable flag (combined with the canvas groups above) and
/// the pressed, hovered and disabled looks as a tint of the target graphic or a scale.</summary>
public class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    private bool _interactable = true;
    private bool _scaled;
    private Vector3 _baseScale;

    /// <summary>Whether the widget reacts. Default value: true.</summary>
    public bool Interactable
    {
        get => _interactable;
        set { _interactable = value; if (!value) IsPressed = false; ApplyLook(); }
    }

    /// <summary>The graphic that is tinted (the image on the same object when null).</summary>
    public Graphic? TargetGraphic;

    /// <summary>How state shows. Default value: colour tint.</summary>
    public SelectableTransition Transition = SelectableTransition.ColorTint;

    /// <summary>Tint at rest. Default value: white.</summary>
    public Color NormalColor = Color.White;

    /// <summary>Tint while the pointer is over the widget.</summary>
    public Color HighlightedColor = new(0.96f, 0.96f, 0.96f);

    /// <summary>Tint while the widget is held down.</summary>
    public Color PressedColor = new(0.78f, 0.78f, 0.78f);

    /// <summary>Tint while the widget is not interactable (alpha included).</summary>
    public Color DisabledColor = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>Scale while pressed with the scale transition. Default value: 0.95.</summary>
    public float PressedScale = 0.95f;

    /// <summary>True while the pointer holds the widget down.</summary>
    public bool IsPressed { get; private set; }

    /// <summary>True while the pointer is over the widget.</summary>
    public bool IsHighlighted { get; private set; }

    /// <summary>True when the widget and every canvas group above it allow interaction.</summary>
    public bool IsInteractable() => _interactable && CanvasGroup.AllowsInteraction(Transform);

    private Graphic? Target => TargetGraphic ?? GetComponent<Graphic>();

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (!IsInteractable()) return;
        IsPressed = true;
        ApplyLook();
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        IsPressed = false;
        ApplyLook();
    }

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        IsHighlighted = true;
        ApplyLook();
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        IsHighlighted = false;
        ApplyLook();
    }

    protected internal override void OnLateFrame() => ApplyLook();

    protected internal override void OnDisabled()
    {
        IsPressed = false;
        IsHighlighted = false;
        ApplyLook();
    }

    /// <summary>Shows the current state on the target graphic or the scale.</summary>
    protected void ApplyLook()
    {
        bool interactable = IsInteractable();
        var target = Target;
        if (target is not null)
        {
            var tint = Transition != SelectableTransition.ColorTint ? Color.White
                : !interactable ? DisabledColor
                : IsPressed ? PressedColor
                : IsHighlighted ? HighlightedColor
                : NormalColor;
            target.StateTint = tint;
        }
        bool shrink = Transition == SelectableTransition.Scale && IsPressed && interactable && IsActiveAndEnabled;
        if (shrink && !_scaled)
        {
            _baseScale = Transform.LocalScale;
            Transform.LocalScale = _baseScale * PressedScale;
            _scaled = true;
        }
        else if (!shrink && _scaled)
        {
            Transform.LocalScale = _baseScale;
            _scaled = false;
        }
    }
}
