namespace Trundex.Engine.Ui;

/// <summary>A press on this drag handler moved far enough to become a drag.</summary>
public interface IBeginDragHandler : IEventSystemHandler
{
    void OnBeginDrag(PointerEventData eventData);
}
