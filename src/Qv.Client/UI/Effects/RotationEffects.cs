using System.Collections;
using System.Numerics;
using Qv.Engine;
using Qv.Engine.Scenes;
using Qv.Engine.Time;

namespace Qv.Client.UI.Effects;

/// <summary>A back-and-forth swing about a centre angle, within a limit (also the walking legs of cars).</summary>
public sealed class LimitedRotation : Component, ISwingSpeed
{
    public bool randomDirection;
    public bool _backwardsDirection;
    public float limit = 20f;
    public float speed = 25f;
    public Curve curve = Curve.Linear(0f, 0f, 1f, 1f);
    public float _startRotation;
    public bool _followParentRotation;

    float _currentRot;
    float _startRot;
    int _dir = 1;

    public int Direction => _dir;

    float ISwingSpeed.SwingSpeed
    {
        get => speed;
        set => speed = value;
    }

    protected override void Start()
    {
        _startRot = Transform.Rotation;
        if (randomDirection && GameRandom.Range(0, 100) <= 49)
            _dir = -1;
        if (_backwardsDirection)
            _dir = -1;
        _currentRot += _startRotation;
    }

    protected override void Update()
    {
        if (_followParentRotation && Transform.Parent is { } parent)
            _startRot = parent.Rotation;
        _currentRot += Clock.DeltaTime * speed;
        float span = 2f * limit;
        if (span <= 0f)
        {
            Transform.Rotation = _startRot;
            return;
        }
        float s = curve.Evaluate(Curve.PingPong(_currentRot, span) / span);
        Transform.Rotation = _startRot + _dir * (s * span - limit);
    }
}

/// <summary>Swings its object along a sine of the game clock.</summary>
public sealed class PingPongRotation : Component
{
    public float _rotationLimit;
    public float _speed = 1f;
    public float _offset;

    protected override void Update() => Transform.Rotation = MathF.Sin((Clock.Time + _offset) * _speed) * _rotationLimit;
}

/// <summary>Orbits its object about a world point.</summary>
public sealed class RotateAroundMovement : Component
{
    public float speed = 5f;
    public bool randomizeDirection;
    public Vector2 point;
    public float startingRotation;

    protected override void OnCreate()
    {
        if (randomizeDirection && GameRandom.Range(0, 2) == 0)
            speed = -speed;
        Orbit(startingRotation);
    }

    protected override void Update() => Orbit(speed * Clock.DeltaTime);

    void Orbit(float degrees)
    {
        if (degrees == 0f)
            return;
        Matrix3x2 turn = Matrix3x2.CreateRotation(degrees * MathF.PI / 180f, point);
        Transform.SetPositionAndRotation(Vector2.Transform(Transform.Position, turn), Transform.Rotation + degrees);
    }
}

/// <summary>Spins its object, optionally at the speed of an orbit it belongs to.</summary>
public sealed class RotationMovement : Component
{
    public float speed;
    public float multiplier = 1f;
    public bool randomizeDirection;
    public RotateAroundMovement? parentMovement;

    protected override void OnCreate()
    {
        if (randomizeDirection && GameRandom.Range(0, 2) == 0)
            speed = -speed;
    }

    protected override void Start()
    {
        if (parentMovement != null)
            speed = parentMovement.speed;
    }

    protected override void Update() => Transform.LocalRotation += speed * multiplier * Clock.DeltaTime;
}

/// <summary>A steady local spin in game time.</summary>
public sealed class RotateTransform : Component
{
    public float _speed;

    protected override void Update() => Transform.LocalRotation += Clock.DeltaTime * _speed;
}

/// <summary>
/// Turns its object by <see cref="rotation"/> degrees per second about each axis. Flat objects turn about
/// z as they are; a turn about x or y shows as the object narrowing and flipping over along that axis.
/// </summary>
public sealed class MultiDimensionRotation : Component
{
    public Vector3 rotation;

    Vector2 _baseScale = Vector2.One;
    Vector2 _angles;

    protected override void Start() => _baseScale = Transform.LocalScale;

    protected override void Update()
    {
        float dt = Clock.DeltaTime;
        if (rotation.Z != 0f)
            Transform.LocalRotation += rotation.Z * dt;
        if (rotation.X == 0f && rotation.Y == 0f)
            return;
        _angles.X = (_angles.X + rotation.X * dt) % 360f;
        _angles.Y = (_angles.Y + rotation.Y * dt) % 360f;
        const float toRadians = MathF.PI / 180f;
        // Seen from the front, a turn about y shortens the width, one about x the height.
        Transform.LocalScale = new Vector2(_baseScale.X * MathF.Cos(_angles.Y * toRadians), _baseScale.Y * MathF.Cos(_angles.X * toRadians));
    }
}

