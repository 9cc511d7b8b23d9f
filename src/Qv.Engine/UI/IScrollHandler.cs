namespace Qv.Engine.UI;

/// <summary>The mouse wheel turned over it; <see cref="PointerEventData.ScrollDelta"/> holds the notches.</summary>
public interface IScrollHandler
{
    void OnScroll(PointerEventData pointer);
}
