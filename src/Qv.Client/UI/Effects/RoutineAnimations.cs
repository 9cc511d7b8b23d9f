using System.Collections;
using System.Numerics;
using Qv.Engine;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.Time;
using Qv.Engine.UI;

namespace Qv.Client.UI.Effects;

/// <summary>
/// A curve-driven appear animation (opacity, scale, rotation, slide back to rest) that runs in real
/// time, so it plays the same while the game is paused or in slow motion.
/// </summary>
public sealed class RoutineAnimation : Component
{
    public float easingtime = 0.5f;
    public bool useAlphaCurve;
    public Curve alphaCurve = Curve.Linear(0f, 0f, 1f, 1f);
    public bool useScaleCurve;
    public Curve scaleCurve = Curve.Linear(0f, 0f, 1f, 1f);
    public float rotationMultiplier;
    public Curve rotationCurve = Curve.Linear(0f, 0f, 1f, 1f);
    public float horizontalMovement;
    public float verticalMovement;
    public Curve movementCurve = Curve.Linear(0f, 0f, 1f, 1f);
    public bool runAtStart;
    public bool destroyWhenFinished;
    public bool hiddenAtBeginning;
    public bool playAttachedParticleSystems;

    protected override void OnCreate()
    {
        if (hiddenAtBeginning)
            Object.SetActive(false);
    }

    protected override void Start()
    {
        if (runAtStart && Object.ActiveInHierarchy)
            StartRoutine(Animate(false));
    }

    /// <summary>Starts the animation; an object that is not active in the hierarchy plays nothing.</summary>
    public void RunAnimation(bool reversed)
    {
        if (Object.ActiveInHierarchy)
            StartRoutine(Animate(reversed));
    }

    /// <summary>The animation, forward and not started, for the caller to run.</summary>
    public IEnumerator GetAnimation() => Animate(false);

    IEnumerator Animate(bool reversed)
    {
        Transform own = Transform;
        if (playAttachedParticleSystems)
            GetComponent<ParticleSystem>()?.Play();
        bool moves = horizontalMovement != 0f || verticalMovement != 0f;
        Vector2 distance = moves ? new Vector2(horizontalMovement, verticalMovement) : Vector2.Zero;
        Vector2 start = moves ? own.GetLocalPoint() - distance : Vector2.Zero;
        CanvasGroup? group = GetComponent<CanvasGroup>();
        float progress = 1f;
        do
        {
            progress -= Clock.UnscaledDeltaTime / easingtime;
            float t = Math.Clamp(reversed ? progress : 1f - progress, 0f, 1f);
            if (group != null && useAlphaCurve)
                group.Alpha = alphaCurve.Evaluate(t);
            if (useScaleCurve)
            {
                float s = scaleCurve.Evaluate(t);
                own.LocalScale = new Vector2(s, s);
            }
            if (rotationMultiplier != 0f)
                own.LocalRotation = rotationCurve.Evaluate(t) * rotationMultiplier;
            if (moves)
                own.SetLocalPoint(start + distance * movementCurve.Evaluate(t));
            yield return Wait.EndOfFrame;
        }
        while (progress > 0f);
        if (destroyWhenFinished)
            Object.Destroy();
    }
}

/// <summary>A named list of animations that start one after another, each after its own delay.</summary>
public sealed class RoutineGroup
{
    public string name = "";
    public List<RoutineAnimation?> animatedElements = [];
    public List<float> Delays = [];
    public bool runAtStart;
}

/// <summary>Plays groups of <see cref="RoutineAnimation"/> in turn from a queue, or at once when asked.</summary>
public sealed class RoutineController : Component
{
    public List<RoutineGroup> animations = [];

    readonly List<RoutineGroup> _queue = [];
    readonly List<Routine> _running = [];
    bool _isRunning;

    public bool IsRunning => _isRunning;

    public IReadOnlyList<RoutineGroup> Queue => _queue;

    protected override void Start()
    {
        foreach (RoutineGroup group in animations)
        {
            if (group.runAtStart)
                _queue.Add(group);
        }
    }

    // Deactivation stops the running groups where they are; left marked as running, the queue would wait forever.
    protected override void OnDisable()
    {
        _running.Clear();
        _isRunning = false;
    }

    protected override void Update()
    {
        if (_isRunning || _queue.Count == 0)
            return;
        RoutineGroup next = _queue[0];
        _queue.RemoveAt(0);
        Run(next);
    }

    /// <summary>
    /// Starts every group of that name at once (<paramref name="runSameTime"/>), instead of what runs
    /// (<paramref name="bypassQueue"/>), or after the queued ones. A group started at once is not queued as well.
    /// </summary>
    public void RunAnimations(string name, bool bypassQueue, bool runSameTime)
    {
        foreach (RoutineGroup group in animations)
        {
            if (!string.Equals(group.name, name, StringComparison.Ordinal))
                continue;
            if (runSameTime)
            {
                Run(group);
            }
            else if (bypassQueue)
            {
                foreach (Routine running in _running)
                    StopRoutine(running);
                _running.Clear();
                Run(group);
            }
            else
            {
                _queue.Add(group);
            }
        }
    }

