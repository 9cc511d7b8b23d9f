using System.Numerics;
using Qv.Client.App;
using Qv.Engine;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using Qv.Shared.Config;

namespace Qv.Client.UI;

/// <summary>The manager on the UI camera's object; touch areas and UI canvases find the camera through it.</summary>
public sealed class UiCameraManager : SingletonBase<UiCameraManager>
{
    public Camera? UiCamera => GetComponent<Camera>();
}

/// <summary>
/// A UI layer drawn with the UI camera at a sorting order. Our canvases draw over the whole screen, so the
/// camera only decides that the layer is drawn; the order becomes the canvas's order.
/// </summary>
public sealed class UICameraCanvas : Component
{
    public int _sortOrder = 1000;
    public string _sortingLayerString = "";
    public bool _overrideDefaultCamera;

    public Camera? UsedCamera { get; private set; }

    protected override void Start()
    {
        UsedCamera = _overrideDefaultCamera
            ? World.FindComponent<UiCameraManager>()?.UiCamera
            : World.FindObjectWithTag("UICamera")?.GetComponent<Camera>();
        Canvas canvas = GetComponent<Canvas>() ?? Object.AddComponent<Canvas>();
        canvas.SortOrder = _sortOrder;
    }
}

/// <summary>
/// The menu scene's main camera: every menu change restores the layers it drew at first and hides the
/// solid background; the background comes down again once the new menu is in, so a backdrop put up
/// for the change (<see cref="Effects.SolidBackgroundToggler"/>) covers only the load.
/// </summary>
public sealed class MainCameraBehaviorMenus : Component
{
    public SceneObject? _solidBackground;

    Camera? _camera;
    LayerMask _originalCullingMask;
    AsyncMenuHandler.MenuLoadingStartedEvent? _listener;
    AsyncMenuHandler.MenuLoadedEvent? _loadedListener;

    protected override void OnCreate()
    {
        _camera = GetComponent<Camera>();
        _originalCullingMask = _camera?.CullingMask ?? LayerMask.All;
        _listener = OnMenuLoadingStarted;
        AsyncMenuHandler.OnMenuLoadingStarted += _listener;
        _loadedListener = OnMenuLoaded;
        AsyncMenuHandler.OnMenuLoaded += _loadedListener;
    }

    protected override void OnDestroy()
    {
        if (_listener is not null)
            AsyncMenuHandler.OnMenuLoadingStarted -= _listener;
        if (_loadedListener is not null)
            AsyncMenuHandler.OnMenuLoaded -= _loadedListener;
    }

    void OnMenuLoaded(LogicMenuType menu) => _solidBackground?.SetActive(false);

    void OnMenuLoadingStarted(LogicMenuType menu)
    {
        if (_camera is not null && _camera.CullingMask != _originalCullingMask)
            _camera.CullingMask = _originalCullingMask;
        _solidBackground?.SetActive(false);
    }
}

/// <summary>A full-screen touch area whose presses and releases match-end screens listen to.</summary>
public sealed class TouchScreenUIController : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    public delegate void TouchEvent();

    static readonly StateSlot<TouchEvent> s_onTouchScreenTouchDown = new(() => delegate { });
    public static event TouchEvent OnTouchScreenTouchDown
    {
        add => s_onTouchScreenTouchDown.Value += value;
        remove => s_onTouchScreenTouchDown.Value = (s_onTouchScreenTouchDown.Value - value)!;
    }

    static readonly StateSlot<TouchEvent> s_onTouchScreenTouchUp = new(() => delegate { });
    public static event TouchEvent OnTouchScreenTouchUp
    {
        add => s_onTouchScreenTouchUp.Value += value;
        remove => s_onTouchScreenTouchUp.Value = (s_onTouchScreenTouchUp.Value - value)!;
    }

    public void EnableTouchScreen(bool enable) => Object.SetActive(enable);

    public void OnPointerDown(PointerEventData pointer) => s_onTouchScreenTouchDown.Value();

    public void OnPointerUp(PointerEventData pointer) => s_onTouchScreenTouchUp.Value();

    public void OnPointerClick(PointerEventData pointer)
    {
    }
}

/// <summary>
/// Keeps the button beside it from acting while a drag that began on it is under way. The drag itself
/// goes on to the nearest drag handler above (the scroll list the button sits in), since the pointer
/// gives a drag to one handler only and the list must still scroll.
/// </summary>
public sealed class CancelableTrigger : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public float _cancelDistance = 10f;

    Vector2 _dragStartPosition;
    Button? _eventTrigger;
    Component? _outerDrag;

    protected override void Start() => _eventTrigger = GetComponent<Button>();

    public void OnBeginDrag(PointerEventData pointer)
    {
        _dragStartPosition = pointer.ScreenPosition;
        _outerDrag = OuterDragHandler();
        (_outerDrag as IBeginDragHandler)?.OnBeginDrag(pointer);
    }

    public void OnDrag(PointerEventData pointer)
    {
        if (_eventTrigger is not null && Vector2.Distance(pointer.ScreenPosition, _dragStartPosition) < _cancelDistance)
            _eventTrigger.Enabled = false;
        if (_outerDrag is { IsActiveAndEnabled: true } outer)
            (outer as IDragHandler)?.OnDrag(pointer);
    }

    public void OnEndDrag(PointerEventData pointer)
    {
        if (_eventTrigger is not null)
            _eventTrigger.Enabled = true;
        Log.Info("Pointer click Canceled!");
        if (_outerDrag is { IsDestroyed: false } outer)
            (outer as IEndDragHandler)?.OnEndDrag(pointer);
        _outerDrag = null;
    }

    Component? OuterDragHandler()
    {
        for (Transform? node = Object.Transform.Parent; node is not null; node = node.Parent)
        {
            SceneObject owner = node.Object;
            for (int c = 0; c < owner.ComponentCount; c++)
            {
                if (owner.GetComponentAt(c) is Component { IsActiveAndEnabled: true } handler and (IBeginDragHandler or IDragHandler))
                    return handler;
            }
        }
        return null;
    }
}
