namespace Qv.Engine.UI;

/// <summary>The pointer moved far enough while pressed to count as a drag (see <see cref="UISystem.DragThreshold"/>).</summary>
public interface IBeginDragHandler
{
    void OnBeginDrag(PointerEventData pointer);
}
