using System.Numerics;
using Qv.Client.App;
using Qv.Client.App.Missions;
using Qv.Client.Bosses;
using Qv.Client.Bosses.Kit;
using Qv.Client.Car;
using Qv.Client.Composition.Showcase;
using Qv.Client.Tests.Car;
using Qv.Engine;
using Qv.Engine.Physics;
using Qv.Engine.Scenes;

namespace Qv.Client.Tests.Bosses;

// The Frost Giant's own tricks, as its template runs them through its action lists in a seeded fight:
// the landing that spares the player, the frost breath, the ice lance, the stomp's heavy gravity, the
// blizzard after a hit and the icicles while it escapes.
public sealed class FrostGiantKitTests
{
    // The giant's mission and the giant, with the player's car parked far from it.
    static (MissionManager Missions, CarBehavior Boss, BossController Controller) FarFight(CarWorld world)
    {
        GameRandom.InitState(48);
        MissionManager missions = world.AddManager<MissionManager>();
        missions.SetUp(BossKitShowcase.LoadMission(world.Assets)!);
        Walls(world);
        world.SpawnCar(BossKitShowcase.PlayerCar, 1, new Vector2(-150f, 20f), ai: false);
        CarBehavior boss = BossCars.Spawn(world.Scene, BossKitShowcase.FrostGiantTemplate, 2, new Vector2(150f, 40f))!;
        return (missions, boss, boss.Object.GetComponentInChildren<BossController>()!);
    }

    // The arena's side walls, so the giant's pushes keep both cars on the floor.
    static void Walls(CarWorld world)
    {
        world.AddBlock("WallL", new Vector2(-300f, 100f), new Vector2(20f, 240f), "Ground", GameLayers.Ground);
        world.AddBlock("WallR", new Vector2(300f, 100f), new Vector2(20f, 240f), "Ground", GameLayers.Ground);
    }

    [Fact]
    public void The_frost_giant_lands_breathes_frost_throws_its_lance_and_stomps()
    {
        GameRandom.InitState(48);
        using var world = new CarWorld();
        MissionManager missions = world.AddManager<MissionManager>();
        missions.SetUp(BossKitShowcase.LoadMission(world.Assets)!);
        Walls(world);
        CarBehavior player = world.SpawnCar(BossKitShowcase.PlayerCar, 1, new Vector2(60f, 20f), ai: false);
        CarBehavior boss = BossCars.Spawn(world.Scene, BossKitShowcase.FrostGiantTemplate, 2, new Vector2(150f, 40f))!;
        HelmetBehavior playerHead = player.HelmetBehaviour!;
        ExplosionProjector lance = boss.Object.GetComponentInChildren<ExplosionProjector>()!;
        PhysicsWorld physics = PhysicsSystem.Of(world.World).Simulation;

        world.StepSeconds(0.3);
        Assert.Contains(HelmetImmunitySource.BossControllerPlayerImmunity, playerHead.ImmunitySources);
        // Kept alive from here on, so the whole list runs while the car stands in front of the giant.
        playerHead.SetImmunity(true, HelmetImmunitySource.Mission);
        boss.HelmetBehaviour!.SetImmunity(true, HelmetImmunitySource.Mission);

        bool frozen = false;
        float heaviest = 0f;
        Vector2 bossAtStrike = Vector2.Zero;
        for (int step = 0; step < 900 && !(frozen && heaviest < -300f && lance.LastHitPoint != Vector2.Zero); step++)
        {
            world.StepSeconds(0.1);
            frozen |= player.Object.GetComponentInChildren<FreezedObject>() != null;
            heaviest = Math.Min(heaviest, physics.Gravity.Y);
            if (bossAtStrike == Vector2.Zero && lance.LastHitPoint != Vector2.Zero)
                bossAtStrike = boss.Body!.Position;
        }

        Assert.True(frozen, "the frost breath never froze the car in front of it");
        Assert.True(heaviest < -300f, "the stomp never made gravity heavier: " + heaviest);
        Assert.NotEqual(Vector2.Zero, lance.LastHitPoint);
        // The lance strikes down in front of the giant, on the side it faces the player from.
        Assert.InRange(bossAtStrike.X - lance.LastHitPoint.X, 60f, 180f);
        Assert.True(lance.LastHitPoint.Y < bossAtStrike.Y);
        // The stomp gives the arena its own gravity back after its 1.6 s.
        Assert.True(world.Host.StepUntil(() => physics.Gravity.Y > -151f, 60 * 2));
        Assert.Equal(-150f, physics.Gravity.Y, 1f);
    }

    [Fact]
    public void A_hit_sets_off_the_blizzard_and_the_escape_shows_the_icicles()
    {
        using var world = new CarWorld();
        (MissionManager missions, CarBehavior boss, BossController controller) = FarFight(world);
        Transform icicles = boss.Object.Transform.Find("Body/Icicles")!;
        SceneObject cone = boss.Object.Transform.Find("Body/FrostBreath/Cones/Front")!.Object;
        RuntimeMission mission = missions.Mission!;
        var flakes = boss.Object.Transform.Find("Body/Blizzard/Flakes")!.Object.GetComponent<Qv.Engine.Rendering.ParticleSystem>()!;
        world.StepSeconds(3);

        bool snowed = false;
        bool iciclesShown = false;
        bool minionsCalled = false;
        bool breathOffDuringEscape = false;
        for (int step = 0; step < 600 && controller.Escapes == 0; step++)
        {
            if (!controller.IsImmune)
                controller.TakeHit(1f, false);
            world.StepSeconds(0.1);
            snowed |= flakes.IsPlaying;
        }
        for (int step = 0; step < 40; step++)
        {
            world.StepSeconds(0.1);
            iciclesShown |= icicles.GetChild(0).Object.ActiveSelf;
            minionsCalled |= mission.UseAlternativeCarPool;
            breathOffDuringEscape |= cone.Layer == GameLayers.NoCollisions;
        }

        Assert.Equal(1, controller.Escapes);
        Assert.True(snowed, "no blizzard after a hit");
        Assert.True(iciclesShown, "the icicles never showed during the escape");
        Assert.True(minionsCalled, "no minions were called while the giant was away");
        Assert.True(breathOffDuringEscape, "the frost breath stayed live during the escape");
        world.StepSeconds(3);
        Assert.False(icicles.GetChild(0).Object.ActiveSelf);
        Assert.False(mission.UseAlternativeCarPool);
        Assert.Equal(GameLayers.Default, cone.Layer);
    }

    // Its death thaws it: the snow, the stomp and the icicles go, and the frost breath leaves the play.
    [Fact]
    public void The_dying_giant_thaws_and_its_breath_leaves_the_play()
    {
        using var world = new CarWorld();
        (MissionManager missions, CarBehavior boss, BossController controller) = FarFight(world);
        SceneObject cone = boss.Object.Transform.Find("Body/FrostBreath/Cones/Front")!.Object;
        SceneObject snow = boss.Object.Transform.Find("Body/Blizzard")!.Object;
        world.StepSeconds(3);

        for (int step = 0; step < 1500 && !controller.DeathRunning && !controller.MissionEnded; step++)
        {
            if (!controller.IsImmune)
                controller.TakeHit(1f, false);
            world.StepSeconds(0.1);
        }
        world.StepSeconds(0.5);

        Assert.True(controller.DeathRunning || controller.MissionEnded);
        Assert.False(snow.ActiveSelf);
        Assert.Equal(GameLayers.NoCollisions, cone.Layer);
    }
}
