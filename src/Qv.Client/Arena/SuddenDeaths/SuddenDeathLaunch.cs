using System.Numerics;
using Qv.Client.Arena.Items;
using Qv.Engine.Assets;
using Qv.Engine.Scenes;

namespace Qv.Client.Arena.SuddenDeaths;

/// <summary>
/// The showers that launch rockets from just below the view, half a second apart; each rocket flies
/// up for its life time and bursts. They keep no cap: their rockets end by themselves.
/// </summary>
public abstract class SuddenDeathLaunch : SuddenDeathShower
{
    /// <summary>The rocket template.</summary>
    public ObjectTemplate? penguinAsteroidPrefab;
    public float spawnIntervalAsteroids = 0.5f;
    public int maxPenguinsOnScreen = DefaultCap;

    protected override int Cap => 0;

    protected override bool Launches => true;

    /// <summary>The rocket's launch velocity (its length is its thrust).</summary>
    protected abstract Vector3 LaunchVelocity { get; }

    /// <summary>Seconds the rocket flies before it bursts (plus up to one more).</summary>
    protected abstract float LifeTime { get; }

    protected abstract string TemplatePath { get; }

    protected override void LoadTemplates(AssetStore? assets) => penguinAsteroidPrefab = LoadTemplate(assets, TemplatePath);

    protected override float FirstWait() => 0.5f;

    protected override ObjectTemplate? NextTemplate(out float interval)
    {
        interval = spawnIntervalAsteroids;
        return penguinAsteroidPrefab;
    }

    protected override void Push(SceneObject spawned)
    {
        if (spawned.GetComponent<chineseRocket>() is { } rocket)
            rocket.SetBulletVelocity(LaunchVelocity, LifeTime);
    }
}

/// <summary>Firework rockets shot up through the arena from below.</summary>
public sealed class SuddenDeathRockets : SuddenDeathLaunch
{
    protected override Vector3 LaunchVelocity => new(0f, 32222f, 0f);

    protected override float LifeTime => 3.5f;

    protected override string TemplatePath => ShowerTemplates.Rocket;

    public override Content.SuddenDeathType GetSuddenDeathType() => Content.SuddenDeathType.Rockets;
}

/// <summary>Paper lanterns drifting up through the arena from below; they burst on the way.</summary>
public sealed class SuddenDeathLanterns : SuddenDeathLaunch
{
    protected override Vector3 LaunchVelocity => new(0f, 18888f, 0f);

    protected override float LifeTime => 6.5f;

    protected override string TemplatePath => ShowerTemplates.Lantern;

    public override Content.SuddenDeathType GetSuddenDeathType() => Content.SuddenDeathType.Lanterns;
}
