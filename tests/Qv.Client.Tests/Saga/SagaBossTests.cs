/*
 * Puts scripted bosses into loaded saga missions and checks how they take hits, turn immune,
 * escape, return and die. BossMission describes a mission won by killing one boss, and most tests
 * load it and wait until the appearance is over before they hit. Hits come in three ways:
 * TakeDamage on the boss for its states, Ram for a real touch by the player's car, and a direct
 * call of the hit collider's trigger for bullets and push effects. Results are read from the
 * boss's state, from the full health bars on the HUD and from the game clock.
 */
using System.Numerics;
using Qv.Client.Bosses;
using Qv.Client.Bosses.Weapons;
using Qv.Client.Car;
using Qv.Client.Content;
using Qv.Client.Match;
using Qv.Client.Saga;
using Qv.Client.Saga.Kit;
using Qv.Client.Tests.Modes;
using Qv.Engine.Physics;
using Qv.Engine.Scenes;

namespace Qv.Client.Tests.Saga;

/// <summary>Scripted saga bosses in running saga missions, on the scene's own clock: their states, hits, looks and deaths.</summary>
public sealed class SagaBossTests
{
    /// <summary>
    /// The boss is the mission's only obstacle and one boss kill wins it. The caller's edit runs
    /// last, so it can add settings or override those made here.
    /// </summary>
    internal static SagaMissionInfo BossMission(SagaObstacleID boss, int hitPoints, Action<SagaMissionInfo>? edit = null) =>
        SagaMissionSceneTests.Mission(SagaMissionWinCondition.KillBoss, 1, i =>
        {
            i.Levels = [(LevelID)2];
            i.Obstacle = [boss];
            i.BossHitPoints = hitPoints;
            edit?.Invoke(i);
        });

    /// <summary>Player 1's car, however it is driven, is put against the boss's body for a few steps, then back where it was.</summary>
    internal static void Ram(ClassicWorld world, SagaMissionScene scene, SceneObject target)
    {
        CarBehavior car = scene.PlayerCar!;
        Vector2 home = car.Body!.Transform.Position;
        // The car moves by the gap between its body part and the target, because the body need not
        // sit at the car's own origin. With the body at (10, 0) and the target at (50, 20), the
        // whole car shifts by (40, 20).
        car.Transform.Position += target.Transform.Position - car.Body.Transform.Position;
        // A few physics steps are needed for the overlap to be noticed as a touch.
        world.Host.StepFrames(3);
        // The gap is measured afresh, since the collision may have moved the body. This brings the
        // body itself back home, and the steps that follow run clear of the boss.
        car.Transform.Position += home - car.Body.Transform.Position;
        world.Host.StepFrames(3);
    }

    /// <summary>
    /// Walks down a path such as "Cow/Bruise" one child name at a time and takes the first child
    /// that matches. It also reaches switched-off objects, which the checks of hidden looks need. A
    /// missing name throws and says where the walk stopped, so a changed body does not pass
    /// unnoticed.
    /// </summary>
    static SceneObject Find(SceneObject root, string path)
    {
        Transform t = root.Transform;
        foreach (string name in path.Split('/'))
        {
            Transform? next = null;
            for (int i = 0; i < t.ChildCount && next == null; i++)
            {
                if (t.GetChild(i).Object.Name == name)
                    next = t.GetChild(i);
            }
            t = next ?? throw new InvalidOperationException($"no '{name}' under '{t.Object.Name}'");
        }
        return t.Object;
    }

    // ---- whole fights ----

