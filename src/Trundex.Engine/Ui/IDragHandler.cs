namespace Trundex.Engine.Ui;

/// <summary>The pointer that is dragging this element moved.</summary>
public interface IDragHandler : IEventSystemHandler
{
    void OnDrag(PointerEventData eventData);
}
