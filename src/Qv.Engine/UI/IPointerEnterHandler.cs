/*
 * Lets a component react to the pointer arriving; leaving is IPointerExitHandler's separate
 * contract.
 */
namespace Qv.Engine.UI;

public interface IPointerEnterHandler
{
    void OnPointerEnter(PointerEventData pointer);
}
