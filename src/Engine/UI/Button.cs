namespace Engine.UI;

/// <summary>A button: its click listeners run when the pointer goes down and up on it without dragging, while it
/// is interactable.</summary>
public class Button : Selectable, IPointerClickHandler
{
    /// <summary>The click listeners (add, remove, remove all).</summary>
    public UIEvent OnClick { get; } = new();

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        OnClick.Invoke();
    }
}
