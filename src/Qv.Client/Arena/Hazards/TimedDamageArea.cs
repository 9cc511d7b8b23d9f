/*
 * Waits once from its start, shakes the camera and damages the living cars whose head is within
 * the box at that moment. The routine then ends, so it strikes a single time.
 */
using System.Collections;
using Qv.Client.Car;
using Qv.Client.Car.Scripts;
using Qv.Client.Match;
using Qv.Engine.Physics;
using Qv.Engine.Scenes;
using Qv.Engine.Time;

namespace Qv.Client.Arena.Hazards;

/// <summary>Once, after a wait, hurts every head inside its area.</summary>
public sealed class TimedDamageArea : Component
{
    public float _damageTriggerTime = 2f;
    public BoxCollider? _damageArea;
    public float _damageMultiplier = 3f;

    protected override void Start() => StartRoutine(Strike());

    IEnumerator Strike()
    {
        yield return Wait.Seconds(_damageTriggerTime);
        if (BaseScene.instance is not { } scene)
            yield break;
        scene.CarMatch.ShakeCamera(CarScriptShakes.Default);
        if (_damageArea == null)
            yield break;
        // Read after the wait, so an area that has moved meanwhile strikes where it is now.
        Bounds area = _damageArea.Bounds;
        // Goes through a copy, since a change to the list during the loop, should damage cause
        // one, would make the enumeration throw.
        foreach (CarBehavior car in scene.cars.ToArray())
        {
            if (car.alive && car.Helmet is { } head && area.Contains(head.Position))
                car.HelmetBehaviour?.TakeDamage(_damageMultiplier, true);
        }
    }
}
