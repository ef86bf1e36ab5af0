namespace Trundex.Engine.Ui;

/// <summary>A pointer that pressed this element was released over it.</summary>
public interface IPointerClickHandler : IEventSystemHandler
{
    void OnPointerClick(PointerEventData eventData);
}
