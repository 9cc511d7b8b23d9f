using System.Collections;
using System.Numerics;
using Qv.Client.App;
using Qv.Client.UI.Characters;
using Qv.Engine;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.Time;
using Qv.Engine.UI;

namespace Qv.Client.UI.Effects;

/// <summary>Moves its object to a world position along an easing curve; the caller runs the routine.</summary>
public sealed class MoveAnimation : Component
{
    public Curve _moveEasing = Curve.Linear(0f, 0f, 1f, 1f);

    Routine? _animationRoutine;
    Vector2 _target;

    public IEnumerator GetMoveRoutine(Vector2 target, float duration)
    {
        StopAnimation();
        return Move(target, duration);
    }

    /// <summary>Runs the move on this component and keeps it so that it can be stopped or completed.</summary>
    public Routine StartMove(Vector2 target, float duration)
    {
        IEnumerator move = GetMoveRoutine(target, duration);
        _animationRoutine = StartRoutine(move);
        return _animationRoutine;
    }

    public void StopAnimation()
    {
        StopRoutine(_animationRoutine);
        _animationRoutine = null;
    }

    public void CompleteAnimation()
    {
        StopAnimation();
        Transform.Position = _target;
    }

    IEnumerator Move(Vector2 target, float duration)
    {
        _target = target;
        Vector2 start = Transform.Position;
        float time = 0f;
        float progress;
        do
        {
            time += Clock.DeltaTime;
            progress = duration > 0f ? Math.Clamp(time / duration, 0f, 1f) : 1f;
            Transform.Position = start + (target - start) * _moveEasing.Evaluate(progress);
            yield return null;
        }
        while (progress < 1f);
        Transform.Position = target;
        _animationRoutine = null;
    }
}

/// <summary>Slides its object by a vector each time it becomes active (once only, by default).</summary>
public sealed class MoveOnEnable : Component
{
    public Vector2 moveVector;
    public float moveTime;
    public Curve curve = Curve.Linear(0f, 0f, 1f, 1f);
    public bool moveOnlyOnce = true;

    Vector2 _startPosition;
    bool _movedAlready;

    protected override void OnEnable()
    {
        if (moveOnlyOnce && _movedAlready)
        {
            Transform.SetLocalPoint(_startPosition + moveVector);
            return;
        }
        StartRoutine(Move());
    }

    IEnumerator Move()
    {
        _startPosition = Transform.GetLocalPoint();
        _movedAlready = true;
        float timer = 0f;
        while (timer < moveTime)
        {
            timer = Math.Min(timer + Clock.DeltaTime, moveTime);
            Transform.SetLocalPoint(_startPosition + moveVector * curve.Evaluate(timer / moveTime));
            yield return null;
        }
    }
}

/// <summary>Pulses a world sprite's opacity: hidden, fade up, visible, fade down, forever.</summary>
public sealed class AdvancedAlphaFade : Component
{
    public float waitAsVisible;
    public float fadeOutTime = 1f;
    public float waitAsHidden = 1f;
    public float fadeInTime = 1f;
    public float maxAlpha = 1f;
    public float minAlpha;
    public bool startVisible;

    SpriteRenderer? _sprite;
    float _alpha;
    Color _origColor;

    public float Alpha => _alpha;

    protected override void Start()
    {
        _sprite = GetComponent<SpriteRenderer>();
        if (_sprite == null || _sprite.Color.A < 0.01f)
            return;
        _origColor = _sprite.Color;
        StartRoutine(Loop());
    }

    IEnumerator Loop()
    {
        while (true)
        {
            if (!startVisible)
            {
                Show(minAlpha);
                yield return Wait.Seconds(waitAsHidden);
                while (_alpha < maxAlpha)
                {
                    Show(Math.Min(_alpha + Clock.DeltaTime / fadeOutTime, maxAlpha));
                    yield return null;
                }
            }
            startVisible = false;
            Show(maxAlpha);
            yield return Wait.Seconds(waitAsVisible);
            while (_alpha > minAlpha)
            {
                Show(Math.Max(_alpha - Clock.DeltaTime / fadeInTime, minAlpha));
                yield return null;
            }
        }
    }

    void Show(float alpha)
    {
        _alpha = alpha;
        _sprite!.Color = _origColor.WithAlpha(alpha);
    }
}

/// <summary>Fades a UI image's opacity back and forth, or out once when asked (the new-dailies popup).</summary>
public sealed class ImageAlphafade : GraphicAlphaFade
{
    UIImage? _image;

