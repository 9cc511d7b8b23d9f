using System.Numerics;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;

namespace Qv.Engine.UI;

/// <summary>
/// Something a canvas draws in its object's <see cref="RectLayout"/> (added when missing). Graphics
/// draw in hierarchy order, parents before children and earlier siblings first, so the last drawn
/// is on top; the pointer hits the top-most graphic whose <see cref="RaycastTarget"/> is set.
/// </summary>
public abstract class Graphic : Component
{
    RectLayout? _layout;

    public Color Color { get; set; } = Color.White;

    /// <summary>Whether the pointer can hit this graphic; text labels usually let it through.</summary>
    public bool RaycastTarget { get; set; } = true;

    public RectLayout Layout => _layout ??= Object.GetComponent<RectLayout>() ?? Object.AddComponent<RectLayout>();

    internal abstract DrawKind Kind { get; }

    protected override void OnCreate() => _ = Layout;

    /// <summary>Draws into the screen; <paramref name="canvasToPixels"/> maps canvas units (y up) to pixels (y down).</summary>
    internal abstract void Draw(RenderContext context, in Matrix3x2 canvasToPixels, Canvas canvas);

    protected DrawInfo Info(Color color, Canvas canvas) => new(Kind, canvas.SortOrder, 0, color, Object.Name);
}
