namespace Trundex.Engine.Ui;

/// <summary>A pointer went down on this element, or on a child of it that takes no press itself.</summary>
public interface IPointerDownHandler : IEventSystemHandler
{
    void OnPointerDown(PointerEventData eventData);
}
