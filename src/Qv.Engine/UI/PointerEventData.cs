using System.Numerics;

namespace Qv.Engine.UI;

/// <summary>
/// The pointer at an event: screen pixels (y down), the canvas point under it, how far it moved this
/// frame (pixels) and where it was pressed (pixels).
/// </summary>
public readonly record struct PointerEventData(Vector2 ScreenPosition, Vector2 CanvasPosition, Canvas Canvas,
    Vector2 Delta = default, Vector2 PressPosition = default);