    void Run(RoutineGroup group)
    {
        _isRunning = true;
        _running.RemoveAll(r => !r.IsRunning);
        _running.Add(StartRoutine(Play(group)));
    }

    IEnumerator Play(RoutineGroup group)
    {
        int index = 0;
        float timer = 0f;
        while (index < group.animatedElements.Count)
        {
            timer += Clock.DeltaTime;
            float delay = index < group.Delays.Count ? group.Delays[index] : 0f;
            if (timer > delay)
            {
                if (group.animatedElements[index] is { } element && !element.Object.IsDestroyed)
                {
                    element.Object.SetActive(true);
                    element.RunAnimation(false);
                }
                index++;
                timer = 0f;
            }
            yield return null;
        }
        _isRunning = false;
    }
}

/// <summary>Operations that animation events of the object's animation call: a timed pause and hiding.</summary>
public sealed class AnimationUtilities : Component
{
    Animator? _animator;
    float _speed = 1f;

    protected override void OnCreate()
    {
        _animator = GetComponent<Animator>();
        if (_animator != null)
            _speed = _animator.Speed;
    }

    protected override void OnEnable()
    {
        if (_animator != null)
            _animator.Speed = _speed;
    }

    public IEnumerator PauseAnimation(float pauseDuration)
    {
        if (_animator != null)
            _animator.Speed = 0f;
        yield return Wait.RealSeconds(pauseDuration);
        if (_animator != null)
            _animator.Speed = _speed;
    }

    public void InactivateObject() => Object.SetActive(false);
}

/// <summary>A card flip: the object shrinks to nothing along x and grows back.</summary>
public sealed class FlipEffect : Component
{
    public float _animationLength = 0.15f;
    public Curve _easing = Curve.Linear(0f, 0f, 1f, 1f);

    Vector2 _origScale = Vector2.One;
    bool _scaleTaken;
    Routine? _animationRoutine;
    int _generation;

    protected override void Start() => TakeScale();

    void TakeScale()
    {
        if (_scaleTaken)
            return;
        _origScale = Transform.LocalScale;
        _scaleTaken = true;
    }

    public void Play()
    {
        int generation = StopLast();
        _animationRoutine = StartRoutine(Flip(generation));
    }

    public IEnumerator GetScaleAnimationShrink(Action? onCompleteCallback) => Half(-1, onCompleteCallback, StopLast());

    public IEnumerator GetScaleAnimationExpand(Action? onCompleteCallback) => Half(1, onCompleteCallback, StopLast());

    public IEnumerator GetFlipAnimation() => Flip(StopLast());

    // A routine handed out is run by its caller; a newer one makes it end at its next step.
    int StopLast()
    {
        StopRoutine(_animationRoutine);
        _animationRoutine = null;
        return ++_generation;
    }

    IEnumerator Flip(int generation)
    {
        yield return Half(-1, null, generation);
        yield return Half(1, null, generation);
    }

    IEnumerator Half(int direction, Action? callback, int generation)
    {
        TakeScale();
        float elapsed = 0f;
        float p;
        do
        {
            if (generation != _generation)
                yield break;
            elapsed += Clock.DeltaTime;
            p = _animationLength > 0f ? Math.Clamp(elapsed / _animationLength, 0f, 1f) : 1f;
            float f = _easing.Evaluate(p);
            if (!Object.IsDestroyed)
                Transform.LocalScale = new Vector2(_origScale.X * (direction > 0 ? f : 1f - f), _origScale.Y);
            yield return null;
        }
        while (p < 1f);
        if (generation == _generation)
            callback?.Invoke();
    }
}

/// <summary>A scale punch along a curve (the selected helmet).</summary>
public sealed class PunchableItem : Component
{
    public Curve _punchScale = Curve.Linear(0f, 0f, 1f, 1f);
    public float _punchDuration = 1f;

    Routine? _punchRoutine;

    public void PunchItem() => PunchItem(_punchScale, _punchDuration);

    public void PunchItem(Curve punchEasing, float punchDuration)
    {
        ArgumentNullException.ThrowIfNull(punchEasing);
        StopRoutine(_punchRoutine);
        _punchRoutine = StartRoutine(Punch(punchEasing, punchDuration));
    }

    public void SetLocalScale(float scale) => Transform.LocalScale = new Vector2(scale, scale);

    /// <summary>A punch that swells by <paramref name="amount"/> of the size and settles back on it (1 + amount × sin(πp)).</summary>
    public static Curve Swell(float amount)
    {
        const int steps = 8;
        var points = new (float, float)[steps + 1];
        for (int i = 0; i <= steps; i++)
        {
            float p = i / (float)steps;
            points[i] = (p, i == steps ? 1f : 1f + amount * MathF.Sin(p * MathF.PI));
        }
        return Curve.FromPoints(points);
    }

