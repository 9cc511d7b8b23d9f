using System.Numerics;

namespace Qv.Engine.UI;

/// <summary>The pointer at an event: screen pixels (y down) and the canvas point under it.</summary>
public readonly record struct PointerEventData(Vector2 ScreenPosition, Vector2 CanvasPosition, Canvas Canvas);
