/*
 * Lets a component react to the pointer's release, separately from a click (IPointerClickHandler).
 */
namespace Qv.Engine.UI;

public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData pointer);
}
