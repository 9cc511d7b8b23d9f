/*
 * Drives small visual effects: parallax and scrolling pictures, jitter, camera shakes and slides,
 * and the title logo's motion. Apart from ScreenShake, which is plain data with one method, each
 * type is a component that the engine runs through its lifecycle calls, and it keeps its own
 * state. ParallaxElement and RelativeParallaxRectTransform write in LateUpdate, so they read
 * positions that the frame's Update calls have already moved. The two animation-event components
 * pass their calls to ScreenShake, which looks up the tagged main camera. CameraMover and
 * LogoController keep the handle of their running routine and stop it before starting another, so
 * a new request replaces the old one.
 */
using System.Collections;
using System.Numerics;
using Qv.Client.App;
using Qv.Client.Content;
using Qv.Client.UI.Scrolling;
using Qv.Engine;
using Qv.Engine.Input;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.Time;
using Qv.Engine.UI;

namespace Qv.Client.UI.Effects;

/// <summary>Moves a background against a scrolling list, after the list has moved.</summary>
public sealed class ParallaxElement : Component
{
    public ScrollViewBehavior? _scrollView;
    public Qv.Engine.UI.ScrollView? _scrollRect;
    public float _multiplier = 1f;

    RectLayout? _rect;

    /// <summary>
    /// Looked up on first use and then kept; while the object has no RectLayout the lookup is
    /// repeated on each access and LateUpdate does nothing.
    /// </summary>
    RectLayout? _rectTransform => _rect ??= GetComponent<RectLayout>();

    protected override void OnEnable()
    {
        // Either reference is enough. When both are set, LateUpdate follows _scrollView and
        // ignores _scrollRect.
        if (_scrollView != null || _scrollRect != null)
            return;
        Console.Error.WriteLine("Parallax Element has no assigned reference, disabling!");
        Enabled = false;
    }

    protected override void LateUpdate()
    {
        if (_rectTransform is not { } rect)
            return;
        Vector2 at = rect.AnchoredPosition;
        // The result is worked out from the list's position, not added to the last one, so it
        // cannot drift. It is 0 when the list is one item spacing past its minimum: with a
        // multiplier of 0.5, a minimum of 0 and a spacing of 100, a position of 300 gives -0.5 *
        // (300 - 0 - 100) = -100. This branch negates the multiplier; the plain scroll rect branch
        // does not.
        if (_scrollView != null)
            rect.AnchoredPosition = new Vector2(at.X, -_multiplier * (_scrollView.CurrentPosition - _scrollView.ScrollMinPosition - _scrollView.distanceBetweenItems));
        else if (_scrollRect?.Content is { } content)
            rect.AnchoredPosition = new Vector2(at.X, content.AnchoredPosition.Y * _multiplier);
    }
}

/// <summary>Slides an image's picture against the sideways place of another object (a background that lags behind).</summary>
public sealed class RawImageParallar : Component
{
    public UIImage? _image;
    public float _speedScale = 0.5f;
    public Transform? _sourceTransform;

    RectLayout? _rect;
    RectLayout? _sourceRect;

    protected override void Start()
    {
        _rect = _image?.GetComponent<RectLayout>();
        _sourceRect = _sourceTransform?.Object.GetComponent<RectLayout>();
    }

    protected override void Update()
    {
        // The width is a divisor below, so nothing moves while the rectangle has no width.
        if (_image == null || _rect == null || _sourceTransform == null || _rect.Rect.Width <= 0f)
            return;
        // A UI element is placed by its rectangle, not its transform: a scroll moves the anchored x.
        float x = _sourceRect?.AnchoredPosition.X ?? _sourceTransform.LocalPosition.X;
        // Only X is replaced, and from the source's absolute place: at x = -200 on an 800 wide
        // image with a UV width of 1 and a scale of 0.5, X becomes 200 / 800 * 1 * 0.5 = 0.125.
        Rect uv = _image.UvRect;
        _image.UvRect = uv with { X = -x / _rect.Rect.Width * uv.Width * _speedScale };
    }
}

/// <summary>Scrolls an image's picture endlessly.</summary>
public sealed class RawImageScroll : Component
{
    public UIImage? _image;
    public Vector2 _speed;

