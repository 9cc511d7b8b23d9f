using System.Numerics;
using Qv.Client.App.Missions;
using Qv.Client.Bosses;
using Qv.Client.Bosses.Monsters;
using Qv.Client.Car;
using Qv.Client.Tests.App;
using Qv.Client.Tests.Car;
using Qv.Engine;
using Qv.Engine.Scenes;
using Qv.Shared.Actions;
using Qv.Shared.Model;

namespace Qv.Client.Tests.Bosses.Fights;

public sealed class MonsterHeadTests
{
    static (CarWorld World, MissionManager Missions, RuntimeMission Mission) Fight(string record, Action<RuntimeMission>? edit = null)
    {
        GameRandom.InitState(55);
        var world = new CarWorld();
        MissionManager missions = world.AddManager<MissionManager>();
        RuntimeMission mission = MissionRecords.Load(world.Assets, record)!.Value.Mission;
        edit?.Invoke(mission);
        missions.SetUp(mission);
        return (world, missions, mission);
    }

    // In its boss mission the monster takes three kills: after each its shield blocks kills for 6 s
    // (0.5 + 4 + 1.5) while it charges, right after the first and left after the second; the third blows it up
    // and reports the kill about 20 × 0.15 + 2 × 0.4 + 3 s later.
    [Fact]
    public void The_mega_monster_shields_for_six_seconds_per_hit_and_explodes_at_the_third()
    {
        (CarWorld world, MissionManager missions, _) = Fight("Records/Missions/MegaMonsterMission.json");
        using CarWorld _w = world;
        CarBehavior boss = BossCars.Spawn(world.Scene, "Templates/Bosses/MegaMonster", 2, new Vector2(80f, 30f))!;
        var head = Assert.IsType<MegaMonsterHelmet>(boss.HelmetBehaviour);
        world.Step(3);
        Assert.True(head.IsBoss);
        Assert.Equal(3, head.Hp);

        head.KillPlayer();
        Assert.Equal(2, head.Hp);
        world.StepSeconds(1);
        Assert.Equal(1, boss.forcedDirection);
        world.StepSeconds(4.8);
        head.KillPlayer();
        Assert.Equal(2, head.Hp);
        world.StepSeconds(0.4);
        Assert.False(head.ShieldUp);
        Assert.Equal(0, boss.forcedDirection);
        head.KillPlayer();
        Assert.Equal(1, head.Hp);
        world.StepSeconds(1);
        Assert.Equal(-1, boss.forcedDirection);
        world.StepSeconds(5.2);

        head.KillPlayer();
        float at = world.World.Clock.Time;
        Assert.True(boss.alive);
        Assert.True(world.Host.StepUntil(() => head.KillReported, 60 * 10));
        Assert.InRange(world.World.Clock.Time - at, 6.6f, 7.1f);
        Assert.True(missions.IsCurrentlyComplete());
    }

    // In a mission of another version the monster is an ordinary head: the first kill ends the car.
    [Fact]
    public void A_mega_monster_in_another_mission_version_dies_at_the_first_kill()
    {
        (CarWorld world, _, _) = Fight("Records/Missions/MegaMonsterMission.json", m => m.MissionVersion = 0);
        using CarWorld _w = world;
        CarBehavior boss = BossCars.Spawn(world.Scene, "Templates/Bosses/MegaMonster", 2, new Vector2(80f, 30f))!;
        world.Step(3);
        var head = (MegaMonsterHelmet)boss.HelmetBehaviour!;
        Assert.False(head.IsBoss);
        head.KillPlayer();
        Assert.False(boss.alive);
        Assert.Contains(world.Scene.Hits, h => h.Player == 2);
    }

