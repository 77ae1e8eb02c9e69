namespace Engine.UI;

/// <summary>Receives a call when the pointer went down on the element.</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData eventData);
}
