using System.Numerics;
using Qv.Engine.Input;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;

namespace Qv.Engine.UI;

/// <summary>
/// Feeds the pointer to the UI at the start of every frame: lays out the canvases that changed, finds the
/// top-most hittable graphic under the pointer (highest canvas first, then the last drawn), and
/// sends enter, exit, down, up and click to its handlers. Add it after the system that polls input.
/// A press that moves <see cref="DragThreshold"/> pixels becomes a drag (begin, drag, end)
/// and no longer clicks; one held still for <see cref="LongPressSeconds"/> raises a long press; the
/// mouse wheel scrolls the handler under the pointer. Graphics under a non-interactable canvas group
/// stop the pointer but raise nothing. The keys move and press a focus between the buttons of the
/// top-most screen (see <see cref="Focused"/>).
/// </summary>
public sealed class UISystem : IEngineSystem
{
    static readonly Comparison<Canvas> s_bySortOrder = (a, b) => a.SortOrder.CompareTo(b.SortOrder);

    readonly List<Canvas> _canvases = [];
    readonly IRenderBackend _screen;
    readonly FocusNavigator _focus;
    Component? _hovered;
    Component? _pressedDown;
    Component? _pressedClick;
    Component? _pressedUp;
    Component? _pressedDrag;
    Component? _pressedLongPress;
    Vector2 _pressScreen;
    Vector2 _pressCanvas;
    float _heldSeconds;
    bool _dragging;

    /// <summary>Seconds of real time a still press takes to become a long press.</summary>
    public const float LongPressSeconds = 0.5f;

