/*
 * Mounts a gun on each side's car in turn and waits for its first shot. The gun is given only an
 * ammunition kind and a speed, so the missile's colour, direction and owner must all follow from
 * the car it hangs on.
 */
using Qv.Client.Bosses;
using Qv.Client.Car;
using Qv.Client.Car.Gadgets;
using Qv.Client.Content;
using Qv.Client.Tests.Match;
using Qv.Engine;
using Qv.Engine.Physics;
using Qv.Engine.Scenes;

namespace Qv.Client.Tests.Car.Gadgets;

/// <summary>A car's gun fires its side's ammunition along its facing, credited to the car.</summary>
public sealed class TurretTests
{
    [Theory]
    [InlineData(1, "SmallMissile_Blue", 1f)]
    [InlineData(2, "SmallMissile_Red", -1f)]
    public void A_turret_fires_its_sides_ammunition_the_way_its_car_faces(int player, string ammo, float direction)
    {
        GameRandom.InitState(12);
        using var world = new MatchWorld(arena: 1);
        world.Scene.StartGame();
        world.Step(5);
        CarBehavior car = world.Scene.cars.Single(c => c.Player == player);
        car.HelmetBehaviour!.SetImmunity(true, HelmetImmunitySource.Debug);
        // Parenting to the car's body is the only link between gun and car; no owner is assigned
        // here.
        SceneObject gun = world.World.CreateObject("Gun", car.Body!.Transform);
        gun.Transform.LocalPosition = new System.Numerics.Vector2(0f, 40f);
        TurretBehaviour turret = gun.AddComponent<TurretBehaviour>();
        turret._ammoToUse = AmmoID.SmallMissile;
        turret.bulletVelocity = 150f;

        world.Host.StepUntil(() => turret.Shots > 0, 200);
        world.Step(1);

        var bullets = new List<BulletBehaviour>();
        world.World.FindComponents(bullets);
        // Matches by name prefix and fails unless exactly one missile of that colour exists.
        BulletBehaviour shot = Assert.Single(bullets, b => b.Object.Name.StartsWith(ammo, StringComparison.Ordinal));
        Assert.Same(car, shot.owner);
        Assert.True(shot.MarkedToDestroy);
        // Sign yields 0 for a missile at rest, which fails both rows.
        Assert.Equal(direction, MathF.Sign(shot.GetComponent<RigidBody>()!.Velocity.X));
    }
}
