using Qv.Client.Modes.TimeAttack;
using Qv.Client.Tests.Modes;

namespace Qv.Client.Tests.TimeAttack;

/// <summary>The run's rage driven through its own class: souls harvested after the combo, the level and the rows it reads.</summary>
[Collection(nameof(AloneTests))]
public sealed class TimeAttackRageTests
{
    [Fact]
    public void Souls_wait_for_the_combo_then_one_capped_harvest_raises_the_level_and_the_enemies_take_the_next_row()
    {
        using var world = new ClassicWorld(seed: 71);
        TimeAttackScene scene = RiftRun.Load(world, RiftRun.Mission(RiftRun.Enemies(0, 4f), RiftRun.Enemies(0, 4f)), useFuel: false);
        TimeAttackRage rage = scene.Rage;
        world.Settings.LimitRageIncreaseToOne = true;
        rage.SetEvolutionRows(RiftRun.Rows(0, 100, 200, 300));
        Assert.Equal((1, 10f, 100f), (rage.BossRage, rage.GetEnemyDamage(), rage.GetCarHealth(1f)));

        rage.AddSoul(world.World.CreateObject("Soul"), 120f);
        rage.AddSoul(world.World.CreateObject("Soul"), 130f);
        Assert.Equal(2, rage.SoulsWaiting);
        // Within the combo time nothing is harvested.
        world.Host.StepSeconds(TimeAttackRage.ComboTime * 0.5);
        Assert.Equal(2, scene.SoulsWaiting);
        Assert.Equal(0f, rage.DealtDamage);

        world.WaitUntil(() => rage.BossRage == 2, 60 * 4, "the level-up");
        // Capped to one level: the dealt damage is held at the threshold it passed.
        Assert.Equal(100f, scene.DealtDamage);
        Assert.Equal(0, rage.SoulsWaiting);
        Assert.Equal(200f, scene.RageForNextLevel);
        Assert.Equal((11f, 110f), (scene.GetEnemyDamage(), scene.GetCarHealth(1f)));
    }

    [Fact]
    public void Rage_needs_its_run()
    {
        Assert.Throws<ArgumentNullException>(() => new TimeAttackRage(null!));
    }
}
