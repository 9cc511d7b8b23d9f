/*
 * Drops cows in herds by changing the wait that NextTemplate hands to the base shower: a short one
 * within a herd, a long one after its last cow. Push then adds force, spin and a random cow sound
 * to each cow that was really created.
 */
using Qv.Client.Audio;
using Qv.Client.Content;
using Qv.Engine;
using Qv.Engine.Assets;
using Qv.Engine.Scenes;

namespace Qv.Client.Arena.SuddenDeaths;

/// <summary>Spinning cows from the sky, half a second apart, in herds of fifteen with a five-second pause between herds.</summary>
public sealed class SuddenDeathCows : SuddenDeathShower
{
    [Dependency(Optional = true)] AudioManager? _audioManager = null;

    public const int CowsPerHerd = 15;
    public const float HerdPause = 5f;

    // The torque is a whole number drawn from [-5111111, 5111111).
    public const int MaxTorque = 5111111;

    public ObjectTemplate? cowAsteroidprefab;
    public float spawnIntervalCows = 0.5f;
    public int cowsSpawned;

    protected override void LoadTemplates(AssetStore? assets) => cowAsteroidprefab = LoadTemplate(assets, ShowerTemplates.CowAsteroid);

    protected override void OnInvoke() => cowsSpawned = 0;

    protected override float FirstWait() => 0.5f;

    protected override ObjectTemplate? NextTemplate(out float interval)
    {
        cowsSpawned++;
        interval = spawnIntervalCows;
        // Cows 1 to 14 are followed by 0.5 s each and the fifteenth by 5 s. A cow skipped for lack
        // of a free spot counts too, so a herd can come out smaller.
        if (cowsSpawned >= CowsPerHerd)
        {
            cowsSpawned = 0;
            interval = HerdPause;
        }
        return cowAsteroidprefab;
    }

    protected override void Push(SceneObject spawned)
    {
        ShowerPushes.PushCow(spawned, GameRandom.Range(-MaxTorque, MaxTorque));
        _audioManager?.PlayRandomFXOneShot(ShowerTemplates.CowSounds, 0.7f, 1f, 1f, playInMenu: true);
    }

    public override SuddenDeathType GetSuddenDeathType() => SuddenDeathType.Cows;
}
