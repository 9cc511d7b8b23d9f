using System.Numerics;
using Qv.Client.App;
using Qv.Engine;
using Qv.Engine.Physics;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.Time;
using Qv.Engine.UI;

namespace Qv.Client.UI;

// Floating decorations draw from the effects' own generator, never the game's seeded one, so that
// floaters in a stadium or a menu do not change the match that a seed replays.

/// <summary>Floats a list of objects up and down (or sideways, or towards a target) at their own speeds and ranges.</summary>
public sealed class CrystalFloater : Component
{
    public Curve _floatCurve = Curve.Linear(0f, 0f, 1f, 1f);
    public float _minSpeed;
    public float _maxSpeed;
    public float _minAmount;
    public float _maxAmount;
    public List<Transform?> _transforms = [];
    public Transform? _target;
    public bool _sideways;
    public float _scale = 1f;
    public float _delay;

    readonly List<float> _speeds = [];
    readonly List<float> _amounts = [];
    readonly List<Vector2> _startingPositions = [];
    float _time;

    protected override void Start()
    {
        for (int i = _transforms.Count - 1; i >= 0; i--)
        {
            if (_transforms[i] is null)
                _transforms.RemoveAt(i);
        }
        foreach (Transform? item in _transforms)
        {
            float speed = _minSpeed + (_maxSpeed - _minSpeed) * Effects.EffectRandom.Value;
            _speeds.Add(Effects.EffectRandom.Value >= 0.5f ? speed : -speed);
            _amounts.Add(_minAmount + (_maxAmount - _minAmount) * Effects.EffectRandom.Value);
            _startingPositions.Add(item!.GetLocalPoint());
        }
    }

    protected override void Update()
    {
        _time += Clock.DeltaTime;
        if (_time < _delay)
            return;
        int count = Math.Min(_transforms.Count, _startingPositions.Count);
        for (int i = 0; i < count; i++)
        {
            float v = _floatCurve.Evaluate(Curve.PingPong(_time * _speeds[i] * _scale, 1f)) * _amounts[i];
            float horizontal = _sideways ? v : 0f;
            float vertical = _sideways ? 0f : v;
            if (_transforms[i] is not { } item || item.Object.IsDestroyed || !item.Object.ActiveSelf)
                continue;
            Vector2 start = _startingPositions[i];
            if (_target is null)
            {
                item.SetLocalPoint(start + new Vector2(horizontal, vertical));
                continue;
            }
            Vector2 away = start - _target.Position;
            item.SetLocalPoint(away == Vector2.Zero ? start : start + vertical * Vector2.Normalize(away));
        }
    }

    protected override void OnDisable()
    {
        int count = Math.Min(_transforms.Count, _startingPositions.Count);
        for (int i = 0; i < count; i++)
        {
            if (_transforms[i] is { } item && !item.Object.IsDestroyed)
                item.SetLocalPoint(_startingPositions[i]);
        }
    }
}

/// <summary>Lets a UI element drift inside a small square and rock gently.</summary>
public sealed class ConstantWiggleMovement : Component
{
    public float rectSize = 10f;
    public float maxRotation = 3f;
    public float movementTime = 3f;
    public float rotationTime = 3.5f;
    public Curve curve = Curve.EaseInOut(0f, 0f, 1f, 1f);

    float _startRotation;
    Vector2 _startPosition;
    float _timer1;
    float _timer2;
    float _rotationTimer;
    float _move1Target;
    float _move2Target;
    float _previous1Target;
    float _previous2Target;
    RectLayout? _rt;

    protected override void Start() => Reset();

    /// <summary>Starts the wiggle again around where the element is now.</summary>
    public void Reset()
    {
        _timer1 = 0f;
        _timer2 = movementTime / 2f;
        _rotationTimer = rotationTime / 2f;
        _rt = GetComponent<RectLayout>();
        if (_rt is null)
            return;
        _startRotation = Transform.LocalRotation;
        _startPosition = _rt.AnchoredPosition;
        NewMovementTarget(1);
        NewMovementTarget(2);
    }

    /// <summary>A new target on axis 1 (x) or 2 (y).</summary>
    public void NewMovementTarget(int direction)
    {
        float Pick(float start) => start - rectSize / 2f + rectSize * GameRandom.Value;
        switch (direction)
        {
            case 1:
                _previous1Target = _move1Target;
                _move1Target = Pick(_startPosition.X);
                break;
            case 2:
                _previous2Target = _move2Target;
                _move2Target = Pick(_startPosition.Y);
                break;
        }
    }

