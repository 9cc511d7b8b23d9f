/*
 * Feeds the base shower one penguin template at a steady wait.
 */
using Qv.Client.Content;
using Qv.Engine.Assets;
using Qv.Engine.Scenes;

namespace Qv.Client.Arena.SuddenDeaths;

/// <summary>Penguins from the sky, half a second apart; they simply fall.</summary>
public sealed class SuddenDeathPenguins : SuddenDeathShower
{
    public ObjectTemplate? penguinAsteroidPrefab;
    public float spawnIntervalAsteroids = 0.5f;

    protected override void LoadTemplates(AssetStore? assets) => penguinAsteroidPrefab = LoadTemplate(assets, ShowerTemplates.Penguin);

    protected override float FirstWait() => 0.5f;

    protected override ObjectTemplate? NextTemplate(out float interval)
    {
        interval = spawnIntervalAsteroids;
        return penguinAsteroidPrefab;
    }

    /// <summary>
    /// Left empty because a penguin gets no extra force or spin; the base class requires the
    /// method, and how the penguin falls is up to its template's own body.
    /// </summary>
    protected override void Push(SceneObject spawned)
    {
    }

    public override SuddenDeathType GetSuddenDeathType() => SuddenDeathType.Penguins;
}
