/*
 * Carries out one strike in timed phases, all in the Strike routine begun by Start. The container
 * tracks the car's x while the telegraph shows, then stands still for the stop time. The attack
 * object then replaces the telegraph at that same x and is hidden again when its time is up.
 */
using System.Collections;
using System.Numerics;
using Qv.Client.Car;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.Time;

namespace Qv.Client.Bosses.Weapons;

/// <summary>Marks the player's position on the ground line, follows it for a while, stops, then strikes there.</summary>
public sealed class HomingBossAttackBehaviour : Component
{
    public float _followDuration = 2f;
    public float _stopDuration = 2f;
    public float _attackDuration = 1f;
    public ParticleSystem? _stopParticles;
    public Transform? _container;
    public ParticleSystem? _attackParticles;
    public SceneObject? _attackObject;
    public SceneObject? _telegraphObject;

    float _oldTarget;

    /// <summary>The last x the marker followed.</summary>
    public float Target => _oldTarget;

    protected override void Start()
    {
        _attackObject?.SetActive(false);
        _telegraphObject?.SetActive(true);
        StartRoutine(Strike());
    }

    IEnumerator Strike()
    {
        yield return null;
        CarBehavior? car = BossEffects.PlayerOneCar();
        float t = 0f;
        // With a follow time of zero or less the loop is skipped and the strike lands at this
        // starting x, 0.
        float x = _oldTarget;
        while (t < _followDuration)
        {
            // A missing or destroyed car, or one without a body, leaves the marker at the last x
            // it had, so the strike still goes ahead there.
            x = car is { IsDestroyed: false, Body: { } body } ? body.Position.X : _oldTarget;
            _oldTarget = x;
            if (_container != null)
                _container.Position = new Vector2(x, 0f);
            t += Clock.DeltaTime;
            yield return null;
        }
        BossEffects.ShakeCamera(World);
        _stopParticles?.Play();
        if (_stopDuration > 0f)
            yield return Wait.Seconds(_stopDuration);
        _telegraphObject?.SetActive(false);
        _attackParticles?.Play();
        if (_attackObject != null)
        {
            // Moved before it is switched on, so it is never active at its old place.
            _attackObject.Transform.Position = new Vector2(x, 0f);
            _attackObject.SetActive(true);
        }
        if (_attackDuration > 0f)
            yield return Wait.Seconds(_attackDuration);
        _attackObject?.SetActive(false);
    }
}