    protected override Graphic? Target => _image ??= GetComponent<UIImage>();
}

/// <summary>Switches its image off and on at a slightly random beat.</summary>
public sealed class ImageBlink : Component
{
    public float _speed = 0.5f;

    protected override void OnEnable() => StartRoutine(Blink());

    // Counted frame by frame: a wait of a random length would be a new object on every beat.
    IEnumerator Blink()
    {
        UIImage? image = GetComponent<UIImage>();
        float wait = EffectRandom.Range(0f, 0.5f);
        while (wait > 0f)
        {
            wait -= Clock.DeltaTime;
            yield return null;
        }
        while (image != null)
        {
            wait = _speed + EffectRandom.Range(0f, 0.1f);
            while (wait > 0f)
            {
                wait -= Clock.DeltaTime;
                yield return null;
            }
            image.Enabled = !image.Enabled;
        }
    }
}

/// <summary>Keeps an image in its parent image's colour.</summary>
public sealed class ImageFadeByParent : Component
{
    public UIImage? _parentImage;
    public UIImage? _thisImage;

    protected override void LateUpdate()
    {
        if (_parentImage != null && _thisImage != null)
            _thisImage.Color = _parentImage.Color;
    }
}

/// <summary>One picture of a timed frame animation and how long it stays.</summary>
public sealed class FrameEntry
{
    public Sprite? Frame;
    public float Time;
}

/// <summary>Cycles a UI image through pictures, each shown for its own time.</summary>
public sealed class ImageTimedFrameAnimation : Component
{
    public List<FrameEntry> _animation = [];

    UIImage? _image;
    float _time;
    int _currentFrame;

    public int CurrentFrame => _currentFrame;

    protected override void Start()
    {
        _image = GetComponent<UIImage>();
        Show();
    }

    protected override void Update()
    {
        if (_animation.Count == 0)
            return;
        _time += Clock.DeltaTime;
        if (_time < _animation[_currentFrame].Time)
            return;
        _time = 0f;
        _currentFrame = (_currentFrame + 1) % _animation.Count;
        Show();
    }

    void Show()
    {
        if (_image != null && _currentFrame < _animation.Count)
            _image.Sprite = _animation[_currentFrame].Frame;
    }
}

/// <summary>Cycles a UI image through pictures at a fixed beat, from the first; optionally once, then hides it.</summary>
public sealed class SimpleImageAnimation : Component
{
    public List<Sprite?> animationFrames = [];
    public float timeBetweenFrames = 0.2f;
    public bool _disableAtTheEndOfAnimation;

    int _index;

    public int CurrentIndex => _index;

    protected override void OnEnable()
    {
        StopAllRoutines();
        StartRoutine(Animate(GetComponent<UIImage>()));
    }

    IEnumerator Animate(UIImage? image)
    {
        if (image == null || animationFrames.Count == 0)
            yield break;
        // The first picture shows from the start and gets its full time like every other.
        _index = 0;
        image.Sprite = animationFrames[0];
        while (true)
        {
            yield return Wait.Seconds(timeBetweenFrames);
            _index++;
            if (_index >= animationFrames.Count)
            {
                if (_disableAtTheEndOfAnimation)
                {
                    image.Enabled = false;
                    yield break;
                }
                _index = 0;
            }
            image.Sprite = animationFrames[_index];
        }
    }
}

public enum FromDirection
{
    Left = 0,
    Right = 1,
    Top = 2,
    Bottom = 3,
}

/// <summary>Slides a UI element in from 600 units away each time it becomes active.</summary>
public sealed class SlideInEffect : Component
{
    const float Distance = 600f;

    public FromDirection from;
    public float slideSpeed = 1200f;

    RectLayout? _rect;
    Vector2 _targetPos;
    bool _targetPosReached = true;

    protected override void OnEnable()
    {
        _rect ??= GetComponent<RectLayout>();
        if (_rect == null)
            return;
        _targetPos = _rect.AnchoredPosition;
        _rect.AnchoredPosition = _targetPos + from switch
        {
            FromDirection.Left => new Vector2(-Distance, 0f),
            FromDirection.Right => new Vector2(Distance, 0f),
            FromDirection.Top => new Vector2(0f, Distance),
            _ => new Vector2(0f, -Distance),
        };
        _targetPosReached = false;
    }

    protected override void OnDisable()
    {
        if (_rect != null && !_targetPosReached)
            _rect.AnchoredPosition = _targetPos;
        _targetPosReached = true;
    }

