using System.Numerics;
using Qv.Client.Car;
using Qv.Client.Car.Scripts;
using Qv.Client.Content;
using Qv.Engine.Physics;
using Qv.Engine.Scenes;

namespace Qv.Client.Arena.Liquids;

/// <summary>Throws a big or small splash at the surface of a saga liquid when a car body hits it, at most once per half second per body.</summary>
public sealed class WaterEffectController : Component, ITriggerListener
{
    public const float RepeatSeconds = 0.5f;

    public float _smallSplashVelocity = 25f;
    public float _bigSplashVelocity = 100f;
    public float _effectSpawnHeight = 190f;

    readonly Dictionary<Collider, float> _waterHitTimes = new();
    readonly List<Collider> _expired = new();
    // The liquid's look hands its splashes over; until then, and once the look is gone, nothing splashes.
    SagaWaterEffects? _sagaWaterEffects;

    public SagaWaterEffects? SagaWaterEffects
    {
        get => _sagaWaterEffects;
        set => _sagaWaterEffects = value;
    }

    public int Splashes { get; private set; }

    public void OnTriggerEnter(Collider other)
    {
        if (_sagaWaterEffects is not { IsDestroyed: false } effects || !other.Object.CompareTag(CarBehavior.BodyTag)
            || _waterHitTimes.ContainsKey(other) || other.Object.GetComponent<RigidBody>() is not { } body)
            return;
        float vy = MathF.Abs(body.Velocity.Y);
        ParticleEffectID effect = vy > _bigSplashVelocity && effects.BigSplash != ParticleEffectID.None
            ? effects.BigSplash
            : vy > _smallSplashVelocity && effects.SmallSplash != ParticleEffectID.None
                ? effects.SmallSplash
                : ParticleEffectID.None;
        if (effect == ParticleEffectID.None)
            return;
        CarEffects.Spawn(World, effect, new Vector2(other.Object.Transform.Position.X, Transform.Position.Y + _effectSpawnHeight));
        Splashes++;
        _waterHitTimes[other] = Clock.Time;
    }

    protected override void Update()
    {
        if (_waterHitTimes.Count == 0)
            return;
        foreach ((Collider collider, float time) in _waterHitTimes)
        {
            if (Clock.Time - time > RepeatSeconds)
                _expired.Add(collider);
        }
        foreach (Collider collider in _expired)
            _waterHitTimes.Remove(collider);
        _expired.Clear();
    }
}
