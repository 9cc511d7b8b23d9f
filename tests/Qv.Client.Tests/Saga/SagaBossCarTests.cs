/*
 * Tests boss cars that leave the arena or make a special move when hit. Some tests play a shipped
 * script through LoadScript, which other test classes use too; they hit the boss through
 * HitWhenOpen and follow the escape, the bomb and the return. The others use AddKind to put one
 * behaviour on a plain boss car, fill in its parts by hand and call its methods directly. Either
 * way the boss must exist before it is touched, which Boss waits for.
 */
using System.Numerics;
using Qv.Client.Bosses.Kit;
using Qv.Client.Car;
using Qv.Client.Content;
using Qv.Client.Saga;
using Qv.Client.Saga.Kit;
using Qv.Client.Screens.Saga;
using Qv.Client.Tests.Modes;
using Qv.Engine.Physics;
using Qv.Engine.Scenes;

namespace Qv.Client.Tests.Saga;

/// <summary>Boss cars of saga missions: their escapes and returns, the bomb they leave, and their special moves.</summary>
public sealed class SagaBossCarTests
{
    /// <summary>The shipped mission script <paramref name="script"/> over the template, played from its start screen.</summary>
    internal static SagaMissionScene LoadScript(ClassicWorld world, string script, Action<SagaMissionInfo>? edit = null, bool p1Ai = false, bool shieldPlayer = true)
    {
        world.World.LoadScene(Qv.Client.Screens.MenuScene.Name);
        world.Host.StepFrames(2);
        SagaMissionInfo info = SagaMissionScreens.DemoMission(world.Settings, script, "saga_mission_" + script);
        // The edit runs after the mission is built and before the scene loads, so the scene starts
        // from the changed values.
        edit?.Invoke(info);
        return SagaMissionSceneTests.Load(world, info, shieldPlayer, p1Ai: p1Ai);
    }

    static CarBehavior Boss(ClassicWorld world, SagaMissionScene scene)
    {
        world.WaitUntil(() => scene.GetBossCar() != null, 60 * 5, "the boss car");
        return scene.GetBossCar()!;
    }

    /// <summary>
    /// Damages the head by a direct call instead of a ram, so no player car has to reach the boss.
    /// The wait matters because the hit is meant to count, and the extra frame lets the boss react
    /// before the caller checks it.
    /// </summary>
    static void HitWhenOpen(ClassicWorld world, CarBehavior boss)
    {
        world.WaitUntil(() => !boss.HelmetBehaviour!.IsImmune(), 60 * 8, "the boss to be hittable");
        boss.HelmetBehaviour!.TakeDamage(1f, false);
        world.Host.StepFrame();
    }

    static void KillAll(ClassicWorld world, SagaMissionScene scene, IEnumerable<CarBehavior> cars)
    {
        // Works on a copy because a death may change the list being walked, and asks a car whether
        // it is alive only if it has not been destroyed.
        foreach (CarBehavior car in cars.ToList())
        {
            if (!car.IsDestroyed && car.alive)
                car.HelmetBehaviour!.KillPlayer();
        }
        world.Host.StepFrame();
    }

