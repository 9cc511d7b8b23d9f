/*
 * Mixes six templates in one shower: NextTemplate draws a new one for each object, independent of
 * the one before, while the wait stays the same. Push treats whatever was drawn alike, so it needs
 * no record of the choice.
 */
using System.Numerics;
using Qv.Client.Content;
using Qv.Engine;
using Qv.Engine.Assets;
using Qv.Engine.Physics;
using Qv.Engine.Scenes;

namespace Qv.Client.Arena.SuddenDeaths;

/// <summary>A jumble from the sky: tyres, mines, penguins, cows and balls at even odds, half a second apart.</summary>
public sealed class SuddenDeathRandomItems : SuddenDeathShower
{
    public ObjectTemplate? smallTyrePrefab;
    public ObjectTemplate? bigTyrePrefab;
    public ObjectTemplate? minePrefab;
    public ObjectTemplate? penguinPrefab;
    public ObjectTemplate? cowPrefab;
    public ObjectTemplate? footballAsteroidPrefab;
    public float spawnIntervalAsteroids = 0.5f;
    public float spawnIntervalCows = 0.1f;

    /// <summary>
    /// Scratch list for Push, kept between calls so that an item does not need a new list.
    /// </summary>
    readonly List<RigidBody> _bodies = new();

    /// <summary>
    /// A template that fails to load stays null; its draws then spawn nothing but still use up
    /// their wait, and the other five go on.
    /// </summary>
    protected override void LoadTemplates(AssetStore? assets)
    {
        smallTyrePrefab = LoadTemplate(assets, ShowerTemplates.SmallTyre);
        bigTyrePrefab = LoadTemplate(assets, ShowerTemplates.BigTyre);
        minePrefab = LoadTemplate(assets, ShowerTemplates.Mine);
        penguinPrefab = LoadTemplate(assets, ShowerTemplates.Penguin);
        cowPrefab = LoadTemplate(assets, ShowerTemplates.Cow);
        footballAsteroidPrefab = LoadTemplate(assets, ShowerTemplates.FootballAsteroid);
    }

    protected override float FirstWait() => OneInHundred() ? spawnIntervalCows : spawnIntervalAsteroids;

    protected override ObjectTemplate? NextTemplate(out float interval)
    {
        interval = spawnIntervalAsteroids;
        // Draws 0 to 5, so each item has a chance of 1 in 6; the last arm stands for 5. A new item
        // needs both a new arm and a higher upper bound.
        return GameRandom.Range(0, 6) switch
        {
            0 => smallTyrePrefab,
            1 => bigTyrePrefab,
            2 => minePrefab,
            3 => penguinPrefab,
            4 => cowPrefab,
            _ => footballAsteroidPrefab,
        };
    }

    // One push and one spin per item, given to every body in it.
    protected override void Push(SceneObject spawned)
    {
        // Drawn once, outside the loop, so the parts of a jointed item are pushed the same way.
        // Each body gets the full force: at 300, an item of three bodies takes 900 in total.
        var force = new Vector2(0f, -GameRandom.Range(100f, 500f));
        float torque = GameRandom.Range(-60000f, 60000f);
        _bodies.Clear();
        spawned.GetComponentsInChildren(_bodies);
        foreach (RigidBody body in _bodies)
        {
            body.AddForce(force);
            body.AddTorque(torque);
        }
    }

    public override SuddenDeathType GetSuddenDeathType() => SuddenDeathType.RandomItems;
}
