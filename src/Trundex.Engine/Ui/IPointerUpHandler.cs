namespace Trundex.Engine.Ui;

/// <summary>The pointer that pressed this element went up, wherever it is now.</summary>
public interface IPointerUpHandler : IEventSystemHandler
{
    void OnPointerUp(PointerEventData eventData);
}
