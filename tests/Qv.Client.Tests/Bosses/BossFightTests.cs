using System.Numerics;
using Qv.Client.App.Missions;
using Qv.Client.Bosses;
using Qv.Client.Bosses.Weapons;
using Qv.Client.Car;
using Qv.Client.Composition.Showcase;
using Qv.Client.Tests.Car;
using Qv.Engine;
using Qv.Engine.Physics;
using Qv.Engine.Scenes;
using RaidBossExplosion = Qv.Client.Bosses.RaidBoss.BossExplosion;

namespace Qv.Client.Tests.Bosses;

public sealed class BossFightTests
{
    // The Frost Giant as the content builds it, against a computer-driven car that carries a blade: whenever
    // the boss is open to hits, the blade reaches its head through the head's own rule (under the match's
    // health rules a head kill may take more than one touch). Nine health, an
    // escape every three hits, the ninth hit kills: two escapes, then the break-up and the mission's kill.
    [Fact]
    public void The_frost_giant_fights_to_its_death_against_a_computer_driver()
    {
        GameRandom.InitState(48);
        using var world = new CarWorld();
        MissionManager missions = world.AddManager<MissionManager>();
        RuntimeMission mission = BossKitShowcase.LoadMission(world.Assets)!;
        missions.SetUp(mission);
        CarBehavior player = world.SpawnCar(BossKitShowcase.PlayerCar, 1, new Vector2(-150f, 20f), ai: true);
        CarBehavior boss = BossCars.Spawn(world.Scene, BossKitShowcase.FrostGiantTemplate, 2, new Vector2(150f, 40f))!;
        BossController controller = boss.Object.GetComponentInChildren<BossController>()!;
        BossHelmet head = boss.Object.GetComponentInChildren<BossHelmet>()!;
        Assert.Same(head, boss.HelmetBehaviour);

        SceneObject blade = world.World.CreateObject("Blade", player.Body!.Transform);
        blade.Tag = HelmetBehavior.KillerTag;
        CircleCollider edge = blade.AddComponent<CircleCollider>();
        edge.IsTrigger = true;
        edge.Radius = 3f;
        world.Step(3);
        Assert.Equal(9, controller.GetHealth());
        Assert.Equal(180f, missions.EventTime, 1f);

        int attempts = 0;
        // Every hit counts, the blade's and any the computer driver lands itself.
        var healthSeen = new List<int> { controller.GetHealth() };
        for (int step = 0; step < 1200 && !controller.MissionEnded; step++)
        {
            world.StepSeconds(0.1);
            if (healthSeen[^1] != controller.GetHealth())
                healthSeen.Add(controller.GetHealth());
            if (head.IsImmune() || controller.GetHealth() < 1)
                continue;
            head.SimulateTriggerCollision(edge);
            attempts++;
        }

        Assert.True(controller.MissionEnded);
        Assert.True(attempts >= 9);
        Assert.Equal(0, healthSeen[^1]);
        Assert.True(healthSeen.Zip(healthSeen.Skip(1)).All(pair => pair.Second < pair.First));
        Assert.Equal(2, controller.Escapes);
        Assert.True(boss.Object.GetComponent<RaidBossExplosion>()!.BrokenUp);
        Assert.Null(boss.GetController());
        Assert.True(missions.IsCurrentlyComplete());
        Assert.Equal(1, mission.EndConditions.Single(c => c.type == EndConditionType.KillBoss).amountComplete);
        // The boss's death makes player 1's head immune.
        Assert.Contains(HelmetImmunitySource.BossControllerPlayerImmunity, player.HelmetBehaviour!.ImmunitySources);
    }

    // The continuous list sets off every weapon the Frost Giant carries: the minigun and the chain through
    // their list triggers, the death laser as a component; the minigun's bullets fly at the player's side.
    [Fact]
    public void The_frost_giant_fires_its_minigun_death_laser_and_chain()
    {
        GameRandom.InitState(48);
        using var world = new CarWorld();
        MissionManager missions = world.AddManager<MissionManager>();
        missions.SetUp(BossKitShowcase.LoadMission(world.Assets)!);
        CarBehavior player = world.SpawnCar(BossKitShowcase.PlayerCar, 1, new Vector2(-150f, 20f), ai: false);
        player.HelmetBehaviour!.SetImmunity(true, HelmetImmunitySource.Mission);
        CarBehavior boss = BossCars.Spawn(world.Scene, BossKitShowcase.FrostGiantTemplate, 2, new Vector2(150f, 40f))!;
        MinigunBehaviour gun = boss.Object.GetComponentInChildren<MinigunBehaviour>()!;
        BossDeathLaser laser = boss.Object.GetComponentInChildren<BossDeathLaser>()!;
        BossChainAttack chain = boss.Object.GetComponentInChildren<BossChainAttack>()!;
        BossHitCancel cancel = boss.Object.GetComponentInChildren<BossHitCancel>()!;
        // Kept from hits (the bare world's knocks too), so the list runs through without an escape.
        boss.HelmetBehaviour!.SetImmunity(true, HelmetImmunitySource.Mission);

        bool beamOn = false;
        bool chainThrown = false;
        float bulletPushX = 0f;
        for (int step = 0; step < 900 && !(beamOn && chainThrown && gun.Volleys > 2); step++)
        {
            world.StepSeconds(0.1);
            beamOn |= laser._deathTrigger is { Enabled: true };
            chainThrown |= chain.Tip is { ActiveSelf: true };
            foreach (Collider bullet in gun.BulletColliders)
            {
                if (bullet is { IsDestroyed: false } && bullet.GetComponent<RigidBody>() is { } body && body.Position.Y < 1000f)
                    bulletPushX += body.Velocity.X;
            }
        }

        Assert.True(gun.Volleys > 2, "the minigun fired " + gun.Volleys + " volleys");
        Assert.True(beamOn, "the death laser never fired");
        Assert.True(chainThrown, "the chain was never thrown");
        Assert.True(bulletPushX < 0f, "the mirrored minigun fires backwards");
        Assert.Contains(gun, cancel.Weapons);
        Assert.Contains(chain, cancel.Weapons);
    }

    // The salvo is a spread of five from one muzzle: its bullets pass through each other there.
    [Fact]
    public void The_frost_giants_salvo_bullets_do_not_hit_each_other_at_the_muzzle()
    {
        GameRandom.InitState(48);
        using var world = new CarWorld();
        CarBehavior boss = BossCars.Spawn(world.Scene, BossKitShowcase.FrostGiantTemplate, 2, new Vector2(150f, 40f))!;
        BossBurstTurret salvo = boss.Object.Transform.Find("Body/Salvo")!.Object.GetComponent<BossBurstTurret>()!;
        world.Step(2);

        salvo.Activate();
        var flying = new List<Collider>();
        for (int i = 0; i < 30 && flying.Count < 5; i++)
        {
            world.Step();
            flying.Clear();
            foreach (SceneObject bullet in salvo.Bullets)
            {
                if (bullet.ActiveSelf && bullet.GetComponent<Collider>() is { } collider)
                    flying.Add(collider);
            }
        }

        Assert.Equal(5, flying.Count);
        PhysicsWorld physics = PhysicsSystem.Of(world.World).Simulation;
        for (int a = 0; a < flying.Count; a++)
        {
            for (int b = a + 1; b < flying.Count; b++)
                Assert.True(physics.IsIgnoringCollision(flying[a], flying[b]));
        }
    }
}