    // Obstacle records are found by id: each boss id brings its own body, the tentacle's id the spider.
    [Theory]
    [InlineData(SagaObstacleID.PumpkinBoss, typeof(SagaPumpkinBoss))]
    [InlineData(SagaObstacleID.UfoBoss, typeof(SagaUfoBoss))]
    [InlineData(SagaObstacleID.PenguinBossHead, typeof(SagaPenguinBossHead))]
    [InlineData(SagaObstacleID.CowBoss, typeof(SagaCowBoss))]
    [InlineData(SagaObstacleID.TentacleBoss, typeof(SagaBossSpider))]
    public void A_scripted_boss_fight_runs_to_its_end_with_a_computer_driver(SagaObstacleID id, Type kind)
    {
        // Each boss id gets its own seed, so a row plays out the same whether it runs alone or
        // with the others.
        using var world = new ClassicWorld(seed: 70 + (int)id);
        SagaMissionScene scene = SagaMissionSceneTests.Load(world, BossMission(id, 3), p1Ai: true);
        Assert.True(scene.PlayerCar!.AIControlled);
        SagaBossBehaviour boss = scene.ScriptedBoss ?? throw new InvalidOperationException("the obstacle brought no boss");
        Assert.IsType(kind, boss);
        SceneObject body = boss.Object;
        var hud = (Qv.Client.Screens.Saga.SagaMissionUI)scene.Hud!;
        int rams = 0;
        // Three hits are needed and six rams are allowed, which leaves room for rams that do not
        // count. The bound keeps a boss that cannot be hurt from looping for ever.
        while (!scene.PlayerWon && rams < 6)
        {
            // The computer driver may land the last hit by itself during this wait, so a won
            // mission also ends it, and the loop then stops without another ram.
            world.WaitUntil(() => boss.CurrentState == SagaBossBehaviour.State.Normal || scene.PlayerWon, 60 * 8, "the boss to be hittable");
            if (scene.PlayerWon)
                break;
            Ram(world, scene, body);
            rams++;
        }
        Assert.True(scene.PlayerWon, $"the boss survived {rams} rams");
        Assert.Equal(SagaBossBehaviour.State.Dead, boss.CurrentState);
        // Every bar must be empty, so the HUD has to agree with the boss's state.
        Assert.Equal(0, hud.BossBars.Count(bar => bar.Full));
        world.WaitUntil(() => scene.VictoryShown, 60 * 12, "the victory sequence");
        // The ways of leaving the fight checked below take time to finish, hence two more seconds
        // after the victory shows.
        world.Host.StepFrames(60 * 2);
        // Each body leaves the fight its own way.
        switch (id)
        {
            // These two bodies are removed from the scene altogether. For the penguin and the cow,
            // only the visible part below the body is checked for being switched off.
            case SagaObstacleID.PumpkinBoss or SagaObstacleID.UfoBoss:
                Assert.True(body.IsDestroyed);
                break;
            case SagaObstacleID.PenguinBossHead:
                Assert.False(Find(body, "Head").ActiveSelf);
                break;
            case SagaObstacleID.CowBoss:
                Assert.False(Find(body, "Cow").ActiveSelf);
                break;
            case SagaObstacleID.TentacleBoss:
                // The spider's pieces lie where they fell.
                Assert.False(body.IsDestroyed);
                Assert.True(Find(body, "LegL0Thigh").ActiveInHierarchy);
                break;
        }
    }

    // ---- the base's states ----

