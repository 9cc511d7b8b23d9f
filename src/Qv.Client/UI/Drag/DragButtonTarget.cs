using Qv.Engine.Scenes;
using Qv.Engine.UI;

namespace Qv.Client.UI.Drag;

/// <summary>An area that drag buttons of its manager can be dropped on.</summary>
public sealed class DragButtonTarget : Component
{
    RectLayout? _rect;

    public RectLayout? Rect => _rect ??= GetComponent<RectLayout>();
}