    protected override void Update()
    {
        if (_targetPosReached || _rect == null)
            return;
        Vector2 at = _rect.AnchoredPosition;
        Vector2 to = _targetPos - at;
        float step = slideSpeed * Clock.DeltaTime;
        float length = to.Length();
        _rect.AnchoredPosition = length <= step ? _targetPos : at + to / length * step;
        _targetPosReached = _rect.AnchoredPosition == _targetPos;
    }
}

/// <summary>Grows its object from a small scale to full size, a fixed step per frame.</summary>
public sealed class ZoomInEffect : Component
{
    public float startScale = 0.5f;
    public float zoomSpeed = 0.05f;

    bool _targetScaleReached;

    protected override void OnEnable()
    {
        Transform.LocalScale = new Vector2(startScale, startScale);
        _targetScaleReached = false;
    }

    protected override void Update()
    {
        if (_targetScaleReached)
            return;
        Vector2 scale = Transform.LocalScale + new Vector2(zoomSpeed, zoomSpeed);
        _targetScaleReached = scale.X >= 1f && scale.Y >= 1f;
        Transform.LocalScale = _targetScaleReached ? Vector2.One : scale;
    }
}

/// <summary>Breathes its object's scale around what it was, in real time.</summary>
public sealed class ScaleAnimation : Component
{
    public Curve _curve = Curve.Linear(0f, 0f, 1f, 1f);
    public float _amount = 0.25f;
    public float _speed = 1f;

    Vector2 _startScale = Vector2.One;

    protected override void Start() => _startScale = Transform.LocalScale;

    protected override void Update() =>
        Transform.LocalScale = _startScale * (1f + _amount * _curve.Evaluate(Curve.PingPong(Clock.UnscaledTime * _speed, 1f)));
}

/// <summary>Widens its element in its layout group and back.</summary>
public sealed class ExpandingElement : Component
{
    public LayoutElement? _layoutElement;
    public float _origWidth;
    public float _expandedWidth;

    public void Expand()
    {
        if (_layoutElement != null)
            _layoutElement.PreferredWidth = _expandedWidth;
    }

    public void ResetElement()
    {
        if (_layoutElement != null)
            _layoutElement.PreferredWidth = _origWidth;
    }
}

/// <summary>
/// Routines for a caller to run that fade the graphic on its object in (from transparent to its alpha)
/// or out (to transparent) over <see cref="_fadeInDuration"/>.
/// </summary>
public sealed class FadeAnimation : Component
{
    public float _fadeInDuration = 0.3f;
    public Curve _fadeInEasing = Curve.Linear(0f, 0f, 1f, 1f);
    public Curve _fadeOutEasing = Curve.Linear(0f, 0f, 1f, 1f);

    float _shownAlpha = -1f;

    public IEnumerator GetFadeInAnimation() => Fade(fadeIn: true);

    public IEnumerator GetFadeOutAnimation() => Fade(fadeIn: false);

    IEnumerator Fade(bool fadeIn)
    {
        Graphic? graphic = GetComponent<Graphic>();
        if (graphic == null)
        {
            yield return null;
            yield break;
        }
        // Fading in goes back to the alpha the graphic had when last seen (its own alpha at first).
        if (_shownAlpha < 0f || (!fadeIn && graphic.Color.A > 0f))
            _shownAlpha = graphic.Color.A;
        float from = fadeIn ? 0f : graphic.Color.A;
        float to = fadeIn ? _shownAlpha : 0f;
        Curve easing = fadeIn ? _fadeInEasing : _fadeOutEasing;
        float time = 0f;
        float progress;
        do
        {
            time += Clock.DeltaTime;
            progress = _fadeInDuration > 0f ? Math.Clamp(time / _fadeInDuration, 0f, 1f) : 1f;
            graphic.Color = graphic.Color.WithAlpha(from + (to - from) * easing.Evaluate(progress));
            yield return null;
        }
        while (progress < 1f);
    }
}

/// <summary>Sets its object's scale to one of two values when asked.</summary>
public sealed class ScaleElement : Component
{
    public Vector2 _origScale = Vector2.One;
    public Vector2 _scale = Vector2.One;

    public void Scale() => Transform.LocalScale = _scale;

    public void Reset() => Transform.LocalScale = _origScale;
}

/// <summary>Pops its object from nothing to full size along a curve, over and over.</summary>
public sealed class ScaleJumper : Component
{
    public Curve _scaleEasing = Curve.Linear(0f, 0f, 1f, 1f);
    public float _effectDuration = 1f;

