using System.Numerics;
using Qv.Engine;
using Qv.Engine.Physics;
using Qv.Engine.Scenes;

namespace Qv.Client.Car.Scripts;

/// <summary>A drone of a car that buzzes about its post and darts at an opponent's head that comes near.</summary>
public sealed class DroneMovement : Component
{
    public CarBehavior? _carScript;
    public float _movementForce = 1f;
    public Transform? _target;
    public float _attackDistance = 66f;
    public RigidBody? _rigid;
    Vector2 _force;

    /// <summary>An opponent's head is in reach and the drone aims at it rather than its post.</summary>
    public bool Attacking { get; private set; }

    protected override void Start() => _rigid ??= GetComponent<RigidBody>();

    protected override void Update()
    {
        if (_carScript == null || _target == null)
            return;
        Vector2 aim = _target.Position;
        Attacking = false;
        if (_carScript.Match?.GetClosestOpponent(aim, _carScript.Player) is { alive: true, Helmet: { } head }
            && Vector2.Distance(head.Position, Transform.Position) <= _attackDistance)
        {
            aim = head.Position;
            Attacking = true;
        }
        Vector2 direction = GameRandom.Range(0, 100) < 75
            ? new Vector2(GameRandom.Range(-1f, 1f), GameRandom.Range(-1f, 1f))
            : aim - Transform.Position;
        _force = direction.LengthSquared() > 0f ? Vector2.Normalize(direction) : Vector2.Zero;
    }

    protected override void FixedUpdate()
    {
        if (_rigid != null)
            _rigid.AddForce(_movementForce * _force * _rigid.Mass);
    }
}
