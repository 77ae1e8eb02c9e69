namespace Engine.UI;

/// <summary>Receives a call when the pointer went down and up on the element without dragging.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData eventData);
}
