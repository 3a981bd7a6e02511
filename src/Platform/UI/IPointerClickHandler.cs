namespace Corvane.Platform.UI;

/// <summary>Receives a press and release over the same object; a drag of the pressed object cancels it.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData eventData);
}
