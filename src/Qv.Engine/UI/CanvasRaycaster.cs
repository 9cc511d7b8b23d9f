using Qv.Engine.Scenes;

namespace Qv.Engine.UI;

/// <summary>
/// Beside a nested canvas that overrides its parent's order: the pointer hits that canvas's graphics at
/// its own order. Root canvases are always hit.
/// </summary>
public sealed class CanvasRaycaster : Component
{
}