    protected override void Update()
    {
        if (_image == null)
            return;
        Rect uv = _image.UvRect;
        // The speed is in UV units per second of game time, 1 being a whole picture. Taking off
        // the floor also wraps backward travel: -0.1 becomes 0.9.
        Vector2 at = uv.Min + _speed * Clock.DeltaTime;
        // The picture repeats every whole unit; staying near 0 keeps the float precise over long runs.
        at -= new Vector2(MathF.Floor(at.X), MathF.Floor(at.Y));
        _image.UvRect = uv with { X = at.X, Y = at.Y };
    }
}

/// <summary>Places its element at a scale of another element's position.</summary>
public sealed class RelativeParallaxRectTransform : Component
{
    public RectLayout? _target;
    /// <summary>
    /// A factor for each axis: 1 copies the target's coordinate, 0.5 halves it and 0 holds the
    /// element at 0.
    /// </summary>
    public Vector2 _speed = Vector2.One;

    RectLayout? _rect;

    protected override void Start() => _rect = GetComponent<RectLayout>();

    protected override void LateUpdate()
    {
        if (_rect != null && _target != null)
            _rect.AnchoredPosition = _target.AnchoredPosition * _speed;
    }
}

/// <summary>Jitters its object about where it started, as strongly as a curve of time allows.</summary>
public sealed class SceneObjectShake : Component
{
    public float _speed = 10f;
    public Vector2 _shakeAmount;
    public Curve _shakeCurve = Curve.Linear(0f, 1f, 1f, 0f);
    public float _timeFrame = 1f;

    Vector2 _startPosition;
    Vector2 _target;
    float _time;

    protected override void Start()
    {
        // Must be set before DrawTarget, which measures each target from it; that keeps the jitter
        // centred on one point.
        _startPosition = Transform.LocalPosition;
        DrawTarget();
    }

    /// <summary>
    /// With the default curve and a time frame of 1, the strength is 0.5 after half a second. A
    /// time frame of zero or less reads the curve at 1 rather than dividing by it.
    /// </summary>
    float Strength => _shakeCurve.Evaluate(_timeFrame > 0f ? _time / _timeFrame : 1f);

    void DrawTarget()
    {
        // Taking off half the amount centres the draw on zero: an amount of 4 gives offsets from
        // -2 to 2 before the strength scales them.
        Vector2 offset = new Vector2(EffectRandom.Range(0f, _shakeAmount.X), EffectRandom.Range(0f, _shakeAmount.Y)) - _shakeAmount / 2f;
        _target = offset * Strength + _startPosition;
    }

    protected override void Update()
    {
        // Real time, so the shake keeps its pace when game time is slowed or paused.
        float dt = Clock.UnscaledDeltaTime;
        _time += dt;
        Vector2 d = _target - Transform.LocalPosition;
        float length = d.Length();
        // A zero distance has no direction, and dividing by it would put NaN into the position.
        if (length <= 0f)
            return;
        // Strength scales the pace here as well as the offset in DrawTarget, so a fading shake
        // gets both slower and smaller.
        Vector2 step = d / length * dt * _speed * Strength;
        Transform.LocalPosition += step;
        if (step.Length() < length)
            DrawTarget();
    }
}

/// <summary>A back-and-forth on two axes, a fixed step per frame, each axis starting mid-swing.</summary>
public sealed class ShakeEffect : Component
{
    public float horizontalDistance;
    public float verticalDistance;
    public float horizontalSpeed;
    public float verticalSpeed;

    int _horizontalDirection = 1;
    int _verticalDirection = 1;
    float _movedVertical;
    float _movedHorizontal;

    protected override void OnEnable()
    {
        _horizontalDirection = 1;
        _verticalDirection = 1;
        // Starting half way through a swing makes the first one half as long, so the later full
        // swings are centred on where the object stood when enabled.
        _movedVertical = verticalDistance / 2f;
        _movedHorizontal = horizontalDistance / 2f;
    }

    protected override void Update()
    {
        _movedVertical += verticalSpeed;
        _movedHorizontal += horizontalSpeed;
        // The last step of a swing is cut by the overshoot so that swings keep their exact length.
        // With distance 10 and speed 3, the count goes 5, 8, 11 and the steps are 3 and 2, which
        // make the half swing of 5. A distance of 0 cuts the whole step, so that axis stays still.
        float h = horizontalSpeed - Math.Max(0f, _movedHorizontal - horizontalDistance);
        float v = verticalSpeed - Math.Max(0f, _movedVertical - verticalDistance);
        Transform.Position += new Vector2(h * _horizontalDirection, v * _verticalDirection);
        // The turn comes after the move, so the shortened step still goes the old way.
        if (_movedHorizontal >= horizontalDistance)
        {
            _horizontalDirection = -_horizontalDirection;
            _movedHorizontal = 0f;
        }
        if (_movedVertical >= verticalDistance)
        {
            _verticalDirection = -_verticalDirection;
            _movedVertical = 0f;
        }
    }
}

