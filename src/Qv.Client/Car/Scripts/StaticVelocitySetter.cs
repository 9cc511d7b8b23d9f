/*
 * While a body stays in the area, every trigger call overwrites one component of its velocity, so
 * other forces cannot build up along that axis. The list of colliders already met separates this
 * constant hold from the particles, animation and shake, which run once per listed collider.
 */
using Qv.Engine.Physics;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.Time;

namespace Qv.Client.Car.Scripts;

/// <summary>Holds every loose body in its area at a fixed speed along one axis; each newcomer gets a splash.</summary>
public sealed class StaticVelocitySetter : Component, ITriggerListener
{
    public enum Axis
    {
        x = 0,
        y = 1,
    }

    public CarBehavior? _carScript;
    public float _velocity = 100f;
    public Axis _axis = Axis.x;
    public ParticleSystem? _collisionParticles;
    public bool _screenShakeOnHit;
    public string _collisionAnimationState = "";
    public float _lastParticles = -99f;
    public Animator? _animator;
    public List<Collider> _collided = new();

    protected override void Start()
    {
        if (_collisionAnimationState.Length > 0)
            _animator ??= GetComponent<Animator>();
    }

    public void OnTriggerStay(Collider other)
    {
        // Without a car the area always works; with one it stops at the car's death. Static and
        // kinematic bodies are left alone.
        if ((_carScript != null && !_carScript.alive) || other.Object.GetComponent<RigidBody>() is not { Type: BodyType.Dynamic } body)
            return;
        // With axis x and velocity 100, a body moving at (5, -30) goes on at (100, -30).
        body.Velocity = _axis == Axis.x ? body.Velocity with { X = _velocity } : body.Velocity with { Y = _velocity };
        if (_collided.Contains(other))
            return;
        _collided.Add(other);
        if (_collisionParticles != null)
        {
            _collisionParticles.Play();
            _lastParticles = Clock.Time;
        }
        if (_collisionAnimationState.Length > 0)
            _animator?.Play(_collisionAnimationState);
        // The car's own match comes first, then the one hosted in the world; with neither there is
        // no shake.
        if (_screenShakeOnHit)
            (_carScript?.Match ?? World.FindComponent<ICarMatchHost>()?.CarMatch)?.ShakeCamera(CarScriptShakes.Gentle);
    }
}
