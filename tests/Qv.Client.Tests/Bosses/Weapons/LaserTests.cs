/*
 * Runs BossLaser and BossDeathLaser through warm-up, firing and shutdown, sampling the beam,
 * trigger and line renderers at times chosen to fall inside each phase. BossLaser is built on a
 * level template, while DeathLaser assembles its weapon from a bare trigger and two line
 * renderers. The waits depend on the durations set beside them, so change both together.
 */
using System.Numerics;
using Qv.Client.Bosses.Special;
using Qv.Client.Bosses.Weapons;
using Qv.Client.Tests.Car;
using Qv.Engine.Physics;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;

namespace Qv.Client.Tests.Bosses.Weapons;

/// <summary>Lasers reach their full length through empty air, stop at the floor, and the death laser aims, fires and stops cleanly.</summary>
public sealed class LaserTests
{
    [Theory]
    [InlineData(180f, 333f)] // up into the sky
    [InlineData(0f, 100f)]   // down onto the floor
    public void The_laser_beam_and_its_trigger_reach_the_first_obstacle_or_their_full_length(float rotation, float expected)
    {
        using var world = new CarWorld();
        BossLaser laser = WeaponWorld.Mount<BossLaser>(world, new Vector2(0f, 100f), rotation);
        laser._bossLaserPrefab = WeaponWorld.Template(world, "Level Items/Boss Weapons/BossLaser");
        laser._warmUpTime = 0.2f;
        laser._duration = 0.5f;
        world.Step(2);
        Assert.False(laser.Beam!.ActiveSelf);

        laser.Activate();
        // Warm-up ends at 0.2 seconds and firing at 0.7, so 0.4 lands while the beam is on. The
        // later half second reaches 0.9, after it has gone off.
        world.StepSeconds(0.4);

        Assert.True(laser.Beam.ActiveSelf);
        Assert.True(laser.BoxCollider!.Enabled);
        // Downwards the floor stops the beam after 100 units; upwards nothing is hit and it runs
        // its full 333. The trigger must match the visible beam in both cases.
        Assert.Equal(expected, Vector2.Distance(new Vector2(0f, 100f), laser.EndPoint!.Position), 1);
        Assert.Equal(expected, laser.BoxCollider.Size.Y, 1);
        world.StepSeconds(0.5);
        Assert.False(laser.Beam.ActiveSelf);
        Assert.False(laser.BoxCollider.Enabled);
    }

    static BossDeathLaser DeathLaser(CarWorld world, float rotation, int sections)
    {
        BossDeathLaser laser = WeaponWorld.Mount<BossDeathLaser>(world, new Vector2(0f, 100f), rotation);
        SceneObject trigger = world.World.CreateObject("Trigger", laser.Transform);
        laser._deathTrigger = trigger.AddComponent<BoxCollider>();
        laser._deathTrigger.IsTrigger = true;
        // Starts only 10 units long, so a length of 999 later on proves that firing resized the
        // trigger.
        laser._deathTrigger.Size = new Vector2(8f, 10f);
        laser._beamLineRenderer = world.World.CreateObject("Beam", laser.Transform).AddComponent<LineRenderer>();
        laser._warmUpBeamLineRenderer = world.World.CreateObject("Aim", laser.Transform).AddComponent<LineRenderer>();
        laser._warmUpDuration = 0.3f;
        laser._duration = 0.6f;
        laser._numberOfLineSections = sections;
        // Fields set after the component was made: enabling it again hides the lines as a template's would be.
        laser.Enabled = false;
        laser.Enabled = true;
        return laser;
    }

