using System.Collections;
using Qv.Client.Car.Scripts;
using Qv.Client.Content;
using Qv.Engine;
using Qv.Engine.Scenes;
using Qv.Engine.Time;

namespace Qv.Client.Arena.Items;

/// <summary>A spot where a random classic power-up appears after a delay, announced by an effect 1.4 s ahead.</summary>
public sealed class RandomPowerUp : Component
{
    public const float EffectLead = 1.4f;

    public float _delay = 3f;
    public ParticleEffectID _effect = ParticleEffectID.BoneSpawn;

    protected override void Start() => StartRoutine(Appear());

    IEnumerator Appear()
    {
        if (_delay - EffectLead > 0f)
            yield return Wait.Seconds(_delay - EffectLead);
        else
            yield return null;
        CarEffects.Spawn(World, _effect, Transform.Position);
        yield return Wait.Seconds(EffectLead);
        PowerUpContentInfoScriptable? powerUp = ArenaPowerUps.RandomClassic();
        // The UFO comes about a quarter as often as each other power-up.
        if (powerUp?.ID == PowerUpId.SpawnedUfo && GameRandom.Range(0, 100) <= 74)
            powerUp = ArenaPowerUps.RandomClassic();
        if (powerUp != null)
            ArenaPowerUps.Place(World, powerUp, Transform.Position, Transform);
    }
}
