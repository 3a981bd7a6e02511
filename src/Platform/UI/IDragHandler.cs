namespace Corvane.Platform.UI;

public interface IDragHandler
{
    void OnDrag(PointerEventData eventData);
}
