using System.Numerics;
using Qv.Client.Arena;
using Qv.Client.Car;
using Qv.Client.Car.PowerUps;
using Qv.Client.Content;
using Qv.Engine;
using Qv.Engine.Assets;
using Qv.Engine.Physics;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;

namespace Qv.Client.Match.PlayingField;

using Arena = Qv.Client.Arena.Arena;

/// <summary>
/// The match's power-ups: where they drop, what a collected one does to its player's car and head,
/// the messages they show and the starting ones a car is given. The damage and the overcharge streak
/// stay the match's: it is told of them.
/// </summary>
public sealed class MatchPowerUps
{
    /// <summary>How long a collection effect lives on the car before it goes.</summary>
    public const float EffectSeconds = 3f;

    readonly World _world;
    readonly Action<int, float> _addDamagePercent;
    readonly Action<int, float> _startOvercharge;
    readonly PowerUpSpots _spots = new();
    readonly PowerUpMessages _messages;

    /// <param name="owner">The component the messages' routine runs on.</param>
    /// <param name="camera">The camera messages are shown in front of, read when one is shown.</param>
    /// <param name="addDamagePercent">Adds a percent of a player's original hit damage to its damage.</param>
    /// <param name="startOvercharge">Starts a player's overcharge streak for some seconds.</param>
    public MatchPowerUps(Component owner, Func<Camera?> camera, Action<int, float> addDamagePercent, Action<int, float> startOvercharge)
    {
        ArgumentNullException.ThrowIfNull(addDamagePercent);
        ArgumentNullException.ThrowIfNull(startOvercharge);
        _messages = new PowerUpMessages(owner, camera);
        _world = owner.World;
        _addDamagePercent = addDamagePercent;
        _startOvercharge = startOvercharge;
    }

    /// <summary>Where power-ups drop.</summary>
    public PowerUpSpots Spots => _spots;

    /// <summary>The queued power-up messages.</summary>
    public PowerUpMessages Messages => _messages;

    /// <summary>
    /// A random spot for a dropped power-up among the arena's free spawn positions and the origin:
    /// not above 130, at least 50 from every car body, and with no power-up within 5. False when none is left.
    /// </summary>
    public bool TryPickSpot(Arena? level, List<CarBehavior> cars, out Vector2 spot) =>
        _spots.TryPick(level?.GetFreeSpawnPositions(), cars, PhysicsSystem.Of(_world).Simulation, out spot);

    /// <summary>One random power-up of the timed-survival pool at a free spawn position, never twice in a row at the same one.</summary>
    public void SpawnRandom(Arena? level)
    {
        Vector2 position = _spots.NextSpawnPosition(level?.GetFreeSpawnPositions() ?? []);
        List<PowerUpContentInfoScriptable> pool = ResourceManagerMono.Instance?.GetZaveVodezePowerUps() ?? [];
        AssetStore? assets = _world.GetSystem<AssetStore>();
        if (pool.Count == 0 || assets == null || level == null)
            return;
        PowerUpContentInfoScriptable powerUp = pool[GameRandom.Range(0, pool.Count)];
        if (powerUp.PrefabPath.Length > 0 && assets.LoadResourceTemplate(powerUp.PrefabPath) is { } template)
            TemplateLoader.Instantiate(template, _world, position, 0f, level.Transform);
    }

    /// <summary>
    /// Applies a power-up's effects to <paramref name="player"/>'s car (<paramref name="playerCar"/>) and to
    /// the head of <paramref name="car"/>, or of the player's car when none is given.
    /// </summary>
    public void Activate(PowerUpId powerUpId, int player, bool playEffect, CarBehavior? playerCar, CarBehavior? car)
    {
        if (playerCar == null)
            return;
        HelmetBehavior? head = (car ?? playerCar).HelmetBehaviour;
        if (head == null)
            return;
        PowerUpContentInfoScriptable? record = ResourceManagerMono.Instance?.GetPowerUp(powerUpId);
        if (record == null)
        {
            Log.Error("#BaseScene - No power-up record for " + powerUpId);
            return;
        }
        if (playEffect)
            PlayEffect(record, playerCar);
        for (int i = 0; i < record.Saws; i++)
            head.AddSpinningSaw();
        for (int i = 0; i < record.Tyrehooks; i++)
            head.AddTyreHook();
        for (int i = 0; i < record.Zappers; i++)
            head.AddZapper();
        for (int i = 0; i < record.MissileLaunchers; i++)
            head.AddMissileLauncher();
        for (int i = 0; i < record.Shockjellys; i++)
            head.AddJellyShockPulse();
        for (int i = 0; i < record.PenguinAssassins; i++)
            head.AddPenguinAssassin();
        if (record.Health > 0)
            head.IncreaseMaxHealth(record.Health);
        else if (record.Health < 0)
            head.DecreaseMaxHealth(record.Health);
        if (record.Damage > 0)
            _addDamagePercent(player, record.Damage);
        if (record.Speed > 0)
            playerCar.PermanentSpeedIncreaseByPercent(record.Speed);
        if (record.Heals)
            head.RestoreHealth(1f);
        if (record.OverchargeDuration > 0)
            _startOvercharge(player, record.OverchargeDuration);
        if (record.AddPropulsion)
            playerCar.AddPropulsion();
        if (record.AddSuperCollider)
            playerCar.AddSuperCollider(true);
    }

    void PlayEffect(PowerUpContentInfoScriptable record, CarBehavior playerCar)
    {
        if (playerCar.Body == null || _world.GetSystem<AssetStore>() is not { } assets)
            return;
        ParticleEffectID effect = record.CollectionEffect == ParticleEffectID.None ? ParticleEffectID.GenericPowerUpEffect : record.CollectionEffect;
        if (ResourceManagerMono.Instance?.GetParticleEffectInfo(effect)?.BluePrefab(assets) is { } template)
            TemplateLoader.Instantiate(template, _world, playerCar.Body.Position, 0f, playerCar.Body.Transform).Destroy(EffectSeconds);
        if (record.Sprite == null)
            return;
        if (ResourceManagerMono.Instance?.GetMultiplayerArenaObject(ObjectSpawner.Spawnable.PowerUpMarker) is not { } markerTemplate)
            return;
        SceneObject marker = TemplateLoader.Instantiate(markerTemplate, _world, playerCar.Body.Transform);
        marker.Transform.LocalPosition = Vector2.Zero;
        marker.GetComponent<PowerUpMarkerBehaviour>()?.SetSprite(record.Sprite);
    }

    /// <summary>Gives <paramref name="car"/> two of a starting power-up; <see cref="PowerUpId.None"/> gives nothing.</summary>
    public static void AddStarter(CarBehavior car, PowerUpId powerUp)
    {
        ArgumentNullException.ThrowIfNull(car);
        if (powerUp == PowerUpId.None)
            return;
        StarterPowerups starter = car.GetComponent<StarterPowerups>() ?? car.Object.AddComponent<StarterPowerups>();
        starter.AddPowerUps(powerUp, 2);
    }
}
