namespace Trundex.Engine.Ui;

/// <summary>A press landed on this drag handler; it may set PointerEventData.UseDragThreshold to false to drag at once.</summary>
public interface IInitializePotentialDragHandler : IEventSystemHandler
{
    void OnInitializePotentialDrag(PointerEventData eventData);
}
