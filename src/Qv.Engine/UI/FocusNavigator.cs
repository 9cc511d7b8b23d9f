using System.Numerics;
using Qv.Engine.Input;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;

namespace Qv.Engine.UI;

/// <summary>
/// The keyboard and controller focus of the UI: the arrow keys, d-pad or left stick move it to the
/// nearest button in that direction, confirm presses it (down on the key, click on its release).
/// Only buttons the pointer could click at their centre take part, so the focus stays inside the
/// top-most menu or dialog. The mark shows only while the keyboard or a controller was used last;
/// the pointer hides it and a hovered button becomes the focus, so keys go on from where the mouse was.
/// </summary>
sealed class FocusNavigator
{
    /// <summary>Seconds a held direction waits before it repeats, then between repeats (real time).</summary>
    public const float RepeatDelay = 0.4f;
    public const float RepeatInterval = 0.12f;

    /// <summary>Seconds between looks for a button to focus while none has it.</summary>
    const float SearchInterval = 0.2f;

    /// <summary>What being outside the current row or column adds to a candidate's distance.</summary>
    const float OffRow = 100_000f;

    /// <summary>Stick deflection that counts as a direction pressed.</summary>
    const float StickPress = 0.5f;

    readonly UISystem _ui;
    readonly List<(Button Button, Canvas Canvas)> _candidates = [];
    // Buttons that lost the focus to a screen opened over them, latest last: closing the screen gives it back.
    readonly List<Button> _covered = [];
    const int MaxCovered = 8;
    Button? _focused;
    Canvas? _focusCanvas;
    Button? _pressing;
    Vector2 _heldDirection;
    float _heldSeconds;
    float _searchSeconds;
    int _shownGraphics;
    bool _visible;

    public FocusNavigator(UISystem ui) => _ui = ui;

    public Button? Focused => _focused;

    public bool IsMarkVisible => _visible && _focused is not null;

    /// <summary>The focused button's rectangle in the canvas's units, when the mark shows on that canvas.</summary>
    /// <summary>
    /// Where the focus mark goes on <paramref name="canvas"/>: the focused button's rectangle and the
    /// corner radius of its picture, so the ring follows its outline. None for a tap area that covers
    /// (nearly) the whole canvas: a ring around the screen's edge shows nothing.
    /// </summary>
    public FocusMark.Shape? MarkOn(Canvas canvas)
    {
        if (!IsMarkVisible || !ReferenceEquals(canvas, _focusCanvas) || _focused!.Object.GetComponent<RectLayout>() is not { } layout)
            return null;
        Rect rect = layout.Rect;
        Rect area = canvas.Rect;
        if (area.Width > 0f && area.Height > 0f
            && rect.Width >= area.Width * FocusMark.FullScreenShare && rect.Height >= area.Height * FocusMark.FullScreenShare)
            return null;
        return new FocusMark.Shape(rect, FocusMark.CornerRadiusOf(_focused.Object.GetComponent<UIImage>()?.Sprite, rect));
    }

    public void Process(IReadOnlyList<Canvas> canvases, Component? hovered, float realDeltaTime)
    {
        InputSystem input = _ui.Input;
        bool keys = input.LastDevice is InputDevice.Keyboard or InputDevice.Gamepad;
        if (!keys)
        {
            Release();
            _visible = false;
            if (hovered is Button button && CanvasOf(button, canvases) is { } canvas && IsReachable(button, canvas, canvases))
                (_focused, _focusCanvas) = (button, canvas);
            return;
        }
        // A text field that has the keyboard keeps its arrows and its Enter.
        if (_ui.Selected is not null)
        {
            Release();
            _visible = false;
            return;
        }

        if (_focused is not null && (_focusCanvas is null || !IsReachable(_focused, _focusCanvas, canvases)))
        {
            Release();
            if (!_focused.IsDestroyed)
            {
                if (_covered.Count == MaxCovered)
                    _covered.RemoveAt(0);
                _covered.Add(_focused);
            }
            _focused = null;
            _searchSeconds = 0f;
        }
        Vector2 direction = Direction(input, realDeltaTime);
        // Without a focus, a key or a change of what is shown (a menu or panel opening) looks for one at
        // once, and otherwise now and then, rather than walking every button every frame.
        _searchSeconds -= realDeltaTime;
        int shown = 0;
        for (int i = 0; i < canvases.Count; i++)
            shown += canvases[i].Graphics.Count;
        bool changed = shown != _shownGraphics;
        _shownGraphics = shown;
        if (_focused is null && (changed || direction != Vector2.Zero || input.GetButtonDown(InputSystem.SubmitButton) || _searchSeconds <= 0f))
        {
            _searchSeconds = SearchInterval;
            (_focused, _focusCanvas) = Starting(canvases);
        }
        bool wasVisible = _visible;
        _visible = _focused is not null;
        if (!_visible)
            return;

        // The first arrow after the mouse only shows where the focus is; Confirm presses it at once, so the
        // screen's first choice answers the first Enter.
        if (wasVisible && direction != Vector2.Zero && Nearest(direction, canvases) is { Button: not null } next)
        {
            Release();
            (_focused, _focusCanvas) = next;
        }
        if (input.GetButtonDown(InputSystem.SubmitButton))
        {
            _pressing = _focused;
            _pressing!.SetKeyPressed(true);
        }
        else if (input.GetButtonUp(InputSystem.SubmitButton) && _pressing is not null)
        {
            Button pressed = _pressing;
            Release();
            if (ReferenceEquals(pressed, _focused))
                pressed.Click();
        }
    }

