using Qv.Client.App.Missions;
using Qv.Client.Bosses;
using Qv.Client.Car;
using Qv.Client.Match;
using Qv.Client.Modes.TimeAttack;
using Qv.Client.Tests.Modes;
using Qv.Engine.Assets;

namespace Qv.Client.Tests.TimeAttack;

/// <summary>The shipped rift's mini boss: its own boss car, whose head takes two hits and then dies like a car.</summary>
public sealed class RiftMiniBossTests
{
    [Fact]
    public void The_shipped_mini_boss_phase_brings_the_rift_brute_which_survives_one_head_hit_and_ends_the_phase_on_the_second()
    {
        using var world = new ClassicWorld(seed: 324);
        world.World.LoadScene(Qv.Client.Screens.MenuScene.Name);
        world.Host.StepFrames(2);
        AssetStore assets = world.World.GetSystem<AssetStore>()!;
        var (mission, _) = TimeAttackMissionRecords.Load(assets, TimeAttackRun.DefaultMissionPath)!.Value;
        TimeAttackPhase miniBoss = mission.timeAttackPhase.Single(p => p.timeAttackPhaseType == TimeAttackPhaseType.MiniBoss);
        Assert.Equal(324, miniBoss.bossCar);
        // Only the mini boss phase, with no minions to crowd the arena.
        miniBoss.minionSpawnInterval = 0f;
        mission.timeAttackPhase = [miniBoss, RiftRun.Enemies(amount: 1)];
        TimeAttackScene scene = RiftRun.Load(world, mission);

        world.WaitUntil(() => scene.cars.Any(c => c.id == 324 && !c.IsDestroyed), 60 * 10, "the mini boss");
        CarBehavior boss = scene.cars.Single(c => c.id == 324);
        BossHelmet head = Assert.IsType<BossHelmet>(boss.HelmetBehaviour);
        TimeAttackBossController controller = boss.Object.GetComponentInChildren<TimeAttackBossController>()!;
        Assert.Equal(2, controller.GetHealth());
        world.Host.StepFrames(30);

        // The first hit is the boss's: the car stays, one health point goes and the phase goes on.
        head.KillPlayer();
        world.Host.StepFrames(10);
        Assert.Equal(1, controller.GetHealth());
        Assert.True(boss.alive && !boss.IsDestroyed, "the mini boss went on its first hit");
        Assert.Equal(0, scene.BossesKilled);
        Assert.Equal(0, scene.CurrentPhase);

        // The second is a car's death: its head counts as a boss kill and the next phase begins.
        world.WaitUntil(() => !controller.IsImmune && !head.IsImmune(), 60 * 5, "the mini boss to be hittable again");
        head.KillPlayer();
        world.WaitUntil(() => scene.CurrentPhase == 1, 60 * 10, "the phase after the mini boss");
        Assert.Equal(0, controller.GetHealth());
        Assert.False(boss.alive);
        Assert.Equal(1, scene.BossesKilled);
    }
}