    [Fact]
    public void A_boss_is_immune_while_it_appears_and_for_three_seconds_after_a_hit()
    {
        using var world = new ClassicWorld(seed: 81);
        SagaMissionScene scene = SagaMissionSceneTests.Load(world, BossMission(SagaObstacleID.CowBoss, 5));
        SagaBossBehaviour boss = scene.ScriptedBoss!;
        // Both kinds of hit are tried while the boss appears: a direct one, answered with Immune,
        // and a touch by the car. Neither may cut the appearance short.
        Assert.Equal(SagaBossStatus.Immune, boss.TakeDamage());
        Ram(world, scene, boss.Object);
        Assert.Equal(SagaBossBehaviour.State.Appearing, boss.CurrentState);
        world.WaitUntil(() => !boss.IsImmune(), 60 * 3, "the appearance to end");

        float hitAt = world.World.Clock.Time;
        Assert.Equal(SagaBossStatus.Alive, boss.TakeDamage());
        // The second hit follows with no frame between, so the immunity must begin within the
        // first hit and not on the next update.
        Assert.Equal(SagaBossStatus.Immune, boss.TakeDamage());
        Assert.True(Find(boss.Object, "Cow/Bruise").ActiveSelf);
        world.WaitUntil(() => !boss.IsImmune(), 60 * 5, "the after-hit immunity to end");
        // The immunity is over about three seconds after the hit that counted, which shows that
        // the refused second hit did not prolong it. The bruise goes with it.
        Assert.InRange(world.World.Clock.Time - hitAt, 2.95f, 3.1f);
        Assert.False(Find(boss.Object, "Cow/Bruise").ActiveSelf);
    }

    /// <summary>
    /// The mission setting has to reach the boss's own flag first. With it set, time alone does not
    /// end the immunity.
    /// </summary>
    [Fact]
    public void A_boss_that_remains_immune_after_a_hit_waits_for_the_scene_to_lift_it()
    {
        using var world = new ClassicWorld(seed: 82);
        SagaMissionScene scene = SagaMissionSceneTests.Load(world, BossMission(SagaObstacleID.CowBoss, 5, i => i.BossRemainsImmune = true));
        SagaBossBehaviour boss = scene.ScriptedBoss!;
        Assert.True(boss._remainsImmuneAfterHit);
        world.WaitUntil(() => !boss.IsImmune(), 60 * 3, "the appearance to end");
        boss.TakeDamage();
        // Six seconds is twice the usual three-second immunity, so a timer still running would
        // have ended it by now.
        world.Host.StepFrames(60 * 6);
        Assert.Equal(SagaBossBehaviour.State.AfterHitImmunity, boss.CurrentState);
        scene.RemoveBossImmunity(false);
        Assert.Equal(SagaBossBehaviour.State.Normal, boss.CurrentState);
    }

    /// <summary>
    /// One hit per escape makes the very first hit send the boss away. The rows differ in who ends
    /// the escape: the boss's own timer or a call from the scene one second in.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_escaped_boss_comes_back_after_ten_seconds_or_early_when_the_scene_calls_and_then_stays(bool early)
    {
        using var world = new ClassicWorld(seed: 83);
        SagaMissionScene scene = SagaMissionSceneTests.Load(world, BossMission(SagaObstacleID.TentacleBoss, 5, i => i.HitsPerBossEscape = 1));
        SagaBossBehaviour boss = scene.ScriptedBoss!;
        world.WaitUntil(() => !boss.IsImmune(), 60 * 3, "the appearance to end");
        float escapedAt = world.World.Clock.Time;
        Assert.Equal(SagaBossStatus.Escape, boss.TakeDamage());
        Assert.Equal(SagaBossBehaviour.State.Escaping, boss.CurrentState);
        if (early)
        {
            world.Host.StepFrames(60);
            scene.RemoveBossImmunity(false);
            // The scene's call must take effect at once; no frame is stepped before the state is
            // read.
            Assert.Equal(SagaBossBehaviour.State.Returning, boss.CurrentState);
            world.WaitUntil(() => !boss.IsImmune(), 60 * 3, "the return to end");
            // The escape timer of the early return must not make the boss immune again in mid-fight.
            world.Host.StepFrames(60 * 11);
            Assert.Equal(SagaBossBehaviour.State.Normal, boss.CurrentState);
            return;
        }
        world.WaitUntil(() => boss.CurrentState == SagaBossBehaviour.State.Returning, 60 * 12, "the return");
        Assert.InRange(world.World.Clock.Time - escapedAt, 9.95f, 10.1f);
        world.WaitUntil(() => !boss.IsImmune(), 60 * 3, "the return to end");
        // Ten seconds away and about two of returning, during which the boss is still immune, add
        // up to twelve from the hit.
        Assert.InRange(world.World.Clock.Time - escapedAt, 11.95f, 12.1f);
    }