    // Outside a hunt the dragon counts its own health: every kill costs one, a kill behind the shield none;
    // hits 3, 6 and 9 send it flying with minions, the others only shield it for 3 s.
    [Fact]
    public void The_dragon_flies_at_every_third_hit_and_a_shielded_hit_is_free()
    {
        (CarWorld world, _, RuntimeMission mission) = Fight("Records/Missions/DragonMission.json");
        using CarWorld _w = world;
        CarBehavior boss = BossCars.Spawn(world.Scene, "Templates/Bosses/DragonBoss", 2, new Vector2(80f, 30f))!;
        var head = Assert.IsType<DragonMonsterHelmetBehaviour>(boss.HelmetBehaviour);
        head.health = 12;
        world.Step(3);

        var flightsAfter = new List<int>();
        for (int hit = 1; hit <= 9; hit++)
        {
            head.KillPlayer();
            Assert.Equal(12 - hit, head.Health());
            flightsAfter.Add(head.Flights);
            world.StepSeconds(0.5);
            head.KillPlayer();
            Assert.Equal(12 - hit, head.Health());
            if (hit == 3)
            {
                world.StepSeconds(3);
                Assert.True(mission.UseAlternativeCarPool);
            }
            world.StepSeconds(hit == 3 ? 12 : hit % 3 == 0 ? 15 : 2.7);
        }
        Assert.Equal([0, 0, 1, 1, 1, 2, 2, 2, 3], flightsAfter);
        Assert.False(head.Defeated);
    }

    // With less than 3 s of the mission left the dragon flies off once, and nothing hurts it after.
    [Fact]
    public void The_dragon_takes_one_final_flight_near_the_end_of_the_time()
    {
        (CarWorld world, _, _) = Fight("Records/Missions/DragonMission.json", m => m.WinTime = 5f);
        using CarWorld _w = world;
        CarBehavior boss = BossCars.Spawn(world.Scene, "Templates/Bosses/DragonBoss", 2, new Vector2(80f, 30f))!;
        var head = (DragonMonsterHelmetBehaviour)boss.HelmetBehaviour!;
        world.StepSeconds(1.5);
        Assert.Equal(0, head.FinalFlights);
        world.StepSeconds(1);
        Assert.Equal(1, head.FinalFlights);
        Assert.True(head.Immune);
        world.StepSeconds(12);
        head.KillPlayer();
        Assert.Equal(1, head.FinalFlights);
        Assert.Equal(9, head.Health());
    }
}

[Collection(nameof(AloneTests))]
public sealed class DragonHuntTests : IDisposable
{
    readonly string _folder = Directory.CreateTempSubdirectory("qv-dragon-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    // In a boss-hunt fight every kill is one point off the hunt's health on the client and the server; at
    // health 1 the next kill wins the phase (the hunt's win action, once) instead of raising the shield.
    [Fact]
    public void At_hunt_health_one_the_dragon_is_defeated_and_the_phase_is_won_on_both_sides()
    {
        using var game = new StartupWorld(_folder);
        game.RunStartup();
        PlayerModel model = game.Users.PlayerModel!;
        Assert.NotNull(game.Users.ExecuteAction(new LogicBossHuntStartBattleAction()));
        while (model.Events.BossHuntCurrentHealth > 2)
            Assert.NotNull(game.Users.ExecuteAction(new LogicBossHuntDealDamageAction()));
        int stage = model.Events.BossHuntCurrentStage;
        SceneObject holder = game.Host.World.CreateObject("Dragon");
        DragonMonsterHelmetBehaviour head = holder.AddComponent<DragonMonsterHelmetBehaviour>();
        game.Host.StepFrame();

        head.KillPlayer();
        Assert.Equal(1, model.Events.BossHuntCurrentHealth);
        Assert.False(head.Defeated);
        Assert.Equal(1, head.HitsTaken);
        head.KillPlayer();
        Assert.True(head.Defeated);
        Assert.False(model.IsBattleActive);
        Assert.Equal(stage + 1, model.Events.BossHuntCurrentStage);
        head.KillPlayer();
        Assert.Equal(stage + 1, model.Events.BossHuntCurrentStage);
        int last = game.Users.PlayerContext!.Journal.LastOperationIndex;
        game.StepUntil(() => game.Users.PlayerContext!.Journal.ConfirmedOperationIndex >= last, "the server's confirmation");
        Assert.False(game.Users.PlayerContext!.IsDesynchronized);
    }
}