/// <summary>A steady spin after all updates, in game or real time, either way at random.</summary>
public sealed class StaticRotator : Component
{
    public float speed = 50f;
    public bool randomDirection;
    public bool _unScaledTime;

    protected override void Start()
    {
        if (randomDirection && GameRandom.Range(0, 100) <= 49)
            speed = -speed;
    }

    protected override void LateUpdate() => Transform.LocalRotation += speed * (_unScaledTime ? Clock.UnscaledDeltaTime : Clock.DeltaTime);
}

/// <summary>Turns towards a target, snapping when the turn fraction of a frame reaches 1.</summary>
public sealed class RotateTowards : Component
{
    public float _torqueForce = 100f;
    public Transform? _target;

    protected override void Update()
    {
        if (_target == null)
            return;
        Vector2 to = _target.Position - Transform.Position;
        float aim = MathF.Atan2(to.Y, to.X) * 180f / MathF.PI;
        float fraction = Math.Clamp(_torqueForce * Clock.DeltaTime, 0f, 1f);
        float current = Transform.Rotation;
        float delta = ((aim - current) % 360f + 540f) % 360f - 180f;
        Transform.Rotation = current + delta * fraction;
    }
}

/// <summary>Keeps its world orientation whatever its parent does.</summary>
public sealed class LockRotation : Component
{
    float _rotation;

    protected override void Start() => _rotation = Transform.Rotation;

    protected override void LateUpdate() => Transform.Rotation = _rotation;
}

/// <summary>Keeps the local rotation it started with.</summary>
public sealed class LockRotationToParent : Component
{
    float _rotation;

    protected override void Start() => _rotation = Transform.LocalRotation;

    protected override void Update() => Transform.LocalRotation = _rotation;
}

/// <summary>Takes another object's world rotation as its own local rotation.</summary>
public sealed class LockRotationToTransform : Component
{
    public Transform? _transform;

    protected override void Update()
    {
        if (_transform != null && !_transform.Object.IsDestroyed)
            Transform.LocalRotation = _transform.Rotation;
    }
}

/// <summary>Keeps a part upright under a turning parent.</summary>
public sealed class LockRotationToZero : Component
{
    protected override void Start() => Transform.Rotation = 0f;

    protected override void LateUpdate() => Transform.Rotation = 0f;
}

/// <summary>Keeps a UI element's world angle while its parents turn.</summary>
public sealed class StabileUIElement : Component
{
    float _angle;

    protected override void Start() => _angle = Transform.Rotation;

    protected override void LateUpdate() => Transform.Rotation = _angle;
}

/// <summary>Pulses its scale along a sine of the game clock from a random phase.</summary>
public sealed class PingPongScale : Component
{
    public float _scaleAmount;
    public float _speed;

    float _offset;

    // The phase only keeps pulses out of step; it must not take a number from a match's seeded stream.
    protected override void Start() => _offset = EffectRandom.Value;

    protected override void Update()
    {
        float s = MathF.Sin((Clock.Time + _offset) * _speed) * _scaleAmount + 1f;
        Transform.LocalScale = new Vector2(s, s);
    }
}

/// <summary>Drives one axis of its scale along a looping curve for as long as it lives.</summary>
public sealed class LimitedScaleLoop : Component
{
    public enum Axis
    {
        x = 0,
        y = 1,
    }

    public Curve _scaleCurve = new([new CurveKey(0f, 1f, 0f, 0f), new CurveKey(0.5f, 1.1f, 0f, 0f), new CurveKey(1f, 1f, 0f, 0f)], CurveWrap.Loop);
    public float _scaleTime = 1f;
    public Axis _axis = Axis.x;

    protected override void Start() => StartRoutine(Loop());

    IEnumerator Loop()
    {
        float time = 0f;
        while (true)
        {
            Vector2 scale = Transform.LocalScale;
            float v = _scaleCurve.Evaluate(time);
            Transform.LocalScale = _axis == Axis.x ? new Vector2(v, scale.Y) : new Vector2(scale.X, v);
            time += _scaleTime > 0f ? Clock.DeltaTime / _scaleTime : 0f;
            yield return null;
        }
    }
}

/// <summary>Squashes and stretches a list of objects along two curves of the game clock.</summary>
public sealed class SlimeScaler : Component
{
    public List<Transform?> _objectsToScale = [];
    public float _speed = 1f;
    public Curve _xScale = Curve.Constant(1f);
    public Curve _yScale = Curve.Constant(1f);

    protected override void Update()
    {
        float t = Clock.Time * _speed;
        Vector2 scale = new(_xScale.Evaluate(t), _yScale.Evaluate(t));
        foreach (Transform? item in _objectsToScale)
        {
            if (item != null && !item.Object.IsDestroyed)
                item.LocalScale = scale;
        }
    }
}
