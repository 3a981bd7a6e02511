namespace Corvane.Platform.UI;

/// <summary>
/// Receives the press of the pointer over the object or a child of it; the nearest object with a handler gets it.
/// The handler may clear <see cref="PointerEventData.UseDragThreshold"/> to get drag events from the first move.
/// </summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData eventData);
}
