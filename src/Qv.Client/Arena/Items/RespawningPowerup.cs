using Qv.Client.Car.PowerUps;
using Qv.Client.Content;
using Qv.Engine;
using Qv.Engine.Scenes;

namespace Qv.Client.Arena.Items;

/// <summary>A power-up spot that refills itself a few seconds after its power-up was picked up.</summary>
public sealed class RespawningPowerup : Component, IPowerUpSpawner
{
    [Dependency(Optional = true)] ResourceManagerMono? _registry = null;

    public float _respawnTime = 5f;
    public bool _useRandom2PPowerup;
    public PowerUpId _powerUpToSpawn = PowerUpId.None;
    public SceneObject? _powerupObject;
    bool _refillPending;

    protected override void Start() => SpawnPowerup();

    public void SpawnPowerup()
    {
        _refillPending = false;
        // Random whenever the spot is set to random, whatever fixed power-up it also names.
        PowerUpContentInfoScriptable? powerUp = _useRandom2PPowerup
            ? ArenaPowerUps.RandomClassic()
            : _registry?.GetPowerUp(_powerUpToSpawn);
        if (powerUp == null)
        {
            Log.Warning("#RespawningPowerup - No power-up record for " + _powerUpToSpawn);
            _powerupObject = null;
            return;
        }
        _powerupObject = ArenaPowerUps.Place(World, powerUp, Transform.Position, Transform);
        _powerupObject?.GetComponentInChildren<PowerUpCollectableBehaviour>()?.SetSpawnerScript(this);
    }

    /// <summary>The spot's power-up was picked up: it comes back after the respawn time.</summary>
    public void PowerUpCollected()
    {
        if (_refillPending)
            return;
        _refillPending = true;
        CallLater(SpawnPowerup, _respawnTime);
    }

    // A pickup destroyed uncollected (round reset, a blast) tells no one: the spot refills all the same.
    protected override void Update()
    {
        if (_powerupObject is { IsDestroyed: true } && !_refillPending)
            PowerUpCollected();
    }
}
