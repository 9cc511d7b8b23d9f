/*
 * Pushes several bodies each frame for a set time while the rocket flames play.
 * ComponentsCoroutine gathers the bodies once, then calls GiveForce on each that still exists
 * until the time runs out, and stops the flames on both ways out.
 */
using System.Collections;
using System.Numerics;
using Qv.Engine;
using Qv.Engine.Physics;
using Qv.Engine.Scenes;

namespace Qv.Client.Bosses.Kit;

/// <summary>Rocket flames that lift several pieces of the boss at once, scaled by <see cref="multiplier"/>.</summary>
public sealed class BossMultiThruster : BossRocketThruster
{
    public float multiplier = 1000f;

    readonly List<RigidBody> _bodies = new();

    protected override IEnumerator ComponentsCoroutine(float d)
    {
        bossSounds?.PlaySound(BossSound.RocketThrusters);
        StartRocketParticleEffect();
        // Only a negative time means an endless run; zero skips the loop and stops the flames at
        // once.
        if (d < 0f)
            d = EndlessRun;
        if (partsToGiveForce == null || partsToGiveForce.Length == 0)
        {
            Log.Error(NoPartError);
            StopRocketParticleEffect();
            yield break;
        }
        _bodies.Clear();
        foreach (SceneObject? part in partsToGiveForce)
        {
            if (part?.GetComponent<RigidBody>() is { } body)
                _bodies.Add(body);
        }
        while (d > 0f)
        {
            foreach (RigidBody body in _bodies)
            {
                if (!body.IsDestroyed)
                    GiveForce(body);
            }
            d -= Clock.DeltaTime;
            yield return null;
        }
        StopRocketParticleEffect();
    }

    public override void GiveForce(RigidBody body)
    {
        // At the ceiling all vertical speed is removed, falling included, while sideways speed
        // stays.
        if (body.Position.Y >= maxPositionY)
        {
            body.Velocity = new Vector2(body.Velocity.X, 0f);
            return;
        }
        if (body.Velocity.Y >= maxVelocity)
            return;
        float dt = Clock.DeltaTime;
        // Mass is multiplied in so that light and heavy pieces gain speed alike. With forceY 2,
        // multiplier 1000 and a 0.02 s frame, a mass of 5 gets 200 upward.
        body.AddForce(new Vector2(body.Mass * forceX * multiplier * dt, body.Mass * forceY * multiplier * dt));
    }
}
