/*
 * Reacts once to a trigger contact with an object tagged as a tyre-cutting saw: effect, camera
 * shake and sound, then one of three endings. A living _killCar is killed and its joints cut;
 * otherwise the part is destroyed or switched off, as _destroy says.
 */
using Qv.Client.Audio;
using Qv.Client.Car;
using Qv.Client.Car.Scripts;
using Qv.Client.Content;
using Qv.Client.Match;
using Qv.Engine.Physics;
using Qv.Engine.Scenes;

namespace Qv.Client.Arena.Hazards;

/// <summary>A part a tyre-cutting saw cuts through once; cutting a car's weak spot ends that car.</summary>
public sealed class BreakableWithSaw : Component, ITriggerListener
{
    [Dependency(Optional = true)] AudioManager? _audioManager = null;

    public ParticleEffectID _effectID = ParticleEffectID.None;
    public string _audioString = "";
    public bool _destroy;
    public CarBehavior? _killCar;
    bool _destroyed;

    public bool Cut => _destroyed;

    public void OnTriggerEnter(Collider other)
    {
        if (_destroyed || !other.Object.CompareTag(TyreBehaviour.TyreCuttingSawTag))
            return;
        _destroyed = true;
        CarEffects.Spawn(World, _effectID, Transform.Position);
        BaseScene.instance?.CarMatch.ShakeCamera(CarScriptShakes.Gentle);
        if (_audioString.Length > 0)
            _audioManager?.FXPlayOneShot(_audioString, false, false);
        // Returns early, so the part itself stays in the scene when it ends a car. With a car that
        // is already dead or destroyed, or has no helmet behaviour, the part is removed like a
        // plain one.
        if (_killCar is { IsDestroyed: false, alive: true, HelmetBehaviour: { } head })
        {
            head.KillPlayer();
            _killCar.CutJoints();
            return;
        }
        if (_destroy)
            Object.Destroy();
        Object.SetActive(false);
    }
}
