namespace Qv.Engine.UI;

/// <summary>The pointer moved during a drag; <see cref="PointerEventData.CanvasDelta"/> is the move in canvas units.</summary>
public interface IDragHandler
{
    void OnDrag(PointerEventData pointer);
}
