using System.Collections;
using System.Numerics;
using Qv.Client.Car;
using Qv.Client.Car.Scripts;
using Qv.Client.Content;
using Qv.Client.Match;
using Qv.Engine.Physics;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.Time;
using Color = Qv.Engine.Rendering.Color;

namespace Qv.Client.Arena.Orbs;

/// <summary>
/// A floating explosive ball. Left alone it hovers and, once armed, hurls itself at the head of a
/// nearby car that is not a robot; a robot's picker catches it, and it then flies at an opponent of
/// its holder. Knocked loose it falls and goes off a few seconds later; thrown, it goes off on its
/// first contact.
/// </summary>
public sealed class OrbBehaviour : Component, ICollisionListener
{
    public enum State
    {
        Idle = 0,
        Detached = 1,
        Picked = 2,
        Throw = 3,
    }

    public const float HoldDistance = 7.5f;
    public const float LookInterval = 0.15f;

    // Not a whole second, so not one of the shared waits: kept, as an orb looks around several times a second.
    static readonly Wait s_look = Wait.Seconds(LookInterval);

    public RigidBody? _rigid;
    public float _returnForce = 15000f;
    public float _robotFloatForce = 25000f;
    public float _robotFloatDrag = 2f;
    public float _idleArmingTime = 1.5f;
    public float _lifeTime = 5f;
    public ParticleEffectID _explosionEffect = ParticleEffectID.OrbExplosion;
    public float _throwForce = 5000f;
    public float _throwDistance = 75f;
    public float _throwSetupDuration = 1f;
    public float _throwForceDuration = 0.5f;
    public Curve _throwForceCurve = Curve.Constant(1f);
    public SpriteRenderer? _border;
    public SceneObject? _neutralGlow;
    public SceneObject? _blueGlow;
    public SceneObject? _redGlow;
    public ParticleSystem? _catchEffect;
    Vector2 _startPosition;
    State _state = State.Idle;
    Transform? _pickupTarget;
    Routine? _detachedRoutine;
    Routine? _idleRoutine;
    CarBehavior? _carScript;
    float _angle;
    readonly List<CarBehavior> _inReach = new();
    // A spot's orb goes off by being put away, not destroyed, and the spot brings it back.
    bool _kept;
    bool _goneOff;
    bool _launchPending;
    int _life;
    float _gravityAtStart;
    float _dragAtStart;
    bool _neutralGlowAtStart;
    bool _blueGlowAtStart;
    bool _redGlowAtStart;
    Color _borderAtStart;

    public State CurrentState => _state;

    public CarBehavior? Holder => _carScript;

    /// <summary>Counts the orb's comebacks: a catcher's hold on it ends with the life it caught.</summary>
    public int Life => _life;

    /// <summary>A kept orb that went off and is out of play, waiting for its comeback.</summary>
    public bool IsPutAway => _goneOff && !Object.ActiveSelf;

    protected override void Start()
    {
        _rigid ??= GetComponent<RigidBody>();
        if (_rigid != null)
        {
            _gravityAtStart = _rigid.GravityScale;
            _dragAtStart = _rigid.LinearDrag;
        }
        _neutralGlowAtStart = _neutralGlow?.ActiveSelf ?? false;
        _blueGlowAtStart = _blueGlow?.ActiveSelf ?? false;
        _redGlowAtStart = _redGlow?.ActiveSelf ?? false;
        _borderAtStart = _border?.Color ?? default;
        Launch();
        _idleRoutine = StartRoutine(IdleRoutine(afterComeback: false));
    }

    void Launch()
    {
        _startPosition = Transform.Position;
        _rigid?.AddForce(new Vector2(0f, 100f * (_rigid?.Mass ?? 0f)));
    }

    /// <summary>From now on going off puts the orb away (inactive) for <see cref="ComeBack"/>, instead of destroying it.</summary>
    public void KeepForComeback() => _kept = true;

    /// <summary>Brings a put-away orb back at a pose as a new copy of its template would come: idle, neutral, at rest.</summary>
    public void ComeBack(Vector2 position, float rotation)
    {
        if (!_kept || !IsPutAway || IsDestroyed)
            throw new InvalidOperationException("Only a kept orb that went off comes back");
        StopAllRoutines();
        _life++;
        _goneOff = false;
        _state = State.Idle;
        _pickupTarget = null;
        _carScript = null;
        _angle = 0f;
        _detachedRoutine = null;
        if (_rigid != null)
        {
            _rigid.GravityScale = _gravityAtStart;
            _rigid.LinearDrag = _dragAtStart;
            // Out of the world it keeps the speeds it left with; a new copy has none.
            _rigid.Velocity = Vector2.Zero;
            _rigid.AngularVelocity = 0f;
        }
        _neutralGlow?.SetActive(_neutralGlowAtStart);
        _blueGlow?.SetActive(_blueGlowAtStart);
        _redGlow?.SetActive(_redGlowAtStart);
        if (_border != null)
            _border.Color = _borderAtStart;
        if (_catchEffect != null)
        {
            _catchEffect.Stop();
            _catchEffect.Clear();
        }
        Transform.Position = position;
        Transform.Rotation = rotation;
        Object.SetActive(true);
        // A new copy would start in the next frame's start pass: the push goes with the next physics
        // step and the arming wait counts from the next frame, as they would have.
        _launchPending = true;
        _idleRoutine = StartRoutine(IdleRoutine(afterComeback: true));
    }