    protected override void OnDisable()
    {
        // Deactivation already ends the routine; forgetting it keeps a later punch from stopping a stale one.
        _punchRoutine = null;
    }

    IEnumerator Punch(Curve curve, float duration)
    {
        float elapsed = 0f;
        float p;
        do
        {
            elapsed += Clock.DeltaTime;
            p = duration > 0f ? Math.Clamp(elapsed / duration, 0f, 1f) : 1f;
            SetLocalScale(curve.Evaluate(p));
            yield return null;
        }
        while (p < 1f);
        SetLocalScale(curve.Evaluate(1f));
        _punchRoutine = null;
    }
}

/// <summary>A rotation that swings between two angles along a repeating curve (the logo).</summary>
public sealed class WobbleAnimationEffect : Component
{
    public Curve rotationEasing = new([new CurveKey(0f, 0f, 0f, 0f), new CurveKey(0.5f, 1f, 0f, 0f), new CurveKey(1f, 0f, 0f, 0f)], CurveWrap.Loop);
    public float minRotation = -10f;
    public float maxRotation = 10f;
    public float rotationSpeed = 0.15f;

    /// <summary>The wobble, for the caller to start; it runs until the object is deactivated.</summary>
    public IEnumerator GetWobbleAnimation()
    {
        while (true)
        {
            yield return Wait.EndOfFrame;
            Transform.LocalRotation = minRotation + rotationEasing.Evaluate(Clock.Time * rotationSpeed) * (maxRotation - minRotation);
        }
    }
}

/// <summary>Floats its object about where it started along two curves.</summary>
public sealed class WobbleMove : Component
{
    public bool useUnscaledTime;
    public Curve horizontalMovement = Curve.Constant(0f);
    public Curve verticalMovement = Curve.Constant(0f);
    public float horizontalSpeed = 1f;
    public float verticalSpeed = 1f;
    public float horizontalOffset;
    public float verticalOffset;

    float _timePassed;
    Vector2 _origPos;

    protected override void Start() => _origPos = Transform.Position;

    protected override void Update()
    {
        _timePassed += useUnscaledTime ? Clock.UnscaledDeltaTime : Clock.DeltaTime;
        Transform.Position = new Vector2(
            _origPos.X + horizontalMovement.Evaluate(horizontalSpeed * _timePassed) * horizontalOffset,
            _origPos.Y + verticalMovement.Evaluate(verticalSpeed * _timePassed) * verticalOffset);
    }
}

/// <summary>Blinks each eye now and then by squashing it flat and back.</summary>
public sealed class EyeBlinker : Component
{
    public List<Transform?> _eyes = [];
    public float _timeBetween = 2f;
    public float _blinkSpeed = 4f;

    readonly List<float> _nextBlink = [];
    // One blink state per eye, stepped here every frame: a face blinks for as long as it is shown,
    // so a routine per blink would be garbage every few seconds.
    readonly List<EyeBlink> _blinks = [];

    struct EyeBlink
    {
        public bool Running, Opening;
        public float K;
        public Vector2 Scale;
    }

    protected override void Start()
    {
        float now = Clock.Time;
        for (int i = 0; i < _eyes.Count; i++)
        {
            _nextBlink.Add(now + EffectRandom.Range(0f, 2f * _timeBetween));
            _blinks.Add(default);
        }
    }

    protected override void Update()
    {
        float now = Clock.Time;
        for (int i = 0; i < _nextBlink.Count; i++)
        {
            if (_eyes[i] is not { } eye || eye.Object.IsDestroyed)
                continue;
            EyeBlink blink = _blinks[i];
            if (_nextBlink[i] <= now)
            {
                // A blink due while one still runs starts over from the eye's own scale.
                if (!blink.Running)
                    blink.Scale = eye.LocalScale;
                blink = blink with { Running = true, Opening = false, K = 1f };
                _nextBlink[i] += EffectRandom.Range(_timeBetween, 2f * _timeBetween);
            }
            if (blink.Running)
                blink = Step(eye, blink);
            _blinks[i] = blink;
        }
    }

    EyeBlink Step(Transform eye, EyeBlink blink)
    {
        if (!blink.Opening && blink.K > 0f)
        {
            blink.K -= Clock.DeltaTime * _blinkSpeed;
            eye.LocalScale = new Vector2(blink.Scale.X, blink.Scale.Y * blink.K);
            return blink;
        }
        blink.Opening = true;
        if (blink.K < 1f)
        {
            blink.K += Clock.DeltaTime * _blinkSpeed;
            eye.LocalScale = new Vector2(blink.Scale.X, blink.Scale.Y * blink.K);
            return blink;
        }
        eye.LocalScale = blink.Scale;
        blink.Running = false;
        return blink;
    }
}
