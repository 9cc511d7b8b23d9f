using System.Numerics;
using Qv.Client.App.Missions;
using Qv.Client.Bosses;
using Qv.Client.Bosses.Vorariz;
using Qv.Client.Car;
using Qv.Client.Tests.Car;
using Qv.Engine;
using Qv.Engine.Physics;
using Qv.Engine.Scenes;

namespace Qv.Client.Tests.Bosses.Fights;

public sealed class VorarizTests
{
    const string VorarizTemplate = "Templates/Bosses/Vorariz";
    const string TentaTemplate = "Templates/Bosses/TentaVorariz";

    static (CarWorld World, RuntimeMission Mission) Fight(string record, Action<RuntimeMission>? edit = null)
    {
        GameRandom.InitState(70);
        var world = new CarWorld();
        MissionManager missions = world.AddManager<MissionManager>();
        RuntimeMission mission = MissionRecords.Load(world.Assets, record)!.Value.Mission;
        edit?.Invoke(mission);
        missions.SetUp(mission);
        return (world, mission);
    }

    // The boss Vorariz: each hit raises its shield with the minions for 5 s, and hits meanwhile change
    // nothing; the last ends the car like an ordinary head and sets off the 13 explosions of the spiral.
    [Fact]
    public void The_vorariz_boss_shields_after_hits_and_its_last_hit_spirals()
    {
        (CarWorld world, RuntimeMission mission) = Fight("Records/Missions/VorarizMission.json");
        using CarWorld _w = world;
        CarBehavior boss = BossCars.Spawn(world.Scene, VorarizTemplate, 2, new Vector2(100f, 20f))!;
        var head = Assert.IsType<VorarizHelmetBehaviour>(boss.HelmetBehaviour);
        world.Step(3);
        Assert.True(head._isBossVorariz);
        Assert.Equal(3, head._hp);

        for (int hp = 2; hp >= 1; hp--)
        {
            head.KillPlayer();
            Assert.Equal(hp, head._hp);
            Assert.True(head._immune && mission.UseAlternativeCarPool && mission.UseCustomSpawnInterval);
            world.StepSeconds(4.5);
            head.KillPlayer();
            Assert.Equal(hp, head._hp);
            world.StepSeconds(0.7);
            Assert.False(head._immune);
            Assert.False(mission.UseAlternativeCarPool);
        }
        head.KillPlayer();
        Assert.False(boss.alive);
        world.StepSeconds(3);
        Assert.Equal(13, head._explosionCount);
        Assert.False(head._exploding);
    }

    // Only a mission of version 1, or mission 124, makes the head the boss; in any other it dies at the first hit, without the spiral.
    [Theory]
    [InlineData(1, 9007, true)]
    [InlineData(0, 124, true)]
    [InlineData(0, 9007, false)]
    [InlineData(10, 125, false)]
    public void The_vorariz_is_the_boss_only_in_version_one_or_mission_124(int version, int id, bool isBoss)
    {
        (CarWorld world, _) = Fight("Records/Missions/VorarizMission.json", m => (m.MissionVersion, m.MissionID) = (version, id));
        using CarWorld _w = world;
        CarBehavior boss = BossCars.Spawn(world.Scene, VorarizTemplate, 2, new Vector2(100f, 20f))!;
        var head = (VorarizHelmetBehaviour)boss.HelmetBehaviour!;
        world.Step(3);
        Assert.Equal(isBoss, head._isBossVorariz);
        head.KillPlayer();
        Assert.Equal(isBoss, boss.alive);
        world.StepSeconds(1);
        Assert.Equal(0, head._explosionCount);
    }

    // On the player's own car the tentacle head is an ordinary head with 1.6 times the tyre speed.
    [Fact]
    public void A_tenta_vorariz_on_the_players_car_is_an_ordinary_faster_head()
    {
        (CarWorld world, _) = Fight("Records/Missions/TentaVorarizMission.json");
        using CarWorld _w = world;
        CarBehavior mine = BossCars.Spawn(world.Scene, TentaTemplate, 1, new Vector2(-100f, 20f))!;
        CarBehavior boss = BossCars.Spawn(world.Scene, TentaTemplate, 2, new Vector2(100f, 20f))!;
        world.Step(3);
        var head = (TentaVorarizHelmetBehaviour)mine.HelmetBehaviour!;
        Assert.False(head.isBossVorariz);
        Assert.True(((TentaVorarizHelmetBehaviour)boss.HelmetBehaviour!).isBossVorariz);
        Assert.Equal(boss.tyreAngularVelocity * 1.6f, mine.tyreAngularVelocity, 3);
        head.KillPlayer();
        Assert.False(mine.alive);
    }

    // Its own side's bullets pass through the boss's head; the player's cost it a hit point.
    [Fact]
    public void The_tenta_vorariz_ignores_its_own_bullets_and_not_the_players()
    {
        (CarWorld world, _) = Fight("Records/Missions/TentaVorarizMission.json");
        using CarWorld _w = world;
        CarBehavior player = world.SpawnCar(19, 1, new Vector2(-200f, 20f));
        CarBehavior boss = BossCars.Spawn(world.Scene, TentaTemplate, 2, new Vector2(100f, 20f))!;
        var guns = new List<vorarizGun>();
        boss.Object.GetComponentsInChildren(guns, true);
        foreach (vorarizGun gun in guns)
            gun.Enabled = false;
        var head = (TentaVorarizHelmetBehaviour)boss.HelmetBehaviour!;
        world.StepSeconds(1);

        Fire(world, boss, head);
        Assert.Equal(3, head.Hp);
        Fire(world, player, head);
        Assert.Equal(2, head.Hp);
    }