    public UISystem(InputSystem input, IRenderBackend screen)
    {
        Input = input ?? throw new ArgumentNullException(nameof(input));
        _screen = screen ?? throw new ArgumentNullException(nameof(screen));
        _focus = new FocusNavigator(this);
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

    /// <summary>True while the pointer drags something.</summary>
    public bool IsDragging => _dragging;

    /// <summary>
    /// The button the keyboard or controller focus is on, or null. It follows the hovered button while
    /// the pointer is used, so that keys go on from there.
    /// </summary>
    public Button? Focused => _focus.Focused;

    /// <summary>Whether the focus mark shows: the keyboard or a controller was used last and a button has the focus.</summary>
    public bool IsFocusVisible => _focus.IsMarkVisible;

    /// <summary>The focused button's rectangle when its mark is to be drawn on <paramref name="canvas"/>.</summary>
    internal FocusMark.Shape? FocusMarkOn(Canvas canvas) => _focus.MarkOn(canvas);

    void IEngineSystem.BeginFrame() => Process();

    /// <summary>Lays out, hit-tests and dispatches the pointer once, then the focus keys; the frame loop calls this.</summary>
    public void Process()
    {
        DispatchPointer();
        _focus.Process(_canvases, _hovered, Input.Clock.UnscaledDeltaTime);
    }

    void DispatchPointer()
    {
        StableSort.Sort(_canvases, s_bySortOrder);
        foreach (Canvas canvas in _canvases)
            canvas.LayoutIfChanged(_screen.ScreenWidth, _screen.ScreenHeight);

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
        if (Input.PointerWentDown)
            _pressScreen = pointer;
        var data = new PointerEventData(pointer, eventCanvas.ScreenToCanvas(pointer), eventCanvas, Input.PointerDelta, _pressScreen)
        {
            CanvasDelta = Input.PointerDelta * new Vector2(1f, -1f) / eventCanvas.ScaleFactor,
            PressCanvasPosition = _pressCanvas,
            ScrollDelta = new Vector2(0f, Input.WheelDelta),
        };
        // A graphic under a non-interactable group takes the pointer and hands it to nobody.
        Graphic? target = Hit is { GroupInteractable: true } ? Hit : null;

        var hovered = Handler<IPointerEnterHandler>(target) as Component ?? Handler<IPointerExitHandler>(target) as Component;
        if (!ReferenceEquals(hovered, _hovered))
        {
            Send(_hovered, data, s_exit);
            _hovered = hovered;
            Send(_hovered, data, s_enter);
        }

        if (Input.WheelDelta != 0f)
            Handler<IScrollHandler>(target)?.OnScroll(data);

        if (Input.PointerWentDown)
        {
            _pressedDown = Handler<IPointerDownHandler>(target) as Component;
            _pressedClick = Handler<IPointerClickHandler>(target) as Component;
            _pressedUp = Handler<IPointerUpHandler>(target) as Component;
            _pressedDrag = Handler<IBeginDragHandler>(target) as Component ?? Handler<IDragHandler>(target) as Component;
            _pressedLongPress = Handler<ILongPressHandler>(target) as Component;
            _pressCanvas = data.CanvasPosition;
            _heldSeconds = 0f;
            _dragging = false;
            // Pressing elsewhere takes the keyboard from the selected element.
            if (Selected is not null && !ReferenceEquals(Selected, _pressedClick) && !ReferenceEquals(Selected, _pressedDown))
                Selected = null;
            Send(_pressedDown, data with { PressCanvasPosition = _pressCanvas }, s_down);
        }
        else if (Input.IsPointerHeld)
        {
            Held(data);
        }

        if (Input.PointerWentUp)
        {
            Send(_pressedUp, data, s_up);
            if (_dragging)
                (_pressedDrag as IEndDragHandler)?.OnEndDrag(data);
            else if (_pressedClick is not null && ReferenceEquals(Handler<IPointerClickHandler>(target), _pressedClick)
                && _pressedClick.IsActiveAndEnabled)
                ((IPointerClickHandler)_pressedClick).OnPointerClick(data);
            _pressedDown = _pressedClick = _pressedUp = _pressedDrag = _pressedLongPress = null;
            _dragging = false;
        }
    }

    void Held(in PointerEventData data)
    {
        if (_pressedDrag is { IsActiveAndEnabled: true } dragTarget)
        {
            if (!_dragging && Vector2.Distance(data.ScreenPosition, _pressScreen) >= DragThreshold)
            {
                _dragging = true;
                _pressedClick = null;
                _pressedLongPress = null;
                (dragTarget as IBeginDragHandler)?.OnBeginDrag(data);
            }
            if (_dragging && data.Delta != Vector2.Zero)
                (dragTarget as IDragHandler)?.OnDrag(data);
        }
        if (_pressedLongPress is { IsActiveAndEnabled: true } longPress && !_dragging)
        {
            _heldSeconds += _pressedLongPress.Clock.UnscaledDeltaTime;
            if (_heldSeconds >= LongPressSeconds)
            {
                _pressedLongPress = null;
                ((ILongPressHandler)longPress).OnLongPress(data);
            }
        }
    }

    static readonly Action<IPointerDownHandler, PointerEventData> s_down = static (handler, data) => handler.OnPointerDown(data);
    static readonly Action<IPointerUpHandler, PointerEventData> s_up = static (handler, data) => handler.OnPointerUp(data);
    static readonly Action<IPointerEnterHandler, PointerEventData> s_enter = static (handler, data) => handler.OnPointerEnter(data);
    static readonly Action<IPointerExitHandler, PointerEventData> s_exit = static (handler, data) => handler.OnPointerExit(data);

    // Every enabled handler on the object that handles the event hears it, so a control's button and
    // a helper beside it (a tooltip, a press effect) both see the press.
    static void Send<T>(Component? first, in PointerEventData data, Action<T, PointerEventData> send) where T : class
    {
        if (first is null || first.IsDestroyed)
            return;
        SceneObject owner = first.Object;
        for (int c = 0; c < owner.ComponentCount; c++)
        {
            if (owner.GetComponentAt(c) is T handler and Component { IsActiveAndEnabled: true })
                send(handler, data);
        }
    }

    internal void Add(Canvas canvas)
    {
        if (!_canvases.Contains(canvas))
            _canvases.Add(canvas);
    }

    internal void Remove(Canvas canvas) => _canvases.Remove(canvas);

    /// <summary>The first enabled component handling <typeparamref name="T"/> on the graphic's object or above it.</summary>
    internal static T? Handler<T>(Graphic? graphic) where T : class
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
