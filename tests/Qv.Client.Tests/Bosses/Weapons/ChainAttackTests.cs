/*
 * Fires BossChainAttack in a simulated world and checks its reach, its trigger and what a cancel
 * does. Chain mounts a weapon with short timings, and the tests then activate it, step the world
 * and read Breaks, DeathTrigger and the scene's Damaged list. The later tests add a BossHitCancel
 * to the boss's helmet object, which gathers the chains parented under the car and passes cancels
 * on to them.
 */
using System.Numerics;
using Qv.Client.Bosses.Weapons;
using Qv.Client.Car;
using Qv.Client.Tests.Car;
using Qv.Engine.Physics;
using Qv.Engine.Scenes;

namespace Qv.Client.Tests.Bosses.Weapons;

/// <summary>The chain aims down its axis, arms its stretched trigger, and a cancel breaks it once.</summary>
public sealed class ChainAttackTests
{
    /// <summary>
    /// The three times add up to 0.7 seconds, so an attack is over within the waits of 1.0 and 1.5
    /// seconds used below. A test that lengthens them must lengthen its waits as well.
    /// </summary>
    static BossChainAttack Chain(CarWorld world, Vector2 at, float rotation, Transform? parent = null)
    {
        BossChainAttack chain = WeaponWorld.Mount<BossChainAttack>(world, at, rotation, parent);
        chain._chainPrefab = WeaponWorld.Template(world, "Level Items/Boss Weapons/BossChain");
        chain._flyTime = 0.1f;
        chain._deathTriggerActivationDelay = 0.1f;
        chain._duration = 0.5f;
        return chain;
    }

    [Theory]
    [InlineData(0f, 100f)]   // straight down onto the floor, 100 units below
    [InlineData(180f, 800f)] // straight up into the sky: nothing hit, the full reach
    public void The_armed_chain_spans_from_the_weapon_to_what_its_ray_reaches(float rotation, float expected)
    {
        using var world = new CarWorld();
        BossChainAttack chain = Chain(world, new Vector2(0f, 100f), rotation);
        world.Step(3);

        chain.Activate();
        // The pattern also covers a trigger that does not exist yet. Running out of the 120 steps
        // is not an error here; the assertion after it catches a chain that never armed.
        world.Host.StepUntil(() => chain.DeathTrigger is { Enabled: true }, 120);
        world.Step(2);

        Assert.True(chain.DeathTrigger!.Enabled);
        Assert.Equal(expected, chain.DeathTrigger.Size.Y, 1);
        Assert.Equal(expected, Vector2.Distance(new Vector2(0f, 100f), chain.Target), 1);
        Assert.True(chain.Tip!.ActiveSelf);

        world.StepSeconds(1.0);
        Assert.False(chain.DeathTrigger.Enabled);
        Assert.False(chain.Tip.ActiveSelf);
    }

    [Fact]
    public void A_cancel_before_any_attack_does_nothing_and_one_after_the_attack_still_breaks_the_chain()
    {
        using var world = new CarWorld();
        // With one-hit cars off, the damage from the break leaves the boss's head in place, which
        // the last assertion relies on.
        world.Settings.OneHitCars = false;
        CarBehavior boss = world.SpawnCar(5, 2, new Vector2(0f, 20f), ai: true);
        RigidBody yanked = world.AddLooseBox("Yanked", new Vector2(300f, 200f));
        // Off to the side, so its own chain never reaches the boss's head.
        BossChainAttack chain = Chain(world, new Vector2(200f, 100f), 0f);
        chain._carScript = boss;
        chain._breakForceTarget = yanked;
        chain._breakDamagesBoss = true;
        world.Step(3);
        var head = boss.HelmetBehaviour!;
        // Damage is compared with this count, so entries already in the list do not matter.
        int damagedBefore = world.Scene.Damaged.Count;

        chain.Cancel();
        world.Step(2);
        Assert.Equal(0, chain.Breaks);
        Assert.Equal(Vector2.Zero, yanked.Velocity);
        Assert.Equal(damagedBefore, world.Scene.Damaged.Count);

        chain.Activate();
        // Outlasts the whole attack, so the cancel that follows meets a chain whose trigger is
        // already off and must still break it.
        world.StepSeconds(1.5);
        Assert.False(chain.DeathTrigger!.Enabled);
        chain.Cancel();
        world.Step(2);

        Assert.Equal(1, chain.Breaks);
        // Pulled the way the chain ran, from its hook on the floor up to the weapon.
        Assert.True(yanked.Velocity.Y > 10f && MathF.Abs(yanked.Velocity.X) < 0.01f, "velocity " + yanked.Velocity);
        Assert.Equal(damagedBefore + 1, world.Scene.Damaged.Count);
        Assert.False(head.IsDestroyed);
    }

    [Fact]
    public void A_break_that_hurts_its_own_boss_does_not_cancel_itself_again_through_the_head()
    {
        using var world = new CarWorld();
        world.Settings.OneHitCars = false;
        CarBehavior boss = world.SpawnCar(5, 2, new Vector2(0f, 20f), ai: true);
        // Parented to the boss so that BossHitCancel lists it. The break then damages the same
        // boss whose hit would cancel this chain, which closes the loop under test.
        BossChainAttack chain = Chain(world, new Vector2(0f, 100f), 0f, boss.Transform);
        chain._carScript = boss;
        chain._breakDamagesBoss = true;
        chain._canceledOnBossHit = true;
        BossHitCancel hitCancel = boss.HelmetBehaviour!.Object.AddComponent<BossHitCancel>();
        hitCancel._carScript = boss;
        world.Step(3);
        Assert.Contains(chain, hitCancel.Weapons);

        chain.Activate();
        world.Step(2);
        chain.Cancel();

        // A cancel coming back through the head would show up as a second break or a second damage
        // entry.
        Assert.Equal(1, chain.Breaks);
        Assert.Single(world.Scene.Damaged);
    }

    [Fact]
    public void The_hit_cancel_cancels_only_weapons_set_to_stop_on_a_hit_and_an_escape_cancels_them_all()
    {
        using var world = new CarWorld();
        CarBehavior boss = world.SpawnCar(5, 2, new Vector2(0f, 20f), ai: true);
        BossChainAttack onHit = Chain(world, new Vector2(-20f, 100f), 0f, boss.Transform);
        onHit._canceledOnBossHit = true;
        // Hangs under the car's body rather than the car itself, so the search for weapons has to
        // go deeper than direct children. Its cancel-on-hit flag is left unset.
        BossChainAttack kept = Chain(world, new Vector2(20f, 100f), 0f, boss.Body!.Transform);
        BossHitCancel hitCancel = boss.HelmetBehaviour!.Object.AddComponent<BossHitCancel>();
        hitCancel._carScript = boss;
        world.Step(3);
        onHit.Activate();
        kept.Activate();

        hitCancel.CancelWeapons();
        Assert.Equal((1, 0), (onHit.Breaks, kept.Breaks));

        hitCancel.CancelAllWeapons();
        // The chain broken a moment ago breaks again, going from 1 to 2, while the other breaks
        // for the first time.
        Assert.Equal((2, 1), (onHit.Breaks, kept.Breaks));
        // Depth first: the body (an earlier child of the car) before the weapon added to the car last.
        Assert.Equal(new BossWeapon[] { kept, onHit }, hitCancel.AllWeapons);
    }
}
