using Qv.Client.Car.Scripts;
using Qv.Client.Content;
using Qv.Engine.Scenes;

namespace Qv.Client.Car;

// Sparks on hard hits: tyres react to the ground only, the body and the parts to everything.
public sealed partial class CarBehavior
{
    ReusedEffect? _bigHitSparks;
    ReusedEffect? _smallHitSparks;

    void AddCollisionEffects()
    {
        if (_effectsEnabled != 1)
            return;
        var own = new List<Transform>(_allParts.Count);
        foreach (SceneObject part in _allParts)
            own.Add(part.Transform);
        _bigHitSparks = new ReusedEffect(ParticleEffectID.CarCollisionParticles);
        _smallHitSparks = new ReusedEffect(ParticleEffectID.CarCollisionSmallSparkles);
        // The side is not known yet: both colours of the big sparks are made now, silent.
        _bigHitSparks.Prepare(World, red: false);
        _bigHitSparks.Prepare(World, red: true);
        _smallHitSparks.Prepare(World, red: false);
        foreach (SceneObject tyre in _tyres)
            AddCollisionEffects(tyre, own, onlyCollideGround: true);
        if (Body != null)
            AddCollisionEffects(Body.Object, own, onlyCollideGround: false);
        foreach (SceneObject part in _parts)
            AddCollisionEffects(part, own, onlyCollideGround: false);
    }

    void AddCollisionEffects(SceneObject part, List<Transform> own, bool onlyCollideGround)
    {
        CarCollisionEffects effects = part.AddComponent<CarCollisionEffects>();
        effects.Init(this, own, onlyCollideGround);
        effects.UseEffects(_bigHitSparks!, _smallHitSparks!);
    }

    void ReleaseCollisionSparks()
    {
        _bigHitSparks?.Release();
        _smallHitSparks?.Release();
    }
}
