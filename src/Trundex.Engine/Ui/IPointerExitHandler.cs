namespace Trundex.Engine.Ui;

/// <summary>A pointer left this element and its children.</summary>
public interface IPointerExitHandler : IEventSystemHandler
{
    void OnPointerExit(PointerEventData eventData);
}