/// <summary>One camera shake: envelope, strength, speed and length.</summary>
public sealed class ScreenShake
{
    public Curve curve = Curve.Linear(0f, 1f, 1f, 0f);
    public float strength = 4f;
    public float speed = 66f;
    public float length = 0.5f;

    internal void ShakeMainCamera(World world)
    {
        // Looked up on each call, so a replaced camera is found; with no tagged camera, or none
        // that has an ICameraShake, the call does nothing.
        SceneObject? camera = world.FindObjectWithTag(GameObjectTags.MAIN_CAMERA);
        camera?.GetComponent<ICameraShake>()?.shakeScreenWithCustomCurve(length, speed, strength, curve);
    }
}

/// <summary>Shakes the main camera when an animation event calls it.</summary>
public class AnimationScreenShake : Component
{
    public ScreenShake shake = new();

    public virtual void ShakeScreen() => shake.ShakeMainCamera(World);
}

/// <summary>Shakes the main camera with the first or second of its shakes, from animation events.</summary>
public class AnimatorScreenShakeActivation : Component
{
    public List<ScreenShake> _shakes = [];

    public virtual void ShakeScreenOne() => ShakeWith(0);

    public virtual void ShakeScreenTwo() => ShakeWith(1);

    void ShakeWith(int index)
    {
        // An event that asks for a shake missing from the list is logged and dropped instead of
        // throwing. The message counts from 1, to match the method names.
        if (index >= _shakes.Count)
        {
            Console.Error.WriteLine($"#AnimatorScreenShakeActivation - {Object.Name} has no shake {index + 1}");
            return;
        }
        _shakes[index].ShakeMainCamera(World);
    }
}

/// <summary>Slides a camera up out of the level and back into view.</summary>
public sealed class CameraMover : Component
{
    const float MoveSeconds = 0.3f;

    public bool hiddenAtStart = true;

    Camera? _camera;
    float _cameraOffMenuHeight;
    float _originalCameraHeight;
    Routine? _move;

    public float CameraOffMenuHeight => _cameraOffMenuHeight;

    public float OriginalCameraHeight => _originalCameraHeight;

    protected override void OnCreate()
    {
        _camera = GetComponent<Camera>();
        var (width, height) = DeviceScreen.Size(World);
        // While the screen reports no height, the camera's own size stands in for the computed
        // one.
        Setup(GlobalConstants.LevelHeightInPixels, height > 0 ? CameraResizer.TargetOrthoHeight(width, height) : (_camera?.OrthographicSize ?? 0f));
    }

    internal void Setup(float levelHeight, float orthoHeight)
    {
        // For a level height of 1000 and an orthoHeight of 300, the shown height is 500 - 300 =
        // 200 and the hidden one (500 + 300) * 2 = 1600. With orthoHeight as half the view and the
        // level centred on 0, the shown view's top edge meets the level's top.
        _originalCameraHeight = levelHeight / 2f - orthoHeight;
        _cameraOffMenuHeight = (levelHeight / 2f + orthoHeight) * 2f;
        // Jumps there without a slide; when the flag is off, the camera stays where it was placed.
        if (hiddenAtStart)
            SetY(_cameraOffMenuHeight);
    }

    public void hideCamera() => MoveTo(_cameraOffMenuHeight);

    public void showCamera() => MoveTo(_originalCameraHeight);

    // A new move takes over from one under way, so two never pull the camera apart.
    void MoveTo(float target)
    {
        StopRoutine(_move);
        _move = StartRoutine(Move(target));
    }

    IEnumerator Move(float target)
    {
        // Starts from the present height, so a move that interrupts another carries on without a
        // jump and still takes the full MoveSeconds.
        float start = Transform.Position.Y;
        float elapsed = 0f;
        while (true)
        {
            elapsed += Clock.DeltaTime;
            // Leaving before the write keeps the fraction below 1; the SetY after the loop then
            // lands exactly on the target.
            if (elapsed >= MoveSeconds)
                break;
            SetY(start + elapsed / MoveSeconds * (target - start));
            yield return null;
        }
        SetY(target);
        yield return null;
        _move = null;
    }

