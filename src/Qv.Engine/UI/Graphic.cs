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

    /// <summary>The product of the opacities of the canvas groups above it, after the last layout.</summary>
    public float GroupAlpha { get; internal set; } = 1f;

    /// <summary>False when a canvas group above it lets the pointer through.</summary>
    public bool GroupBlocksRaycasts { get; internal set; } = true;

    /// <summary>False when a canvas group above it is not interactable: the pointer stops here but does nothing.</summary>
    public bool GroupInteractable { get; internal set; } = true;

    /// <summary>The product of the transform scales above it (and its own), after the last layout; texts scale their size by it.</summary>
    public float LayoutScale { get; internal set; } = 1f;

    /// <summary>−1 on an axis that the transform scales above it (and its own) mirror, else 1; pictures draw mirrored in their rectangle.</summary>
    public Vector2 LayoutMirror { get; internal set; } = Vector2.One;

    /// <summary>The rectangle of the nearest <see cref="RectMask"/> above it (canvas units), or null.</summary>
    public Rect? Clip { get; internal set; }

    /// <summary>The colour drawn: <see cref="Color"/> faded by the canvas groups above.</summary>
    /// <summary>The composed backdrop this graphic is a layer of, or null.</summary>
    internal ComposedBackdrop? Backdrop { get; set; }

    protected internal Color DrawColor => GroupAlpha >= 1f ? Color : Color.WithAlpha(Color.A * GroupAlpha);

    /// <summary>Whether the pointer at a canvas point hits this graphic.</summary>
    internal bool IsHitBy(Vector2 canvasPoint) =>
        RaycastTarget && GroupBlocksRaycasts && Layout.Rect.Contains(canvasPoint) && (Clip is not { } clip || clip.Contains(canvasPoint));

    public RectLayout Layout => _layout ??= Object.GetComponent<RectLayout>() ?? Object.AddComponent<RectLayout>();

    internal abstract DrawKind Kind { get; }

    protected override void OnCreate() => _ = Layout;

    /// <summary>
    /// The canvas rectangle every pixel this graphic paints lies in, a pixel of soft edge aside (a text's
    /// glyphs may run past its layout rectangle): what a later cover must hold whole to hide it.
    /// </summary>
    internal virtual Rect InkRect => Layout.Rect;

    /// <summary>True once drawn: what a first draw makes (a picture, a text's glyphs) exists.</summary>
    internal bool HasDrawn { get; set; }

    /// <summary>Draws into the screen; <paramref name="canvasToPixels"/> maps canvas units (y up) to pixels (y down).</summary>
    internal abstract void Draw(RenderContext context, in Matrix3x2 canvasToPixels, Canvas canvas);

    protected DrawInfo Info(Color color, Canvas canvas) => new(Kind, canvas.SortOrder, 0, color, Object.Name);
}
