/*
 * Steps a seeded rift scene frame by frame and checks its two gauges: fuel, filled by addEnergy
 * and drained as the run goes on, and rage, fed by souls that wait in the scene until a harvest
 * turns them into dealt damage. LoadQuiet gives the scene, then a test sets the gauge or the
 * evolution rows by hand and waits for the effect. Rows must be set before souls are added, since
 * they decide where a level-up falls. The last tests check the limits on souls and scores, the
 * masked damage and the flight of a soul.
 */
using System.Numerics;
using Qv.Client.App;
using Qv.Client.Content;
using Qv.Client.Match;
using Qv.Client.UI;
using Qv.Engine.Rendering;
using Qv.Client.Modes.TimeAttack;
using Qv.Client.Screens.ZaveVodeze;
using Qv.Client.Tests.Modes;
using Qv.Engine.Assets;
using Qv.Engine.Scenes;
using Qv.Shared.Config;

namespace Qv.Client.Tests.TimeAttack;

/// <summary>The run's fuel gauge, cans and streaks, and its rage: souls, harvests and level-ups with the HUD's show.</summary>
[Collection(nameof(AloneTests))]
public sealed class RiftFuelAndRageTests
{
    /// <summary>
    /// Both parts of the mission are built with 0 enemies, so that the amounts a test sets by hand
    /// are not mixed with those of a fight. The rage tests also turn fuel off, so an empty gauge
    /// cannot end their run.
    /// </summary>
    static TimeAttackScene LoadQuiet(ClassicWorld world, bool useFuel) =>
        RiftRun.Load(world, RiftRun.Mission(RiftRun.Enemies(0, 4f), RiftRun.Enemies(0, 4f)), useFuel: useFuel);

    /// <summary>
    /// The numbers fit a can of 20, a gauge of 45 and an overcharge area from 22.5 up, where fuel
    /// counts at 0.75. From 2 the can ends at 22, below the area, and counts in full. From 10, 12.5
    /// fills up to 22.5 and the other 7.5 adds 5.625, giving 28.125. From 40 the scaled 15 would
    /// reach 55, so the gauge stops at 45 and a streak starts.
    /// </summary>
    [Theory]
    [InlineData(10f, 28.125f, false)]
    [InlineData(2f, 22f, false)]
    [InlineData(5f, 24.375f, false)]
    [InlineData(40f, 45f, true)]
    public void A_can_fills_fully_below_the_overcharge_area_scaled_inside_it_and_overfilling_starts_a_streak(float before, float after, bool streak)
    {
        using var world = new ClassicWorld(seed: 51);
        TimeAttackScene scene = LoadQuiet(world, useFuel: true);
        scene.Fuel.energy = before;
        scene.addEnergy();
        Assert.Equal(after, scene.Fuel.energy, 3);
        Assert.Equal(streak, scene.StreakActive);
        // Starting a streak cuts the multiplier to nine tenths for the cans after it: 0.75 * 0.9 =
        // 0.675.
        Assert.Equal(streak ? 0.675f : 0.75f, scene.Fuel.overchargeAreaMultiplier, 4);
    }

    [Fact]
    public void Three_streaks_use_the_area_multipliers_in_turn_a_can_in_a_streak_gives_nothing_and_a_restart_brings_the_first_back()
    {
        using var world = new ClassicWorld(seed: 52);
        TimeAttackScene scene = LoadQuiet(world, useFuel: true);
        var used = new List<float>();
        for (int i = 0; i < 3; i++)
        {
            used.Add(scene.Fuel.overchargeAreaMultiplier);
            // One short of full, so that a can overfills the gauge even at the third and smallest
            // multiplier: 20 * 0.6075 is still about 12.
            scene.Fuel.energy = 44f;
            scene.addEnergy();
            Assert.True(scene.StreakActive);
            float during = scene.Fuel.energy;
            scene.addEnergy();
            // No frame is stepped between the two readings, so the gauge has had no time to drain
            // and exact equality holds.
            Assert.Equal(during, scene.Fuel.energy);
            world.WaitUntil(() => !scene.StreakActive, 60 * 20, "the streak's end");
            // A streak ends with the gauge at the lower edge of the overcharge area, 22.5 of 45.
            Assert.Equal(scene.Fuel.maxEnergy * scene.Fuel.overchargeThreshold, scene.Fuel.energy, 1);
        }
        Assert.Equal([0.75f, 0.675f, 0.6075f], used.Select(m => MathF.Round(m, 4)).ToArray());
        Assert.Equal(3, scene.Streaks);
        scene.RestartRound();
        Assert.Equal(0.75f, scene.Fuel.overchargeAreaMultiplier, 4);
    }

