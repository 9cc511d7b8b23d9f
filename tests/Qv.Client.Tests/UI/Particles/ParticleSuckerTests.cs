/*
 * Tests how a sucker pulls an emitter's particles to a target, with the pull given as a curve over
 * their lifetime. Setup puts ten motionless particles at the origin and the target 100 units to
 * the right, so distance covered is simply the x position. It returns a live host, which the test
 * must dispose. The sucker moves particles in real time, while the emitter removes dead ones in
 * game time, and the pause test depends on that difference.
 */
using System.Numerics;
using Qv.Client.UI.Particles;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.Time;

namespace Qv.Client.Tests.UI.Particles;

public sealed class ParticleSuckerTests
{
    static (HeadlessHost Host, ParticleSystem Emitter, ParticleSucker Sucker) Setup(Curve pull, bool delete = true)
    {
        HeadlessHost host = FreshGame.Host();
        SceneObject target = host.World.CreateObject("Target");
        target.Transform.Position = new Vector2(100f, 0f);
        SceneObject obj = host.World.CreateObject("Coins");
        ParticleSystem emitter = obj.AddComponent<ParticleSystem>();
        emitter.PlayOnStart = false;
        // World space lets particle positions be compared directly with the target's position.
        emitter.SimulationSpace = ParticleSpace.World;
        emitter.MinSpeed = emitter.MaxSpeed = 0f;
        // Ten seconds outlast all the tests here, so a particle that vanishes was removed by the
        // sucker and not by age.
        emitter.MinLifetime = emitter.MaxLifetime = 10f;
        ParticleSucker sucker = obj.AddComponent<ParticleSucker>();
        sucker._suctionOverLifetime = pull;
        sucker._deleteParticlesWhenReachingTarget = delete;
        sucker.particleRemoveDistance = 1f;
        sucker.SetTarget(target.Transform);
        // The sucker starts with its target and curve already set, and the particles are emitted
        // only afterwards.
        host.StepFrame();
        emitter.Emit(10);
        return (host, emitter, sucker);
    }

    [Fact]
    public void Particles_reach_the_target_while_the_game_is_paused_and_die_at_the_next_step()
    {
        var (host, emitter, _) = Setup(Curve.Constant(1f));
        using (host)
        {
            // A time scale of 0 stops the game clock but must not stop the pull.
            host.World.Clock.TimeScale = 0f;
            host.StepFrames(10);
            float x = emitter.GetParticle(0).Position.X;
            Assert.InRange(x, 30f, 45f); // 222 units a second of real time, 10 frames at 60 per second

            // 40 frames at 222 units a second would cover 148 units, more than the 100 to the
            // target, so the particles have arrived by now.
            host.StepFrames(30);
            Span<ParticleState> live = new ParticleState[emitter.ParticleCount];
            emitter.GetParticles(live);
            Assert.Equal(10, live.Length);
            foreach (ParticleState p in live)
            {
                Assert.Equal(new Vector2(100f, 0f), p.Position);
                Assert.Equal(Vector2.Zero, p.Velocity);
                // Arrived particles are only marked as dead, by a lifetime of zero or less. The
                // emitter still counts ten of them, as its own clock stands still, and drops them
                // on the first step after the pause.
                Assert.True(p.RemainingLifetime <= 0f);
            }

            host.World.Clock.TimeScale = 1f;
            host.StepFrame();
            Assert.Equal(0, emitter.ParticleCount);
        }
    }

    [Fact]
    public void No_pull_leaves_particles_where_they_are()
    {
        // A negative pull must count as none and not push the particles away.
        var (host, emitter, _) = Setup(Curve.Constant(-1f));
        using (host)
        {
            host.StepFrames(20);
            Assert.Equal(10, emitter.ParticleCount);
            Assert.Equal(0f, emitter.GetParticle(0).Position.X, 3);
        }
    }

    [Fact]
    public void Without_deleting_particles_stay_alive_around_the_target()
    {
        var (host, emitter, _) = Setup(Curve.Constant(1f), delete: false);
        using (host)
        {
            host.StepFrames(60);
            Assert.Equal(10, emitter.ParticleCount);
            // Particles that are not deleted may overshoot and turn back. One frame at 222 units a
            // second is 3.7 units, which fits within the allowed distance of 4.
            Assert.InRange(Vector2.Distance(emitter.GetParticle(0).Position, new Vector2(100f, 0f)), 0f, 4f);
        }
    }

    [Fact]
    public void Retargeting_turns_particles_in_flight()
    {
        var (host, emitter, sucker) = Setup(Curve.Constant(1f));
        using (host)
        {
            host.StepFrames(5);
            SceneObject other = host.World.CreateObject("Other");
            // The new target lies straight below the particle, so the right path from here has no
            // sideways part.
            other.Transform.Position = new Vector2(emitter.GetParticle(0).Position.X, -100f);
            sucker.SetTarget(other.Transform);
            float x = emitter.GetParticle(0).Position.X;
            host.StepFrames(5);
            // An unchanged x shows that the old speed to the right is dropped at once and not
            // slowly bent round. Five frames cover about 18 units downwards, well past the 10
            // asked for.
            Assert.Equal(x, emitter.GetParticle(0).Position.X, 2);
            Assert.True(emitter.GetParticle(0).Position.Y < -10f);
        }
    }
}
