/*
 * Feeds the base shower a single football template at a steady wait and pushes each ball down with
 * a random force.
 */
using System.Numerics;
using Qv.Client.Content;
using Qv.Engine;
using Qv.Engine.Assets;
using Qv.Engine.Scenes;

namespace Qv.Client.Arena.SuddenDeaths;

/// <summary>Footballs from the sky, half a second apart.</summary>
public sealed class SuddenDeathFootball : SuddenDeathShower
{
    public ObjectTemplate? footballAsteroidPrefab;
    public float spawnIntervalAsteroids = 0.5f;
    public float spawnIntervalCows = 0.1f;

    protected override void LoadTemplates(AssetStore? assets) => footballAsteroidPrefab = LoadTemplate(assets, ShowerTemplates.FootballAsteroid);

    /// <summary>
    /// Affects just the wait before the first ball: 0.1 s once in a hundred starts, otherwise 0.5
    /// s. Later waits come from NextTemplate.
    /// </summary>
    protected override float FirstWait() => OneInHundred() ? spawnIntervalCows : spawnIntervalAsteroids;

    protected override ObjectTemplate? NextTemplate(out float interval)
    {
        interval = spawnIntervalAsteroids;
        return footballAsteroidPrefab;
    }

    /// <summary>
    /// The force is drawn per ball, so balls dropped from the same height come down at different
    /// speeds.
    /// </summary>
    protected override void Push(SceneObject spawned) => AddForce(spawned, new Vector2(0f, -GameRandom.Range(500f, 1000f)));

    public override SuddenDeathType GetSuddenDeathType() => SuddenDeathType.Football;
}