    protected override void Update()
    {
        if (_rt is null)
            return;
        float dt = Clock.DeltaTime;
        _timer1 += dt;
        _timer2 += dt;
        _rotationTimer += dt;
        if (_timer1 > movementTime)
        {
            _timer1 -= movementTime;
            NewMovementTarget(1);
        }
        if (_timer2 > movementTime)
        {
            _timer2 -= movementTime;
            NewMovementTarget(2);
        }
        _rt.AnchoredPosition = new Vector2(
            _previous1Target + (_move1Target - _previous1Target) * curve.Evaluate(_timer1 / movementTime),
            _previous2Target + (_move2Target - _previous2Target) * curve.Evaluate(_timer2 / movementTime));
        Transform.LocalRotation = _startRotation - maxRotation + 2f * maxRotation * curve.Evaluate(Curve.PingPong(_rotationTimer / rotationTime, 1f));
    }
}

/// <summary>Keeps its object at a distance from its anchor in proportion to another object's distance from its own anchor.</summary>
public sealed class DistanceMover : Component
{
    public Vector2 anchor;
    public Vector2 targetAnchor;
    public SceneObject? target;

    float _defaultDistance;
    float _targetDefaultDistance;
    Vector2 _unit;
    Vector2 _anchorLocalPosition;
    Vector2 _targetAnchorLocalPosition;

    protected override void Start()
    {
        _defaultDistance = anchor.Length();
        _anchorLocalPosition = Transform.LocalPosition + anchor;
        _targetAnchorLocalPosition = (target?.Transform.LocalPosition ?? Vector2.Zero) + targetAnchor;
        _targetDefaultDistance = targetAnchor.Length();
        _unit = anchor == Vector2.Zero ? Vector2.Zero : Vector2.Normalize(-anchor);
    }

    protected override void Update()
    {
        if (target is null || _targetDefaultDistance == 0f)
            return;
        float d = Vector2.Distance(target.Transform.LocalPosition, _targetAnchorLocalPosition);
        Transform.LocalPosition = _anchorLocalPosition + _unit * _defaultDistance * d / _targetDefaultDistance;
    }
}

/// <summary>Pushes its body towards a point near the top-right corner of the main camera's view, and bursts when it gets there.</summary>
public sealed class ForceTowardsTarget : Component
{
    public const float ArrivalDistance = 15f;

    public float _speed = 2000f;
    public Curve _speedCurve = Curve.Constant(1f);
    public float _curveDuration = 1f;
    public Vector2 _target;
    public ParticleSystem? _particles;
    public SceneObject? _sprite;

    float _time;
    RigidBody? _rigid;
    bool _finished;

    public bool IsFinished => _finished;

    protected override void Start()
    {
        _rigid = GetComponent<RigidBody>();
        if (_rigid is not null)
            _rigid.LinearDrag = 0f;
    }

    protected override void Update()
    {
        if (_finished || _rigid is null || World.FindObjectWithTag("MainCamera")?.GetComponent<Camera>() is not { } camera)
            return;
        var (width, height) = DeviceScreen.Size(World);
        float size = camera.OrthographicSize;
        // The match camera travels with the cars: the aim stays at the same place of its view.
        Vector2 aim = camera.Transform.Position + new Vector2(size * DeviceScreen.AspectRatio(width, height) + _target.X, size + _target.Y);
        Vector2 d = aim - Transform.Position;
        if (d.Length() < ArrivalDistance)
        {
            _sprite?.SetActive(false);
            if (_particles is not null)
                Emitters.PlayWithChildren(_particles);
            _finished = true;
            _rigid.Velocity = Vector2.Zero;
        }
        Vector2 direction = d == Vector2.Zero ? Vector2.Zero : Vector2.Normalize(d);
        _rigid.AddForce(direction * _speedCurve.Evaluate(MathF.Min(_time, 1f)) * _speed * _rigid.Mass * Clock.DeltaTime);
        _time += Clock.DeltaTime / _curveDuration;
    }
}

/// <summary>Slides a UI element back and forth along one axis, or once per <see cref="Play"/>.</summary>
public sealed class SmoothPositionAnimation : Component
{
    public Curve movementCurve = Curve.EaseInOut(0f, 0f, 1f, 1f);
    public float movementMagnitude = 10f;
    public float movementSpeed = 0.3f;
    public bool playOnce;
    public bool resetAfterPlayedOnce = true;
    public bool singlePlaying;
    public bool vertical = true;

    float _timer;
    RectLayout? _rt;
    Vector2 _startPosition;

    protected override void Start()
    {
        _rt = GetComponent<RectLayout>();
        _startPosition = Transform.GetLocalPoint();
    }

    public void Play() => singlePlaying = true;

    public void ResetAnimation() => _timer = 0f;

    protected override void Update()
    {
        if (!playOnce || singlePlaying)
            _timer += Clock.DeltaTime * movementSpeed;
        if (_timer > 1f)
        {
            if (playOnce)
            {
                singlePlaying = false;
                _timer = resetAfterPlayedOnce ? 0f : 1f;
            }
            else
            {
                _timer -= 1f;
            }
        }
        float v = movementCurve.Evaluate(_timer) * movementMagnitude;
        Vector2 point = vertical ? new Vector2(_startPosition.X, _startPosition.Y + v) : new Vector2(_startPosition.X + v, _startPosition.Y);
        if (_rt is not null)
            _rt.AnchoredPosition = point;
        else
            Transform.LocalPosition = point;
    }
}

