using System.Numerics;
using Qv.Client.Bosses;
using Qv.Client.Bosses.Weapons;
using Qv.Client.Tests.Car;
using Qv.Engine;

namespace Qv.Client.Tests.Bosses.Weapons;

/// <summary>The minigun fans its volleys, turns them on, keeps its bullets apart and runs one cycle per trigger.</summary>
public sealed class MinigunTests
{
    static MinigunBehaviour Gun(CarWorld world)
    {
        MinigunBehaviour gun = WeaponWorld.Mount<MinigunBehaviour>(world, new Vector2(0f, 150f));
        gun._triggerOnly = true;
        gun._pauseTime = 0f;
        gun._pauseTimeRandomAmount = 0f;
        gun._spinningTime = 0f;
        gun._shootingTime = 0f;
        gun._coolDownTime = 0f;
        gun._force = 0f;
        return gun;
    }

    static List<float> Angles(CarWorld world)
    {
        var bullets = new List<BulletBehaviour>();
        world.World.FindComponents(bullets);
        return bullets.Where(b => b.Transform.Position.Y < 1000f).Select(b => MathF.Round(b.Transform.Rotation)).Order().ToList();
    }

    [Fact]
    public void A_volley_of_three_over_thirty_degrees_flies_at_minus_15_0_and_15_and_the_next_is_turned_by_ten()
    {
        GameRandom.InitState(4);
        using var world = new CarWorld();
        MinigunBehaviour gun = Gun(world);
        gun._bullets = 3;
        gun._spread = 30f;
        gun._rotate = 10f;
        world.Step(2);

        gun.Volley();
        world.Step(2);
        Assert.Equal(new float[] { -15, 0, 15 }, Angles(world));
        Assert.Equal(10f, gun.CurrentRotation);

        gun.Volley();
        world.Step(2);
        Assert.Equal(new float[] { -15, -5, 0, 10, 15, 25 }, Angles(world));
    }

    [Fact]
    public void A_trigger_only_gun_with_no_phase_times_fires_one_volley_per_activation()
    {
        using var world = new CarWorld();
        MinigunBehaviour gun = Gun(world);
        world.StepSeconds(0.5);
        Assert.Equal(0, gun.Volleys);

        gun.Activate();
        world.StepSeconds(0.5);
        Assert.Equal(1, gun.Volleys);
        gun.Activate();
        world.StepSeconds(0.5);
        Assert.Equal(2, gun.Volleys);
    }

    [Fact]
    public void The_gun_keeps_only_the_colliders_of_bullets_still_in_play()
    {
        using var world = new CarWorld();
        MinigunBehaviour gun = Gun(world);
        gun._bullets = 3;
        gun._spread = 30f;
        world.Step(2);

        gun.Volley();
        world.Step(2);
        Assert.Equal(3, gun.BulletColliders.Count);
        world.StepSeconds(5.0); // past the bullets' life span
        gun.Volley();
        world.Step(2);

        Assert.Equal(3, gun.BulletColliders.Count);
        Assert.All(gun.BulletColliders, c => Assert.False(c.IsDestroyed));
    }
}
