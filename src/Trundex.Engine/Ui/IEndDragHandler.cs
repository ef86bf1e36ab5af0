namespace Trundex.Engine.Ui;

/// <summary>The pointer that was dragging this element went up.</summary>
public interface IEndDragHandler : IEventSystemHandler
{
    void OnEndDrag(PointerEventData eventData);
}
