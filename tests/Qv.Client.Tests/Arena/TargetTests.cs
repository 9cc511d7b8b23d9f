/*
 * Checks that arena targets and the cauldron fire missiles for the player whose car or bullet set
 * them off, and that a quest is reported just where one is due. Each test builds its world through
 * OnlineWorld, which routes quest reports into the shared list _reports, then spawns a car and a
 * target and steps the world. The target is set off either by a bullet in flight or by a direct
 * call of HandleCollision. The world is stepped again after that, and the assertions read Fired
 * and _reports.
 */
using System.Numerics;
using Qv.Client.App;
using Qv.Client.Arena.Props;
using Qv.Client.Arena.Targets;
using Qv.Client.Bosses;
using Qv.Client.Car;
using Qv.Client.Tests.Car;
using Qv.Engine.Physics;
using Qv.Engine.Scenes;
using Qv.Shared.Config;

namespace Qv.Client.Tests.Arena;

public sealed class TargetTests
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so the list starts empty every
    /// time.
    /// </summary>
    readonly List<(QuestCondition Condition, int Player)> _reports = new();

    // Online, so that quest reports of player 1's own car go out.
    CarWorld OnlineWorld()
    {
        var world = new CarWorld();
        world.Scene.QuestCounted = (condition, car, _) => _reports.Add((condition, car.Player));
        world.AddManager<UserStateManager>();
        OnlineManager online = world.AddManager<OnlineManager>();
        // The component is disabled and its status written by hand, so the world counts as online
        // without this test logging in anywhere.
        online.Enabled = false;
        online.StateStatus = OnlineStatus.Online;
        return world;
    }

    /// <summary>
    /// The position is set and the collider added before T, so the behaviour joins an object that
    /// already has its place, tag and shape.
    /// </summary>
    static T Target<T>(CarWorld world, Vector2 position) where T : ArenaTargetBehaviour, new()
    {
        SceneObject target = world.World.CreateObject("Target");
        target.Transform.Position = position;
        target.Tag = "Ground";
        target.AddComponent<CircleCollider>().Radius = 9f;
        return target.AddComponent<T>();
    }

    // A bullet of the given player's car flying up into the target from below.
    static SceneObject Bullet(CarWorld world, CarBehavior owner, Vector2 target)
    {
        ObjectTemplate template = world.Assets.LoadResourceTemplate("Level Items/Ammo/SmallMissile_" + (owner.Player == 1 ? "Blue" : "Red"))!;
        // The bullet starts 30 units below the centre of a target of radius 9. At 250 units a
        // second it covers the 21 units to the rim in under 0.1 s, well within the 0.4 s the test
        // steps.
        SceneObject bullet = TemplateLoader.Instantiate(template, world.World, target + new Vector2(0f, -30f), 90f);
        // The owner must be set before the world is stepped, because the hit is credited to that
        // car's player.
        bullet.GetComponent<BulletBehaviour>()!.owner = owner;
        bullet.GetComponent<RigidBody>()!.Velocity = new Vector2(0f, 250f);
        return bullet;
    }

    [Theory]
    [InlineData(1, "SmallMissile_Blue", 1)]
    [InlineData(2, "SmallMissile_Red", 0)]
    public void A_bullet_on_a_target_fires_one_missile_of_the_shooters_colour_and_counts_a_quest_for_player_one(int player, string missile, int quests)
    {
        using CarWorld world = OnlineWorld();
        // The car stands 300 units to the side, so it is the bullet that sets the target off.
        CarBehavior car = world.SpawnCar(19, player, new Vector2(-300f, 16f));
        var target = Target<ArenaTargetBehaviour>(world, new Vector2(0f, 150f));
        world.Step(2);
        Bullet(world, car, target.Transform.Position);
        world.StepSeconds(0.4);

        (SceneObject fired, int firedFor) = Assert.Single(target.Fired);
        Assert.Equal(player, firedFor);
        Assert.StartsWith(missile, fired.Name, StringComparison.Ordinal);
        // Launched from just above the target, not parked far outside any more.
        Assert.True(fired.IsDestroyed || Vector2.Distance(fired.Transform.Position, target.Transform.Position) < 200f);
        Assert.Equal(quests, _reports.Count(r => r.Condition == QuestCondition.ShootTarget));
    }

    [Fact]
    public void An_activator_part_fires_the_target_for_its_car_and_counts_no_quest()
    {
        using CarWorld world = OnlineWorld();
        CarBehavior car = world.SpawnCar(19, 1, new Vector2(0f, 16f));
        var target = Target<ArenaTargetBehaviour>(world, new Vector2(200f, 150f));
        // Three missiles give the test a first and a third one to compare below.
        target._numberOfMissiles = 3;
        world.Step(2);
        car.Body!.Object.AddComponent<ArenaTargetActivator>();
        // The collision is handed over directly, as the car at x = 0 does not reach the target at
        // x = 200.
        target.HandleCollision(car.Body.Object);
        world.Step(3);

        Assert.Equal(3, target.Fired.Count);
        Assert.All(target.Fired, shot => Assert.Equal(1, shot.Player));
        Assert.DoesNotContain(_reports, r => r.Condition == QuestCondition.ShootTarget);
        // Missiles of one target never meet each other.
        PhysicsWorld physics = PhysicsSystem.Of(world.World).Simulation;
        // The first and the third missile are compared, so ignoring just the neighbour in firing
        // order would not pass.
        Collider a = target.Fired[0].Missile.GetComponent<Collider>()!;
        Collider b = target.Fired[2].Missile.GetComponent<Collider>()!;
        Assert.True(physics.IsIgnoringCollision(a, b));
    }

    [Fact]
    public void The_cauldron_fires_once_for_each_car_part_that_falls_in()
    {
        using CarWorld world = OnlineWorld();
        CarBehavior car = world.SpawnCar(19, 2, new Vector2(0f, 16f));
        var cauldron = Target<CauldronBehaviour>(world, new Vector2(300f, 150f));
        cauldron._tags = [CarBehavior.BodyTag];
        world.Step(2);

        cauldron.HandleCollision(car.Body!.Object);
        // The same body falls in twice, yet one missile is expected: a part counts once.
        cauldron.HandleCollision(car.Body.Object);
        world.Step(3);

        (_, int player) = Assert.Single(cauldron.Fired);
        Assert.Equal(2, player);
        Assert.Empty(_reports);
    }
}
