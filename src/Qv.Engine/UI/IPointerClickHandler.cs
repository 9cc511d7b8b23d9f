namespace Qv.Engine.UI;

/// <summary>Pressed and released on the same handler.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData pointer);
}