    // A bullet of the given car, fired straight at the head from just beside it.
    static void Fire(CarWorld world, CarBehavior owner, HelmetBehavior head)
    {
        ObjectTemplate template = world.Assets.LoadResourceTemplate("Level Items/Ammo/Bullet_Blue")!;
        Vector2 at = head.Transform.Position + new Vector2(0f, 30f);
        SceneObject bullet = TemplateLoader.Instantiate(template, world.World, at, 0f);
        BulletBehaviour behaviour = bullet.GetComponent<BulletBehaviour>()!;
        behaviour.owner = owner;
        behaviour.SetBulletVelocity(new Vector3(0f, -300f, 0f));
        world.StepSeconds(0.3);
    }

    // At or above the ceiling the thrust stops the top part's climb; below it, it never pushes a part
    // that rises at 120 or more, and pushes a slower one.
    [Theory]
    [InlineData(240f, 50f, 0f, 0f)]
    [InlineData(100f, 150f, 150f, 150f)]
    [InlineData(100f, 0f, 1f, 10000f)]
    public void The_rocket_thrust_holds_the_top_below_its_ceiling(float y, float rising, float min, float max)
    {
        using var world = new CarWorld(withFloor: false);
        SceneObject holder = world.World.CreateObject("Tenta");
        TentaVorarizHelmetBehaviour head = holder.AddComponent<TentaVorarizHelmetBehaviour>();
        RigidBody top = world.AddLooseBox("Top", new Vector2(0f, y));
        head.carTop = top;
        // Not the boss, so no landing pushes the part first.
        head.isBossVorariz = false;
        world.Step(2);
        top.Velocity = new Vector2(3f, rising);
        head.StartRoutine(head.RocketThrust());
        world.Step(3);
        Assert.InRange(top.Velocity.Y, min, max);
        Assert.Equal(3f, top.Velocity.X, 3);
    }
}

public sealed class VorarizGunTests
{
    static (CarWorld World, CarBehavior Boss) Vorariz(int player)
    {
        GameRandom.InitState(71);
        var world = new CarWorld();
        CarBehavior boss = BossCars.Spawn(world.Scene, "Templates/Bosses/Vorariz", player, new Vector2(player == 1 ? -100f : 100f, 20f))!;
        boss.HelmetBehaviour!.SetImmunity(true, HelmetImmunitySource.Mission);
        return (world, boss);
    }

    // A salvo fires exactly its 5 missiles or 30 snowballs; the stream holds fire meanwhile and afterwards is
    // as it was switched before: off stays off, on stays on.
    [Fact]
    public void Salvos_fire_five_missiles_and_thirty_snowballs_and_restore_the_stream_switch()
    {
        (CarWorld world, CarBehavior boss) = Vorariz(2);
        using CarWorld _w = world;
        vorarizGun gun = boss.Object.GetComponentInChildren<vorarizGun>()!;
        world.Step(2);
        gun.ToggleShooting(false);
        gun.ShootSnowballs();
        world.StepSeconds(8);
        Assert.Equal(30, gun.Snowballs);
        Assert.False(gun.IsShooting);

        gun.ToggleShooting(true);
        gun.ShootMissiles();
        int stream = gun.Snowballs;
        world.StepSeconds(2.2);
        Assert.Equal(5, gun.Missiles);
        Assert.Equal(stream, gun.Snowballs);
        Assert.True(gun.IsShooting);
        world.StepSeconds(5);
        Assert.True(gun.Snowballs > stream);
    }

    // A turret fires while its car lives and stops for good at its first shot time after the car's end; every
    // shot raises its event until the handler is taken off.
    [Fact]
    public void A_turret_stops_after_its_car_dies_and_raises_its_event_per_shot()
    {
        (CarWorld world, CarBehavior boss) = Vorariz(2);
        using CarWorld _w = world;
        VorarizTurretBehaviour turret = boss.Object.GetComponentInChildren<VorarizTurretBehaviour>()!;
        int raised = 0;
        Action count = () => raised++;
        turret.OnTurretShoot += count;
        Assert.True(world.Host.StepUntil(() => turret.Shots >= 3, 60 * 15));
        Assert.Equal(turret.Shots, raised);
        turret.OnTurretShoot -= count;
        Assert.True(world.Host.StepUntil(() => turret.Shots >= 4, 60 * 15));
        Assert.Equal(3, raised);

        boss.alive = false;
        int shots = turret.Shots;
        Assert.True(world.Host.StepUntil(() => turret.Stopped, 60 * 5));
        world.StepSeconds(5);
        Assert.Equal(shots, turret.Shots);
    }

    // A mirrored turret (the player 2 car's) fires the red bullets to the left; player 1's the blue to the right.
    [Theory]
    [InlineData(1, false, 1f)]
    [InlineData(2, true, -1f)]
    public void A_mirrored_turret_fires_red_bullets_the_other_way(int player, bool red, float sign)
    {
        (CarWorld world, CarBehavior boss) = Vorariz(player);
        using CarWorld _w = world;
        VorarizTurretBehaviour turret = boss.Object.GetComponentInChildren<VorarizTurretBehaviour>()!;
        Assert.True(world.Host.StepUntil(() => turret.Shots >= 1, 60 * 10));
        Assert.Equal(red, turret.FiresRed);
        SceneObject bullet = turret.Bullets!.Objects.First(o => o.ActiveSelf);
        Assert.Equal(red ? "Bullet_Red" : "Bullet_Blue", bullet.Name.Replace("(Clone)", "", StringComparison.Ordinal));
        Assert.Equal(sign, MathF.Sign(bullet.GetComponent<RigidBody>()!.Velocity.X));
    }
}