    void Release()
    {
        if (_pressing is { IsDestroyed: false })
            _pressing.SetKeyPressed(false);
        _pressing = null;
    }

    // A direction in screen pixels (y down): once when pressed, then repeating while held.
    Vector2 Direction(InputSystem input, float dt)
    {
        Vector2 held = Vector2.Zero;
        if (input.GetButton(InputSystem.NavigateUp))
            held = new Vector2(0f, -1f);
        else if (input.GetButton(InputSystem.NavigateDown))
            held = new Vector2(0f, 1f);
        else if (input.GetButton(InputSystem.NavigateLeft))
            held = new Vector2(-1f, 0f);
        else if (input.GetButton(InputSystem.NavigateRight))
            held = new Vector2(1f, 0f);
        else
        {
            float x = input.GetAxisRaw(InputSystem.NavigateHorizontal);
            float y = input.GetAxisRaw(InputSystem.NavigateVertical);
            if (MathF.Max(MathF.Abs(x), MathF.Abs(y)) >= StickPress)
                held = MathF.Abs(x) >= MathF.Abs(y) ? new Vector2(MathF.Sign(x), 0f) : new Vector2(0f, MathF.Sign(y));
        }
        if (held == Vector2.Zero || held != _heldDirection)
        {
            _heldDirection = held;
            _heldSeconds = 0f;
            return held;
        }
        float before = _heldSeconds;
        _heldSeconds += dt;
        if (_heldSeconds < RepeatDelay)
            return Vector2.Zero;
        // One step each time the held time passes the delay plus a whole number of intervals.
        int stepsBefore = before < RepeatDelay ? -1 : (int)((before - RepeatDelay) / RepeatInterval);
        int stepsNow = (int)((_heldSeconds - RepeatDelay) / RepeatInterval);
        return stepsNow > stepsBefore ? held : Vector2.Zero;
    }

    // The button that takes the focus when there is none: the latest one a closed screen had covered,
    // else the screen's first choice, else the top-most, then left-most one.
    (Button?, Canvas?) Starting(IReadOnlyList<Canvas> canvases)
    {
        for (int i = _covered.Count - 1; i >= 0; i--)
        {
            Button covered = _covered[i];
            if (covered.IsDestroyed)
            {
                _covered.RemoveAt(i);
                continue;
            }
            if (CanvasOf(covered, canvases) is { } coveredCanvas && IsReachable(covered, coveredCanvas, canvases))
            {
                _covered.RemoveRange(i, _covered.Count - i);
                return (covered, coveredCanvas);
            }
        }
        Collect(canvases);
        (Button? Button, Canvas? Canvas) best = (null, null);
        Rect bestRect = default;
        bool bestFirst = false;
        foreach ((Button button, Canvas canvas) in _candidates)
        {
            Rect rect = PixelRect(button, canvas);
            bool first = button.FirstSelected;
            bool better = best.Button is null
                || (first && !bestFirst)
                || (first == bestFirst && (rect.Y < bestRect.Y - 1f || (MathF.Abs(rect.Y - bestRect.Y) <= 1f && rect.X < bestRect.X)));
            if (better)
            {
                best = (button, canvas);
                bestRect = rect;
                bestFirst = first;
            }
        }
        return best;
    }

