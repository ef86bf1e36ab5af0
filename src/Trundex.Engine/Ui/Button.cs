namespace Trundex.Engine.Ui;

/// <summary>A push button: <see cref="OnClick"/> runs when a press that began on it is released over it.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    public UiEvent OnClick { get; } = new();

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!IsInteractable()) return;
        OnClick.Invoke();
    }
}