    /// <summary>
    /// The mission is a plain kill mission and the boss is added by hand, so no scene has taken
    /// charge of it.
    /// </summary>
    [Fact]
    public void A_boss_without_a_scene_ignores_hits()
    {
        using var world = new ClassicWorld(seed: 84);
        SagaMissionScene scene = SagaMissionSceneTests.Load(world, SagaMissionSceneTests.Mission(SagaMissionWinCondition.Kills, 5));
        var boss = scene.World.CreateObject("Loose", scene.Level!.Transform).AddComponent<SagaCowBoss>();
        // With no appearance time the boss soon reaches its normal state. The Immune answer below
        // therefore comes from the missing scene and not from a boss that is still appearing.
        boss._appearDuration = 0f;
        world.Host.StepFrames(3);
        Assert.Equal(SagaBossStatus.Immune, boss.TakeDamage());
        Assert.Equal(SagaBossBehaviour.State.Normal, boss.CurrentState);
    }

    // ---- the hit collider ----

    public enum Hitter { PlayerCar, EnemyCar, PlayerBullet, EnemyBullet }

    /// <summary>
    /// The boss starts with five hit points, so 4 left means that the hit counted and 5 that it was
    /// ignored. The two player bullet rows differ only in whether bullets may hurt.
    /// </summary>
    [Theory]
    [InlineData(Hitter.PlayerCar, true, 4)]
    [InlineData(Hitter.EnemyCar, true, 5)]
    [InlineData(Hitter.PlayerBullet, true, 4)]
    [InlineData(Hitter.PlayerBullet, false, 5)]
    [InlineData(Hitter.EnemyBullet, true, 5)]
    public void Only_player_ones_car_or_allowed_bullets_hurt_a_boss(Hitter hitter, bool bulletsHurt, int healthLeft)
    {
        using var world = new ClassicWorld(seed: 85);
        SagaMissionScene scene = SagaMissionSceneTests.Load(world, BossMission(SagaObstacleID.UfoBoss, 5));
        SagaBossBehaviour boss = scene.ScriptedBoss!;
        SagaBossCollider hitBox = boss.Object.GetComponent<SagaBossCollider>()!;
        hitBox._damageFromPlayerBullets = bulletsHurt;
        // The enemy is spawned in every row, because it either does the ramming or owns the enemy
        // bullet.
        CarBehavior enemy = scene.SpawnSagaEnemy(new Vector2(-150f, -60f), false, null)!;
        world.WaitUntil(() => !boss.IsImmune(), 60 * 3, "the appearance to end");
        var hud = (Qv.Client.Screens.Saga.SagaMissionUI)scene.Hud!;
        switch (hitter)
        {
            case Hitter.PlayerCar:
                Ram(world, scene, boss.Object);
                break;
            case Hitter.EnemyCar:
                enemy.Transform.Position += boss.Object.Transform.Position - enemy.Body!.Transform.Position;
                world.Host.StepFrames(3);
                break;
            default:
                // The bullet is put together by hand and its collider handed straight to the
                // trigger method, so neither flight nor aim can affect the result. Between the two
                // bullet hitters only the owner differs.
                SceneObject bullet = scene.World.CreateObject("Shot", scene.Level!.Transform);
                bullet.Tag = "Bullet";
                bullet.Transform.Position = boss.Object.Transform.Position;
                bullet.AddComponent<BulletBehaviour>().owner = hitter == Hitter.PlayerBullet ? scene.PlayerCar : enemy;
                var area = bullet.AddComponent<CircleCollider>();
                area.IsTrigger = true;
                hitBox.OnTriggerEnter(area);
                break;
        }
        Assert.Equal(healthLeft, hud.BossBars.Count(bar => bar.Full));
    }

