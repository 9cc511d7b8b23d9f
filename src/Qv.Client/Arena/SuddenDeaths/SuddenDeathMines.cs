/*
 * Feeds the base shower the same mine template that the item spawners use, and gives each mine a
 * random downward force and spin.
 */
using System.Numerics;
using Qv.Client.Content;
using Qv.Engine;
using Qv.Engine.Assets;
using Qv.Engine.Scenes;

namespace Qv.Client.Arena.SuddenDeaths;

/// <summary>Tumbling mines from the sky, half a second apart; each goes off as any mine does.</summary>
public sealed class SuddenDeathMines : SuddenDeathShower
{
    public ObjectTemplate? minePrefab;
    public float spawnIntervalAsteroids = 0.5f;
    public float spawnIntervalCows = 0.1f;

    protected override void LoadTemplates(AssetStore? assets) => minePrefab = LoadTemplate(assets, ShowerTemplates.Mine);

    /// <summary>
    /// Sets only the first wait, 0.1 s once in a hundred starts and 0.5 s otherwise; NextTemplate
    /// sets the later ones.
    /// </summary>
    protected override float FirstWait() => OneInHundred() ? spawnIntervalCows : spawnIntervalAsteroids;

    protected override ObjectTemplate? NextTemplate(out float interval)
    {
        interval = spawnIntervalAsteroids;
        return minePrefab;
    }

    /// <summary>
    /// AddForce reaches only a body on the mine's root object and does nothing when there is none.
    /// </summary>
    protected override void Push(SceneObject spawned) =>
        AddForce(spawned, new Vector2(0f, -GameRandom.Range(500f, 1000f)), GameRandom.Range(-50000f, 50000f));

    public override SuddenDeathType GetSuddenDeathType() => SuddenDeathType.Mine;
}
