/*
 * Lets a component undo its IPointerEnterHandler reaction when the pointer leaves.
 */
namespace Qv.Engine.UI;

public interface IPointerExitHandler
{
    void OnPointerExit(PointerEventData pointer);
}