    [Fact]
    public void A_boss_car_escapes_leaves_its_bomb_counting_and_the_cleared_wave_brings_it_back_to_die()
    {
        using var world = new ClassicWorld(seed: 91);
        SagaMissionScene scene = LoadScript(world, "saga_boss_escape");
        CarBehavior boss = Boss(world, scene);
        var escape = Assert.IsType<SagaSpecialBossGenericEscape>(boss.Object.GetComponent<SagaSpecialBossCarBehaviour>());
        SagaTriggerDestroyEverything bomb = scene.SagaTriggers.OfType<SagaTriggerDestroyEverything>().Single();
        SagaTriggerEnemies wave = scene.SagaTriggers.OfType<SagaTriggerEnemies>().Single(t => t.ActivateOnBossEscape && t.Object.ActiveInHierarchy);

        HitWhenOpen(world, boss);
        // The first hit must leave the boss in place; the second one starts both the escape and
        // the bomb's charge.
        Assert.False(escape.Escaping);
        HitWhenOpen(world, boss);
        Assert.True(escape.Escaping);
        Assert.True(bomb.Charging);
        world.Host.StepFrames(60);
        // This boss leaves by a jump in position, not a flight: one second later it is above 5000,
        // while a height under 1000 counts as back in the arena.
        Assert.True(boss.Body!.Transform.Position.Y > 5000f, "the boss did not leave the arena");
        Assert.True(boss.HelmetBehaviour!.IsImmune());

        // The bomb counts down over the arena while the wave comes.
        world.WaitUntil(() => bomb.Counter != null, 60 * 3, "the bomb's counter");
        world.WaitUntil(() => wave.SpawnedCars.Count == 2, 60 * 5, "the escape wave");
        Assert.True(bomb.Charging);
        KillAll(world, scene, wave.SpawnedCars);
        // Clearing the wave is what calls the bomb off. The charge ends, the counter is gone and
        // the boss stops escaping, before its car is seen to come down.
        world.WaitUntil(() => !bomb.Charging, 60 * 2, "the bomb to be called off");
        Assert.Null(bomb.Counter);
        Assert.False(escape.Escaping);
        world.WaitUntil(() => boss.Body.Transform.Position.Y < 1000f, 60 * 2, "the boss back in the arena");
        // Waits eight seconds past the cancelled countdown, so an attack that was only delayed
        // would still show up here.
        world.Host.StepFrames(60 * 8);
        Assert.Null(world.World.FindComponent<Qv.Client.Bosses.Weapons.FullScreenAttackBehaviour>());

        // The return does not kill by itself: two more hits are needed, four in all.
        HitWhenOpen(world, boss);
        HitWhenOpen(world, boss);
        world.WaitUntil(() => scene.PlayerWon, 60 * 4, "the boss's death");
        world.WaitUntil(() => scene.VictoryShown, 60 * 12, "the victory");
    }

    [Fact]
    public void A_boss_that_floats_waits_for_the_point_to_be_clear_and_gets_its_gravity_and_drag_back()
    {
        using var world = new ClassicWorld(seed: 92);
        SagaMissionScene scene = LoadScript(world, "saga_boss_float");
        CarBehavior boss = Boss(world, scene);
        var escape = Assert.IsType<SagaSpecialBossFloatEscape>(boss.Object.GetComponent<SagaSpecialBossCarBehaviour>());
        // Gravity and drag are noted for each body before any hit, in the order of AllRigids, so
        // the lists can be compared body by body after the return.
        var gravity = boss.AllRigids.Select(b => b.GravityScale).ToList();
        var drag = boss.AllRigids.Select(b => b.LinearDrag).ToList();
        CarBehavior player = scene.PlayerCar!;
        // The player has to be on the float point before the hit, so that the spot is already
        // taken when the escape starts.
        player.Transform.Position += SagaSpecialBossFloatEscape.FloatPoint - player.Body!.Transform.Position;
        world.Host.StepFrame();
        HitWhenOpen(world, boss);
        Assert.True(escape.Escaping);
        // The player's car parked on the float point keeps the boss away.
        for (int i = 0; i < 120; i++)
        {
            // Put back and stopped on each frame, as physics would otherwise carry the car off the
            // point during these two seconds.
            player.Transform.Position += SagaSpecialBossFloatEscape.FloatPoint - player.Body.Transform.Position;
            player.Body.Velocity = Vector2.Zero;
            world.Host.StepFrame();
        }
        // Escaping and Floating are separate states: the boss has left but may not take up its
        // float while the point is occupied.
        Assert.False(escape.Floating);
        player.Transform.Position += new Vector2(-150f, -60f) - player.Body.Transform.Position;
        world.WaitUntil(() => escape.Floating, 60 * 3, "the float");
        // A negative scale turns gravity upwards, which is what holds the boss in the air. Each
        // body must have it, to three decimals.
        Assert.All(boss.AllRigids, b => Assert.Equal(-0.33f, b.GravityScale, 3));
        Assert.True(Vector2.Distance(boss.Body!.Position, SagaSpecialBossFloatEscape.FloatPoint) < 20f);
        Assert.True(boss.HelmetBehaviour!.IsImmune());

        // Its bolts collected, it comes down.
        var bolts = scene.SagaTriggers.OfType<SagaTriggerCollectables>().Single(t => t.Object.ActiveInHierarchy);
        Assert.Equal(3, bolts.Collectables.Count);
        // Destroying the bolts counts as collecting them. The loop uses a copy because the
        // trigger's list may shrink meanwhile.
        foreach (SceneObject bolt in bolts.Collectables.ToList())
            bolt.Destroy();
        world.WaitUntil(() => !escape.Escaping, 60 * 3, "the return");
        // The boss stays immune for a while after its escape ends, so the restored values are read
        // only once that has passed.
        world.WaitUntil(() => !boss.HelmetBehaviour.IsImmune(), 60 * 4, "the return's immunity to end");
        Assert.False(escape.Floating);
        Assert.Equal(gravity, boss.AllRigids.Select(b => b.GravityScale).ToList());
        Assert.Equal(drag, boss.AllRigids.Select(b => b.LinearDrag).ToList());
    }