    [Fact]
    public void The_streaks_freeze_gives_back_the_time_scale_it_found()
    {
        using var world = new ClassicWorld(seed: 53);
        TimeAttackScene scene = LoadQuiet(world, useFuel: true);
        scene.Fuel.energy = 44f;
        scene.addEnergy();
        // The level-up show holds time still while the streak's freeze runs.
        world.World.Clock.TimeScale = 0f;
        // Long enough to outlast the freeze. If its end simply put the scale back to 1, time would
        // run again in the middle of the level-up show.
        world.Host.StepSeconds(0.7);
        Assert.Equal(0f, world.World.Clock.TimeScale);
        world.World.Clock.TimeScale = 1f;
    }

    [Fact]
    public void The_low_fuel_warning_comes_on_once_going_down_goes_off_going_up_and_an_empty_gauge_is_a_timeout()
    {
        using var world = new ClassicWorld(seed: 54);
        TimeAttackScene scene = LoadQuiet(world, useFuel: true);
        // The warning depends on the gauge passing 8 from above, so oldEnergy is set along with
        // energy; otherwise the jump to the new value could itself be taken for a fall or a rise.
        scene.Fuel.energy = scene.Fuel.oldEnergy = 8.3f;
        world.WaitUntil(() => scene.Fuel.energy < 7.5f, 120, "the gauge below 8");
        Assert.Equal(1, scene.LowFuelWarnings);
        // The frame at 20 lets the scene see the gauge rise and switch the warning off. Without it
        // the second fall would not count as a new warning.
        scene.Fuel.energy = 20f;
        world.Host.StepFrame();
        scene.Fuel.energy = scene.Fuel.oldEnergy = 8.2f;
        world.WaitUntil(() => scene.Fuel.energy < 7.5f, 120, "the gauge below 8 again");
        Assert.Equal(2, scene.LowFuelWarnings);
        // The mission's immunity has to go first, so that the empty gauge can cost the car.
        scene.p1Car!.HelmetBehaviour!.SetImmunity(false, Qv.Client.Car.HelmetImmunitySource.Mission);
        scene.Fuel.energy = 0.02f;
        world.WaitUntil(() => scene.gameEndReason == TimeAttackScene.ReasonTimeout, 30, "the timeout");
        // The next car of the chain starts with the start energy.
        world.WaitUntil(() => scene.playerCars.Count == 1 && scene.p1Car!.alive && scene.CurrentState != TimeAttackScene.State.TimeAttackFinished && world.World.Clock.TimeScale > 0.5f, 60 * 8, "the next car");
        // The new car is already using fuel when the wait ends, hence the 0.2 of slack below the
        // start energy.
        Assert.InRange(scene.Fuel.energy, scene.Fuel.startEnergy - 0.2f, scene.Fuel.startEnergy);
    }

    [Fact]
    public void Forty_souls_are_harvested_at_the_next_step_rather_than_after_the_quiet_time()
    {
        using var world = new ClassicWorld(seed: 55);
        TimeAttackScene scene = LoadQuiet(world, useFuel: false);
        // Limits this far away keep a level-up, with its show and stopped time, out of the
        // harvest.
        scene.SetEvolutionRows(RiftRun.Rows(0, 1_000_000, 2_000_000));
        for (int i = 0; i < 40; i++)
            scene.AddSoul(world.World.CreateObject("Soul"), 1f);
        world.Host.StepFrame();
        Assert.Equal(0, scene.SoulsWaiting);
        // The waiting list is empty after one frame, but the damage is read only a second later,
        // when all 40 souls of 1 have been counted.
        world.Host.StepSeconds(1.0);
        Assert.Equal(40f, scene.DealtDamage, 2);
        // A few souls wait for the quiet time.
        scene.AddSoul(world.World.CreateObject("Soul"), 1f);
        world.Host.StepSeconds(1.0);
        // Still waiting after one second and gone after two: the quiet time ends somewhere
        // between.
        Assert.Equal(1, scene.SoulsWaiting);
        world.Host.StepSeconds(1.0);
        Assert.Equal(0, scene.SoulsWaiting);
    }

