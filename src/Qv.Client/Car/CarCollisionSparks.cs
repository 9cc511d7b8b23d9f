using Qv.Client.Car.Scripts;
using Qv.Client.Content;
using Qv.Engine.Scenes;

namespace Qv.Client.Car;

/// <summary>
/// Sparks on a car's hard hits: tyres react to the ground only, the body and the parts to everything.
/// The two effects are made once per car and shared by all its parts.
/// </summary>
public sealed class CarCollisionSparks
{
    readonly CarBehavior _car;
    ReusedEffect? _bigHitSparks;
    ReusedEffect? _smallHitSparks;

    public CarCollisionSparks(CarBehavior car) => _car = car;

    /// <summary>Puts the hit effects on every tyre, the body and the parts; nothing while the car effects are off.</summary>
    public void Add()
    {
        if (!_car.EffectsEnabled)
            return;
        World world = _car.World;
        var own = new List<Transform>(_car.AllParts.Count);
        foreach (SceneObject part in _car.AllParts)
            own.Add(part.Transform);
        _bigHitSparks = new ReusedEffect(ParticleEffectID.CarCollisionParticles);
        _smallHitSparks = new ReusedEffect(ParticleEffectID.CarCollisionSmallSparkles);
        // The side is not known yet: both colours of the big sparks are made now, silent.
        _bigHitSparks.Prepare(world, red: false);
        _bigHitSparks.Prepare(world, red: true);
        _smallHitSparks.Prepare(world, red: false);
        foreach (SceneObject tyre in _car.GetTyres())
            Add(tyre, own, onlyCollideGround: true);
        if (_car.Body != null)
            Add(_car.Body.Object, own, onlyCollideGround: false);
        foreach (SceneObject part in _car.Parts)
            Add(part, own, onlyCollideGround: false);
    }

    void Add(SceneObject part, List<Transform> own, bool onlyCollideGround)
    {
        CarCollisionEffects effects = part.AddComponent<CarCollisionEffects>();
        effects.Init(_car, own, onlyCollideGround);
        effects.UseEffects(_bigHitSparks!, _smallHitSparks!);
    }

    /// <summary>The car goes: its effects go back.</summary>
    public void Release()
    {
        _bigHitSparks?.Release();
        _smallHitSparks?.Release();
    }
}
