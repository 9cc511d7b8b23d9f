/*
 * Fights three shipped boss cars from first hit to victory screen, with player 1 driven by the
 * computer. Each test loads its script, waits for the boss car, then alternates RamHead with
 * checks on the boss's own move, and closes with Win. RamHead lands one hit through real contact
 * between the cars and parks the player far off afterwards, so the checks between rams see the
 * boss undisturbed.
 */
using System.Numerics;
using Qv.Client.Bosses.Penguin;
using Qv.Client.Bosses.Weapons;
using Qv.Client.Car;
using Qv.Client.Content;
using Qv.Client.Saga;
using Qv.Client.Saga.Kit;
using Qv.Client.Screens.Saga;
using Qv.Client.Tests.Modes;

namespace Qv.Client.Tests.Saga;

/// <summary>
/// The shipped boss cars with moves of their own, each fought to its end in its own mission of the saga
/// map by a computer-driven player whose car is put against the boss's head for every hit.
/// </summary>
public sealed class SagaBossCarFightTests
{
    static SagaMissionScene LoadScript(ClassicWorld world, string script) => SagaBossCarTests.LoadScript(world, script, p1Ai: true);

    /// <summary>
    /// The boss car may not exist yet when the scene is loaded, so this polls for up to five
    /// seconds before handing it out.
    /// </summary>
    static CarBehavior Boss(ClassicWorld world, SagaMissionScene scene)
    {
        world.WaitUntil(() => scene.GetBossCar() != null, 60 * 5, "the boss car");
        return scene.GetBossCar()!;
    }

    /// <summary>Player 1's car, driven by the computer, is set against the boss's head until the head counts the hit.</summary>
    static void RamHead(ClassicWorld world, SagaMissionScene scene, CarBehavior boss)
    {
        HelmetBehavior head = boss.HelmetBehaviour!;
        // A win also ends the wait, because a boss that is already dead may never open its head
        // again; the caller then gets control back without a ram.
        world.WaitUntil(() => !head.IsImmune() || scene.PlayerWon, 60 * 12, "the boss's head to be open");
        if (scene.PlayerWon)
            return;
        // A quarter of a second is left after the head opens, and it must still be open then, so
        // the ram does not fall on the very edge of the immunity.
        world.Host.StepFrames(15);
        Assert.False(head.IsImmune());
        int before = head.SagaHitPoints();
        CarBehavior car = scene.PlayerCar!;
        // Contact may need several frames, so the placing is repeated up to twenty times and stops
        // as soon as the hit points change or the mission is won.
        for (int tries = 0; tries < 20 && head.SagaHitPoints() == before && !scene.PlayerWon; tries++)
        {
            // Shifts the car's root by the distance its body is off target, because root and body
            // have separate positions. With the body at height 12 and the head at 50, the target
            // is 46, so the root rises by 34 and the body lands 4 below the head.
            car.Transform.Position += head.Transform.Position + new Vector2(0f, -4f) - car.Body!.Transform.Position;
            car.Body.Velocity = new Vector2(0f, 40f);
            world.Host.StepFrame();
        }
        Assert.True(head.SagaHitPoints() < before || scene.PlayerWon, "the ram never reached the boss's head");
        // Parks the car away from the boss so that it cannot land a second hit when the immunity
        // ends.
        car.Transform.Position += new Vector2(-150f, -40f) - car.Body!.Transform.Position;
        world.Host.StepFrames(2);
    }

    /// <summary>
    /// The win and its display are separate stages: PlayerWon is set first, and VictoryShown may
    /// follow up to twelve seconds later.
    /// </summary>
    static void Win(ClassicWorld world, SagaMissionScene scene)
    {
        world.WaitUntil(() => scene.PlayerWon, 60 * 4, "the boss's death");
        world.WaitUntil(() => scene.VictoryShown, 60 * 12, "the victory");
    }

    [Fact]
    public void The_flying_sleigh_flies_its_path_fires_at_its_nodes_and_on_every_head_hit_and_dies_to_three_rams()
    {
        using var world = new ClassicWorld(seed: 121);
        SagaMissionScene scene = LoadScript(world, "saga_boss_vorariz");
        CarBehavior boss = Boss(world, scene);
        var sleigh = Assert.IsType<SagaSpecialBossVorariz>(boss.Object.GetComponent<SagaSpecialBossCarBehaviour>());
        SagaBossFollowForce path = boss.Object.GetComponentInChildren<SagaBossFollowForce>()!;
        MinigunBehaviour gun = boss.Object.GetComponentInChildren<MinigunBehaviour>()!;
        world.WaitUntil(() => path.Started, 60, "the path");
        Assert.Equal(4, path.Targets.Count);
        Assert.Same(boss, path._carScript);

        // Airborne along the path, it reaches the top node, fires its key there and moves on.
        float top = float.MinValue;
        // The condition doubles as a sampler: while it waits for the target index to move past
        // node 1, it keeps the greatest height reached.
        world.WaitUntil(() =>
        {
            top = MathF.Max(top, boss.Body!.Position.Y);
            return path.TargetIndex >= 2;
        }, 60 * 20, "the path past its top node");
        // The sleigh may turn to its next node before touching this one, so its peak is allowed to
        // fall short by the reach distance.
        Assert.True(top > path.Targets[1].Transform.Position.Y - SagaBossFollowForce.ReachDistance, $"the sleigh flew no higher than {top}");
        Assert.True(gun.Volleys > 0, "no shot at the top node");
        Assert.Equal("", path.Targets[1].ActivatesAbility());

        float highest = float.MinValue;
        for (int hit = 0; hit < 3 && !scene.PlayerWon; hit++)
        {
            // Volleys is a running count, so it is read before the ram; only a higher number
            // afterwards proves a new shot.
            int shots = gun.Volleys;
            RamHead(world, scene, boss);
            if (scene.PlayerWon)
                break;
            Assert.True(sleigh.IsFlying, "a hit did not send it up");
            Assert.True(boss.HelmetBehaviour!.IsImmune());
            // The head's hit fires the hit node's key at once.
            world.WaitUntil(() => gun.Volleys > shots, 60 * 3, "the hit key's shot");
            // Stepped by hand to record the height on each frame until the flight ends.
            while (sleigh.IsFlying)
            {
                world.Host.StepFrame();
                highest = MathF.Max(highest, boss.Body!.Position.Y);
            }
        }
        // The ceiling is allowed ten units of overshoot, as a rising body may still carry some
        // speed there.
        Assert.True(highest < SagaSpecialBossVorariz.Ceiling + 10f, $"it flew to {highest}");
        Win(world, scene);
    }