    // The count-up after a harvest makes its texts when it starts; the frames of the count make none.
    [Fact]
    public void The_count_up_after_a_harvest_allocates_nothing_while_it_counts()
    {
        using var world = new ClassicWorld(seed: 57);
        TimeAttackScene scene = LoadQuiet(world, useFuel: false);
        TimeAttackUI hud = RiftRun.Hud(world);
        var probe = new AllocationProbe();
        world.World.Allocations = probe;
        hud.UpdateDealtDamage(800, 0, [1000], 1, 10f);
        world.Host.StepFrame();
        // The texts are made when the count starts, in the frame just stepped. Clearing here
        // leaves only what the counting frames allocate.
        probe.Clear();
        var shown = new HashSet<string>();
        for (int frame = 0; frame < 240 && hud._dealtDamageText!.Text != "800/1000"; frame++)
        {
            world.Host.StepFrame();
            shown.Add(hud._dealtDamageText.Text);
        }
        Assert.Equal("800/1000", hud._dealtDamageText!.Text);
        Assert.Equal("800", hud._scoreCounter!.Text);
        // Guards the zero below: a text that jumped straight to its end value would allocate
        // nothing either.
        Assert.True(shown.Count > 10, "the texts did not count up: " + string.Join(" ", shown));
        // A routine's iterator type is nested in the class that declares it, so DeclaringType
        // picks out the HUD's own routines and leaves out allocations by the rest of the world.
        long bytes = probe.Bytes.Where(e => e.Key.What == "routine" && e.Key.Type.DeclaringType == typeof(TimeAttackUI)).Sum(e => e.Value.Bytes);
        Assert.Equal(0, bytes);
        world.World.Allocations = null;
        GC.KeepAlive(scene);
    }

    [Fact]
    public void A_one_level_rise_caps_the_damage_at_the_limit_plays_the_show_and_opens_the_power_up_choice()
    {
        using var world = new ClassicWorld(seed: 56);
        TimeAttackScene scene = LoadQuiet(world, useFuel: false);
        TimeAttackUI hud = RiftRun.Hud(world);
        scene.SetEvolutionRows(RiftRun.Rows(0, 1000, 2000, 3000));
        scene.DealtDamage = 990f;
        // 990 + 50 would be 1040, but with a rise limited to one level the damage stops at the
        // limit of 1000 and the other 40 are not carried over.
        scene.AddSoul(world.World.CreateObject("Soul"), 50f);
        world.WaitUntil(() => scene.BossRage == 2, 60 * 4, "the level-up");
        Assert.Equal(1000f, scene.DealtDamage);
        Assert.Equal(2000f, scene.RageForNextLevel);
        PowerUpSelectionBehaviour choice = hud.PowerUpChoice!;
        world.WaitUntil(() => choice.Object.ActiveInHierarchy, 60 * 6, "the power-up choice");
        Assert.Equal(0f, world.World.Clock.TimeScale);
        Assert.Equal(1, hud.LevelUpShows);
        Assert.Equal(1, hud.Intermissions);
        choice.GetPowerUp1();
        world.WaitUntil(() => world.World.Clock.TimeScale >= 1f, 60 * 3, "time running again");
        // Pausing is checked apart from the time scale because it may come back some frames later.
        world.WaitUntil(() => scene.PausingAllowed, 60, "pausing allowed again");
    }