    float _time;

    protected override void Start() => Transform.LocalScale = Vector2.Zero;

    protected override void Update()
    {
        _time += Clock.DeltaTime;
        if (_effectDuration <= 0f)
            return;
        if (_time >= _effectDuration)
            _time -= _effectDuration * MathF.Floor(_time / _effectDuration);
        float s = _scaleEasing.Evaluate(_time / _effectDuration);
        Transform.LocalScale = new Vector2(s, s);
    }
}

/// <summary>Keeps its element collapsed for a delay of real time, then grows it to its own scale.</summary>
public sealed class DelayElement : Component
{
    public float _delay = 2f;
    public float _appearTime = 0.4f;
    public bool _startAutomatically = true;

    Vector2 _scale = Vector2.One;

    protected override void OnCreate()
    {
        _scale = Transform.LocalScale;
        ResetScaleToZero();
    }

    protected override void OnEnable()
    {
        if (_startAutomatically)
            StartCounter();
    }

    public void StartCounter()
    {
        StopAllRoutines();
        if (Object.ActiveInHierarchy)
            StartRoutine(Appear());
    }

    public void ResetScaleToZero() => Transform.LocalScale = Vector2.Zero;

    IEnumerator Appear()
    {
        yield return Wait.RealSeconds(_delay);
        float s = 0f;
        while (s < 1f)
        {
            s = _appearTime > 0f ? s + Clock.UnscaledDeltaTime / _appearTime : 1f;
            Transform.LocalScale = _scale * Math.Min(s, 1f);
            yield return null;
        }
        Transform.LocalScale = _scale;
    }
}

/// <summary>Sizes its element to the height or width of its canvas.</summary>
public sealed class UIScaler : Component
{
    public Canvas? canvas;
    public bool fillWidth;
    public bool fillHeight;

    RectLayout? _rect;
    bool _waitingForCanvas;

    protected override void OnCreate() => _rect = GetComponent<RectLayout>();

    protected override void OnEnable()
    {
        canvas ??= Object.GetComponentInParent<Canvas>();
        _waitingForCanvas = !TryFill();
    }

    // A screen built before its canvas was first laid out would take a size of nothing: it fills once the canvas has one.
    protected override void LateUpdate()
    {
        if (_waitingForCanvas)
            _waitingForCanvas = !TryFill();
    }

    bool TryFill()
    {
        if (canvas == null || (canvas.Rect.Width == 0f && canvas.Rect.Height == 0f))
            return false;
        if (fillHeight)
            FillCanvasHeight();
        if (fillWidth)
            FillCanvasWidth();
        return true;
    }

    public void FillCanvasHeight()
    {
        if (_rect != null && canvas != null)
            _rect.SizeDelta = new Vector2(_rect.SizeDelta.X, MathF.Abs(canvas.Rect.Height));
    }

    public void FillCanvasWidth()
    {
        if (_rect != null && canvas != null)
            _rect.SizeDelta = new Vector2(MathF.Abs(canvas.Rect.Width), _rect.SizeDelta.Y);
    }
}

/// <summary>Shakes a UI element about its rest position for a moment, strongest at first.</summary>
public sealed class UIShaker : Component
{
    public float _strenght = 10f;
    public float _duration = 1f;
    public Curve _strengthOverTime = Curve.Linear(0f, 1f, 1f, 0f);
    public bool _playOnAwake;

    RectLayout? _rect;
    Vector2 _originalPosition;
    float _shakeTimeRemaining;
    bool _inOriginalPosition = true;
    bool _firstShakingFrame;

    public bool InOriginalPosition => _inOriginalPosition;

    protected override void Start()
    {
        _rect = GetComponent<RectLayout>();
        if (_rect != null)
            _originalPosition = _rect.AnchoredPosition;
        if (_playOnAwake)
            Shake();
    }

    /// <summary>Starts a shake from rest; a shake in progress goes on as it was.</summary>
    public void Shake()
    {
        if (!_inOriginalPosition)
            return;
        _shakeTimeRemaining = _duration;
        _inOriginalPosition = false;
        _firstShakingFrame = true;
    }

