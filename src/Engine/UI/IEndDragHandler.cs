namespace Engine.UI;

/// <summary>Receives a call when the pointer came up after a drag.</summary>
public interface IEndDragHandler
{
    void OnEndDrag(PointerEventData eventData);
}