    [Fact]
    public void Without_the_cap_two_level_ups_fill_two_segments_with_one_intermission_and_the_last_row_stops_the_rise()
    {
        using var world = new ClassicWorld(seed: 57);
        TimeAttackScene scene = LoadQuiet(world, useFuel: false);
        TimeAttackUI hud = RiftRun.Hud(world);
        world.Settings.LimitRageIncreaseToOne = false;
        scene.SetEvolutionRows(RiftRun.Rows(0, 100, 200, 300));
        // 250 passes the limits 100 and 200 but not 300, so one harvest lifts the rage from level
        // 1 to 3 and, with no cap, keeps its full damage.
        scene.AddSoul(world.World.CreateObject("Soul"), 250f);
        world.WaitUntil(() => scene.BossRage == 3, 60 * 4, "two level-ups");
        Assert.Equal(250f, scene.DealtDamage);
        PowerUpSelectionBehaviour choice = hud.PowerUpChoice!;
        world.WaitUntil(() => choice.Object.ActiveInHierarchy, 60 * 8, "the power-up choice");
        Assert.Equal(1, hud.Intermissions);
        // The HUD's badge shows the level reached as the evolution badge (level 3: the first badge, its third star).
        Assert.Equal((3, 0, 2), (hud.badgeSwitcher!.Evolution, hud.badgeSwitcher.BadgeIndex, hud.badgeSwitcher.StarIndex));
        choice.GetPowerUp2();
        world.WaitUntil(() => world.World.Clock.TimeScale >= 1f, 60 * 3, "time running again");
        // Far past the last limit: level + 1 must stay inside the rows.
        scene.AddSoul(world.World.CreateObject("Soul"), 90f);
        // 250 + 90 = 340 is past 300, the last of the four rows. Three seconds cover the quiet
        // time of a single soul and the harvest after it.
        world.Host.StepSeconds(3.0);
        Assert.Equal(3, scene.BossRage);
    }

    // Five rows: a rage rise stops at level 4 (the next level needs a row past the last), and so does the
    // starting rage, so that the run's result stays one the score action takes (level 5 it refuses).
    [Theory]
    [InlineData(2, 3)]
    [InlineData(3, 4)]
    [InlineData(4, 4)]
    [InlineData(10, 4)]
    public void Starting_rage_starts_the_run_levels_up_at_their_thresholds_and_stops_where_a_rise_stops(int levels, int level)
    {
        using var world = new ClassicWorld(seed: 58);
        TimeAttackScene scene = LoadQuiet(world, useFuel: false);
        List<LogicZaveVodezeEvolutionData> rows = RiftRun.Rows(0, 500, 1500, 3500, 7000);
        scene.SetEvolutionRows(rows);
        // The run starts at level 1, so 2 more give level 3 with the damage of the third row,
        // 1500. Asking for 10 stops at level 4 with 3500.
        scene.IncreaseStartingRage(levels);
        Assert.Equal(level, scene.BossRage);
        Assert.Equal(level, scene.EnemyStartingLevel);
        Assert.Equal(new[] { 0, 500, 1500, 3500, 7000 }[level - 1], scene.DealtDamage);
        // Checked separately because IsPlausibleScore does accept level 5 with five rows, as the
        // 90000 case of its own test shows.
        Assert.True(scene.BossRage < rows.Count, "a level the score action refuses");
        Assert.True(TimeAttackScene.IsPlausibleScore((int)scene.DealtDamage, scene.BossRage, rows));
    }

    /// <summary>
    /// Values outside the range are clamped, so 500 becomes 100 and -5 becomes 0. NaN and infinity
    /// count as 0, not as the cap, so a broken value cannot earn the largest soul.
    /// </summary>
    [Theory]
    [InlineData(50f, 100f, 50f)]
    [InlineData(500f, 100f, 100f)]
    [InlineData(-5f, 100f, 0f)]
    [InlineData(float.NaN, 100f, 0f)]
    [InlineData(float.PositiveInfinity, 100f, 0f)]
    public void A_harvested_soul_counts_within_zero_and_the_cap(float damage, float cap, float counted) =>
        Assert.Equal(counted, TimeAttackScene.PlausibleSoul(damage, cap));

