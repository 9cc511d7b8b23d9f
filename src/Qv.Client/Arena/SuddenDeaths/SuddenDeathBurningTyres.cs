/*
 * Supplies the base shower with one of two tyre templates at a fixed wait and gives the tyres no
 * push of its own. Invoke clears the count through OnInvoke, and NextTemplate advances it even
 * when no spot was free.
 */
using Qv.Client.Content;
using Qv.Engine;
using Qv.Engine.Assets;
using Qv.Engine.Scenes;

namespace Qv.Client.Arena.SuddenDeaths;

/// <summary>Burning tyres from the sky, a fifth of a second apart, big ones a little less often than small ones.</summary>
public sealed class SuddenDeathBurningTyres : SuddenDeathShower
{
    public ObjectTemplate? tyreAsteroidprefab;
    public ObjectTemplate? tyreAsteroidprefab2;
    public float spawnIntervalTyres = 0.2f;
    public int tyresSpawned;

    protected override void LoadTemplates(AssetStore? assets)
    {
        tyreAsteroidprefab = LoadTemplate(assets, ShowerTemplates.TyreAsteroid);
        tyreAsteroidprefab2 = LoadTemplate(assets, ShowerTemplates.TyreSmallAsteroid);
    }

    protected override void OnInvoke() => tyresSpawned = 0;

    protected override float FirstWait() => 0.2f;

    protected override ObjectTemplate? NextTemplate(out float interval)
    {
        interval = spawnIntervalTyres;
        tyresSpawned++;
        // Of the draws 0 to 99, 51 to 99 give the first template (49 in 100) and 0 to 50 the
        // second (51 in 100).
        return GameRandom.Range(0, 100) > 50 ? tyreAsteroidprefab : tyreAsteroidprefab2;
    }

    protected override void Push(SceneObject spawned)
    {
    }

    public override SuddenDeathType GetSuddenDeathType() => SuddenDeathType.BurningTyres;
}