    [Fact]
    public void The_penguin_shows_its_damage_swings_its_arm_after_each_hit_and_dies_to_three_rams()
    {
        using var world = new ClassicWorld(seed: 122);
        SagaMissionScene scene = LoadScript(world, "saga_boss_penguin");
        CarBehavior boss = Boss(world, scene);
        var penguin = Assert.IsType<SagaSpecialBossPenguin>(boss.Object.GetComponent<SagaSpecialBossCarBehaviour>());
        PenguinBossArm arm = boss.Object.GetComponentInChildren<PenguinBossArm>()!;
        Assert.Same(arm, penguin._arm);
        // One pair per hit: whether the first and the second damaged body are switched on.
        var looks = new List<(bool, bool)>();
        for (int hit = 1; hit <= 2; hit++)
        {
            RamHead(world, scene, boss);
            Assert.Equal(hit, penguin.DamageTaken);
            looks.Add((penguin._damagedBody!.ActiveSelf, penguin._damagedBody2!.ActiveSelf));
            // Immune through its swing, whatever the mission says.
            Assert.True(boss.HelmetBehaviour!.IsImmune());
            // ChargedSwings adds up over the fight, so the first hit waits for one swing and the
            // second for two.
            world.WaitUntil(() => arm.ChargedSwings >= hit, 60 * 8, "the charged swing");
        }
        // The looks replace each other: the first hit shows only the first body, the second hit
        // only the second.
        Assert.Equal([(true, false), (false, true)], looks);
        // The third ram stays outside the loop because it kills, leaving no swing to wait for.
        RamHead(world, scene, boss);
        Win(world, scene);
    }

    [Fact]
    public void The_star_champion_rockets_away_leaving_its_bomb_and_a_cleared_wave_calls_it_back_to_die()
    {
        using var world = new ClassicWorld(seed: 123);
        SagaMissionScene scene = LoadScript(world, "saga_boss_star");
        CarBehavior boss = Boss(world, scene);
        var champion = Assert.IsType<SagaSpecialBossStarChampion>(boss.Object.GetComponent<SagaSpecialBossCarBehaviour>());
        SagaTriggerDestroyEverything bomb = scene.SagaTriggers.OfType<SagaTriggerDestroyEverything>().Single();
        // Only a trigger that is set to start on the escape and is active in the scene counts as
        // the wave; exactly one must match.
        SagaTriggerEnemies wave = scene.SagaTriggers.OfType<SagaTriggerEnemies>().Single(t => t.ActivateOnBossEscape && t.Object.ActiveInHierarchy);

        RamHead(world, scene, boss);
        Assert.False(champion.Escaping);
        RamHead(world, scene, boss);
        Assert.True(champion.Escaping);
        Assert.True(bomb.Charging);
        // Height at the start of the escape, the base for both later checks: more than 60 above it
        // counts as lifted off, less than 20 above it as back.
        float ground = boss.Body!.Position.Y;
        world.WaitUntil(() => boss.Body.Position.Y > ground + 60f, 60 * 4, "the rocket's lift");
        Assert.True(boss.HelmetBehaviour!.IsImmune());

        world.WaitUntil(() => bomb.Counter != null, 60 * 3, "the bomb's counter");
        world.WaitUntil(() => wave.SpawnedCars.Count == 2, 60 * 5, "the escape wave");
        // Loops over a copy, so the wave's own list may change as its cars die. Cars already lost
        // are skipped.
        foreach (CarBehavior car in wave.SpawnedCars.ToList())
        {
            if (!car.IsDestroyed && car.alive)
                car.HelmetBehaviour!.KillPlayer();
        }
        world.WaitUntil(() => !bomb.Charging, 60 * 2, "the bomb to be called off");
        Assert.False(champion.Escaping);
        Assert.All(champion._thruster!.thrusters, flame => Assert.False(flame.IsPlaying));
        world.WaitUntil(() => boss.Body.Position.Y < ground + 20f, 60 * 6, "the champion back on the ground");
        // Eight more seconds pass to show that the bomb was really called off and no full-screen
        // attack comes late.
        world.Host.StepFrames(60 * 8);
        Assert.Null(world.World.FindComponent<FullScreenAttackBehaviour>());

        // Two hits came before the escape and two come after the return, so this boss takes four
        // in all.
        RamHead(world, scene, boss);
        RamHead(world, scene, boss);
        Win(world, scene);
    }
}