    /// <summary>
    /// A score must have reached its level's own row and not lie far past the next: 499 is too
    /// little for level 2, which starts at 500, and 2000 too much for level 1. The last level has
    /// no next row, so 90000 passes there, while level 6 has no row at all.
    /// </summary>
    [Theory]
    [InlineData(0, 1, true)]
    [InlineData(499, 1, true)]
    [InlineData(2000, 1, false)]
    [InlineData(499, 2, false)]
    [InlineData(600, 2, true)]
    [InlineData(90000, 5, true)]
    [InlineData(-1, 1, false)]
    [InlineData(600, 6, false)]
    public void The_final_score_must_fit_the_level_it_reached(int score, int level, bool plausible) =>
        Assert.Equal(plausible, TimeAttackScene.IsPlausibleScore(score, level, RiftRun.Rows(0, 500, 1500, 3500, 7000)));

    [Fact]
    public void The_dealt_damage_is_kept_masked_in_memory()
    {
        using var world = new ClassicWorld(seed: 59);
        TimeAttackScene scene = LoadQuiet(world, useFuel: false);
        scene.DealtDamage = 1234f;
        // The private field is found by its name, so renaming it breaks this test at run time and
        // not when it is built.
        int raw = (int)typeof(TimeAttackRage).GetField("_maskedDamage", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.GetValue(scene.Rage)!;
        Assert.NotEqual(BitConverter.SingleToInt32Bits(1234f), raw);
        Assert.Equal(1234f, scene.DealtDamage);
    }

    // The shipped soul waits where it appeared until the harvest switches its pull on, then flies as a
    // body of the match to the top left of the camera's view, wherever the camera is, and pops there.
    [Fact]
    public void A_harvest_pulls_the_shipped_soul_to_the_top_left_of_the_camera_s_view()
    {
        using var world = new ClassicWorld(seed: 58);
        TimeAttackScene scene = LoadQuiet(world, useFuel: false);
        Camera camera = world.World.FindObjectWithTag(BaseScene.MainCameraTag)!.GetComponent<Camera>()!;
        ObjectTemplate template = ResourceManagerMono.Instance!.GetMultiplayerArenaObject(ObjectSpawner.Spawnable.CarSoul)!;
        // Right of and below the view's centre, so that the way to the top left is long enough to
        // measure.
        Vector2 start = camera.Transform.Position + new Vector2(60f, -40f);
        SceneObject soul = TemplateLoader.Instantiate(template, world.World, start, 0f);
        ForceTowardsTarget pull = soul.GetComponent<ForceTowardsTarget>()!;
        Assert.False(pull.Enabled);
        scene.AddSoul(soul, 1f);
        // Shorter than the quiet time, so no harvest has started and the soul must not have moved
        // at all.
        world.Host.StepSeconds(0.5);
        Assert.Equal(start, soul.Transform.Position);

        List<float> distances = [];
        Vector2 aim = default;
        world.StepUntil(() =>
        {
            if (soul.IsDestroyed)
                return true;
            // Half the view's height is OrthographicSize, and half its width is that times the
            // aspect ratio. The target is an offset from the view's top right corner, and the aim
            // is worked out anew each step because the camera may move.
            aim = camera.Transform.Position + new Vector2(camera.OrthographicSize * AspectOf(world) + pull._target.X, camera.OrthographicSize + pull._target.Y);
            distances.Add(Vector2.Distance(soul.Transform.Position, aim));
            return pull.IsFinished;
        }, 60 * 3);
        // The stepping also stops when the soul is destroyed, so its end alone does not prove an
        // arrival.
        Assert.True(pull.IsFinished, "the soul never reached the HUD before the harvest took it");
        Assert.True(aim.X < camera.Transform.Position.X, "the aim is left of the view's centre");
        Assert.True(distances[0] > 100f && distances[^1] < ForceTowardsTarget.ArrivalDistance);
        Assert.False(soul.Transform.Find("Sprite")!.Object.ActiveSelf);
    }

    /// <summary>
    /// Takes the ratio from the world's own screen size, so the expected aim holds for whatever
    /// size the test runs with.
    /// </summary>
    static float AspectOf(ClassicWorld world)
    {
        var (width, height) = DeviceScreen.Size(world.World);
        return DeviceScreen.AspectRatio(width, height);
    }
}
