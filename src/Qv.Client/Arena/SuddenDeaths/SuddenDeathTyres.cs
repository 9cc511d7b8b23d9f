/*
 * Fills in the overridable steps of SuddenDeathShower for tyres: LoadTemplates stores the two
 * templates that NextTemplate later picks from, and Push sets each spawned tyre moving.
 */
using System.Numerics;
using Qv.Client.Content;
using Qv.Engine;
using Qv.Engine.Assets;
using Qv.Engine.Scenes;

namespace Qv.Client.Arena.SuddenDeaths;

/// <summary>Loose tyres from the sky, big and small at even odds, half a second apart.</summary>
public sealed class SuddenDeathTyres : SuddenDeathShower
{
    public ObjectTemplate? bigTyrePrefab;
    public ObjectTemplate? smallTyrePrefab;
    public float spawnIntervalAsteroids = 0.5f;
    /// <summary>
    /// Used only by FirstWait, so it can shorten the wait before the first tyre but not the gaps
    /// after it.
    /// </summary>
    public float spawnIntervalCows = 0.1f;

    protected override void LoadTemplates(AssetStore? assets)
    {
        smallTyrePrefab = LoadTemplate(assets, ShowerTemplates.SmallTyre);
        bigTyrePrefab = LoadTemplate(assets, ShowerTemplates.BigTyre);
    }

    protected override float FirstWait() => OneInHundred() ? spawnIntervalCows : spawnIntervalAsteroids;

    protected override ObjectTemplate? NextTemplate(out float interval)
    {
        interval = spawnIntervalAsteroids;
        // A roll of exactly 0.5 gives the big tyre.
        return GameRandom.Value > 0.5f ? smallTyrePrefab : bigTyrePrefab;
    }

    /// <summary>
    /// The range is negated to push straight down, with no sideways force.
    /// </summary>
    protected override void Push(SceneObject spawned) => AddForce(spawned, new Vector2(0f, -GameRandom.Range(500f, 1000f)));

    public override SuddenDeathType GetSuddenDeathType() => SuddenDeathType.Tyres;
}