    [Theory]
    [InlineData(2)]
    [InlineData(5)]
    public void The_death_laser_aims_150_units_then_fires_its_full_999_in_evenly_spaced_sections(int sections)
    {
        using var world = new CarWorld();
        BossDeathLaser laser = DeathLaser(world, 180f, sections);
        world.Step(2);
        Assert.False(laser._beamLineRenderer!.Enabled);

        laser.Activate();
        // Half of the 0.3 second warm-up has passed, so only the aiming line should be showing.
        world.StepSeconds(0.15);
        List<Vector2> aim = laser._warmUpBeamLineRenderer!.Points;
        Assert.True(laser._warmUpBeamLineRenderer.Enabled);
        Assert.Equal(150f, Vector2.Distance(aim[0], aim[^1]), 2);

        // Brings the time to 0.45 seconds, inside the firing phase from 0.3 to 0.9. The last wait
        // reaches 1.05, past its end.
        world.StepSeconds(0.3);
        Assert.False(laser._warmUpBeamLineRenderer.Enabled);
        Assert.True(laser._deathTrigger!.Enabled);
        Assert.Equal(999f, laser._deathTrigger.Size.Y, 1);
        List<Vector2> beam = laser._beamLineRenderer.Points;
        Assert.Equal(sections, beam.Count);
        // The section count is the number of points, so there is one gap fewer. Five points lie
        // 249.75 apart, from Y = 100 to 1099; two points leave a single gap of 999. A case with
        // one section would divide by zero.
        float step = 999f / (sections - 1);
        for (int i = 0; i < sections; i++)
            Assert.Equal(100f + i * step, beam[i].Y, 1);

        world.StepSeconds(0.6);
        Assert.False(laser._deathTrigger.Enabled);
        Assert.False(laser._beamLineRenderer.Enabled);
    }

    [Fact]
    public void The_death_laser_starts_its_aiming_lines_beam_scaler_as_the_warm_up_starts()
    {
        using var world = new CarWorld();
        BossDeathLaser laser = DeathLaser(world, 180f, 2);
        GrimhornBeamScaler scaler = laser._warmUpBeamLineRenderer!.Object.AddComponent<GrimhornBeamScaler>();
        // Longer than the single step taken after activation, so the animation cannot have
        // finished before it is checked.
        scaler._duration = 2f;
        world.Step(2);
        Assert.False(scaler.IsAnimating);

        laser.Activate();
        world.Step();

        Assert.True(scaler.IsAnimating);
    }

    [Fact]
    public void A_death_laser_stopped_while_firing_stops_its_screen_shake()
    {
        using var world = new CarWorld();
        BossDeathLaser laser = DeathLaser(world, 180f, 2);
        laser._shakeScreen = true;
        // Replaces the helper's 0.6 seconds. The laser would still be firing when the shake is
        // checked at 1.7 seconds, so only Deactivate can account for the shake having ended.
        laser._duration = 5f;
        world.Step(2);
        laser.Activate();
        world.StepSeconds(0.5);
        Assert.True(laser.Shaking);

        laser.Deactivate();
        world.StepSeconds(1.2);

        Assert.False(laser.Shaking);
    }

    [Fact]
    public void A_paused_death_laser_skips_to_the_end_and_a_run_started_while_paused_does_nothing()
    {
        using var world = new CarWorld();
        BossDeathLaser laser = DeathLaser(world, 180f, 2);
        world.Step(2);
        laser.Activate();
        // Still within the warm-up, so the aiming line would be showing in the checks below if the
        // pause had not cut the run short.
        world.StepSeconds(0.1);
        laser.PauseLaser();
        world.Step(3);
        Assert.False(laser._warmUpBeamLineRenderer!.Enabled);
        Assert.False(laser._deathTrigger!.Enabled);

        laser.Activate();
        world.Step(3);
        Assert.False(laser._warmUpBeamLineRenderer.Enabled);
        // Unpausing has to come before the next Activate, since a run started during the pause
        // shows no aiming line. The line coming on afterwards shows that the pause leaves no
        // lasting block.
        laser.UnpauseLaser();
        laser.Activate();
        world.Step(2);
        Assert.True(laser._warmUpBeamLineRenderer.Enabled);
    }
}
