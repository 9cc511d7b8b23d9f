/*
 * Hits the scripted boss through the health object of a loaded mission and reads the status
 * returned by the hit. Health has to be set before the first hit, and again after a reset.
 */
using Qv.Client.Content;
using Qv.Client.Saga;
using Qv.Client.Saga.Kit;
using Qv.Client.Tests.Modes;

namespace Qv.Client.Tests.Saga;

/// <summary>The attempt's boss health driven through its own class.</summary>
public sealed class SagaMissionBossHealthTests
{
    [Fact]
    public void A_scripted_boss_escapes_every_second_hit_and_its_last_hit_wins_the_mission()
    {
        using var world = new ClassicWorld(seed: 35);
        SagaMissionScene scene = SagaMissionSceneTests.Load(world, SagaMissionSceneTests.Mission(SagaMissionWinCondition.KillBoss, 1, i =>
        {
            i.BossHitPoints = 3;
            i.HitsPerBossEscape = 2;
        }));
        SagaMissionBossHealth boss = scene.BossHealth;
        // With 3 health and an escape on every second hit, the statuses run Alive (2 left), Escape
        // (1 left), Dead (0 left).
        boss.SetExternalHealth(3);
        Assert.Equal(SagaBossStatus.Alive, boss.DecreaseExternalBossHealth());
        Assert.Equal(SagaBossStatus.Escape, boss.DecreaseExternalBossHealth());
        Assert.False(scene.PlayerWon);
        // The killing hit goes through the scene, because the win is the scene's state and is
        // checked right after it.
        Assert.Equal(SagaBossStatus.Dead, scene.DecreaseExternalBossHealth());
        Assert.True(scene.PlayerWon);
    }

    [Fact]
    public void A_new_attempt_counts_the_hits_to_an_escape_from_zero()
    {
        using var world = new ClassicWorld(seed: 36);
        SagaMissionScene scene = SagaMissionSceneTests.Load(world, SagaMissionSceneTests.Mission(SagaMissionWinCondition.KillBoss, 1, i => i.HitsPerBossEscape = 2));
        SagaMissionBossHealth boss = scene.BossHealth;
        boss.SetExternalHealth(10);
        Assert.Equal(SagaBossStatus.Alive, boss.DecreaseExternalBossHealth());
        // The count stands at one hit here; if it survived the reset, the next hit would already
        // return Escape.
        boss.Reset();
        boss.SetExternalHealth(10);
        // One hit after the reset: the hit before it no longer counts towards the escape.
        Assert.Equal(SagaBossStatus.Alive, boss.DecreaseExternalBossHealth());
        Assert.Equal(SagaBossStatus.Escape, boss.DecreaseExternalBossHealth());
    }
}
