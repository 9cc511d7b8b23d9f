/*
 * Plays the mission fights against the UFO ship and the pumpkin spider in a simulated car world
 * and checks hit counts, timings and what the mission records. Each test calls Fight for a seeded
 * world with its mission set up, spawns the boss from its template, then waits for it to arrive or
 * lower itself before hitting it. Hits are direct calls on the boss's own methods, so no aim or
 * collision decides them. Between hits the world is stepped for a fixed time or until a flag
 * changes, with a step limit that turns a stuck fight into a failed assertion. The test that
 * called Fight owns the world and disposes it through its using local.
 */
using System.Numerics;
using Qv.Client.App.Missions;
using Qv.Client.Bosses.Spider;
using Qv.Client.Bosses.Ufo;
using Qv.Client.Car;
using Qv.Client.Save;
using Qv.Client.Tests.Car;
using Qv.Engine;
using Qv.Engine.Scenes;

namespace Qv.Client.Tests.Bosses.Fights;

public sealed class UfoAndSpiderTests
{
    /// <summary>
    /// The mission is set up before the caller spawns anything, so the boss starts in a world whose
    /// mission is already in place. The fixed seed comes first so that random draws repeat from run
    /// to run.
    /// </summary>
    static (CarWorld World, MissionManager Missions, RuntimeMission Mission) Fight(string record)
    {
        GameRandom.InitState(46);
        var world = new CarWorld();
        MissionManager missions = world.AddManager<MissionManager>();
        RuntimeMission mission = MissionRecords.Load(world.Assets, record)!.Value.Mission;
        missions.SetUp(mission);
        return (world, missions, mission);
    }

    static SceneObject Spawn(CarWorld world, string path, Vector2 at) =>
        TemplateLoader.Instantiate(world.Assets.LoadResourceTemplate(path)!, world.World, at, 0f);

    /// <summary>
    /// Has only a name and a tag, no body or velocity: the tests pass it to the boss by hand, and
    /// it serves as the identity of one particular bullet.
    /// </summary>
    static SceneObject Bullet(CarWorld world)
    {
        SceneObject bullet = world.World.CreateObject("Bullet");
        bullet.Tag = UfoShipBehaviour.BulletTag;
        return bullet;
    }

    // Each hit sends the ship up for 6 s with the mission's minions on; bullets meanwhile and on its way back
    // change nothing. The third hit brings it down: a ship already below -150 skips the rest of its small
    // explosions, the kill is counted 3 s later, and player 1's head, kept safe through the crash, is open
    // to the next ship again.
    [Fact]
    public void The_ufo_takes_three_hits_after_its_returns_and_its_crash_counts_the_kill_and_ends_the_player_immunity()
    {
        (CarWorld world, MissionManager missions, RuntimeMission mission) = Fight("Records/Missions/UfoMission.json");
        using CarWorld _w = world;
        CarBehavior player = world.SpawnCar(19, 1, new Vector2(-160f, 20f));
        UfoShip ship = Spawn(world, "SceneObjects/EvilUfo", new Vector2(0f, 60f)).GetComponent<UfoShip>()!;
        Assert.True(world.Host.StepUntil(() => ship.MoveInFinished, 60 * 10));
        Assert.False(mission.UseAlternativeCarPool);
        SceneObject bullet = Bullet(world);

        for (int hit = 1; hit <= 2; hit++)
        {
            ship.Contact(bullet);
            Assert.Equal(3 - hit, ship.hp);
            Assert.True(mission.UseAlternativeCarPool && mission.UseCustomSpawnInterval);
            // The accepted hit leaves the shot timer at the full delay.
            Assert.Equal(ship.shootDelay, ship.shootingTimer);
            float hitAt = world.World.Clock.Time;
            world.StepSeconds(1);
            ship.Contact(bullet);
            Assert.Equal(3 - hit, ship.hp);
            // The flag has to drop before the next wait for it to rise; otherwise that wait could
            // pass at once on the value left from the earlier arrival.
            Assert.True(world.Host.StepUntil(() => !ship.MoveInFinished, 60 * 10));
            Assert.True(ship.immune);
            Assert.True(world.Host.StepUntil(() => ship.MoveInFinished, 60 * 20));
            // The time since the hit covers the whole retreat plus the flight back, so it must
            // exceed the retreat alone.
            Assert.True(world.World.Clock.Time - hitAt > UfoShipBehaviour.RetreatSeconds);
            Assert.False(mission.UseAlternativeCarPool);
            Assert.False(ship.immune);
        }

        ship.Contact(bullet);
        Assert.True(ship.Crashing);
        Assert.Contains(HelmetImmunitySource.CampaignBossPlayerImmunity, player.HelmetBehaviour!.ImmunitySources);
        // Placing the ship at -200, under the -150 mark, by hand cuts the small explosions short,
        // so the time measured from here is little more than the 3 s before the kill counts.
        ship.Transform.Position = new Vector2(0f, -200f);
        float crashAt = world.World.Clock.Time;
        Assert.True(world.Host.StepUntil(() => ship.KillReported, 60 * 12));
        Assert.InRange(world.World.Clock.Time - crashAt, 3f, 3.6f);
        Assert.True(missions.IsCurrentlyComplete());
        Assert.DoesNotContain(HelmetImmunitySource.CampaignBossPlayerImmunity, player.HelmetBehaviour.ImmunitySources);
    }