    /// <summary>
    /// The appearance is over within the three seconds waited for, so the ram comes too early for a
    /// delay of five seconds and late enough for a delay of zero.
    /// </summary>
    [Theory]
    [InlineData(0f, true)]
    [InlineData(5f, false)]
    public void A_collider_ignores_hits_until_its_activation_delay_has_passed(float delay, bool hurts)
    {
        using var world = new ClassicWorld(seed: 86);
        SagaMissionScene scene = SagaMissionSceneTests.Load(world, BossMission(SagaObstacleID.PumpkinBoss, 5));
        SagaBossBehaviour boss = scene.ScriptedBoss!;
        boss.Object.GetComponent<SagaBossCollider>()!._activationDelay = delay;
        world.WaitUntil(() => !boss.IsImmune(), 60 * 3, "the appearance to end");
        Ram(world, scene, boss.Object);
        // A hit that counts moves the boss out of its normal state at once, so the state alone
        // tells whether the collider let it through.
        Assert.Equal(hurts, boss.CurrentState != SagaBossBehaviour.State.Normal);
    }

    /// <summary>
    /// A hit that the boss survives pushes, and a killing hit pushes only if effects on death are
    /// allowed. The thing measured as pushed is a loose body near the player, not an enemy car.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, true)]
    [InlineData(true, false)]
    public void A_hit_pushes_enemy_cars_nearby_away_but_never_player_ones_car_and_a_killing_hit_only_when_allowed(bool killing, bool effectsOnDeath)
    {
        using var world = new ClassicWorld(seed: 87);
        // One hit point turns the same single touch into a killing hit.
        SagaMissionScene scene = SagaMissionSceneTests.Load(world, BossMission(SagaObstacleID.CowBoss, killing ? 1 : 5));
        SagaBossBehaviour boss = scene.ScriptedBoss!;
        SagaBossCollider hitBox = boss.Object.GetComponent<SagaBossCollider>()!;
        hitBox._playHitEffectsWhenBossDies = effectsOnDeath;
        world.WaitUntil(() => !boss.IsImmune(), 60 * 3, "the appearance to end");
        CarBehavior player = scene.PlayerCar!;
        Vector2 at = player.Body!.Transform.Position;
        // A loose object floating near the player's car, where the hit will be taken.
        SceneObject loose = scene.World.CreateObject("Loose", scene.Level!.Transform);
        loose.Transform.Position = at + new Vector2(30f, 20f);
        var looseBody = loose.AddComponent<RigidBody>();
        // Without gravity the loose body keeps its velocity by itself, so any change over the
        // stepped frame comes from the push.
        looseBody.GravityScale = 0f;
        loose.AddComponent<BoxCollider>().Size = new Vector2(4f, 4f);
        world.Host.StepFrames(2);
        var before = new List<Vector2>();
        // The velocities are noted part by part and in the order of AllRigids, so that each can be
        // compared with its own value after the hit.
        foreach (RigidBody part in player.AllRigids)
            before.Add(part.Velocity);
        Vector2 looseBefore = looseBody.Velocity;
        // The player's body touches the boss: the hit is taken at the body's position.
        hitBox._damageFromPlayerBullets = true;
        hitBox.OnTriggerEnter(player.Body.Object.GetComponent<Collider>()!);
        world.Host.StepFrame();
        Vector2 push = looseBody.Velocity - looseBefore;
        // A change of more than 50 counts as a push. Among the three rows only the killing hit
        // without effects on death has to stay below it.
        Assert.Equal(!killing || effectsOnDeath, push.Length() > 50f);
        if (push.Length() > 50f)
            Assert.True(Vector2.Dot(push, new Vector2(30f, 20f)) > 0f, "pushed towards the hit");
        for (int i = 0; i < before.Count; i++)
            Assert.True((player.AllRigids[i].Velocity - before[i]).Length() < 50f, "the player's car was pushed");
    }
}
