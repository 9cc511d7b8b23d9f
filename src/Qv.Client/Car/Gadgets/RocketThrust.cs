/*
 * Lifts a part with a routine that runs once per frame between StartRocketThrust and
 * StopRocketThrust, which also switch the thruster particles. Each pass either pushes the part up
 * and towards the middle, or stops its climb at the ceiling. With comeBack the routine ends at the
 * ceiling and the part is free to fall; without it the part is held from rising further.
 */
using System.Collections;
using System.Numerics;
using Qv.Client.Car.Scripts;
using Qv.Engine.Physics;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.Time;

namespace Qv.Client.Car.Gadgets;

/// <summary>Rocket lift of a part: it climbs, drifting toward the middle of the arena, up to a ceiling.</summary>
public sealed class RocketThrust : Component
{
    public SceneObject? partToGiveForce;
    public ParticleSystem[] thrusters = [];
    public float maxVelocity = 70f;
    public float forceY = 130000f;
    public float forceX = 40000f;
    public float maxPositionY = 230f;
    RigidBody? rb2d;
    Routine? thrust;

    protected override void Start()
    {
        rb2d = partToGiveForce?.GetComponent<RigidBody>();
        StopRocketParticleEffect();
    }

    public void StartRocketThrust(bool comeBack)
    {
        thrust = StartRoutine(GiveForceToPart(comeBack));
        StartRocketParticleEffect();
    }

    public void StopRocketThrust()
    {
        StopRoutine(thrust);
        thrust = null;
        StopRocketParticleEffect();
    }

    IEnumerator GiveForceToPart(bool comeBack)
    {
        while (true)
        {
            // Looked up again while it is missing, so a thrust begun before Start has found the
            // body still takes hold.
            rb2d ??= partToGiveForce?.GetComponent<RigidBody>();
            if (rb2d is { IsDestroyed: false } body)
            {
                if (body.Position.Y >= maxPositionY)
                {
                    // Only the climb is cancelled; sideways speed is kept.
                    body.Velocity = new Vector2(body.Velocity.X, 0f);
                    if (comeBack)
                        yield break;
                }
                else if (body.Velocity.Y < maxVelocity)
                {
                    // The sign comes from the side the part is on: at X 50 it is pushed with
                    // -40000, at X -50 with 40000. Exactly in the middle forceX is used with its
                    // own sign.
                    float x = body.Position.X > 0f ? -MathF.Abs(forceX) : body.Position.X < 0f ? MathF.Abs(forceX) : forceX;
                    body.AddForce(new Vector2(body.Mass * x * Clock.DeltaTime, body.Mass * forceY * Clock.DeltaTime));
                }
            }
            yield return null;
        }
    }

    void StartRocketParticleEffect()
    {
        foreach (ParticleSystem thruster in thrusters)
            CarEffects.SetEmitting(thruster, true);
    }

    void StopRocketParticleEffect()
    {
        foreach (ParticleSystem thruster in thrusters)
            CarEffects.SetEmitting(thruster, false);
    }
}
