namespace Engine.UI;

/// <summary>Receives a call when the pointer left the element.</summary>
public interface IPointerExitHandler
{
    void OnPointerExit(PointerEventData eventData);
}
