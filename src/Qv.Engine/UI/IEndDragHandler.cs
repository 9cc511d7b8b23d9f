/*
 * Lets a component finish what it began in IBeginDragHandler once the drag ends.
 */
namespace Qv.Engine.UI;

public interface IEndDragHandler
{
    void OnEndDrag(PointerEventData pointer);
}
