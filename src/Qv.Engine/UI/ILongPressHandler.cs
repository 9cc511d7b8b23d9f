namespace Qv.Engine.UI;

/// <summary>The pointer was held on it for <see cref="UISystem.LongPressSeconds"/> without dragging.</summary>
public interface ILongPressHandler
{
    void OnLongPress(PointerEventData pointer);
}