    protected override void FixedUpdate()
    {
        if (_launchPending)
        {
            _launchPending = false;
            Launch();
        }
        if (_rigid == null)
            return;
        float step = Clock.DeltaTime;
        if (_state == State.Idle)
            _rigid.AddForce(Toward(_startPosition) * (_returnForce * _rigid.Mass * step));
        else if (_state == State.Picked && _pickupTarget is { Object.IsDestroyed: false } anchor)
        {
            Vector2 up = Rotate(anchor.Up, _angle);
            _rigid.AddForce(Toward(anchor.Position + up * HoldDistance) * (_robotFloatForce * _rigid.Mass * step));
        }
    }

    Vector2 Toward(Vector2 point)
    {
        Vector2 d = point - Transform.Position;
        return d.LengthSquared() > 1e-6f ? Vector2.Normalize(d) : Vector2.Zero;
    }

    static Vector2 Rotate(Vector2 v, float degrees)
    {
        float r = degrees * MathF.PI / 180f;
        float c = MathF.Cos(r), s = MathF.Sin(r);
        return new Vector2(v.X * c - v.Y * s, v.X * s + v.Y * c);
    }

    public void OnCollisionEnter(in Collision collision)
    {
        if (_state == State.Idle)
        {
            _state = State.Detached;
            if (_rigid != null)
            {
                _rigid.LinearDrag = 0f;
                _rigid.GravityScale = 1f;
            }
            StopRoutine(_idleRoutine);
            _detachedRoutine = StartRoutine(DetachedRoutine());
        }
        else if (_state == State.Throw)
        {
            Explode();
        }
    }

    IEnumerator DetachedRoutine()
    {
        yield return Wait.Seconds(_lifeTime);
        if (_state == State.Detached)
            Explode();
    }

    IEnumerator IdleRoutine(bool afterComeback)
    {
        if (afterComeback)
            yield return null;
        yield return Wait.Seconds(_idleArmingTime);
        while (true)
        {
            if (FirstCarInReach(opponentsOfHolder: false) is { Helmet: { } head })
            {
                StartRoutine(Throw(head.Transform));
                yield break;
            }
            yield return s_look;
        }
    }

    static bool IsRobot(CarBehavior car) => car.Info?.GetTraits().Contains(CarTraits.Robot) ?? false;

    /// <summary>The first living car in reach: any but a robot when loose, an opponent of the holder when held.</summary>
    CarBehavior? FirstCarInReach(bool opponentsOfHolder)
    {
        if (BaseScene.instance is not { } scene)
            return null;
        scene.GetNearbyCars(Transform.Position, _throwDistance, _inReach);
        CarBehavior? found = null;
        foreach (CarBehavior car in _inReach)
        {
            if (car.alive && (opponentsOfHolder ? car.Player != _carScript?.Player : !IsRobot(car)))
            {
                found = car;
                break;
            }
        }
        // The list must not keep a car alive after it left the match.
        _inReach.Clear();
        return found;
    }

    /// <summary>Catches the orb for <paramref name="car"/>; false when it is already held or thrown.</summary>
    public bool PickOrb(Transform target, CarBehavior car, List<Collider> otherOrbColliders)
    {
        if (_state is State.Picked or State.Throw)
            return false;
        _neutralGlow?.SetActive(false);
        if (_border != null)
            _border.Color = car.Player == 1 ? Color.Parse("#00FFFF") : Color.Parse("#FF3030");
        (car.Player == 1 ? _blueGlow : _redGlow)?.SetActive(true);
        CarEffects.PlayWithChildren(_catchEffect, true);
        if (_rigid != null)
        {
            _rigid.GravityScale = 0f;
            _rigid.LinearDrag = _robotFloatDrag;
        }
        _state = State.Picked;
        _pickupTarget = target;
        _carScript = car;
        StopRoutine(_idleRoutine);
        StopRoutine(_detachedRoutine);
        if (GetComponent<Collider>() is { } own)
        {
            PhysicsWorld simulation = PhysicsSystem.Of(World).Simulation;
            foreach (Collider part in car.AllColliders)
                simulation.IgnoreCollision(own, part);
            foreach (Collider orb in otherOrbColliders)
                simulation.IgnoreCollision(own, orb);
        }
        StartRoutine(HoldRoutine());
        return true;
    }

    public void SetTargetAngle(float angle) => _angle = angle;

    IEnumerator HoldRoutine()
    {
        yield return Wait.Seconds(_throwSetupDuration);
        while (true)
        {
            if (FirstCarInReach(opponentsOfHolder: true) is { Helmet: { } head })
            {
                StartRoutine(Throw(head.Transform));
                yield break;
            }
            yield return s_look;
        }
    }

    public IEnumerator Throw(Transform target)
    {
        _state = State.Throw;
        if (_rigid != null)
            _rigid.LinearDrag = 1f;
        float t = 0f;
        // A kept orb that went off pushes no more: the push would wait on its body for its comeback.
        while (t < 1f && !_goneOff)
        {
            if (_rigid != null && !target.Object.IsDestroyed)
                _rigid.AddForce(Toward(target.Position) * (_throwForce * _throwForceCurve.Evaluate(t) * _rigid.Mass * Clock.DeltaTime));
            t += Clock.DeltaTime / _throwForceDuration;
            yield return null;
        }
        if (_rigid != null)
            _rigid.LinearDrag = 0f;
    }

    public void Explode()
    {
        if (IsDestroyed || Object.IsDestroying || _goneOff)
            return;
        ICarMatch? match = BaseScene.instance?.CarMatch;
        match?.ShakeCamera(CarScriptShakes.Default);
        CarEffects.Spawn(World, _explosionEffect, Transform.Position, match?.LevelRoot);
        if (!_kept)
        {
            Object.Destroy();
            return;
        }
        _goneOff = true;
        StartRoutine(PutAway());
    }

    // Out of play when a destroyed copy would be: it plays and is drawn to the end of this frame.
    IEnumerator PutAway()
    {
        yield return Wait.EndOfFrame;
        Object.SetActive(false);
    }
}
