namespace Engine.UI;

/// <summary>Receives a call when the element became the selected one.</summary>
public interface ISelectHandler
{
    void OnSelect(PointerEventData eventData);
}
