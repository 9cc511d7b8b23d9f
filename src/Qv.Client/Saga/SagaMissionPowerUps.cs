using System.Collections;
using System.Numerics;
using Qv.Client.Content;
using Qv.Engine;
using Qv.Engine.Assets;
using Qv.Engine.Scenes;
using Qv.Engine.Time;

namespace Qv.Client.Saga;

/// <summary>
/// A saga attempt's random power-ups: at the mission's rate, one of the classic power-ups on a free spawn
/// position of the arena, none while the round is over.
/// </summary>
public sealed class SagaMissionPowerUps
{
    readonly SagaMissionScene _scene;
    Routine? _powerUpRoutine;

    public SagaMissionPowerUps(SagaMissionScene scene) => _scene = scene ?? throw new ArgumentNullException(nameof(scene));

    /// <summary>Whether the power-ups of this attempt are coming.</summary>
    public bool Running => _powerUpRoutine != null;

    /// <summary>Starts the power-ups at the mission's rate.</summary>
    public void Start() => _powerUpRoutine = _scene.StartRoutine(PowerUpRoutine());

    /// <summary>A new attempt: the last one's power-ups stop coming.</summary>
    public void Reset()
    {
        _scene.StopRoutine(_powerUpRoutine);
        _powerUpRoutine = null;
    }

    IEnumerator PowerUpRoutine()
    {
        float rate = _scene.Info!.RandomPowerUpRate;
        yield return Wait.Seconds(GameRandom.Range(1f, 15f / rate + 1f));
        SpawnRandomPowerUp();
        while (true)
        {
            yield return Wait.Seconds(GameRandom.Range(1f, 10f / rate + 1f));
            if (!_scene.roundOver)
                SpawnRandomPowerUp();
        }
    }

    /// <summary>One classic power-up on a free spawn position; none when every position is taken.</summary>
    public void SpawnRandomPowerUp()
    {
        if (_scene.Level is not { } level)
            return;
        List<Vector2> positions = level.GetFreeSpawnPositions();
        List<PowerUpContentInfoScriptable> pool = ResourceManagerMono.Instance?.GetClassicPowerUps() ?? [];
        // Every spawn position may be taken by a hazard: then there is simply no power-up this time.
        if (positions.Count == 0 || pool.Count == 0 || _scene.World.GetSystem<AssetStore>() is not { } assets)
            return;
        Vector2 at = positions[GameRandom.Range(0, positions.Count)];
        PowerUpContentInfoScriptable powerUp = pool[GameRandom.Range(0, pool.Count)];
        if (powerUp.PrefabPath.Length > 0 && assets.LoadResourceTemplate(powerUp.PrefabPath) is { } template)
            TemplateLoader.Instantiate(template, _scene.World, at, 0f, level.Transform);
    }
}
