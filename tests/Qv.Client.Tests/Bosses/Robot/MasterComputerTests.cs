/*
 * Plays the robot boss fight in a RobotWorld and checks its lives, its sweeps, its slow-motion
 * break-up and how its parts come and go. Each test builds its own world, steps it to a wanted
 * moment and then reads the boss. TakeDamage returns whether a hit counted, and _escaping is the
 * flag the tests wait on before a new hit can count. The break-up tests skip the earlier phases by
 * writing Lives and _escaping themselves. Slow motion is timed with the clock's real time, because
 * game time shrinks along with TimeScale.
 */
using System.Numerics;
using Qv.Client.Bosses.Robot;
using Qv.Client.Car;
using Qv.Client.Tests.Content;
using Qv.Engine.Scenes;
using Qv.Engine.Time;
using EndConditionType = Qv.Client.App.Missions.EndConditionType;

namespace Qv.Client.Tests.Bosses.Robot;

public sealed class MasterComputerTests
{
    // The whole fight on the shipped robot: each hit takes one life and sends the parts away, the
    // sweeper crosses the floor one way and then back, and the third hit's break-up wins the mission.
    [Fact]
    public void Three_hits_end_the_fight_with_a_sweep_each_way_between_and_the_boss_kill_wins_the_mission()
    {
        using var world = new RobotWorld();
        MasterComputer boss = world.Boss;
        SceneObject sweeper = world.Part(MasterComputer.SweeperPart);
        // Read before the first step, so the first sweep is measured from the place where the
        // sweeper was set up.
        float sweeperHome = sweeper.Transform.Position.X;
        world.Cars.Step();
        Assert.All(boss.robotParts, part => Assert.False(part!.ActiveSelf));
        Assert.True(world.StepUntil(() => world.Part(1).ActiveSelf, 4), "the first phase's parts did not come down");

        Assert.True(boss.TakeDamage());
        Assert.Equal(2, boss.Lives);
        // A second hit straight after the first is refused and Lives stays at 2, so one opening
        // can cost the robot only one life.
        Assert.False(boss.TakeDamage());
        Assert.Equal(2, boss.Lives);
        Assert.True(world.StepUntil(() => sweeper.ActiveSelf, 12), "no sweep after the first hit");
        Assert.True(world.StepUntil(() => !sweeper.ActiveSelf, 20), "the first sweep did not end");
        // The end of the first sweep is the start of the second: the sign of each difference gives
        // the direction, and the 300 units rule out a sweeper that merely shook or switched off
        // early.
        float afterFirst = sweeper.Transform.Position.X;
        Assert.True(afterFirst - sweeperHome > 300f, $"the first sweep went from {sweeperHome} to {afterFirst}, not along +x");

        // Hits are refused until the next phase starts coming down.
        Assert.False(boss.TakeDamage());
        Assert.True(world.StepUntil(() => !boss._escaping, 1), "the second phase did not start");
        // Part 3 may already be active in the step that clears _escaping, so either order passes.
        Assert.True(world.Part(3).ActiveSelf || world.StepUntil(() => world.Part(3).ActiveSelf, 3));
        Assert.True(boss.TakeDamage());
        Assert.Equal(1, boss.Lives);
        Assert.True(world.StepUntil(() => sweeper.ActiveSelf, 12), "no sweep after the second hit");
        Assert.True(world.StepUntil(() => !sweeper.ActiveSelf, 20), "the second sweep did not end");
        Assert.True(afterFirst - sweeper.Transform.Position.X > 300f, $"the second sweep went from {afterFirst} to {sweeper.Transform.Position.X}, not along -x");

        Assert.True(world.StepUntil(() => !boss._escaping, 1), "the last phase did not start");
        Assert.True(boss.TakeDamage());
        Assert.Equal(0, boss.Lives);
        Assert.False(boss.TakeDamage());
        // Running out of lives is not yet the win. The mission stays incomplete until the break-up
        // has finished and IsDead is set, which is why the same check is repeated after the wait.
        Assert.False(world.Missions.IsCurrentlyComplete());
        Assert.True(world.StepUntil(() => boss.IsDead, 20), "the robot did not finish dying");
        Assert.True(world.Missions.IsCurrentlyComplete());
        Assert.Equal(1, Array.Find(world.Missions.Mission!.EndConditions, c => c.type == EndConditionType.KillBoss)!.amountComplete);
        Assert.False(world.Head.ActiveSelf);
        Assert.Equal(1f, world.Cars.World.Clock.TimeScale);
    }

