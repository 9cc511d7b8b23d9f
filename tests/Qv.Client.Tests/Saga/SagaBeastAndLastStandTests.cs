/*
 * Plays two shipped mission scripts to their win in a seeded ClassicWorld, both loaded through
 * SagaBossCarTests.LoadScript. The first hits the scripted boss directly with TakeDamage and
 * watches its vein renderers before and after the death. The second lets a timed strike fall on
 * the player's own head, then wins by kills. Waits are counted in frames, 60 to a second.
 */
using Qv.Client.Arena.SuddenDeaths;
using Qv.Client.Car;
using Qv.Client.Saga;
using Qv.Client.Saga.Kit;
using Qv.Client.Tests.Modes;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;

namespace Qv.Client.Tests.Saga;

/// <summary>The last two road-trip missions: the tentacled beast with its own death, and the arena that leaves one hit of health.</summary>
public sealed class SagaBeastAndLastStandTests
{
    [Fact]
    public void The_deep_beast_takes_three_rams_then_its_veins_light_up_for_a_while_its_ink_bursts_and_the_mission_is_won()
    {
        using var world = new ClassicWorld(seed: 222);
        SagaMissionScene scene = SagaBossCarTests.LoadScript(world, "saga_boss_beast");
        SagaTentacleBoss beast = Assert.IsType<SagaTentacleBoss>(scene.ScriptedBoss);
        var veins = new List<SpriteRenderer>();
        // The inactive ones must be included, because the veins are switched off until the death
        // and the search has to find them beforehand.
        beast.Object.Transform.Find("Veins")!.Object.GetComponentsInChildren(veins, includeInactive: true);
        Assert.Equal(4, veins.Count);

        var statuses = new List<SagaBossStatus>();
        // Ends on the first Dead status; the cap of six hits keeps a beast that refuses to die
        // from looping on. The expected run is three hits, the last one Dead.
        while (statuses.Count < 6 && (statuses.Count == 0 || statuses[^1] != SagaBossStatus.Dead))
        {
            world.WaitUntil(() => !beast.IsImmune(), 60 * 14, "the beast to be hittable");
            Assert.All(veins, v => Assert.False(v.Object.ActiveInHierarchy, "a vein lit before the death"));
            statuses.Add(beast.TakeDamage());
            world.Host.StepFrames(2);
        }
        Assert.Equal(SagaBossStatus.Dead, statuses[^1]);
        Assert.Equal(3, statuses.Count);

        world.Host.StepFrames(2);
        Assert.All(veins, v => Assert.True(v.Object.ActiveInHierarchy, $"{v.Object.Name} stayed dark at the death"));
        Assert.True(beast._deathParticles!.IsPlaying, "no ink at the death");
        world.WaitUntil(() => scene.State != SagaMissionState.Running, 60 * 8, "the mission's end");
        Assert.True(scene.PlayerWon);
        // The veins glow for their time, then go dark again.
        world.WaitUntil(() => veins.All(v => !v.Object.ActiveInHierarchy), 60 * 8, "the veins to go dark");
    }

    [Fact]
    public void The_last_stand_leaves_player_one_a_single_hit_of_health_on_its_time_and_is_still_won_by_four_kills()
    {
        using var world = new ClassicWorld(seed: 223);
        // Loaded without the default shield, since this test measures the player's own health.
        SagaMissionScene scene = SagaBossCarTests.LoadScript(world, "saga_laststand_1", shieldPlayer: false);
        SagaSuddenDeath oneHit = Assert.Single(scene.SagaSuddenDeaths, h => h is SagaSuddenDeath1HP);
        HelmetBehavior head = scene.PlayerCar!.HelmetBehaviour!;
        float full = head.GetCurrentHealth();
        // The mission moves the arena's twenty seconds to twelve.
        world.Host.StepFrames(60 * 10);
        // Ten seconds in, the strike must still be pending. The next wait allows four more, so it
        // has to fall between 10 and 14 seconds: twelve passes, while an unchanged twenty would
        // time out.
        Assert.NotEqual(SagaSuddenDeath.State.Active, oneHit.SuddenDeathState);
        Assert.Equal(full, head.GetCurrentHealth());
        world.WaitUntil(() => oneHit.SuddenDeathState == SagaSuddenDeath.State.Active, 60 * 4, "the one-hit strike");
        world.Host.StepFrames(2);
        // The strike has to hurt without killing: the grace is used up, the car lives on and its
        // health is below the value read at the start.
        Assert.True(head.IsGraceTriggered, "the strike did not leave the grace's remnant");
        Assert.True(scene.PlayerCar.alive);
        Assert.True(head.GetCurrentHealth() < full);

        SagaKitMissionTests.KillEnemies(world, scene, 4);
        Assert.True(scene.PlayerWon);
    }
}
