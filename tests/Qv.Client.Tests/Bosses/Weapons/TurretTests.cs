using System.Numerics;
using Qv.Client.App;
using Qv.Client.Bosses;
using Qv.Client.Bosses.Weapons;
using Qv.Client.Content;
using Qv.Client.Tests.Car;
using Qv.Client.Tests.Modes;
using Qv.Engine;
using Qv.Engine.Physics;
using Qv.Engine.Scenes;

namespace Qv.Client.Tests.Bosses.Weapons;

/// <summary>Cannons and burst turrets size their pools, pick their side's colour and fire where they point.</summary>
public sealed class BossTurretTests
{
    [Theory]
    [InlineData(0.5f, 20)]
    [InlineData(2f, 10)]
    [InlineData(0f, 10)]  // a cannon without pause still gets a pool, not a division by zero
    [InlineData(0.25f, 40)]
    public void A_cannon_pools_ten_seconds_of_bullets_and_never_fewer_than_ten(float firingSpeed, int expected)
    {
        Assert.Equal(expected, BossTurret.PoolSizeFor(firingSpeed));
        using var world = new CarWorld();
        BossTurret turret = WeaponWorld.Mount<BossTurret>(world, new Vector2(0f, 100f));
        turret.firingSpeed = firingSpeed;
        world.Step(2);
        Assert.Equal(expected, turret.Bullets.Count);
    }

    [Theory]
    [InlineData(3, 4, 24)]
    [InlineData(1, 0, 10)]
    [InlineData(2, 2, 10)]
    public void A_burst_turret_pools_two_salvos_of_bullets_and_never_fewer_than_ten(int bursts, int perBurst, int expected) =>
        Assert.Equal(expected, BossBurstTurret.PoolSizeFor(bursts, perBurst));

    [Theory]
    [InlineData(1f, "Bullet_Blue", 1f)]
    [InlineData(-1f, "Bullet_Red", -1f)]
    public void A_cannon_fires_along_its_axis_and_a_mirrored_one_fires_back_in_red(float scaleX, string bullet, float direction)
    {
        GameRandom.InitState(3);
        using var world = new CarWorld();
        BossTurret turret = WeaponWorld.Mount<BossTurret>(world, new Vector2(0f, 100f));
        turret.Transform.LocalScale = new Vector2(scaleX, 1f);
        turret.initialDelay = 0.1f;
        turret.bulletVelocity = 150f;

        world.Host.StepUntil(() => turret.Shots > 0, 60);
        world.Step(2);

        SceneObject shot = Assert.Single(turret.Bullets, b => b.ActiveSelf);
        Assert.StartsWith(bullet, shot.Name, StringComparison.Ordinal);
        Vector2 velocity = shot.GetComponent<RigidBody>()!.Velocity;
        Assert.Equal(direction * 150f, velocity.X, 1);
        Assert.Equal(0f, velocity.Y, 1);
    }

    [Fact]
    public void A_cannon_switched_off_holds_fire_and_its_switch_turns_it_on_for_a_timed_run()
    {
        using var world = new CarWorld();
        BossTurret turret = WeaponWorld.Mount<BossTurret>(world, new Vector2(0f, 100f));
        turret.turretStartsActive = false;
        turret.initialDelay = 0f;
        turret.firingSpeed = 0.2f;
        BossTurretActivator activator = WeaponWorld.Mount<BossTurretActivator>(world, Vector2.Zero);
        activator.controlledTurrets.Add(turret);
        world.StepSeconds(1.0);
        Assert.Equal(0, turret.Shots);

        activator.RunComponentsCoroutine(1f);
        world.StepSeconds(0.5);
        Assert.True(turret.IsActive);
        world.StepSeconds(0.7);
        Assert.False(turret.IsActive);
        int shots = turret.Shots;
        Assert.InRange(shots, 3, 7);
        world.StepSeconds(1.0);
        Assert.Equal(shots, turret.Shots);
        Assert.Equal(1f, activator.duration, 3);
    }