/// <summary>Marks an object whose place is kept in step with another.</summary>
public class SyncTransform : Component
{
}

/// <summary>Marks an object whose place and motion are kept in step with another.</summary>
public sealed class AdvancedSyncTransform : SyncTransform
{
}

/// <summary>Marks an object that is kept in step and never moves.</summary>
public sealed class SyncConstant : Component
{
}

/// <summary>Walks sideways between two borders, turning round at each, while bobbing up and down.</summary>
public sealed class SineMovement : Component
{
    public float amplitude = 0.5f;
    public float speed = 15f;
    public float border = 20f;
    public float direction = -1f;

    protected override void Update()
    {
        Vector2 position = Transform.Position;
        float x = position.X + speed * direction * Clock.DeltaTime;
        if (x >= border || x < -border)
        {
            float old = direction;
            direction = -direction;
            Transform.LocalScale = new Vector2(old, 1f);
        }
        float y = position.Y + MathF.Cos(Clock.Time) * amplitude * Clock.DeltaTime;
        Transform.Position = new Vector2(x, y);
    }
}

/// <summary>Swings about the world origin along a fixed offset.</summary>
public sealed class PingPongPosition : Component
{
    public Vector2 _offsetAmount;
    public float _speed = 1f;

    protected override void Start() => Step();

    protected override void Update() => Step();

    void Step()
    {
        float s = MathF.Sin(Clock.Time * _speed);
        Transform.Position = new Vector2(s * _offsetAmount.X, s * _offsetAmount.Y);
    }
}

/// <summary>Moves by velocities read from two curves over time.</summary>
public sealed class CurveMovement : Component
{
    public Curve horizontalMovement = Curve.Constant(0f);
    public Curve verticalMovement = Curve.Constant(0f);
    public bool useUnscaledTime;
    public float horizontalSpeed = 1f;
    public float verticalSpeed = 1f;
    public float horizontalOffset;
    public float verticalOffset;

    float timePassed;

    protected override void Update()
    {
        timePassed += useUnscaledTime ? Clock.UnscaledDeltaTime : Clock.DeltaTime;
        Transform.Position += new Vector2(horizontalMovement.Evaluate(horizontalSpeed * timePassed) * horizontalOffset,
            verticalMovement.Evaluate(verticalSpeed * timePassed) * verticalOffset);
    }
}

/// <summary>Sends a wave of parts outwards along a curve and removes itself at the end.</summary>
public sealed class LaserWaveMovement : Component
{
    public List<Transform> _waveParts = [];
    public float _duration = 3f;
    public float _distance = 300f;
    public Curve _movementCurve = Curve.Linear(0f, 0f, 1f, 1f);

    float _current;

    protected override void Update()
    {
        if (_current > 1f)
            Object.Destroy();
        foreach (Transform part in _waveParts)
            part.LocalPosition = new Vector2(0f, _movementCurve.Evaluate(_current) * _distance);
        _current += Clock.DeltaTime / _duration;
    }
}

/// <summary>Stands where its target stands, after everything else has moved this frame.</summary>
public sealed class TargetFollow : Component
{
    public Transform? Target;

    protected override void LateUpdate()
    {
        if (Target is not null && !Target.Object.IsDestroyed)
            Transform.Position = Target.Position;
    }
}

/// <summary>Trails its target by a few frames.</summary>
public sealed class DelayedFollow : Component
{
    public int _frames = 3;
    public Transform? _target;

    readonly Queue<Vector2> _previousPositions = new();
    float _time;

    protected override void OnEnable() => _time = 0f;

    protected override void Update()
    {
        if (_target is null || _target.Object.IsDestroyed)
            return;
        _previousPositions.Enqueue(_target.Position);
        _time += Clock.DeltaTime;
        if (_previousPositions.Count >= _frames)
            Transform.Position = _previousPositions.Dequeue();
    }
}

/// <summary>Moves an element by a fixed offset from its place, and back.</summary>
public sealed class OffsetElement : Component
{
    public Vector2 _offsetAmount;
    public Vector2 _origPosition;

    public void Offset() => Transform.SetLocalPoint(_origPosition + _offsetAmount);

    public void Reset() => Transform.SetLocalPoint(_origPosition);
}

/// <summary>Drifts diagonally from the world origin and starts again at a limit.</summary>
public sealed class PositionOffset : Component
{
    public float _offsetLimit = 10f;
    public float _speed = 1f;
    public int _horizontalSpeed = 1;
    public int _verticalSpeed = 2;

    float _offsetProgress;

    protected override void Start() => Place();

    protected override void Update()
    {
        _offsetProgress += Clock.DeltaTime * _speed;
        if (_offsetProgress >= _offsetLimit)
            _offsetProgress = 0f;
        Place();
    }

    void Place() => Transform.Position = new Vector2(_offsetProgress * _horizontalSpeed, -_offsetProgress * _verticalSpeed);
}
