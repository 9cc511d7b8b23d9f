/*
 * Follows a head hit from the car to the places that keep score: the saved statistics, the
 * achievement manager and the scene's quest callback. Each test takes its world from PlayerWorld,
 * which adds the managers and sends counted quests into _quests, and disposes it when done. One
 * test lets physics drop a bullet on a helmet, the other calls the head and the tyres directly.
 * The managers are added before any car is spawned.
 */
using System.Numerics;
using Qv.Client.App;
using Qv.Client.Bosses;
using Qv.Client.Car;
using Qv.Client.Save;
using Qv.Engine.Physics;
using Qv.Engine.Scenes;
using Qv.Shared.Config;
using AchievementType = Qv.Client.Services.AchievementManager.AchievementType;

namespace Qv.Client.Tests.Car;

public sealed class HeadShotTests
{
    /// <summary>
    /// xUnit builds a new instance of the class for each case, so this list starts empty and an
    /// exact comparison is enough to catch a double count.
    /// </summary>
    readonly List<(QuestCondition Condition, CarBehavior Car)> _quests = new();

    // A signed-in, online player with a save, as in a real match.
    (CarWorld World, Statistics Statistics, GameManager Game) PlayerWorld()
    {
        var world = new CarWorld();
        world.Scene.QuestCounted = (condition, car, _) => _quests.Add((condition, car));
        GameManager game = world.AddManager<GameManager>();
        PlayerDataManager data = world.AddManager<PlayerDataManager>();
        data.PlayerData = new PlayerDataObject();
        world.AddManager<UserStateManager>();
        OnlineManager online = world.AddManager<OnlineManager>();
        // The component is disabled and its status set by hand, so the test itself decides that
        // the player counts as online.
        online.Enabled = false;
        online.StateStatus = OnlineStatus.Online;
        return (world, data.PlayerData.statistics!, game);
    }

    // A bullet dropped onto the head from just above it.
    internal static void DropBullet(CarWorld world, CarBehavior target, CarBehavior owner)
    {
        SceneObject bullet = world.World.CreateObject("Bullet");
        // At 60 units per second downwards the 6 units to the head's centre take about a tenth of
        // a second, well inside the second that the test steps.
        bullet.Transform.Position = target.Helmet!.Position + new Vector2(0f, 6f);
        RigidBody body = bullet.AddComponent<RigidBody>();
        body.GravityScale = 1f;
        body.Velocity = new Vector2(0f, -60f);
        bullet.AddComponent<CircleCollider>().Radius = 0.8f;
        bullet.AddComponent<BulletBehaviour>().owner = owner;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_bullet_on_a_head_counts_once_as_a_head_shot_in_statistics_achievements_and_quests(bool ownHead)
    {
        var (world, statistics, game) = PlayerWorld();
        using (world)
        {
            CarBehavior blue = world.SpawnCar(19, 1, new Vector2(-80f, 16f));
            CarBehavior red = world.SpawnCar(3, 2, new Vector2(80f, 16f), ai: true);
            world.Step(3);
            CarBehavior target = ownHead ? blue : red;

            DropBullet(world, target, owner: blue);
            world.StepSeconds(1);

            Assert.False(target.alive);
            Assert.Equal(1, statistics.Headshots);
            Assert.Equal(1, game.AchievementManager.ReportedValue(AchievementType.HeadShots));
            // ReportedValue gives null for an achievement that was not reported, so the shot at
            // the other car must leave ShootSelf untouched rather than at zero.
            Assert.Equal(ownHead ? 1 : null, game.AchievementManager.ReportedValue(AchievementType.ShootSelf));
            // The quest goes to the shooter, blue, in both cases, and the list must hold exactly
            // one entry.
            Assert.Equal([blue], _quests.Where(q => q.Condition == QuestCondition.HeadShot).Select(q => q.Car));
        }
    }

    [Fact]
    public void The_head_s_layer_statistics_and_losing_every_wheel_reach_the_achievements()
    {
        var (world, statistics, game) = PlayerWorld();
        using (world)
        {
            CarBehavior blue = world.SpawnCar(19, 1, new Vector2(-80f, 16f));
            world.Step(3);
            HelmetBehavior head = blue.HelmetBehaviour!;

            head.RecordLayerStatistics(GameLayers.Ufo);
            head.RecordLayerStatistics(GameLayers.Asteroids);
            Assert.Equal(1, game.AchievementManager.ReportedValue(AchievementType.HitByUfo));
            Assert.Equal(1, statistics.KilledByMeteor);

            // Checked before the loop, so the value of 1 afterwards can only come from breaking
            // the joints.
            Assert.Null(game.AchievementManager.ReportedValue(AchievementType.LoseAllWheels));
            // ToList takes a snapshot, so the loop does not depend on what BreakJoint does to the
            // tyres being listed.
            foreach (SceneObject tyre in blue.GetTyres().ToList())
                tyre.GetComponent<TyreBehaviour>()!.BreakJoint(true);
            Assert.Equal(1, game.AchievementManager.ReportedValue(AchievementType.LoseAllWheels));
        }
    }
}