    // The break-up slows the game by 0.4 a real second down to a fifth, holds it for 2.5 real seconds,
    // then snaps back; the held wait must not stretch with the slow motion.
    [Fact]
    public void The_break_up_reaches_a_fifth_of_the_speed_after_two_real_seconds_and_holds_it_for_two_and_a_half()
    {
        using var world = new RobotWorld(withMission: false);
        MasterComputer boss = world.Boss;
        CarBehavior car = world.SpawnPlayer();
        Clock clock = world.Cars.World.Clock;
        // This step comes before the writes below, so that start-up work done in the first step
        // cannot overwrite them.
        world.Cars.Step();
        // One life and no escape make the next hit the last one, so the break-up starts without
        // playing two phases and two sweeps first.
        boss.Lives = 1;
        boss._escaping = false;
        Assert.True(boss.TakeDamage());
        Assert.True(car.HelmetBehaviour!.IsImmune(), "the player's head is not kept safe during the break-up");

        Assert.True(world.StepUntil(() => clock.TimeScale < 1f, 4), "the slow motion did not start");
        double slowing = clock.RealTimeSinceStartup;
        Assert.True(world.StepUntil(() => clock.TimeScale <= 0.2f, 4), "the slow motion did not reach 0.2");
        // Going from 1 to 0.2 is a drop of 0.8, which at 0.4 a second takes 2 real seconds; the
        // window leaves 0.05 s, or three steps at 60 a second, on either side.
        Assert.InRange(clock.RealTimeSinceStartup - slowing, 1.95, 2.05);
        double slow = clock.RealTimeSinceStartup;
        float highest = 0f;
        Assert.True(world.StepUntil(() =>
        {
            // The condition also records: every step before the return to exactly 1 feeds the
            // highest scale seen. A gradual climb back would pass through values such as 0.5 and
            // raise it above 0.2, so the equality check below proves both the hold and the snap.
            if (clock.TimeScale == 1f)
                return true;
            highest = MathF.Max(highest, clock.TimeScale);
            return false;
        }, 4), "the time scale did not come back");
        Assert.InRange(clock.RealTimeSinceStartup - slow, 2.45, 2.55);
        Assert.Equal(0.2f, highest);
    }

    // Pausing during the break-up, just before its slow motion, while the game slows and while it holds:
    // the robot must not start the game again under the pause menu.
    [Theory]
    [InlineData(2.9)]
    [InlineData(3.5)]
    [InlineData(6.5)]
    public void A_pause_during_the_break_up_stays_paused_until_the_match_goes_on(double pauseAt)
    {
        using var world = new RobotWorld(withMission: false);
        MasterComputer boss = world.Boss;
        Clock clock = world.Cars.World.Clock;
        world.Cars.Step();
        boss.Lives = 1;
        boss._escaping = false;
        Assert.True(boss.TakeDamage());
        double hit = clock.RealTimeSinceStartup;
        // Each pause point is counted in real seconds from the hit. The slowing starts between 2.9
        // and 3.5 s, takes 2 s and is held for 2.5 s, so 6.5 s falls in the hold.
        Assert.True(world.StepUntil(() => clock.RealTimeSinceStartup - hit >= pauseAt, 10));

        world.Cars.Scene.Pause(Qv.Client.Match.BaseScene.PauseReason.PausePressed);
        // Six seconds are longer than what is left of the slowing and the hold at each of the
        // pause points, so a break-up that kept counting through the pause would have changed
        // TimeScale or finished by now.
        world.Cars.StepSeconds(6);
        Assert.Equal(0f, clock.TimeScale);
        Assert.False(boss.IsDead);

        world.Cars.Scene.Unpause();
        Assert.True(world.StepUntil(() => boss.IsDead, 20), "the break-up did not go on after the pause");
        Assert.Equal(1f, clock.TimeScale);
    }

    /// <summary>
    /// With only the first seven parts left, the robot must report the count as an error, refuse
    /// hits, keep its three lives and leave the parts hidden. The log capture is opened before the
    /// first step, so an error logged during start-up is caught too.
    /// </summary>
    [Fact]
    public void A_robot_with_fewer_than_ten_parts_logs_and_stays_idle_instead_of_failing()
    {
        using var world = new RobotWorld(withMission: false);
        world.Boss.robotParts = world.Boss.robotParts[..7];
        using var log = new LogCapture();
        world.Cars.StepSeconds(6);
        Assert.Contains(log.Errors, e => e.Contains("#MasterComputer", StringComparison.Ordinal) && e.Contains("7 of the 10", StringComparison.Ordinal));
        Assert.False(world.Boss.TakeDamage());
        Assert.Equal(3, world.Boss.Lives);
        Assert.All(world.Boss.robotParts, part => Assert.False(part!.ActiveSelf));
    }

    // Parts entering when the hit comes stop where they are and leave from there.
    [Fact]
    public void A_hit_while_parts_come_down_leaves_them_where_they_are()
    {
        using var world = new RobotWorld(withMission: false);
        SceneObject gun = world.Part(1);
        float top = gun.Transform.Position.Y;
        world.Cars.Step();
        // Waiting until the part is 40 units below its start makes the hit land in the middle of
        // its way down, not before it moves.
        Assert.True(world.StepUntil(() => gun.ActiveSelf && gun.Transform.Position.Y < top - 40f, 5));
        Assert.True(world.Boss.TakeDamage());
        float stoppedAt = gun.Transform.Position.Y;
        world.Cars.StepSeconds(1);
        // One second after the hit the part is still within half a unit of where it stopped, so
        // there is a halt before it leaves upward.
        Assert.Equal(stoppedAt, gun.Transform.Position.Y, 0.5f);
        Assert.True(world.StepUntil(() => !gun.ActiveSelf, 10), "the part did not leave");
        Assert.True(gun.Transform.Position.Y > stoppedAt + 170f, $"it left from {stoppedAt} to {gun.Transform.Position.Y}");
    }
}
