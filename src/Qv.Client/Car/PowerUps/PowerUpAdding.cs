using Qv.Client.Car.Scripts;
using Qv.Client.Content;
using Qv.Engine;
using Qv.Engine.Assets;
using Qv.Engine.Scenes;

namespace Qv.Client.Car.PowerUps;

/// <summary>The base of car scripts that hand power-ups to their own car.</summary>
public abstract class PowerUpAdding : CarTriggerScript
{
    [Dependency] ResourceManagerMono _registry = null!;

    public int _maximumPowerups = 3;

    /// <summary>Whether the match plays the collection effect and shows the marker.</summary>
    public bool _showEffect;
    protected TemporaryPowerUpHandler? _handler;

    public TemporaryPowerUpHandler? Handler => _handler;

    /// <summary>Gives <paramref name="powerup"/> to this car; kept in its record when asked and re-addable.</summary>
    public void AddPowerUp(PowerUpContentInfoScriptable powerup, bool keepPowerUps)
    {
        ArgumentNullException.ThrowIfNull(powerup);
        if (_carScript is not { alive: true } car || car.IsDestroyed || car.Match is not { } match)
            return;
        _handler ??= GetComponent<TemporaryPowerUpHandler>() ?? Object.AddComponent<TemporaryPowerUpHandler>();
        match.ActivatePowerUp(powerup.ID, car.Player, _showEffect, true, null);
        if (keepPowerUps && powerup.ReAdd)
            _handler.AddPowerUp(powerup.ID);
    }

    /// <summary>A random power-up of the pool that car abilities hand out; none when the pool is empty.</summary>
    protected static PowerUpContentInfoScriptable? RandomAbilityPowerUp()
    {
        List<PowerUpContentInfoScriptable> pool = ResourceManagerMono.Require().GetMidgetTRexPowerUps();
        return pool.Count == 0 ? null : pool[GameRandom.Range(0, pool.Count)];
    }

    /// <summary>Plays a particle effect on the car body, mirrored for player 2 when asked.</summary>
    protected void PlayEffectOnBody(ParticleEffectID id, bool mirrorForPlayer2, float lifetime)
    {
        if (id == ParticleEffectID.None || _carScript?.Body is not { } body || World.GetSystem<AssetStore>() is not { } assets)
            return;
        if (_registry.GetParticleEffectInfo(id)?.BluePrefab(assets) is not { } template)
            return;
        SceneObject effect = TemplateLoader.Instantiate(template, World, body.Position, body.Rotation, body.Transform);
        effect.Transform.LocalRotation = 0f;
        if (mirrorForPlayer2 && _carScript.Player == 2)
            effect.Transform.LocalScale = new System.Numerics.Vector2(-1f, 1f);
        effect.Destroy(lifetime);
    }
}
