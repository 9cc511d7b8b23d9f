using System.Collections;
using Qv.Client.Car;
using Qv.Client.Match;
using Qv.Engine.Assets;
using Qv.Engine.Scenes;
using Qv.Engine.Time;

namespace Qv.Client.Arena.SuddenDeaths;

/// <summary>The wipe-out: a warning on the camera, then every car in the match dies; again every while the round goes on.</summary>
public sealed class SagaSuddenDeathAnnihilation : SagaSuddenDeath
{
    public const float AfterEffect = 0.5f;
    public const float Repeat = 10f;

    /// <summary>Resource paths of the warning and the wipe-out effects; empty for none.</summary>
    public string _preparationEffects = "";
    public string _everythingDiesEffect = "";
    public float _delay = 3f;
    bool _started;
    readonly List<CarBehavior> _victims = new();

    public int WipeOuts { get; private set; }

    protected override void UpdateSuddenDeath()
    {
        if (_started)
            return;
        _started = true;
        StartRoutine(WipeOut());
    }

    IEnumerator WipeOut()
    {
        while (true)
        {
            PlayOnCamera(_preparationEffects);
            yield return Wait.Seconds(_delay);
            PlayOnCamera(_everythingDiesEffect);
            yield return Wait.Seconds(AfterEffect);
            WipeOuts++;
            if (BaseScene.instance is { } scene)
            {
                // The list changes as cars die: a copy is walked.
                _victims.Clear();
                _victims.AddRange(scene.cars);
                foreach (CarBehavior car in _victims)
                {
                    if (!car.IsDestroyed && car.HelmetBehaviour is { IsDestroyed: false } head)
                        head.KillPlayer();
                }
            }
            if (BaseScene.instance is not { roundOver: false })
                yield break;
            yield return Wait.Seconds(Repeat);
        }
    }

    void PlayOnCamera(string path)
    {
        if (path.Length > 0 && World.GetSystem<AssetStore>()?.LoadResourceTemplate(path) is { } effect
            && World.FindObjectWithTag(BaseScene.MainCameraTag) is { } camera)
            TemplateLoader.Instantiate(effect, World, camera.Transform.Position, 0f, camera.Transform);
    }
}
