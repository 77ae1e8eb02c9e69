namespace Engine.UI;

/// <summary>Receives a call when the pointer went down on an element that can be dragged.</summary>
public interface IInitializePotentialDragHandler
{
    void OnInitializePotentialDrag(PointerEventData eventData);
}