    void SetY(float y) => Transform.Position = new Vector2(Transform.Position.X, y);
}

/// <summary>Breathes and tilts the title logo along two curves of the game clock.</summary>
public sealed class LogoAnimation : Component
{
    public Curve scaleEasing = new([new CurveKey(0f, 1f, 0f, 0f), new CurveKey(0.5f, 0.9f, 0f, 0f), new CurveKey(1f, 1f, 0f, 0f)], CurveWrap.Loop);
    public float maxScale = 1f;
    public float minScale = 0.3f;
    public float scaleSpeed = 0.5f;
    public Curve rotationEasing = new([new CurveKey(0f, 0.5f, 0f, 0f), new CurveKey(0.5f, 0.6f, 0f, 0f), new CurveKey(1f, 0.5f, 0f, 0f)], CurveWrap.Loop);
    public float minRotation = -10f;
    public float maxRotation = 10f;
    public float rotationSpeed = 0.15f;

    RectLayout? _transform;
    Vector2 _origSize;

    protected override void OnCreate()
    {
        _transform = GetComponent<RectLayout>();
        // The size before any animation; Update scales this one each frame, so the scaling never
        // compounds.
        _origSize = _transform?.SizeDelta ?? Vector2.Zero;
    }

    protected override void Update()
    {
        // With the default values the curve runs between 1 and 0.9, so the factor runs between 1
        // and 0.3 + 0.9 * 0.7 = 0.93, one loop every 2 seconds.
        float s = minScale + scaleEasing.Evaluate(Clock.Time * scaleSpeed) * (maxScale - minScale);
        if (_transform != null)
            _transform.SizeDelta = _origSize * s;
        // With the defaults the curve's 0.5 gives -10 + 0.5 * 20 = 0 and its 0.6 gives 2, so the
        // logo tilts to one side only.
        Transform.Rotation = minRotation + rotationEasing.Evaluate(Clock.Time * rotationSpeed) * (maxRotation - minRotation);
    }
}

/// <summary>Shows and hides the title logo by scaling, and keeps it wobbling while it is active.</summary>
public sealed class LogoController : Component
{
    bool _isActive = true;
    Routine? _animation;
    IEnumerator? _wobbleAnimation;
    Routine? _wobble;
    Vector2 _origScale = Vector2.One;
    InputSystem? _input;

    // The T key flips the logo in development builds only; not a template field, so content cannot turn it on.
    internal bool DebugKeys { get; set; } = DevelopmentBuild.Enabled;

    public bool IsActive
    {
        get => _isActive;
        set
        {
            // Setting the value it already has still restarts the matching animation.
            _isActive = value;
            if (value)
                ShowLogo();
            else
                HideLogo();
        }
    }

    protected override void OnCreate()
    {
        // Taken before any scale animation runs, since both the way in and the way out are built
        // from it.
        _origScale = Transform.LocalScale;
        _input = World.GetSystem<InputSystem>();
    }

    protected override void OnEnable()
    {
        StopRoutine(_wobble);
        // The enumerator is made once and handed to a new routine on each enable; without a
        // WobbleAnimationEffect there is no wobble.
        _wobbleAnimation ??= GetComponent<WobbleAnimationEffect>()?.GetWobbleAnimation();
        if (_wobbleAnimation != null)
            _wobble = StartRoutine(_wobbleAnimation);
    }

    protected override void OnDisable()
    {
        StopRoutine(_wobble);
        _wobble = null;
    }

    public void ShowLogo()
    {
        Console.WriteLine("animating logo in");
        // Stops an opposite animation still running, so the two do not both write the scale. On an
        // inactive object nothing new starts, though IsActive has already changed.
        StopRoutine(_animation);
        if (GetComponent<ScaleAnimationEffect>() is { } scale && Object.ActiveInHierarchy)
            _animation = StartRoutine(scale.GetScaleInAnimation(_origScale));
    }

    public void HideLogo()
    {
        Console.WriteLine("animataing logo out");
        StopRoutine(_animation);
        if (GetComponent<ScaleAnimationEffect>() is { } scale && Object.ActiveInHierarchy)
            _animation = StartRoutine(scale.GetScaleOutAnimation(_origScale, false));
    }

    protected override void Update()
    {
        if (!DebugKeys || _input == null || !_input.GetKeyDown(Key.T))
            return;
        Console.WriteLine("pressed t");
        // Goes through the property, so the flip also plays the animation.
        IsActive = !IsActive;
    }
}
