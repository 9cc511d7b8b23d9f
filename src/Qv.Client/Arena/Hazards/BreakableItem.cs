/*
 * Destroys its object through one of two paths, both guarded by _broken. Contacts with a saw or a
 * car call BreakItem, which shows the effect, plays the sound and destroys at once. Water, met as
 * a collision or as a trigger, calls Sink, which only starts a timer; Update then runs it down and
 * does the destroying.
 */
using Qv.Client.App;
using Qv.Client.Audio;
using Qv.Client.Car;
using Qv.Client.Car.Scripts;
using Qv.Client.Content;
using Qv.Client.Match;
using Qv.Engine.Physics;
using Qv.Engine.Scenes;

namespace Qv.Client.Arena.Hazards;

/// <summary>
/// A prop that a big or fast car smashes, a saw blade cuts or water swallows (it sinks for half a
/// second first).
/// </summary>
public sealed class BreakableItem : Component, ICollisionListener, ITriggerListener
{
    [Dependency(Optional = true)] AudioManager? _audioManager = null;

    public const float SinkTime = 0.5f;

    public ParticleEffectID _breakEffect = ParticleEffectID.None;
    public string _breakSound = "";
    public bool _breaksToCars = true;
    public bool _breaksToSawBlades;
    public bool _breaksToWater;
    public ParticleEffectID _waterSinkEffect = ParticleEffectID.None;
    public float _smallCarBreakVelocity = 150f;
    /// <summary>
    /// Destroyed in place of this component's own object when set, so that a prop built from
    /// several objects goes as a whole.
    /// </summary>
    public SceneObject? _root;
    bool _broken;
    bool _sinking;
    float _sinkTime;
    SceneObject? _sinkEffect;

    public bool Broken => _broken;

    /// <summary>Whether <paramref name="car"/> is big enough, or was fast enough last frame, to smash the item.</summary>
    public bool CanBreak(CarBehavior car) => car.size > 4 || car.GetVelocityMagnitude() > _smallCarBreakVelocity;

    public void OnCollisionEnter(in Collision collision)
    {
        if (_broken)
            return;
        SceneObject touching = collision.OtherObject;
        // One contact has one outcome, tried in this order. A layer whose flag is off falls
        // through to the car test, which needs a live car that passes CanBreak.
        if (_breaksToSawBlades && touching.Layer == GameLayers.Hazard)
            BreakItem();
        else if (_breaksToWater && touching.Layer == GameLayers.Water)
            Sink();
        else if (_breaksToCars && BaseScene.instance?.LookForCar(touching, false) is { alive: true } car && CanBreak(car))
            BreakItem();
    }

    public void OnTriggerEnter(Collider other)
    {
        if (!_broken && _breaksToWater && other.Object.Layer == GameLayers.Water)
            Sink();
    }

    /// <summary>Breaks the item at once.</summary>
    public void BreakItem()
    {
        _broken = true;
        CarEffects.Spawn(World, _breakEffect, Transform.Position);
        PlayBreakSound();
        (_root ?? Object).Destroy();
    }

    void Sink()
    {
        // Set as the sinking starts, not when it ends, so that further contacts neither restart
        // the timer nor smash the item on its way down.
        _broken = true;
        _sinking = true;
        _sinkTime = 0f;
        _sinkEffect = CarEffects.Spawn(World, _waterSinkEffect, Transform.Position);
    }

    protected override void Update()
    {
        if (!_sinking)
            return;
        // The effect is an object of its own, so it is moved along by hand, and it may be gone
        // before the item is.
        if (_sinkEffect is { IsDestroyed: false })
            _sinkEffect.Transform.Position = Transform.Position;
        _sinkTime += Clock.DeltaTime;
        // With frames of 0.2 s the sum goes 0.2, 0.4, 0.6, so the third frame destroys the item.
        if (_sinkTime < SinkTime)
            return;
        _sinking = false;
        PlayBreakSound();
        (_root ?? Object).Destroy();
    }

    void PlayBreakSound()
    {
        if (_breakSound.Length > 0)
            _audioManager?.FXPlayOneShot(_breakSound, false, false);
    }
}
