using System.Numerics;

namespace Qv.Engine.UI;

/// <summary>
/// The pointer at an event: screen pixels (y down), the canvas point under it, how far it moved this
/// frame (pixels) and where it was pressed (pixels).
/// </summary>
public readonly record struct PointerEventData(Vector2 ScreenPosition, Vector2 CanvasPosition, Canvas Canvas,
    Vector2 Delta = default, Vector2 PressPosition = default)
{
    /// <summary>The pointer's move since the last frame, in canvas units (y up).</summary>
    public Vector2 CanvasDelta { get; init; }

    /// <summary>Where the press began, in canvas units.</summary>
    public Vector2 PressCanvasPosition { get; init; }

    /// <summary>Mouse wheel notches this frame (y positive away from the user).</summary>
    public Vector2 ScrollDelta { get; init; }
}
