/*
 * Throws a touching body away from the bumper's centre at a set speed, then spreads the throw over
 * the whole car if the body belongs to one. OnCollisionEnter does this in stages: the struck body
 * first, then the sound, then the car's other parts. Loose parts and props stop after the first
 * stage.
 */
using System.Numerics;
using Qv.Client.Audio;
using Qv.Client.Car;
using Qv.Client.Match;
using Qv.Engine.Physics;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;

namespace Qv.Client.Arena.Hazards;

/// <summary>Flings whatever touches it straight away from it; a car is flung as a whole.</summary>
public sealed class Bumper : Component, ICollisionListener
{
    [Dependency(Optional = true)] AudioManager? _audioManager = null;

    public bool _fullStop = true;
    public float _force;
    public ParticleSystem? _effect;
    public List<string> _audioString = new();
    public float _minimumBounceRepeatTime = 0.25f;
    /// <summary>
    /// Far enough in the past that a hit at time 0 counts: 0 is not below -99 + 0.25. The wait is
    /// shared by all bodies, so a second one touching within it is not flung.
    /// </summary>
    float _lasthit = -99f;

    public void OnCollisionEnter(in Collision collision)
    {
        if (Clock.Time < _lasthit + _minimumBounceRepeatTime || collision.OtherBody is not { } body
            || body.Type == BodyType.Kinematic || collision.ContactCount == 0)
            return;
        // A contact 3 right of and 4 above the centre gives the direction (0.6, 0.8); with a
        // _force of 100 the velocity becomes (60, 80). A contact right at the centre has no
        // direction and throws upwards.
        Vector2 d = collision.GetContact(0).Point - Transform.Position;
        Vector2 away = d.LengthSquared() > 0f ? Vector2.Normalize(d) : Vector2.UnitY;
        body.Velocity = away * _force;
        Car.Scripts.CarEffects.PlayWithChildren(_effect, true);
        _lasthit = Clock.Time;
        SceneObject touching = body.Object;
        if (touching.CompareTag(CarBehavior.DetachedPartTag) || touching.CompareTag(CarBehavior.PropTag))
            return;
        if (_audioString.Count > 0)
            _audioManager?.PlayRandomFXOneShot(_audioString.ToArray(), 1f, Qv.Engine.GameRandom.Range(0.7f, 1f), 0f);
        if (BaseScene.instance?.LookForCar(touching, false) is not { } car)
            return;
        foreach (RigidBody part in car.AllRigids)
        {
            if (part.Object.CompareTag(CarBehavior.DetachedPartTag) || part.Object.CompareTag(CarBehavior.PropTag))
                continue;
            // A full stop replaces each part's velocity with the same one, so the parts don't pull
            // against each other. Otherwise each part is pushed along its own line from the bumper
            // and keeps the motion it had; the factor Mass makes the change of speed equal for
            // light and heavy parts.
            if (_fullStop)
            {
                part.Velocity = away * _force;
                continue;
            }
            Vector2 fromBumper = part.Position - Transform.Position;
            Vector2 unit = fromBumper.LengthSquared() > 0f ? Vector2.Normalize(fromBumper) : away;
            part.AddForce(unit * _force * part.Mass, ForceMode.Impulse);
        }
    }
}
