/*
 * Checks when the boss eye plays its shooting effect, and whether the nested effects play with it.
 * The first test builds an eye with short effects and steps the world, counting how often each
 * effect starts. The second loads the penguin head from the registry and checks that its effect
 * has the structure the first test assumes.
 */
using Qv.Client.Content;
using Qv.Client.Saga.Kit;
using Qv.Client.Tests.Car;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;

namespace Qv.Client.Tests.Saga;

public sealed class SagaPenguinBossEyeTests
{
    /// <summary>
    /// Each flash lasts 0.05 s and does not loop, so it is over before the eye plays it again and
    /// every play shows up as a separate start. With PlayOnStart off, only the eye can set it
    /// going.
    /// </summary>
    static ParticleSystem Flash(SceneObject holder)
    {
        ParticleSystem flash = holder.AddComponent<ParticleSystem>();
        flash.Looping = false;
        flash.Duration = 0.05f;
        flash.PlayOnStart = false;
        return flash;
    }

    // Each salvo opens with the shooting effect and the effects under it, and ends with the effect alone.
    [Fact]
    public void A_salvo_opens_with_the_whole_shooting_effect_and_ends_with_its_flash_alone()
    {
        using var world = new CarWorld(withFloor: false);
        SceneObject eye = world.World.CreateObject("Eye");
        // The eye stays inactive until its fields are filled in, so that it begins with these
        // delays and not its defaults.
        eye.SetActive(false);
        SagaPenguinBossEye shooter = eye.AddComponent<SagaPenguinBossEye>();
        SceneObject effect = world.World.CreateObject("Shooting", eye.Transform);
        ParticleSystem flash = Flash(effect);
        ParticleSystem sparks = Flash(world.World.CreateObject("Sparks", effect.Transform));
        (shooter._shootingParticles, shooter._initialDelay, shooter._bullets, shooter._fireRate, shooter._pauseBetweenSalvos) = (flash, 0.5f, 3, 0.1f, 1f);
        eye.SetActive(true);

        // Two salvos: opening at 0.5 s and 1.8 s, the first ending at 0.8 s.
        int flashes = 0, sparkBursts = 0;
        bool flashWas = false, sparksWere = false;
        float end = world.World.Clock.Time + 2.0f;
        while (world.World.Clock.Time < end)
        {
            world.Step();
            // Only the change from still to playing counts, so an effect that lasts several steps
            // is counted once.
            flashes += flash.IsPlaying && !flashWas ? 1 : 0;
            sparkBursts += sparks.IsPlaying && !sparksWere ? 1 : 0;
            (flashWas, sparksWere) = (flash.IsPlaying, sparks.IsPlaying);
        }

        // A salvo lasts 3 bullets × 0.1 s, and the next follows after a 1 s pause: 0.5 + 0.3 + 1 =
        // 1.8 s. The flash starts at 0.5, 0.8 and 1.8 s, the sparks only at the two openings. The
        // second salvo would end at 2.1 s, after the 2 s window.
        Assert.Equal(3, flashes);
        Assert.Equal(2, sparkBursts);
    }

    [Fact]
    public void The_shipped_penguin_heads_eye_has_a_shooting_effect_with_effects_under_it()
    {
        using var world = new CarWorld(withFloor: false);
        SceneObject boss = TemplateLoader.Instantiate(world.Registry.GetSagaObstacle(SagaObstacleID.PenguinBossHead)!, world.World, System.Numerics.Vector2.Zero, 0f);
        ParticleSystem effect = boss.GetComponentInChildren<SagaPenguinBossEye>()!._shootingParticles!;
        var systems = new List<ParticleSystem>();
        effect.Object.GetComponentsInChildren(systems, includeInactive: true);
        Assert.False(effect.PlayOnStart);
        // The search begins at the effect's own object, so two means the effect itself and at
        // least one below it.
        Assert.True(systems.Count >= 2);
    }
}
