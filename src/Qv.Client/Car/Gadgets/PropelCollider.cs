/*
 * Turns blade contacts into hits, at most one per HitInterval, whether they come from a new or a
 * lasting collision. A hit on the ground only makes the carrier recoil, a loose dynamic body is
 * flung on its own, and a body of a car has the whole car flung with it. Start settles the side,
 * and Hit and Recoil both use it to mirror their direction.
 */
using Qv.Client.Audio;
using Qv.Client.Car.Scripts;
using Qv.Engine;
using Qv.Engine.Physics;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;

namespace Qv.Client.Car.Gadgets;

/// <summary>A running propeller's blades: what they touch is flung away, a car as a whole, and the car recoils.</summary>
public sealed class PropelCollider : Component, ICollisionListener
{
    [Dependency(Optional = true)] AudioManager? _audioManager = null;

    public const float HitInterval = 0.25f;

    public CarBehavior? _carScript;
    public float _force;
    public ParticleSystem? _effect;
    public List<string> _audioString = new();
    public float _recoilForce;
    public RigidBody? _recoilBody;
    public string _recoilSound = "";
    public float _recoilSoundPitch = 1f;
    /// <summary>
    /// Far enough in the past for a contact at time zero to count as a hit.
    /// </summary>
    float _lasthit = -99f;
    bool _active = true;
    float _dir = 1f;

    /// <summary>
    /// Only stops hits from being handled; the collider itself goes on colliding.
    /// </summary>
    public void SetActive(bool value) => _active = value;

    protected override void Start()
    {
        _carScript ??= Object.GetComponentInParent<CarBehavior>();
        _dir = _carScript is { Player: not 1 } ? -1f : 1f;
    }

    public void OnCollisionEnter(in Collision collision) => Hit(collision);

    public void OnCollisionStay(in Collision collision) => Hit(collision);

    void Hit(in Collision collision)
    {
        if (!_active || Clock.Time - _lasthit < HitInterval)
            return;
        // Set before the kind of contact is known, so touching something that cannot be flung uses
        // up the interval as well.
        _lasthit = Clock.Time;
        CarEffects.PlayWithChildren(_effect, true);
        if (_audioString.Count > 0)
            _audioManager?.FXPlayOneShot(_audioString[GameRandom.Range(0, _audioString.Count)], 1f, GameRandom.Range(0.7f, 1f), 0f);
        SceneObject other = collision.OtherBody?.Object ?? collision.OtherObject;
        if (other.CompareTag("Ground"))
        {
            Recoil();
            return;
        }
        if (collision.OtherBody is not { Type: BodyType.Dynamic } body || _recoilBody == null)
            return;
        // This becomes the velocity outright, so mass plays no part: with _force 100, a blade
        // facing (1, 0) on a car that is not player 1's gives (-100, 0).
        var push = Axes.Right(_recoilBody) * _force * _dir;
        body.Velocity = push;
        // Detached parts and props stop here, flung but without recoil and without moving the car
        // they came from.
        if (other.CompareTag(CarBehavior.DetachedPartTag) || other.CompareTag(CarBehavior.PropTag))
            return;
        if (_carScript?.Match?.LookForCar(other, false) is not { } car)
            return;
        Recoil();
        foreach (RigidBody part in car.AllRigids)
        {
            if (!part.Object.CompareTag(CarBehavior.DetachedPartTag) && !part.Object.CompareTag(CarBehavior.PropTag))
                part.Velocity = push;
        }
    }

    void Recoil()
    {
        if (_recoilBody == null)
            return;
        _recoilBody.AddForce(-Axes.Right(_recoilBody) * _recoilBody.Mass * _recoilForce * _dir);
        if (_recoilSound.Length > 0)
            _audioManager?.FXPlayOneShot(_recoilSound, 1f, _recoilSoundPitch, 0f);
    }
}