    // The candidate ahead in the direction that is nearest. A button in the same row or column
    // (overlapping it sideways) always wins over one off to the side; among those, sideways distance
    // counts three times.
    (Button? Button, Canvas? Canvas) Nearest(Vector2 direction, IReadOnlyList<Canvas> canvases)
    {
        Collect(canvases);
        Rect from = PixelRect(_focused!, _focusCanvas!);
        Vector2 side = new(direction.Y, direction.X);
        (Button? Button, Canvas? Canvas) best = (null, null);
        float bestScore = float.MaxValue;
        foreach ((Button button, Canvas canvas) in _candidates)
        {
            if (ReferenceEquals(button, _focused))
                continue;
            Rect to = PixelRect(button, canvas);
            float ahead = Vector2.Dot(to.Center - from.Center, direction);
            if (ahead <= 1f)
                continue;
            float gap = MathF.Max(0f, Vector2.Dot(Edge(to, -direction) - Edge(from, direction), direction));
            float sideways = MathF.Max(0f, MathF.Abs(Vector2.Dot(to.Center - from.Center, side))
                - (Extent(to, side) + Extent(from, side)) / 2f);
            float score = (sideways > 0f ? OffRow : 0f) + gap + 3f * sideways + 0.01f * Vector2.Distance(to.Center, from.Center);
            if (score < bestScore)
            {
                bestScore = score;
                best = (button, canvas);
            }
        }
        return best;
    }

    // The middle of a rectangle's side that faces along the direction.
    static Vector2 Edge(Rect rect, Vector2 direction) => rect.Center + direction * new Vector2(rect.Width, rect.Height) / 2f;

    static float Extent(Rect rect, Vector2 axis) => MathF.Abs(axis.X) * rect.Width + MathF.Abs(axis.Y) * rect.Height;

    static Rect PixelRect(Button button, Canvas canvas)
    {
        Rect rect = button.Object.GetComponent<RectLayout>()!.Rect;
        Matrix3x2 toPixels = canvas.CanvasToPixels;
        return Rect.FromMinMax(
            Vector2.Min(Vector2.Transform(rect.Min, toPixels), Vector2.Transform(rect.Max, toPixels)),
            Vector2.Max(Vector2.Transform(rect.Min, toPixels), Vector2.Transform(rect.Max, toPixels)));
    }

    // Every focusable button, gathered only when a key asks for one.
    void Collect(IReadOnlyList<Canvas> canvases)
    {
        _candidates.Clear();
        for (int c = 0; c < canvases.Count; c++)
        {
            Canvas canvas = canvases[c];
            IReadOnlyList<Graphic> graphics = canvas.Graphics;
            for (int g = 0; g < graphics.Count; g++)
            {
                if (graphics[g].Object.GetComponent<Button>() is { } button && !IsCandidate(button) && IsReachable(button, canvas, canvases))
                    _candidates.Add((button, canvas));
            }
        }
    }

    bool IsCandidate(Button button)
    {
        foreach ((Button known, Canvas _) in _candidates)
        {
            if (ReferenceEquals(known, button))
                return true;
        }
        return false;
    }

    static Canvas? CanvasOf(Button button, IReadOnlyList<Canvas> canvases)
    {
        // Indexed, not enumerated: these lists are read every frame and an interface enumerator allocates.
        for (int c = 0; c < canvases.Count; c++)
        {
            IReadOnlyList<Graphic> graphics = canvases[c].Graphics;
            for (int g = 0; g < graphics.Count; g++)
            {
                if (ReferenceEquals(graphics[g].Object, button.Object))
                    return canvases[c];
            }
        }
        return null;
    }

    // What the pointer would click at the button's centre is the button itself: nothing covers it,
    // neither a dialog's dimming nor a higher canvas, and it is shown.
    static bool IsReachable(Button button, Canvas canvas, IReadOnlyList<Canvas> canvases)
    {
        if (button.IsDestroyed || !button.IsActiveAndEnabled || !button.Interactable || !button.Navigable)
            return false;
        if (button.Object.GetComponent<RectLayout>() is not { } layout || layout.Rect.Width <= 0f || layout.Rect.Height <= 0f)
            return false;
        if (button.Object.GetComponent<Graphic>() is { GroupAlpha: < 0.05f })
            return false;
        Vector2 pixel = Vector2.Transform(layout.Rect.Center, canvas.CanvasToPixels);
        for (int i = canvases.Count - 1; i >= 0; i--)
        {
            if (canvases[i].HitTest(canvases[i].ScreenToCanvas(pixel)) is not { } hit)
                continue;
            return hit.GroupInteractable && ReferenceEquals(UISystem.Handler<IPointerClickHandler>(hit), button);
        }
        return false;
    }
}