    [Fact]
    public void A_looped_direction_list_hands_out_its_angles_in_turn_across_salvos()
    {
        using var world = new CarWorld();
        BossBurstTurret turret = WeaponWorld.Mount<BossBurstTurret>(world, new Vector2(0f, 100f));
        turret._ammoToUse = AmmoID.Bullet;
        turret._shootDirections = [10f, 20f, 30f];
        turret._bulletsPerBurst = 2;
        turret._loopDirections = true;
        turret._timeBetweenShots = 0.1f;
        turret._ignoreCollisionsWithEachOther = true;
        world.Step(2);

        var angles = new List<float>();
        for (int salvo = 0; salvo < 3; salvo++)
        {
            turret.Activate();
            world.Step(2);
            for (int i = salvo * 2; i < salvo * 2 + 2; i++)
                angles.Add(MathF.Round(WeaponWorld.FromUp(turret.Bullets[i].GetComponent<RigidBody>()!.Velocity)));
            world.Host.StepUntil(() => !turret.SalvoRunning, 60);
        }

        Assert.Equal(new float[] { 10, 20, 30, 10, 20, 30 }, angles);
    }

    [Fact]
    public void A_looped_turret_without_directions_skips_its_bursts()
    {
        using var world = new CarWorld();
        BossBurstTurret turret = WeaponWorld.Mount<BossBurstTurret>(world, new Vector2(0f, 100f));
        turret._ammoToUse = AmmoID.Bullet;
        turret._bulletsPerBurst = 2;
        turret._loopDirections = true;
        world.Step(2);

        turret.Activate();
        world.Step(3);

        Assert.DoesNotContain(turret.Bullets, b => b.ActiveSelf);
    }

    // Every shot ends on a wall close by and its smoke stays out three seconds, so a dozen smokes are out
    // at once: their copies, and the bullets' first flights, are made while the cannon loads, not in the fight.
    [Fact]
    public void A_cannon_firing_into_a_wall_makes_nothing_in_the_fight_however_many_impacts_are_out()
    {
        GameRandom.InitState(3);
        using var world = new CarWorld();
        world.AddBlock("Wall", new Vector2(60f, 100f), new Vector2(10f, 200f), "Ground", GameLayers.Ground);
        BossTurret turret = WeaponWorld.Mount<BossTurret>(world, new Vector2(0f, 100f));
        turret.initialDelay = 0.1f;
        turret.firingSpeed = 0.25f;
        turret.bulletVelocity = 150f;
        // The first impact runs every path of a shot once.
        Assert.True(world.Host.StepUntil(() => turret.Effects is { Out: > 0 }, 120));
        world.Step(2);

        int mostOut = 0;
        (List<string> allocating, long solverBytes) = FrameAllocations.Measure(world.Host, 6 * 60,
            () => mostOut = Math.Max(mostOut, turret.Effects!.Out));

        Assert.True(mostOut > 8, $"only {mostOut} impacts out at once");
        Assert.Empty(allocating);
        Assert.Equal(0, solverBytes);
    }

    // A weapon's query brings in every body switched on since the last step: a pooled bullet flying for
    // the first time in the middle of a fight must not make its body and fixtures there.
    [Fact]
    public void A_pooled_bullet_flies_for_the_first_time_making_nothing()
    {
        using var world = new CarWorld();
        var pool = new DynamicGameObjectPool(WeaponWorld.Template(world, "Level Items/Ammo/Bullet_Blue"), world.World, 4, 1, null);
        PhysicsWorld physics = PhysicsSystem.Of(world.World).Simulation;
        void Fly(SceneObject bullet, int i)
        {
            bullet.Transform.Position = new Vector2(-300f + 40f * i, 900f);
            physics.Raycast(new Vector2(0f, 100f), -Vector2.UnitY, 50f, LayerMask.All, out _);
        }
        // Another pool's bullets, flown and put back, warm every join's path and leave the world's lists
        // room for more than come back, as in a fight.
        var warm = new DynamicGameObjectPool(WeaponWorld.Template(world, "Level Items/Ammo/Bullet_Blue"), world.World, 4, 1, null);
        for (int i = 0; i < warm.Count; i++)
            Fly(warm.AcquireObject(), i);
        world.Step(2);
        warm.HidePoolItems();
        world.Step(1);

        long made = 0;
        for (int i = 0; i < pool.Count; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            SceneObject bullet = pool.AcquireObject();
            Fly(bullet, i + 4);
            made += GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.True(bullet.GetComponent<RigidBody>()!.IsInWorld);
        }
        Assert.Equal(4, pool.Count);
        Assert.Equal(0, made);
    }
}
