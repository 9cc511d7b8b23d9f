using System.Numerics;
using Qv.Client.Car;
using Qv.Client.Car.Scripts;
using Qv.Client.Content;
using Qv.Client.Match;
using Qv.Engine.Physics;
using Qv.Engine.Scenes;

namespace Qv.Client.Arena.Props;

/// <summary>
/// A spiked wall that bounces a car whose head touches it back into the arena, pulled towards the
/// driver's input or back towards the middle; it may also send the rising water back down.
/// </summary>
public sealed class SpikeWallPush : Component, ICollisionListener, ITriggerListener
{
    public const string HelmetTag = "Helmet";

    /// <summary>The velocity given to every body of the car.</summary>
    public Vector2 _force = new(200f, 50f);
    public float _pullBackToArena;
    public ParticleEffectID _hitEffect = ParticleEffectID.None;
    public float _pullTowardsInput;
    public bool _retractSuddenDeathAfterHit;

    public int Bounces { get; private set; }

    public void OnCollisionEnter(in Collision collision) => Hit(collision.OtherObject);

    public void OnTriggerEnter(Collider other) => Hit(other.Object);

    void Hit(SceneObject touching)
    {
        if (!touching.CompareTag(HelmetTag) || BaseScene.instance is not { } match || match.LookForCar(touching, false) is not { } car)
            return;
        if (_retractSuddenDeathAfterHit)
        {
            if (car.Player == 2 && MatchSettings.Instance is not { EnemiesTriggerRetract: true })
                return;
            match.RetractWater();
        }
        Vector2 head = car.Helmet?.Position ?? touching.Transform.Position;
        Push(car, head);
    }

    /// <summary>Gives every body of <paramref name="car"/> the wall's velocity, offset by input or by the head's place.</summary>
    public void Push(CarBehavior car, Vector2 head)
    {
        float input = car.Input;
        float offset = MathF.Abs(input) > 0.1f && _pullTowardsInput > 0.1f
            ? _pullTowardsInput * input
            : _pullBackToArena * (head.X / 200f);
        if (_hitEffect != ParticleEffectID.None)
            CarEffects.Spawn(World, _hitEffect, head);
        var velocity = new Vector2(_force.X - offset, _force.Y);
        foreach (RigidBody body in car.AllRigids)
            body.Velocity = velocity;
        Bounces++;
    }
}
