namespace Engine.UI;

/// <summary>Receives a call when the mouse wheel turned over the element.</summary>
public interface IScrollHandler
{
    void OnScroll(PointerEventData eventData);
}
