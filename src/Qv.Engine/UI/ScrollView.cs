using System.Numerics;
using Qv.Engine.Scenes;

namespace Qv.Engine.UI;

/// <summary>
/// A window (<see cref="Viewport"/>, clipped) onto a larger <see cref="Content"/> that the pointer drags
/// and the mouse wheel scrolls, and that glides on after a fling, slowing by <see cref="DecelerationRate"/>
/// per second. The content hangs from the viewport's top-left corner: its anchored position is the
/// scroll offset, (0, 0) at the top-left end. Normalized positions run 0 to 1: vertically 1 is the top,
/// horizontally 0 is the left end.
/// </summary>
public class ScrollView : Component, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    Vector2 _velocity;
    bool _dragging;

    public RectLayout? Content { get; set; }

    /// <summary>The visible window; the scroll view's own rectangle when null.</summary>
    public RectLayout? Viewport { get; set; }

    public bool Vertical { get; set; } = true;
    public bool Horizontal { get; set; }

    /// <summary>Keep moving after a drag ends.</summary>
    public bool Inertia { get; set; } = true;

    /// <summary>The share of the fling speed kept after one second.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>
    /// The content moves without bounds (a looping or paging carousel keeps it in place itself): the offset
    /// is not clamped to <see cref="ScrollRange"/>.
    /// </summary>
    public bool Unrestricted { get; set; }

    /// <summary>True between a drag's begin and end.</summary>
    public bool IsDragging => _dragging;

    /// <summary>Raised when the pointer starts dragging the content.</summary>
    public event Action? DragBegan;

    /// <summary>Raised when the pointer lets the content go.</summary>
    public event Action? DragEnded;

    /// <summary>Canvas units one wheel notch scrolls.</summary>
    public float WheelStep { get; set; } = 60f;

    /// <summary>The content's speed in canvas units per second.</summary>
    public Vector2 Velocity => _velocity;

    /// <summary>Raised with the new offset whenever the content moves.</summary>
    public event Action<Vector2>? Scrolled;

    RectLayout ViewportLayout => Viewport ?? GetComponent<RectLayout>() ?? Object.AddComponent<RectLayout>();

    /// <summary>How far the content can move: its size beyond the viewport's, never negative.</summary>
    public Vector2 ScrollRange
    {
        get
        {
            if (Content is null)
                return Vector2.Zero;
            Vector2 view = ViewportLayout.Rect.Size;
            return Vector2.Max(Vector2.Zero, Content.SizeDelta - view);
        }
    }

    /// <summary>The scroll offset: x rightward from the left end, y downward from the top.</summary>
    public Vector2 Offset
    {
        get => Content is null ? Vector2.Zero : new Vector2(-Content.AnchoredPosition.X, Content.AnchoredPosition.Y);
        set
        {
            if (Content is null)
                return;
            Vector2 clamped = Unrestricted ? value : Vector2.Clamp(value, Vector2.Zero, ScrollRange);
            Vector2 anchored = new(-clamped.X, clamped.Y);
            if (anchored == Content.AnchoredPosition)
                return;
            Content.AnchoredPosition = anchored;
            Scrolled?.Invoke(clamped);
        }
    }

    public float VerticalNormalizedPosition
    {
        get => ScrollRange.Y <= 0f ? 1f : 1f - Offset.Y / ScrollRange.Y;
        set => Offset = Offset with { Y = (1f - Math.Clamp(value, 0f, 1f)) * ScrollRange.Y };
    }

    public float HorizontalNormalizedPosition
    {
        get => ScrollRange.X <= 0f ? 0f : Offset.X / ScrollRange.X;
        set => Offset = Offset with { X = Math.Clamp(value, 0f, 1f) * ScrollRange.X };
    }

    /// <summary>Stops a glide.</summary>
    public void StopMovement() => _velocity = Vector2.Zero;

    protected override void OnCreate()
    {
        RectLayout viewport = ViewportLayout;
        if (viewport.GetComponent<RectMask>() is null)
            viewport.Object.AddComponent<RectMask>();
        if (Content is { } content)
        {
            content.AnchorMin = content.AnchorMax = new Vector2(0f, 1f);
            content.Pivot = new Vector2(0f, 1f);
        }
    }

    public virtual void OnBeginDrag(PointerEventData pointer)
    {
        _dragging = true;
        _velocity = Vector2.Zero;
        DragBegan?.Invoke();
    }

    public virtual void OnDrag(PointerEventData pointer)
    {
        Vector2 move = Axes(new Vector2(-pointer.CanvasDelta.X, pointer.CanvasDelta.Y));
        Offset += move;
        float dt = Clock.UnscaledDeltaTime;
        if (dt > 0f)
            _velocity = Vector2.Lerp(_velocity, move / dt, 0.5f);
    }

    public virtual void OnEndDrag(PointerEventData pointer)
    {
        _dragging = false;
        if (!Inertia)
            _velocity = Vector2.Zero;
        DragEnded?.Invoke();
    }

    void IScrollHandler.OnScroll(PointerEventData pointer)
    {
        _velocity = Vector2.Zero;
        float notches = pointer.ScrollDelta.Y;
        Offset += Vertical ? new Vector2(0f, -notches * WheelStep) : new Vector2(-notches * WheelStep, 0f);
    }

    protected override void LateUpdate()
    {
        if (_dragging || _velocity == Vector2.Zero)
            return;
        float dt = Clock.UnscaledDeltaTime;
        Vector2 before = Offset;
        Offset += _velocity * dt;
        _velocity *= MathF.Pow(DecelerationRate, dt);
        // At an end, or slow enough to be still: stop.
        if (Offset == before || _velocity.LengthSquared() < 1f)
            _velocity = Vector2.Zero;
    }

    Vector2 Axes(Vector2 move) => new(Horizontal ? move.X : 0f, Vertical ? move.Y : 0f);
}