    protected override void Update()
    {
        if (_inOriginalPosition || _rect == null)
            return;
        if (_shakeTimeRemaining <= 0f)
        {
            _rect.AnchoredPosition = _originalPosition;
            _inOriginalPosition = true;
            return;
        }
        if (_firstShakingFrame)
        {
            _originalPosition = _rect.AnchoredPosition;
            _firstShakingFrame = false;
        }
        _shakeTimeRemaining -= Clock.UnscaledDeltaTime;
        float strength = _strengthOverTime.Evaluate((_duration - _shakeTimeRemaining) / _duration) * _strenght;
        // Each axis goes either way or stays, so the element shakes about its rest, not only down and left.
        Vector2 direction = new(GameRandom.Range(-1, 2), GameRandom.Range(-1, 2));
        if (direction != Vector2.Zero)
            direction = Vector2.Normalize(direction);
        _rect.AnchoredPosition = _originalPosition + direction * strength;
    }
}

/// <summary>Tells when its element comes into or leaves the screen as a scroll view moves.</summary>
public sealed class UIVisibilityDetector : Component
{
    static readonly StateSlot<Action<UIVisibilityDetector>?> s_becameVisible = new();
    static readonly StateSlot<Action<UIVisibilityDetector>?> s_becameInvisible = new();

    public static event Action<UIVisibilityDetector>? becameVisibleEvent
    {
        add => s_becameVisible.Value += value;
        remove => s_becameVisible.Value -= value;
    }

    public static event Action<UIVisibilityDetector>? becameInvisibleEvent
    {
        add => s_becameInvisible.Value += value;
        remove => s_becameInvisible.Value -= value;
    }

    ScrollView? _scrollRect;
    Camera? _camera;
    RectLayout? _rect;
    Action<Vector2>? _onScroll;
    bool _isVisible;

    public void Activate(ScrollView scrollRect, Camera? mainCam)
    {
        ArgumentNullException.ThrowIfNull(scrollRect);
        Deactivate();
        _scrollRect = scrollRect;
        _camera = mainCam;
        _rect = GetComponent<RectLayout>();
        _onScroll ??= OnScroll;
        _scrollRect.Scrolled += _onScroll;
        CheckIsVisible();
    }

    public void Deactivate()
    {
        if (_scrollRect != null && _onScroll != null)
            _scrollRect.Scrolled -= _onScroll;
        _scrollRect = null;
    }

    public void OnScroll(Vector2 position) => CheckIsVisible();

    public bool IsVisible() => _rect != null && _rect.IsVisibleFrom(_camera);

    public void CheckIsVisible()
    {
        bool visible = IsVisible();
        if (visible == _isVisible)
            return;
        _isVisible = visible;
        if (visible)
            s_becameVisible.Value?.Invoke(this);
        else
            s_becameInvisible.Value?.Invoke(this);
    }

    protected override void OnDestroy() => Deactivate();
}

/// <summary>Sprinkles sparkles from a pool at random spots around a parent, at a slightly random beat of real time.</summary>
public sealed class MenuSparkleEffect : Component
{
    public ObjectTemplate? sparklePrefab;
    public RectLayout? parent;
    public float sparkleIntervalSeconds = 1f;
    public float randomizeIntervalSeconds;
    public float horizontalOffsetLeft;
    public float horizontalOffsetRight;
    public float verticalOffsetTop;
    public float verticalOffsetBottom;

    DynamicGameObjectPool? _sparklePool;

    public DynamicGameObjectPool? Pool => _sparklePool;

    protected override void OnEnable()
    {
        if (sparklePrefab == null)
            return;
        // One pool for the component's life: re-activation reuses the sparkles made before.
        _sparklePool ??= new DynamicGameObjectPool(sparklePrefab, World, 5, 2, (parent?.Transform ?? Transform));
        StartRoutine(Sparkle());
    }

    protected override void OnDestroy() => _sparklePool?.DestroyPool();

    IEnumerator Sparkle()
    {
        while (true)
        {
            float wait = sparkleIntervalSeconds + GameRandom.Range(-randomizeIntervalSeconds, randomizeIntervalSeconds);
            // Counted frame by frame: a wait object a sparkle would be garbage on a screen that stays open.
            for (float waited = 0f; waited < wait; waited += Clock.UnscaledDeltaTime)
                yield return null;
            SceneObject sparkle = _sparklePool!.AcquireObject();
            Vector2 origin = parent != null ? parent.AnchoredPosition : Vector2.Zero;
            Vector2 offset = new(GameRandom.Range(horizontalOffsetLeft, horizontalOffsetRight), GameRandom.Range(verticalOffsetBottom, verticalOffsetTop));
            sparkle.Transform.SetLocalPoint(origin + offset);
        }
    }
}
