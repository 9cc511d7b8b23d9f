using System.Numerics;
using Qv.Client.Content;
using Qv.Engine.Physics;
using Qv.Engine.Scenes;

namespace Qv.Client.Car.Scripts;

/// <summary>
/// A slime punch: something touching it flings every loose body in reach toward a target point, then
/// the car is pressed down and pushed back. It rests <see cref="_delay"/> seconds after a punch that hit.
/// </summary>
public sealed class CowSlimePunch : CarTriggerScript, ITriggerListener
{
    public float _radius = 10f;
    public Transform? _forceTarget;
    public float _force;
    public float _torque;
    public List<RigidBody> _ignoredParts = new();
    public float _delay = 1f;
    public ParticleEffectID _punchEffect = ParticleEffectID.None;
    public RigidBody? _recoilBody;
    public float _recoilForce = 166f;
    public Transform? _recoilTarget;
    public float _downWardForce = 33333f;
    public RigidBody? _downwardBody;
    public CarTriggerScript? _triggerScript;
    float _lastPunch;

    readonly List<Collider> _inReach = new();
    readonly HashSet<RigidBody> _hit = new();

    public void OnTriggerEnter(Collider other)
    {
        if (Clock.Time < _lastPunch + _delay || other.AttachedBody == null || other.IsTrigger
            || other.Object.CompareTag("Bullet") || BelongsToOwnCar(other))
            return;
        Bite();
    }

    bool BelongsToOwnCar(Collider other) =>
        _carScript != null && (_carScript.AllColliders.Contains(other) || _carScript.Match?.LookForCar(other.Object, false) == _carScript);

    /// <summary>One punch; nothing (and no rest) when no body in reach can be hit.</summary>
    public void Bite()
    {
        Vector2 target = (_forceTarget ?? Transform).Position;
        _inReach.Clear();
        _hit.Clear();
        PhysicsSystem.Of(World).Simulation.OverlapCircle(Transform.Position, _radius, LayerMask.All, _inReach);
        foreach (Collider collider in _inReach)
        {
            // A body with several colliders in reach is flung once, not once per collider.
            if (collider.AttachedBody is not { Type: BodyType.Dynamic } body || body.IsDestroyed
                || _ignoredParts.Contains(body) || !_hit.Add(body))
                continue;
            Vector2 toTarget = target - collider.Object.Transform.Position;
            body.Velocity = (toTarget.LengthSquared() > 0f ? Vector2.Normalize(toTarget) : Vector2.Zero) * _force;
            body.AddTorque(_torque * body.Mass);
        }
        if (_hit.Count == 0)
            return;
        _lastPunch = Clock.Time;
        _triggerScript?.Activate();
        (_carScript?.Match ?? World.FindComponent<ICarMatchHost>()?.CarMatch)?.ShakeCamera(CarScriptShakes.Gentle);
        CarEffects.Spawn(World, _punchEffect, Transform.Position);
        _downwardBody?.AddForce(new Vector2(0f, -_downWardForce * _downwardBody.Mass));
        if (_recoilBody != null)
        {
            Vector2 back = (_recoilTarget ?? Transform).Position - _recoilBody.Position;
            if (back.LengthSquared() > 0f)
                _recoilBody.AddForce(Vector2.Normalize(back) * (_recoilBody.Mass * _recoilForce));
        }
    }

    /// <summary>Game time of the last punch that hit something; 0 before any.</summary>
    public float LastPunch => _lastPunch;
}
