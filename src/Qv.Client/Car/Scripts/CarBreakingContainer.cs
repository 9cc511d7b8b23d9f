/*
 * Bursts a carried crate in two stages. A touch by a listed layer marks the crate broken and
 * schedules Break; once the delay is over, Break frees the held object at the crate's position,
 * plays the effects and destroys the crate last. Whether the car is alive is checked only in
 * Break, not at the touch.
 */
using Qv.Client.Audio;
using Qv.Engine;
using Qv.Engine.Physics;
using Qv.Engine.Scenes;

namespace Qv.Client.Car.Scripts;

/// <summary>A crate on a car that bursts open when touched by one of its layers and releases what it holds.</summary>
public sealed class CarBreakingContainer : Component, ICollisionListener
{
    [Dependency(Optional = true)] AudioManager? _audioManager = null;

    public CarBehavior? _carScript;
    public List<int> _breaksOnCollisionLayers = new();
    public ObjectTemplate? _breakEffect;
    public SceneObject? _objectSpawningInside;
    public List<string> _breakSounds = new();
    public bool _screenShakeOnHit;
    public float _breakDelay;
    bool _broken;

    public void OnCollisionEnter(in Collision collision)
    {
        // A collider that belongs to a body is judged by the layer of the body's object.
        SceneObject touching = collision.OtherBody?.Object ?? collision.OtherObject;
        if (_broken || !_breaksOnCollisionLayers.Contains(touching.Layer))
            return;
        // Set before the delay, so more touches during the wait can't schedule a second burst.
        _broken = true;
        CallLater(Break, _breakDelay);
    }

    void Break()
    {
        // With no car script the crate still bursts; if the car died meanwhile it stays whole, as
        // _broken is never reset.
        if (_carScript is { alive: false })
            return;
        foreach (string sound in _breakSounds)
            _audioManager?.FXPlayOneShot(sound, 1f, 1f, GameRandom.Range(0.9f, 1f));
        if (_objectSpawningInside != null)
        {
            _objectSpawningInside.Transform.Position = Transform.Position;
            _objectSpawningInside.SetActive(true);
        }
        if (_breakEffect != null)
            TemplateLoader.Instantiate(_breakEffect, World, Transform.Position, 0f);
        if (_screenShakeOnHit)
            _carScript?.Match?.ShakeCamera(CarScriptShakes.Gentle);
        Object.Destroy();
    }
}
