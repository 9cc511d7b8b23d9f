namespace Qv.Engine.UI;

/// <summary>The pointer moved far enough while held to start a drag; the press no longer clicks.</summary>
public interface IBeginDragHandler
{
    void OnBeginDrag(PointerEventData pointer);
}
