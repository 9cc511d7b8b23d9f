/*
 * Runs through three states held in _triggered and _exploded: waiting, fuse burning, blown.
 * OnCollisionEnter decides which touch lights the fuse, Update counts the beeps and the fuse down,
 * and Explode does the blast through ExplosionPush and then rolls for broken tyres and hinges.
 * Subclasses can reuse the mine by resetting the protected fields and overriding
 * DestroyGameObject.
 */
using Qv.Client.Audio;
using Qv.Client.Car.Scripts;
using Qv.Client.Content;
using Qv.Client.Match;
using Qv.Engine;
using Qv.Engine.Physics;
using Qv.Engine.Scenes;

namespace Qv.Client.Arena.Hazards;

/// <summary>
/// A mine: a touch lights its fuse, it beeps while the fuse burns and then blows everything near it
/// away. The blast itself hurts no head; what the head strikes then is judged by its own rules.
/// </summary>
public class Mine : Component, ICollisionListener, Qv.Client.Car.Gadgets.IMineHazard
{
    [Dependency(Optional = true)] AudioManager? _audioManager = null;

    public const float Lift = 40f;
    public const float StaticLift = 15f;

    public SceneObject? blinkerObj;
    public ParticleEffectID _explosionEffect = ParticleEffectID.None;
    public float explosionForce;
    public float explosionRadius;
    public float beepInterval;
    public float fuseLength;
    public bool staticUpwardVelocity;
    public bool _triggerFromGround;
    public bool _triggerFromOtherObjects = true;
    public bool _screenShakeWhenTriggered;
    public string _explosionSound = "mine_explosion3";
    public string _fuseSound = "mine_beep";
    public string _triggerSound = "";
    public CarTriggerScript? _destroyTriggerScript;
    /// <summary>
    /// Governs only the hinges of objects tagged Breakable in Explode; the roll for objects named
    /// Tyre does not consult it.
    /// </summary>
    public bool _canBreakTyres = true;
    protected bool _triggered;
    protected bool _exploded;
    float _beepTimer;
    protected float _fuseTimer;
    readonly ExplosionPush _push = new();

    public bool IsTriggered => _triggered;

    public bool Exploded => _exploded;

    protected override void OnCreate()
    {
        _beepTimer = beepInterval;
        _fuseTimer = fuseLength;
    }

    public void OnCollisionEnter(in Collision collision)
    {
        if (_triggered)
            return;
        SceneObject touching = collision.OtherBody?.Object ?? collision.OtherObject;
        // The two filters stack. Ground is refused unless _triggerFromGround is set, and with
        // _triggerFromOtherObjects off whatever is left must also belong to a car.
        if (touching.CompareTag("Ground") && !_triggerFromGround)
            return;
        if (!_triggerFromOtherObjects && BaseScene.instance?.LookForCar(touching, false) == null)
            return;
        blinkerObj?.SetActive(true);
        if (_screenShakeWhenTriggered)
            BaseScene.instance?.CarMatch.ShakeCamera(CarScriptShakes.Gentle);
        if (_triggerSound.Length > 0)
            _audioManager?.FXPlayOneShot(_triggerSound, 0.7f, 1f, 0f);
        _triggered = true;
    }

    protected override void Update()
    {
        if (!_triggered || _exploded)
            return;
        // Both timers stand still until the mine is triggered, so the first beep comes one
        // beepInterval after the touch. With an interval of 0.5 and a fuse of 1.2, it beeps at
        // about 0.5 and 1.0 and blows at about 1.2.
        _beepTimer -= Clock.DeltaTime;
        _fuseTimer -= Clock.DeltaTime;
        if (_beepTimer <= 0f)
        {
            if (_fuseSound.Length > 0)
                _audioManager?.FXPlayOneShot(_fuseSound, 0.7f, 1f, 0f);
            // Starts a full interval again and drops the overshoot, so the beeps fall on frames
            // and there is at most one per frame.
            _beepTimer = beepInterval;
        }
        if (_fuseTimer <= 0f)
            Explode();
    }

    void Explode()
    {
        BaseScene.instance?.CarMatch.ShakeCamera(CarScriptShakes.Default);
        CarEffects.Spawn(World, _explosionEffect, Transform.Position, Transform.Parent);
        _destroyTriggerScript?.Activate();
        if (_explosionSound.Length > 0)
            _audioManager?.FXPlayOneShot(_explosionSound, 1f, GameRandom.Range(0.7f, 1f), 0f);
        // The object is removed only at the end of the frame, or merely switched off by an
        // override, so the position and the world can still be used for the blast below.
        DestroyGameObject();
        _exploded = true;
        // Must come before the loop, which goes through the bodies this blast pushed and their
        // distances.
        _push.Blast(World, Transform.Position, explosionRadius, explosionForce, staticUpwardVelocity ? StaticLift : Lift, staticUpwardVelocity);
        foreach ((RigidBody body, float distance) in _push.Pushed)
        {
            // The draw runs from 0 to 9, so a pushed tyre has a one in ten chance of coming off.
            // The name test is case-sensitive, so renaming tyre objects would switch this off.
            if (body.Object.Name.StartsWith("Tyre", StringComparison.Ordinal) && GameRandom.Range(0, 10) == 0)
                body.GetComponent<Car.TyreBehaviour>()?.BreakJoint(false);
            // A hinge gives way under the same one in ten chance, but only closer than
            // NearDistance. Disabling it lets the part go without destroying it.
            if (_canBreakTyres && body.Object.CompareTag("Breakable") && body.GetComponent<HingeJoint>() is { } hinge
                && distance < ExplosionPush.NearDistance && GameRandom.Range(0, 10) == 0)
                hinge.Enabled = false;
        }
    }

    /// <summary>Removes the mine after its blast (at the end of the frame).</summary>
    public virtual void DestroyGameObject() => Object.Destroy();
}
