namespace Engine.UI;

/// <summary>Receives a call when the element stopped being the selected one.</summary>
public interface IDeselectHandler
{
    void OnDeselect(PointerEventData eventData);
}
