using System.Numerics;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;

namespace Qv.Engine.UI;

/// <summary>
/// The rectangle of a UI object, placed inside its parent's rectangle (the canvas for a top element).
/// Canvas units, y up from the canvas's bottom-left. The anchors pick two points of the parent's
/// rectangle (0..1 of its size); <see cref="SizeDelta"/> is added to the distance between them,
/// and <see cref="AnchoredPosition"/> moves the <see cref="Pivot"/> from the anchors' pivot point.
/// Equal anchors give a fixed size at a point; anchors (0,0) and (1,1) stretch with the parent.
/// </summary>
public sealed class RectLayout : Component
{
    Vector2 _anchorMin = new(0.5f, 0.5f);
    Vector2 _anchorMax = new(0.5f, 0.5f);
    Vector2 _pivot = new(0.5f, 0.5f);
    Vector2 _anchoredPosition;
    Vector2 _sizeDelta = new(100f, 100f);

    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set
        {
            if (_anchorMin != value)
            {
                _anchorMin = value;
                LayoutChanged();
            }
        }
    }

    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set
        {
            if (_anchorMax != value)
            {
                _anchorMax = value;
                LayoutChanged();
            }
        }
    }

    public Vector2 Pivot
    {
        get => _pivot;
        set
        {
            if (_pivot != value)
            {
                _pivot = value;
                LayoutChanged();
            }
        }
    }

    public Vector2 AnchoredPosition
    {
        get => _anchoredPosition;
        set
        {
            if (_anchoredPosition != value)
            {
                _anchoredPosition = value;
                LayoutChanged();
            }
        }
    }

    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set
        {
            if (_sizeDelta != value)
            {
                _sizeDelta = value;
                LayoutChanged();
            }
        }
    }

    /// <summary>Where the last layout put the rectangle, in canvas units.</summary>
    public Rect Rect { get; private set; }

    /// <summary>Anchors at the parent's corners with the given insets: the rectangle follows the parent's size.</summary>
    public void Stretch(float left = 0f, float bottom = 0f, float right = 0f, float top = 0f)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        SizeDelta = new Vector2(-(left + right), -(bottom + top));
        AnchoredPosition = new Vector2((left - right) / 2f, (bottom - top) / 2f);
    }

    /// <summary>Fixed <paramref name="size"/> at one anchor point, its pivot on the anchor, moved by <paramref name="offset"/>.</summary>
    public void Place(Vector2 anchor, Vector2 size, Vector2 offset = default, Vector2? pivot = null)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
        Pivot = pivot ?? anchor;
        SizeDelta = size;
        AnchoredPosition = offset;
    }

    /// <summary>The rectangle inside <paramref name="parent"/>; stores it in <see cref="Rect"/>.</summary>
    public Rect Layout(Rect parent)
    {
        Vector2 anchorMin = parent.Min + parent.Size * AnchorMin;
        Vector2 anchorMax = parent.Min + parent.Size * AnchorMax;
        Vector2 size = anchorMax - anchorMin + SizeDelta;
        Vector2 pivotPoint = anchorMin + (anchorMax - anchorMin) * Pivot + AnchoredPosition;
        Vector2 min = pivotPoint - size * Pivot;
        Rect = new Rect(min.X, min.Y, size.X, size.Y);
        return Rect;
    }

    /// <summary>A screen pixel (y down) as a point relative to this rectangle's pivot, in canvas units (y up).</summary>
    public Vector2 ScreenToLocal(Canvas canvas, Vector2 screen)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        return canvas.ScreenToCanvas(screen) - (Rect.Min + Rect.Size * Pivot);
    }

    internal void SetRect(Rect rect) => Rect = rect;
}
