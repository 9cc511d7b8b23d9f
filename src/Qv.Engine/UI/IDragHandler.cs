namespace Qv.Engine.UI;

public interface IDragHandler
{
    void OnDrag(PointerEventData pointer);
}
