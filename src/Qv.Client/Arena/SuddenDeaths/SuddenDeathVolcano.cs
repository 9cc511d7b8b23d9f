using System.Numerics;
using Qv.Client.Audio;
using Qv.Client.Content;
using Qv.Engine;
using Qv.Engine.Assets;
using Qv.Engine.Physics;
using Qv.Engine.Scenes;

namespace Qv.Client.Arena.SuddenDeaths;

/// <summary>
/// The volcano erupts: every half second it throws a burning rock up out of its crater (the arena's
/// child "AsteroidSpawn", else the middle of the view at height 65); the rocks rise out of the view
/// and come down on the arena.
/// </summary>
public sealed class SuddenDeathVolcano : SuddenDeathShower
{
    [Dependency(Optional = true)] AudioManager? _audioManager = null;

    public enum ShowerType
    {
        Volcano = 0,
    }

    public const string CraterName = "AsteroidSpawn";
    public const float DefaultCraterHeight = 65f;

    public ShowerType showerType = ShowerType.Volcano;
    public ObjectTemplate? asteroidPrefab;
    public float spawnIntervalAsteroids = 0.5f;
    public int cowsSpawned;

    protected override void LoadTemplates(AssetStore? assets) => asteroidPrefab = LoadTemplate(assets, ShowerTemplates.VolcanoAsteroid);

    /// <summary>Where the rocks start.</summary>
    public Vector2 Crater => Transform.Find(CraterName)?.Position ?? new Vector2((screenLeft + screenRight) * 0.5f, DefaultCraterHeight);

    protected override void OnInvoke()
    {
        showerType = ShowerType.Volcano;
        _audioManager?.FXPlayOneShot(ShowerTemplates.VolcanoLoop, 0.7f, 1f, 1f);
    }

    protected override float FirstWait() => GameRandom.Range(0.05f, 0.6f);

    // The crater is the arena's own: a rock starts there even when the crater sits in the ground.
    protected override bool TryPickSpot(out Vector2 spot)
    {
        spot = Crater;
        return true;
    }

    protected override ObjectTemplate? NextTemplate(out float interval)
    {
        interval = spawnIntervalAsteroids;
        return asteroidPrefab;
    }

    protected override void Push(SceneObject spawned)
    {
        AddForce(spawned, new Vector2(GameRandom.Range(-400000f, 400000f), GameRandom.Range(1000000f, 1600000f)));
        _audioManager?.PlayRandomFXOneShot(ShowerTemplates.FireballSounds, 1f, GameRandom.Range(0.8f, 1.1f), 0f);
    }

    public override SuddenDeathType GetSuddenDeathType() => SuddenDeathType.Volcano;
}