    [Fact]
    public void A_teleported_boss_is_not_pulled_back_by_the_off_arena_rescue()
    {
        using var world = new ClassicWorld(seed: 93);
        SagaMissionScene scene = LoadScript(world, "saga_boss_escape", i =>
        {
            // No bomb and no wave: nothing calls it back.
            i.BossEscapeTimeOut = 0;
            i.ItemGroup = 0;
        });
        CarBehavior boss = Boss(world, scene);
        HitWhenOpen(world, boss);
        HitWhenOpen(world, boss);
        // Twelve seconds give the rescue ample time to notice a car far outside the arena; the
        // boss must still be up there and not be listed for rescue.
        world.Host.StepFrames(60 * 12);
        Assert.True(boss.Body!.Transform.Position.Y > 5000f);
        Assert.DoesNotContain(boss, scene.CarsBeingRescued);
    }

    // ---- the boss cars' own moves ----

    static T AddKind<T>(ClassicWorld world, out SagaMissionScene scene, out CarBehavior boss) where T : SagaSpecialBossCarBehaviour, new()
    {
        // Builds a mission won by killing the boss, with a boss car there from the start, and adds
        // the wanted behaviour to it. Parts that a shipped boss would bring along are therefore
        // unset, and each test assigns those it needs before triggering the move.
        scene = SagaMissionSceneTests.Load(world, SagaMissionSceneTests.Mission(SagaMissionWinCondition.KillBoss, 1, i =>
        {
            i.BossCar = (CarID)12;
            i.BossHitPoints = 5;
            i.SpawnBossAtStart = true;
        }));
        boss = Boss(world, scene);
        T kind = boss.Object.AddComponent<T>();
        // Gives the added behaviour two frames to run before a test calls it.
        world.Host.StepFrames(2);
        return kind;
    }

    [Fact]
    public void A_penguins_damage_looks_follow_its_first_and_second_hit_and_neither_shows_after()
    {
        using var world = new ClassicWorld(seed: 94);
        var penguin = AddKind<SagaSpecialBossPenguin>(world, out SagaMissionScene scene, out CarBehavior boss);
        // Two empty objects serve as the damage looks. They start switched off, so a look that is
        // on afterwards was switched on by a hit.
        penguin._damagedBody = scene.World.CreateObject("Damaged1", boss.Transform);
        penguin._damagedBody2 = scene.World.CreateObject("Damaged2", boss.Transform);
        penguin._damagedBody.SetActive(false);
        penguin._damagedBody2.SetActive(false);
        var shown = new List<(bool, bool)>();
        for (int hit = 0; hit < 3; hit++)
        {
            // Calling the trigger directly skips the head's immunity, so three hits can follow
            // each other without waiting.
            penguin.OnHitTrigger(true);
            shown.Add((penguin._damagedBody.ActiveSelf, penguin._damagedBody2.ActiveSelf));
            Assert.True(boss.HelmetBehaviour!.IsImmune());
        }
        // The third hit switches the second look off and has none to put in its place.
        Assert.Equal([(true, false), (false, true), (false, false)], shown);
        // Whatever the mission says, its special move ends a second later.
        world.Host.StepFrames(70);
        // The 70 frames are one second of 60 plus a margin of ten.
        Assert.False(boss.HelmetBehaviour!.IsImmune());
    }

