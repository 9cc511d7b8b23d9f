using System.Numerics;
using Qv.Engine.Input;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;

namespace Qv.Engine.UI;

/// <summary>
/// Feeds the pointer to the UI at the start of every frame: lays out the canvases, finds the
/// top-most hittable graphic under the pointer (highest canvas first, then the last drawn), and
/// sends enter, exit, down, up, click and drag events to its handlers. A drag starts once the
/// pressed pointer has moved <see cref="DragThreshold"/> pixels; a drag ends the press without a click.
/// Add it after the system that polls input.
/// </summary>
public sealed class UISystem : IEngineSystem
{
    static readonly Comparison<Canvas> s_bySortOrder = (a, b) => a.SortOrder.CompareTo(b.SortOrder);

    readonly List<Canvas> _canvases = [];
    readonly IRenderBackend _screen;
    Component? _hovered;
    Component? _pressedDown;
    Component? _pressedClick;
    Component? _pressedUp;
    Component? _dragTarget;
    bool _dragging;
    Vector2 _pressPosition;

    public UISystem(InputSystem input, IRenderBackend screen)
    {
        Input = input ?? throw new ArgumentNullException(nameof(input));
        _screen = screen ?? throw new ArgumentNullException(nameof(screen));
    }

    public InputSystem Input { get; }

    /// <summary>How far, in pixels, a pressed pointer moves before it drags.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>The element that has the keyboard (a focused input field), or null.</summary>
    public Component? Selected { get; set; }

    /// <summary>The graphic under the pointer after this frame's hit test, or null.</summary>
    public Graphic? Hit { get; private set; }

    /// <summary>Whether the pointer is over a hittable graphic; the game ignores such touches.</summary>
    public bool IsPointerOverUI => Hit is not null;

    void IEngineSystem.BeginFrame() => Process();

    /// <summary>Lays out, hit-tests and dispatches the pointer once; the frame loop calls this.</summary>
    public void Process()
    {
        StableSort.Sort(_canvases, s_bySortOrder);
        foreach (Canvas canvas in _canvases)
            canvas.Layout(_screen.ScreenWidth, _screen.ScreenHeight);

        Vector2 pointer = Input.PointerPosition;
        Hit = null;
        Canvas? hitCanvas = null;
        for (int i = _canvases.Count - 1; i >= 0 && Hit is null; i--)
        {
            Hit = _canvases[i].HitTest(_canvases[i].ScreenToCanvas(pointer));
            hitCanvas = Hit is null ? null : _canvases[i];
        }
        Canvas? eventCanvas = hitCanvas ?? (_canvases.Count > 0 ? _canvases[^1] : null);
        if (eventCanvas is null)
            return;
        var data = new PointerEventData(pointer, eventCanvas.ScreenToCanvas(pointer), eventCanvas, Input.PointerDelta, _pressPosition);

        var hovered = Handler<IPointerEnterHandler>(Hit) as Component ?? Handler<IPointerExitHandler>(Hit) as Component;
        if (!ReferenceEquals(hovered, _hovered))
        {
            (_hovered as IPointerExitHandler)?.OnPointerExit(data);
            _hovered = hovered;
            (_hovered as IPointerEnterHandler)?.OnPointerEnter(data);
        }

        if (Input.PointerWentDown)
        {
            _pressedDown = Handler<IPointerDownHandler>(Hit) as Component;
            _pressedClick = Handler<IPointerClickHandler>(Hit) as Component;
            _pressedUp = Handler<IPointerUpHandler>(Hit) as Component;
            _dragTarget = Handler<IBeginDragHandler>(Hit) as Component ?? Handler<IDragHandler>(Hit) as Component;
            _dragging = false;
            _pressPosition = pointer;
            data = data with { PressPosition = pointer };
            // Pressing elsewhere takes the keyboard from the selected element.
            if (Selected is not null && !ReferenceEquals(Selected, _pressedClick) && !ReferenceEquals(Selected, _pressedDown))
                Selected = null;
            (_pressedDown as IPointerDownHandler)?.OnPointerDown(data);
        }

        if (Input.IsPointerHeld && !Input.PointerWentDown && _dragTarget is not null)
        {
            if (!_dragging && Vector2.Distance(pointer, _pressPosition) >= DragThreshold)
            {
                _dragging = true;
                (_dragTarget as IBeginDragHandler)?.OnBeginDrag(data);
            }
            if (_dragging)
                (_dragTarget as IDragHandler)?.OnDrag(data);
        }

        if (Input.PointerWentUp)
        {
            (_pressedUp as IPointerUpHandler)?.OnPointerUp(data);
            if (_dragging)
            {
                (_dragTarget as IEndDragHandler)?.OnEndDrag(data);
                _pressedClick = null; // a drag is not a click
            }
            _dragTarget = null;
            _dragging = false;
            if (_pressedClick is not null && ReferenceEquals(Handler<IPointerClickHandler>(Hit), _pressedClick)
                && _pressedClick.IsActiveAndEnabled)
                ((IPointerClickHandler)_pressedClick).OnPointerClick(data);
            _pressedDown = _pressedClick = _pressedUp = null;
        }
    }

    internal void Add(Canvas canvas)
    {
        if (!_canvases.Contains(canvas))
            _canvases.Add(canvas);
    }

    internal void Remove(Canvas canvas) => _canvases.Remove(canvas);

    /// <summary>The first enabled component handling <typeparamref name="T"/> on the graphic's object or above it.</summary>
    static T? Handler<T>(Graphic? graphic) where T : class
    {
        for (Transform? node = graphic?.Object.Transform; node is not null; node = node.Parent)
        {
            SceneObject owner = node.Object;
            for (int c = 0; c < owner.ComponentCount; c++)
            {
                if (owner.GetComponentAt(c) is T handler and Component { IsActiveAndEnabled: true })
                    return handler;
            }
        }
        return null;
    }
}
