/*
 * Runs a shower whose kind is drawn once per Invoke: FirstWait sets showerType, and NextTemplate
 * and Push both switch on it, so each object gets the push that belongs to its template. The base
 * class does the timing, the placing and the removal of old objects. The cow burst is kept only in
 * cowsSpawned, which NextTemplate advances and FirstWait clears.
 */
using Qv.Client.Audio;
using Qv.Client.Content;
using Qv.Engine;
using Qv.Engine.Assets;
using Qv.Engine.Physics;
using Qv.Engine.Scenes;
using System.Numerics;

namespace Qv.Client.Arena.SuddenDeaths;

/// <summary>
/// Rocks from the sky; now and then mines instead, and once in a hundred a burst of cows: fifteen
/// cows a tenth of a second apart, then five seconds of nothing, then fifteen more.
/// </summary>
public sealed class SuddenDeathAsteroids : SuddenDeathShower
{
    public enum ShowerType
    {
        Asteroids = 0,
        Cows = 1,
        Mines = 2,
    }

    public const int CowsPerBurst = 15;
    public const float CowBurstPause = 5f;

    public ShowerType showerType = ShowerType.Asteroids;
    public ObjectTemplate? asteroidPrefab;
    public ObjectTemplate? cowAsteroidprefab;
    public ObjectTemplate? mineAsteroidPrefab;
    public float spawnIntervalAsteroids = 0.5f;
    public float spawnIntervalCows = 0.1f;
    public float spawnIntervalMines = 0.5f;
    public int cowsSpawned;

    protected override void LoadTemplates(AssetStore? assets)
    {
        asteroidPrefab = LoadTemplate(assets, ShowerTemplates.Asteroid);
        cowAsteroidprefab = LoadTemplate(assets, ShowerTemplates.CowAsteroid);
        mineAsteroidPrefab = LoadTemplate(assets, ShowerTemplates.Mine);
    }

    protected override float FirstWait()
    {
        // Draws from 0 to 99: 1 gives cows (1 in 100), 2 to 30 give mines (29 in 100), and 0 or 31
        // to 99 give asteroids (70 in 100).
        int n = GameRandom.Range(0, 100);
        if (n == 1)
        {
            showerType = ShowerType.Cows;
            cowsSpawned = 0;
            return spawnIntervalCows;
        }
        if (n is >= 2 and <= 30)
        {
            showerType = ShowerType.Mines;
            cowsSpawned = 0;
            return spawnIntervalMines;
        }
        showerType = ShowerType.Asteroids;
        return spawnIntervalAsteroids;
    }

    protected override ObjectTemplate? NextTemplate(out float interval)
    {
        switch (showerType)
        {
            case ShowerType.Cows:
                // Counts calls, not cows in the air: the base class also calls this when it finds
                // no free spot, so a skipped cow uses up one of the fifteen.
                cowsSpawned++;
                interval = spawnIntervalCows;
                if (cowsSpawned >= CowsPerBurst)
                {
                    // The fifteenth cow is still returned; the long pause is the wait after it,
                    // and the next burst counts from 0 again.
                    cowsSpawned = 0;
                    interval = CowBurstPause;
                }
                return cowAsteroidprefab;
            case ShowerType.Mines:
                interval = spawnIntervalAsteroids;
                return mineAsteroidPrefab;
            default:
                interval = spawnIntervalAsteroids;
                return asteroidPrefab;
        }
    }

    protected override void Push(SceneObject spawned)
    {
        switch (showerType)
        {
            case ShowerType.Cows:
                // A torque of 0 makes PushCow leave out the spin, so these cows get the downward
                // force alone.
                ShowerPushes.PushCow(spawned, 0f);
                break;
            case ShowerType.Mines:
                AddForce(spawned, new Vector2(0f, -GameRandom.Range(500f, 1000f)), GameRandom.Range(-60000f, 60000f));
                break;
            default:
                AddForce(spawned, new Vector2(0f, -GameRandom.Range(500f, 1000f)));
                break;
        }
    }

    public override SuddenDeathType GetSuddenDeathType() => SuddenDeathType.Asteroids;
}
