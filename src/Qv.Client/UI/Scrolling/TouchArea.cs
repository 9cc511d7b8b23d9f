using System.Numerics;
using Qv.Engine.Input;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.UI;

namespace Qv.Client.UI.Scrolling;

/// <summary>
/// Turns the frame's touches into began, moved, ended and cancelled calls in this object's own rectangle
/// (points relative to its pivot, canvas units, y up), then runs <see cref="ScrollUpdate"/>. A touch that
/// begins outside the rectangle is ignored unless <see cref="allowTouchFromAnywhere"/> is set; once begun,
/// its moves are reported wherever the finger goes.
/// </summary>
public abstract class TouchArea : Component
{
    /// <summary>The camera screen points are read through; the UI camera when none is set.</summary>
    public Camera? uiCamera;
    public bool allowTouchFromAnywhere;
    public bool touchEnabled = true;

    protected int _touchesDown;

    InputSystem? _input;
    Canvas? _canvas;
    RectLayout? _rect;

    /// <summary>Touches begun and not yet ended or cancelled.</summary>
    public int TouchesDown => _touchesDown;

    protected RectLayout OwnRect => _rect ??= GetComponent<RectLayout>() ?? Object.AddComponent<RectLayout>();

    protected override void Start()
    {
        // Our canvases draw over the whole screen, so the camera only names the UI layer; screen points map through the canvas.
        uiCamera ??= UiCameraManager.Instance?.UiCamera;
        _input = World.GetSystem<InputSystem>();
    }

    protected override void Update()
    {
        if (touchEnabled)
            DispatchTouches();
        ScrollUpdate();
    }

    void DispatchTouches()
    {
        _input ??= World.GetSystem<InputSystem>();
        if (_input is null)
            return;
        for (int i = 0; i < _input.TouchCount; i++)
        {
            Touch touch = _input.GetTouch(i);
            if (touch.Phase == TouchPhase.Stationary)
                continue;
            if (!TryLocal(touch.Position, out Vector2 local, out bool inside))
                continue;
            switch (touch.Phase)
            {
                case TouchPhase.Began:
                    if (!allowTouchFromAnywhere && !inside)
                        break;
                    TouchBegan(touch.FingerId, local);
                    _touchesDown++;
                    break;
                case TouchPhase.Moved:
                    TouchMoved(touch.FingerId, local);
                    break;
                case TouchPhase.Ended:
                    TouchEnded(touch.FingerId, local);
                    _touchesDown--;
                    break;
            }
        }
    }

    /// <summary>A screen pixel as a point of this rectangle, and whether it lies inside it.</summary>
    bool TryLocal(Vector2 screen, out Vector2 local, out bool inside)
    {
        _canvas ??= Object.GetComponentInParent<Canvas>();
        if (_canvas is null)
        {
            local = default;
            inside = false;
            return false;
        }
        RectLayout rect = OwnRect;
        inside = rect.Rect.Contains(_canvas.ScreenToCanvas(screen));
        local = rect.ScreenToLocal(_canvas, screen);
        return true;
    }

    /// <summary>Forgets every touch in progress.</summary>
    public void Reset() => _touchesDown = 0;

    protected abstract void ScrollUpdate();

    protected virtual void TouchBegan(int id, Vector2 position)
    {
    }

    protected virtual void TouchMoved(int id, Vector2 position)
    {
    }

    protected virtual void TouchEnded(int id, Vector2 position)
    {
    }

    /// <summary>A touch taken away by the system; our input reports none, subclasses cancel their own (a dialog opening).</summary>
    protected virtual void TouchCanceled(int id)
    {
    }
}
