/*
 * Tests the wrapper that plays a splash from a template's particle settings. Setup makes an
 * inactive template with known numbers and a wrapper on another object. Init then gives the
 * wrapper an emitter with those numbers scaled, and Emit plays it at a place. Init has to come
 * before Emit and before Emitter is read, as the emitter comes from it. The tests cover repeated
 * use, the end of play, and the rules applied to single particles.
 */
using System.Numerics;
using Qv.Client.UI.Particles;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.Time;

namespace Qv.Client.Tests.UI.Particles;

public sealed class ParticleSystemWrapperTests
{
    static (HeadlessHost Host, SceneObject Template, ParticleSystemWrapper Wrapper) Setup()
    {
        HeadlessHost host = FreshGame.Host();
        SceneObject template = host.World.CreateObject("SplashTemplate");
        ParticleSystem look = template.AddComponent<ParticleSystem>();
        look.PlayOnStart = false;
        // A single burst of 0.1 s followed by lifetimes of 5 s keeps the end of emission well
        // apart from the end of the last particle.
        look.Looping = false;
        look.Duration = 0.1f;
        look.EmissionRate = 100f;
        look.MinSpeed = 4f;
        look.MaxSpeed = 6f;
        look.MinLifetime = look.MaxLifetime = 5f;
        look.SimulationSpace = ParticleSpace.World;
        // The template only supplies values and must not play or be drawn itself.
        template.SetActive(false);
        ParticleSystemWrapper wrapper = host.World.CreateObject("Splash").AddComponent<ParticleSystemWrapper>();
        return (host, template, wrapper);
    }

    [Fact]
    public void Reusing_a_splash_scales_the_template_values_and_never_compounds()
    {
        var (host, template, wrapper) = Setup();
        using (host)
        {
            wrapper.Init(template, false, 0f, false, 0f, 2f);
            ParticleSystem emitter = wrapper.Emitter!;
            // The second Init with the same template must keep the emitter and scale from the
            // template again: 100 * 2 = 200. Scaling the emitter's current values would give 400.
            wrapper.Init(template, false, 0f, false, 0f, 2f);
            Assert.Same(emitter, wrapper.Emitter);
            Assert.Equal((200f, 8f, 12f), (emitter.EmissionRate, emitter.MinSpeed, emitter.MaxSpeed));

            // Going from 2 to 0.5 gives 50, 2 and 3, half of the template's numbers, whatever the
            // scale was before.
            wrapper.Init(template, false, 0f, false, 0f, 0.5f);
            Assert.Equal((50f, 2f, 3f), (emitter.EmissionRate, emitter.MinSpeed, emitter.MaxSpeed));
            // The template itself is untouched.
            Assert.Equal(100f, template.GetComponent<ParticleSystem>()!.EmissionRate);
        }
    }

    [Fact]
    public void A_splash_plays_where_emitted_and_stops_playing_after_its_last_particle()
    {
        var (host, template, wrapper) = Setup();
        using (host)
        {
            wrapper.Init(template, false, 0f, false, 0f, 1f);
            // Init only prepares the emitter; play begins with Emit.
            Assert.False(wrapper.IsPlaying);
            wrapper.Emit(new Vector2(30f, -4f));
            Assert.True(wrapper.IsPlaying);
            Assert.Equal(new Vector2(30f, -4f), wrapper.Emitter!.Transform.Position);
            // After 20 frames, a third of a second, emission has ended but the particles are
            // alive, so the wrapper must still report that it is playing.
            host.StepFrames(20);
            Assert.True(wrapper.Emitter.ParticleCount > 0);
            Assert.True(wrapper.IsPlaying);
            // Six more seconds go past the last possible death at about 5.1 s. Only then may the
            // wrapper count as free for another splash.
            host.StepFrames(60 * 6);
            Assert.Equal(0, wrapper.Emitter.ParticleCount);
            Assert.False(wrapper.IsPlaying);
        }
    }

    [Fact]
    public void Particles_below_the_height_die_and_the_others_face_their_flight()
    {
        var (host, template, wrapper) = Setup();
        using (host)
        {
            // Here 90 is the target rotation and 0 the height below which particles die.
            wrapper.Init(template, true, 90f, true, 0f, 1f);
            wrapper.Emit(Vector2.Zero);
            host.StepFrame();
            ParticleSystem emitter = wrapper.Emitter!;
            // Stopping and clearing removes the splash's own particles, so the two emitted next
            // are the only ones and can be placed by hand.
            emitter.Stop();
            emitter.Clear();
            emitter.Emit(2);
            var particles = new ParticleState[2];
            emitter.GetParticles(particles);
            // One particle lies just below the height and one just above. The array is a copy, so
            // the changes take effect only through SetParticles.
            particles[0].Position = new Vector2(0f, -1f);
            particles[1].Position = new Vector2(0f, 1f);
            particles[1].Velocity = new Vector2(0f, 3f);
            emitter.SetParticles(particles);

            host.StepFrame();

            Assert.Equal(1, emitter.ParticleCount);
            // The survivor was at index 1 but is now the only live particle, so it is read back
            // into index 0. Its rotation is -90 - 90 = -180.
            emitter.GetParticles(particles.AsSpan(0, 1));
            // Straight up is 90 degrees; the rule negates it and takes off the target rotation.
            Assert.Equal(-180f, particles[0].Rotation, 3);
        }
    }
}
