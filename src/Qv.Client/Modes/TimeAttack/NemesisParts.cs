using System.Numerics;
using Qv.Client.Car;
using Qv.Client.Match;
using Qv.Engine.Physics;
using Qv.Engine.Scenes;

namespace Qv.Client.Modes.TimeAttack;

/// <summary>What hurt a part of the nemesis.</summary>
public enum TimeAttackDamageSource
{
    Boss = 0,
    Player = 1,
}

/// <summary>Marks a part of a nemesis: the nemesis it belongs to, the source and the multiplier of its damage.</summary>
public sealed class DamagePartBehaviour : Component
{
    public TimeAttackNemesisController? Boss;
    public TimeAttackDamageSource Source = TimeAttackDamageSource.Boss;
    public float DamageMultiplier = 1f;
}

/// <summary>A physical eye of the nemesis, pulled every physics step toward the driver head of the player's car.</summary>
public sealed class PhysicalEyeFollow : Component
{
    public float _force = 200f;
    RigidBody? _body;
    CarBehavior? _car;

    protected override void Start()
    {
        _body = GetComponent<RigidBody>();
        if (BaseScene.instance is TimeAttackScene scene)
            _car = scene.GetCarByTeam(1);
    }

    protected override void FixedUpdate()
    {
        if (_body == null || _car is not { IsDestroyed: false } car || car.HelmetBehaviour is not { IsDestroyed: false } head)
            return;
        Vector2 pull = -(_body.Position - head.Transform.Position) * _body.Mass * _force * Clock.DeltaTime;
        _body.AddForce(pull);
    }
}

/// <summary>On a one-off effect: the object goes once its particles are done.</summary>
public sealed class ParticleAutoDestroy : Component
{
    Qv.Engine.Rendering.ParticleSystem? _particles;
    float _age;

    protected override void Start() => _particles = Object.GetComponentInChildren<Qv.Engine.Rendering.ParticleSystem>();

    protected override void Update()
    {
        _age += Clock.UnscaledDeltaTime;
        // A frame to start, then gone with its last particle.
        if (_age > 0.1f && (_particles == null || !_particles.IsAlive))
            Object.Destroy();
    }
}
