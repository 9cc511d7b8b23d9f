/*
 * Goes off once, from a routine begun in Start. After the delay it walks the match's cars,
 * damaging each helmet and pushing the bodies found under each car. Done is set at the end, even
 * when there is no current scene and so no car to hit.
 */
using System.Collections;
using System.Numerics;
using Qv.Client.Car;
using Qv.Client.Match;
using Qv.Engine.Physics;
using Qv.Engine.Scenes;
using Qv.Engine.Time;

namespace Qv.Client.Bosses.Weapons;

/// <summary>The screen-wide bomb: after a short delay every car's head takes a hit and every car is pushed.</summary>
public sealed class FullScreenAttackBehaviour : Component
{
    public float _delay = 0.7f;
    public float _damageMultiplier = 1f;
    public Vector2 _hitForce;

    readonly List<RigidBody> _bodies = new();
    readonly List<CarBehavior> _cars = new();

    public bool Done { get; private set; }

    /// <summary>
    /// Has to come before the delay runs out, as the multiplier is read when the hit lands.
    /// </summary>
    public void Init(float damageMultiplier) => _damageMultiplier = damageMultiplier;

    protected override void Start() => StartRoutine(GoOff());

    IEnumerator GoOff()
    {
        if (_delay > 0f)
            yield return Wait.Seconds(_delay);
        _cars.Clear();
        if (BaseScene.instance is { } match)
            _cars.AddRange(match.cars);
        foreach (CarBehavior car in _cars)
        {
            if (car == null || car.IsDestroyed)
                continue;
            car.HelmetBehaviour?.TakeDamage(_damageMultiplier, true);
            _bodies.Clear();
            car.Object.GetComponentsInChildren(_bodies);
            foreach (RigidBody body in _bodies)
            {
                // Scaling by mass gives light and heavy bodies the same change of speed.
                if (!body.IsDestroyed)
                    body.AddForce(_hitForce * body.Mass);
            }
        }
        Done = true;
    }
}