    [Fact]
    public void A_vorariz_flies_up_on_a_hit_under_its_ceiling_and_drives_again_a_second_later()
    {
        using var world = new ClassicWorld(seed: 95);
        var vorariz = AddKind<SagaSpecialBossVorariz>(world, out SagaMissionScene scene, out CarBehavior boss);
        vorariz._carTop = boss.Body;
        vorariz._force = 900000f;
        // Two seconds for the boss to come to rest, because its torque and ground height are read
        // next as the values to return to.
        world.Host.StepFrames(60 * 2);
        // Landed, it has its own air torque back.
        float torque = boss.bodyTorqueFactorAir;
        // Must not be zero already, or the zero expected during the flight would prove nothing.
        Assert.NotEqual(0f, torque);
        float ground = boss.Body!.Position.Y;
        vorariz.OnHitTrigger(true);
        Assert.True(vorariz.IsFlying);
        Assert.Equal(0f, boss.bodyTorqueFactorAir);
        Assert.True(boss.HelmetBehaviour!.IsImmune());
        float highest = ground;
        // Follows the flight frame by frame to catch its peak, which must lie more than 10 above
        // the ground and less than 10 above the ceiling.
        while (vorariz.IsFlying)
        {
            world.Host.StepFrame();
            highest = MathF.Max(highest, boss.Body.Position.Y);
        }
        Assert.True(highest > ground + 10f, "it never took off");
        Assert.True(highest < SagaSpecialBossVorariz.Ceiling + 10f, $"it flew to {highest}");
        // The torque taken away for the flight must come back unchanged, and the immunity must end
        // with the flight.
        Assert.Equal(torque, boss.bodyTorqueFactorAir);
        Assert.False(boss.HelmetBehaviour.IsImmune());
    }

    [Fact]
    public void A_star_champions_escape_marks_it_away_and_immune_and_its_return_ends_the_thrust()
    {
        using var world = new ClassicWorld(seed: 96);
        var champion = AddKind<SagaSpecialBossStarChampion>(world, out SagaMissionScene scene, out CarBehavior boss);
        BossRocketThruster thruster = boss.Object.AddComponent<BossRocketThruster>();
        // The thruster needs a part to push, here the boss's body, and the champion needs the
        // thruster, so both are set before the escape begins.
        thruster.partToGiveForce = boss.Body!.Object;
        champion._thruster = thruster;
        world.Host.StepFrame();
        champion.EscapeFromArena();
        Assert.True(champion.Escaping);
        // Looks for the escape's own immunity source, since IsImmune alone could be true for
        // another reason.
        Assert.Contains(HelmetImmunitySource.SagaBossEscapeImmunity, boss.HelmetBehaviour!.ImmunitySources);
        world.Host.StepFrames(30);
        // The scene calls the behaviour it keeps; this one was added beside it.
        champion.TriggerReturn();
        Assert.False(champion.Escaping);
        Assert.DoesNotContain(HelmetImmunitySource.SagaBossEscapeImmunity, boss.HelmetBehaviour.ImmunitySources);
        // Height at the moment of return. Two seconds later the boss may be at most one unit
        // higher; a thruster still burning would have carried it further up.
        float y = boss.Body.Position.Y;
        world.Host.StepFrames(60 * 2);
        Assert.True(boss.Body.Position.Y <= y + 1f, "the thruster kept lifting");
    }
}
