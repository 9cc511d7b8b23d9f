namespace Qv.Engine.UI;

/// <summary>
/// A UI event goes to the first object, from the hit graphic's object up through its parents, that
/// has an enabled component handling it.
/// </summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData pointer);
}
