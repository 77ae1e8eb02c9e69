namespace Engine.UI;

/// <summary>Receives a call when the pointer moved past the drag threshold while held.</summary>
public interface IBeginDragHandler
{
    void OnBeginDrag(PointerEventData eventData);
}