    // The laser cycle: the charge at 5.6 s after arrival, the beam at 8 s for 8 s, which ends a head under it.
    [Fact]
    public void The_ufo_fires_its_laser_eight_seconds_after_arrival_and_it_ends_a_head_below()
    {
        (CarWorld world, _, _) = Fight("Records/Missions/UfoMission.json");
        using CarWorld _w = world;
        UfoShip ship = Spawn(world, "SceneObjects/EvilUfo", new Vector2(0f, 90f)).GetComponent<UfoShip>()!;
        // Without sway the ship stays near x = 0, and the car at x = 5 remains under the beam.
        ship.horizontalAmplitude = 0f;
        ship.verticalAmplitude = 0f;
        CarBehavior player = world.SpawnCar(19, 1, new Vector2(5f, 12f));
        Assert.True(world.Host.StepUntil(() => ship.MoveInFinished, 60 * 10));
        // Zeroed again after the arrival, so the ship keeps its height during the timed part
        // whatever the move-in left here.
        ship.verticalAmplitude = 0f;
        // The steps bracket the cycle's marks: 5.4 s is before the charge at 5.6, 5.8 s after it,
        // and 8.3 s just after the beam starts at 8.
        world.StepSeconds(5.4);
        Assert.False(ship.laserChargeVisible);
        world.StepSeconds(0.4);
        Assert.True(ship.laserChargeVisible);
        Assert.True(player.alive);
        world.StepSeconds(2.5);
        Assert.True(ship.shooting);
        Assert.Equal(1, ship.LasersFired);
        Assert.True(world.Host.StepUntil(() => !player.alive, 60));
        // Even if the head ended at once, this reaches 16.3 s, past the beam's end at 16.
        world.StepSeconds(8);
        Assert.False(ship.shooting);
    }

    /// <summary>
    /// Returns the spider it was given, so a spawn or a successor can be wrapped in the wait.
    /// </summary>
    static PumpkinSpider Lowered(CarWorld world, PumpkinSpider spider)
    {
        Assert.True(world.Host.StepUntil(() => spider.Lowered, 60 * 10));
        return spider;
    }

    /// <summary>
    /// An escape destroys the spider and a new one carries on the fight, so the old reference must
    /// be dropped for the one returned here. The type check also fails on null, when nothing
    /// followed.
    /// </summary>
    static PumpkinSpider Successor(CarWorld world, PumpkinSpider spider)
    {
        Assert.True(world.Host.StepUntil(() => spider.IsDestroyed, 60 * 10));
        return Assert.IsType<PumpkinSpider>(spider.Successor);
    }

