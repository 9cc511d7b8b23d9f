using System.Numerics;
using Qv.Client.App.Missions;
using Qv.Client.Bosses;
using Qv.Client.Bosses.Penguin;
using Qv.Client.Car;
using Qv.Client.Tests.Car;
using Qv.Engine;
using Qv.Engine.Physics;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Client.Save;

namespace Qv.Client.Tests.Bosses.Fights;

public sealed class PenguinBossTests
{
    public const string Template = "Templates/Bosses/PenguinBoss";

    static (CarWorld World, MissionManager Missions, RuntimeMission Mission) Fight(string record)
    {
        GameRandom.InitState(31);
        var world = new CarWorld();
        MissionManager missions = world.AddManager<MissionManager>();
        RuntimeMission mission = MissionRecords.Load(world.Assets, record)!.Value.Mission;
        missions.SetUp(mission);
        return (world, missions, mission);
    }

    // The boss car as the content builds it: the first hit shows the first damage look and raises the field
    // for 9.5 s, through which a second hit counts nothing; the third starts phase two: the car stops, the
    // body's parts go and the head flies off and comes back to hover with its eye gun.
    [Fact]
    public void The_penguin_boss_shields_after_each_hit_and_its_third_hit_starts_phase_two()
    {
        (CarWorld world, _, _) = Fight("Records/Missions/PenguinBossMission.json");
        using CarWorld _w = world;
        CarBehavior player = world.SpawnCar(19, 1, new Vector2(-200f, 20f));
        player.HelmetBehaviour!.SetImmunity(true, HelmetImmunitySource.Mission);
        CarBehavior boss = BossCars.Spawn(world.Scene, Template, 2, new Vector2(60f, 30f))!;
        var head = Assert.IsType<PenguinBossHelmet>(boss.HelmetBehaviour);
        PenguinBossHead flyer = boss.Object.GetComponentInChildren<PenguinBossHead>()!;
        SpriteRenderer belly = boss.Object.Transform.Find("Body/Belly")!.Object.GetComponent<SpriteRenderer>()!;
        Sprite before = belly.Sprite!;
        world.Step(3);
        Assert.True(head.IsBoss);
        Assert.Equal(6, head.Hp);

        head.KillPlayer();
        Assert.Equal(5, head.Hp);
        Assert.NotSame(before, belly.Sprite);
        Assert.True(head.ForceFieldOn);
        world.StepSeconds(9.3);
        head.KillPlayer();
        Assert.Equal(5, head.Hp);
        world.StepSeconds(0.4);
        Assert.False(head.ForceFieldOn);
        Assert.True(boss.alive);

        head.KillPlayer();
        world.StepSeconds(9.7);
        head.KillPlayer();
        Assert.Equal(3, head.Hp);
        Assert.Equal(0f, boss.tyreAngularVelocity);
        Assert.Contains(HelmetImmunitySource.CampaignBossPlayerImmunity, player.HelmetBehaviour.ImmunitySources);
        world.StepSeconds(3.5);
        Assert.True(flyer.secondPhaseActive);
        Assert.False(boss.Object.Transform.Find("Body/Belly")!.Object.ActiveSelf);
        Assert.True(world.Host.StepUntil(() => flyer.Hovering, 60 * 30));
        Assert.NotNull(flyer.Eye);
        Assert.True(world.Host.StepUntil(() => flyer.Eye!.Fired > 0, 60 * 5));
        Assert.InRange(flyer.Transform.Position.Y, 50f, 80f);
    }

    // Three more hits in phase two, each behind four seconds of field (the change itself shields for 3 s of
    // explosions and 10 s more), destroy the head and count the kill.
    [Fact]
    public void Three_phase_two_hits_destroy_the_penguin_and_count_the_kill()
    {
        (CarWorld world, MissionManager missions, RuntimeMission mission) = Fight("Records/Missions/PenguinBossMission.json");
        using CarWorld _w = world;
        CarBehavior boss = BossCars.Spawn(world.Scene, Template, 2, new Vector2(60f, 30f))!;
        var head = (PenguinBossHelmet)boss.HelmetBehaviour!;
        world.Step(3);
        for (int hp = 5; hp >= 0; hp--)
        {
            head.KillPlayer();
            Assert.Equal(hp, head.Hp);
            if (hp > 0)
                world.StepSeconds(hp == 3 ? 13.5 : hp > 3 ? 10.2 : 4.2);
        }
        Assert.True(head.Destroyed);
        Assert.True(world.Host.StepUntil(() => missions.IsCurrentlyComplete(), 60 * 12));
        Assert.Equal(1, mission.EndConditions.Single(c => c.type == EndConditionType.KillBoss).amountComplete);
    }

    // Driven by player 1 the penguin is a fast car with an ordinary head: one hit ends it, no phase.
    [Fact]
    public void A_penguin_driven_by_player_one_has_an_ordinary_head_and_double_tyre_speed()
    {
        (CarWorld world, _, _) = Fight("Records/Missions/PenguinBossMission.json");
        using CarWorld _w = world;
        CarBehavior mine = BossCars.Spawn(world.Scene, Template, 1, new Vector2(-100f, 30f))!;
        CarBehavior boss = BossCars.Spawn(world.Scene, Template, 2, new Vector2(100f, 30f))!;
        world.Step(3);
        float tyres = boss.tyreAngularVelocity;
        var head = (PenguinBossHelmet)mine.HelmetBehaviour!;
        Assert.False(head.IsBoss);
        Assert.Equal(tyres * 2f, mine.tyreAngularVelocity);

        head.KillPlayer();
        Assert.False(mine.alive);
        Assert.Equal(1, head.Hp);
        Assert.False(mine.Object.GetComponentInChildren<PenguinBossHead>()!.secondPhaseActive);
    }

    // The last blast pushes by mass over distance; a body closer than 50 counts as at 20, so one at 10 gets
    // what one at 20 would, and one at 100 a fifth of that.
    [Fact]
    public void The_destruction_blast_counts_a_close_body_as_at_distance_twenty()
    {
        using var world = new CarWorld(withFloor: false);
        SceneObject holder = world.World.CreateObject("Penguin");
        PenguinBossHelmet head = holder.AddComponent<PenguinBossHelmet>();
        RigidBody near = world.AddLooseBox("Near", new Vector2(10f, 0f));
        RigidBody far = world.AddLooseBox("Far", new Vector2(0f, 100f));
        world.Step(2);

        head.Blast(Vector2.Zero);

        float step = world.World.Clock.FixedDeltaTime;
        Assert.Equal(PenguinBossHelmet.BlastImpulse(1f, 20f, step), PenguinBossHelmet.BlastImpulse(1f, 10f, step));
        Assert.True(near.Velocity.X > 0f && MathF.Abs(near.Velocity.Y) < 1e-3f);
        Assert.True(far.Velocity.Y > 0f);
        Assert.Equal(5f, near.Velocity.X / far.Velocity.Y, 2);
    }
}
