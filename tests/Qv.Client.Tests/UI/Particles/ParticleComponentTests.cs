/*
 * Tests four small components that steer particle systems: the driving fade, the collision effect,
 * the colour swap and the unscaled clock. The fade rule is a static function and is tested by
 * values alone. The others sit beside a particle system on a headless host, which is stepped at 60
 * frames a second, and are judged by what they do to that system. Their object is stepped before
 * it is used, so that the component has started.
 */
using System.Numerics;
using Qv.Client.UI.Particles;
using Qv.Engine.Physics;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.Time;
using Qv.Client.Car.Effects;

namespace Qv.Client.Tests.UI.Particles;

public sealed class ParticleComponentTests
{
    /// <summary>
    /// An input of 0.5 counts as driving and 0.1 does not, so there is a dead zone around zero.
    /// Without the forward rule the sign does not matter.
    /// </summary>
    [Theory]
    [InlineData(false, 1, 0.5f, true)]
    [InlineData(false, 2, -0.5f, true)]
    [InlineData(false, 1, 0.1f, false)]
    // Only forward counts: negative input for player 1, positive for the mirrored second car.
    [InlineData(true, 1, -0.5f, true)]
    [InlineData(true, 1, 0.5f, false)]
    [InlineData(true, 2, 0.5f, true)]
    [InlineData(true, 2, -0.5f, false)]
    public void Driving_brightens_only_in_the_direction_that_counts(bool onlyForward, int player, float input, bool driving) =>
        Assert.Equal(driving, ParticleAnimationToggleFade.IsDriving(input, player, onlyForward));

    [Fact]
    public void Two_contacts_within_the_delay_play_the_effect_once()
    {
        using HeadlessHost host = FreshGame.Host();
        SceneObject obj = host.World.CreateObject("Bumper");
        ParticleSystem sparks = obj.AddComponent<ParticleSystem>();
        sparks.PlayOnStart = false;
        ParticlesOnCollision effect = obj.AddComponent<ParticlesOnCollision>();
        effect.particles = sparks;
        host.StepFrames(2);

        // Contacts are reported straight through the interface, so the test needs no bodies and
        // decides the moment of each one.
        ICollisionListener listener = effect;
        listener.OnCollisionEnter(default);
        Assert.True(sparks.IsPlaying);
        // The effect is stopped by hand, so it can only be playing again if the next contact
        // starts it. That contact comes after 30 frames, half a second, and must be ignored.
        sparks.Stop();
        host.StepFrames(30);
        listener.OnCollisionEnter(default);
        Assert.False(sparks.IsPlaying);

        // This makes 70 frames since the effect last played, about 1.17 s, so the delay has run
        // out and a contact counts again.
        host.StepFrames(40);
        listener.OnCollisionEnter(default);
        Assert.True(sparks.IsPlaying);
    }

    [Theory]
    [InlineData(1f, false)]
    [InlineData(-1f, true)]
    public void Only_the_mirrored_side_swaps_red_and_blue(float scaleX, bool swapped)
    {
        using HeadlessHost host = FreshGame.Host();
        SceneObject obj = host.World.CreateObject("Flame");
        obj.Transform.LocalScale = new Vector2(scaleX, 1f);
        ParticleSystem flame = obj.AddComponent<ParticleSystem>();
        // Four different values make a wrong swap visible: only red and blue may change places,
        // while green and alpha stay. The negative x scale is what marks the mirrored side.
        flame.StartColor = new Color(0.1f, 0.5f, 0.9f, 0.7f);
        obj.AddComponent<ChangeRendererColor>();
        host.StepFrame();
        Assert.Equal(swapped ? new Color(0.9f, 0.5f, 0.1f, 0.7f) : new Color(0.1f, 0.5f, 0.9f, 0.7f), flame.StartColor);
    }

    [Fact]
    public void Slow_motion_keeps_an_unscaled_effect_at_real_speed()
    {
        using HeadlessHost host = FreshGame.Host();
        SceneObject obj = host.World.CreateObject("Smoke");
        ParticleSystem smoke = obj.AddComponent<ParticleSystem>();
        smoke.PlayOnStart = false;
        smoke.MinLifetime = smoke.MaxLifetime = 1f;
        obj.AddComponent<UnscaledParticleTime>();
        host.StepFrame();
        smoke.Emit(3);
        host.World.Clock.TimeScale = 0.25f;
        // 66 frames are 1.1 s of real time but only 0.275 s of game time at a quarter speed. The
        // particles live 1 s, so they can be gone only if their system ignores the time scale.
        host.StepFrames(66);
        Assert.Equal(0, smoke.ParticleCount);
    }
}