    // Three accepted head hits: it escapes with 2 lives (damage 1), comes back, escapes with 1 (damage 2),
    // comes back, and the third hit blows it up and counts the kill. Hits while escaping count nothing.
    [Fact]
    public void The_pumpkin_spider_escapes_twice_with_its_damage_and_explodes_at_the_third_hit()
    {
        (CarWorld world, MissionManager missions, _) = Fight("Records/Missions/PumpkinSpiderMission.json");
        using CarWorld _w = world;
        CarBehavior player = world.SpawnCar(19, 1, new Vector2(-160f, 20f));
        PumpkinSpider spider = Lowered(world, Spawn(world, PumpkinSpider.TemplatePath, PumpkinSpider.ReturnPosition).GetComponent<PumpkinSpider>()!);
        Assert.Equal(3, spider.Lives);

        // Null stands for a hit without a bullet, so the leg-cutting rule plays no part. The
        // result tells whether the hit counted: the second call, made during the escape, returns
        // false.
        Assert.True(spider.TakeDamage(null));
        Assert.False(spider.TakeDamage(null));
        Assert.Equal(2, spider.Lives);
        Assert.True(spider.dmgLayer1!.ActiveSelf);
        PumpkinSpider second = Lowered(world, Successor(world, spider));
        Assert.Equal(2, second.Lives);
        // The successor shows only the layer of its own damage: the first at 2 lives, the second
        // at 1.
        Assert.True(second.dmgLayer1!.ActiveSelf);
        Assert.False(second.dmgLayer2!.ActiveSelf);

        Assert.True(second.TakeDamage(null));
        PumpkinSpider third = Lowered(world, Successor(world, second));
        Assert.Equal(1, third.Lives);
        Assert.True(third.dmgLayer2!.ActiveSelf);
        Assert.False(third.dmgLayer1!.ActiveSelf);

        Assert.True(third.TakeDamage(null));
        Assert.True(third.Exploding);
        Assert.Contains(HelmetImmunitySource.CampaignBossPlayerImmunity, player.HelmetBehaviour!.ImmunitySources);
        Assert.True(world.Host.StepUntil(() => third.IsDestroyed, 60 * 12));
        // An escape also ends in destruction; the missing successor is what marks this as the
        // final death.
        Assert.Null(third.Successor);
        Assert.True(missions.IsCurrentlyComplete());
    }

    // A bullet that cut a leg passes through the head for 8 s; another bullet does not.
    [Fact]
    public void A_bullet_that_cut_a_leg_does_no_head_damage_within_eight_seconds()
    {
        (CarWorld world, _, _) = Fight("Records/Missions/PumpkinSpiderMission.json");
        using CarWorld _w = world;
        PumpkinSpider spider = Lowered(world, Spawn(world, PumpkinSpider.TemplatePath, PumpkinSpider.ReturnPosition).GetComponent<PumpkinSpider>()!);
        SceneObject cutter = Bullet(world);
        spider.BulletHitLeg(cutter);
        // 7.5 s is still inside the 8 s window and the further 0.7 s makes 8.2, just outside it,
        // so the same bullet is first refused and then accepted.
        world.StepSeconds(7.5);
        Assert.False(spider.TakeDamage(cutter));
        Assert.Equal(3, spider.Lives);
        world.StepSeconds(0.7);
        Assert.True(spider.TakeDamage(cutter));
        Assert.Equal(2, spider.Lives);
    }

    // A spider whose escape ends after the round is over has no successor.
    [Fact]
    public void A_spider_escaping_at_the_round_end_leaves_no_successor()
    {
        (CarWorld world, _, _) = Fight("Records/Missions/PumpkinSpiderMission.json");
        using CarWorld _w = world;
        PumpkinSpider spider = Lowered(world, Spawn(world, PumpkinSpider.TemplatePath, PumpkinSpider.ReturnPosition).GetComponent<PumpkinSpider>()!);
        Assert.True(spider.TakeDamage(null));
        world.StepSeconds(1);
        // Set while the spider is still escaping, because the round's state matters when the
        // escape ends.
        world.Scene.roundOver = true;
        Assert.True(world.Host.StepUntil(() => spider.IsDestroyed, 60 * 10));
        Assert.Null(spider.Successor);
        // Searches the world as well, so a spider spawned without being recorded as successor
        // would also fail the test.
        Assert.Null(world.World.FindComponent<PumpkinSpider>());
    }
}
