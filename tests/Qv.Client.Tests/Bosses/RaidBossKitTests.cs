using System.Numerics;
using Qv.Client.App;
using Qv.Client.App.Missions;
using Qv.Client.Bosses;
using Qv.Client.Bosses.Kit;
using Qv.Client.Bosses.Special;
using Qv.Client.Bosses.Weapons;
using Qv.Client.Car;
using Qv.Client.Tests.Car;
using Qv.Engine;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;

namespace Qv.Client.Tests.Bosses;

// The raid bosses' own set-ups, as their templates build them, in seeded fights against a car that
// stands its ground (kept from dying so the whole set-up has its time).
public sealed class RaidBossKitTests
{
    static (CarWorld World, CarBehavior Player, CarBehavior Boss) Fight(string mission, string template, float playerX = -100f)
    {
        GameRandom.InitState(61);
        var world = new CarWorld();
        MissionManager missions = world.AddManager<MissionManager>();
        missions.SetUp(MissionRecords.Load(world.Assets, mission)!.Value.Mission);
        world.AddBlock("WallL", new Vector2(-300f, 100f), new Vector2(20f, 240f), "Ground", GameLayers.Ground);
        world.AddBlock("WallR", new Vector2(300f, 100f), new Vector2(20f, 240f), "Ground", GameLayers.Ground);
        CarBehavior player = world.SpawnCar(1, 1, new Vector2(playerX, 20f), ai: false);
        player.HelmetBehaviour!.SetImmunity(true, HelmetImmunitySource.Mission);
        CarBehavior boss = BossCars.Spawn(world.Scene, template, 2, new Vector2(120f, 40f))!;
        return (world, player, boss);
    }

    // Vorariz warns with a glow, then calls down a strike that follows the car, stops and hits where it stopped.
    [Fact]
    public void Vorariz_calls_a_homing_strike_on_the_player_after_its_warning()
    {
        (CarWorld world, CarBehavior player, CarBehavior boss) = Fight("Records/Missions/VorarizMission.json", "Templates/Bosses/Vorariz");
        using CarWorld _ = world;
        BossItemSpawn caller = boss.Object.GetComponentInChildren<BossItemSpawn>()!;
        ParticleSystem glow = boss.Object.Transform.Find("Body/StrikeCaller/Glow")!.Object.GetComponent<ParticleSystem>()!;

        bool warned = false;
        Assert.True(world.Host.StepUntil(() => (warned |= glow.IsPlaying) && caller.Item != null, 60 * 12));
        HomingBossAttackBehaviour strike = caller.Item!.GetComponent<HomingBossAttackBehaviour>()!;
        SceneObject pillar = caller.Item.Transform.Find("Pillar")!.Object;
        Assert.False(pillar.ActiveSelf);
        Assert.True(world.Host.StepUntil(() => pillar.ActiveSelf, 60 * 4));

        Assert.True(warned);
        Assert.Equal(strike.Target, pillar.Transform.Position.X, 1f);
        // It stopped following 0.8 s before it struck, so the car may have rolled on a little since.
        Assert.InRange(Math.Abs(strike.Target - player.Body!.Position.X), 0f, 60f);
        Assert.Equal(HelmetBehavior.KillerTag, pillar.Tag);
    }

    // The dragon's nest keeps firing rockets, and its own clock sets off a red-hot glow that fades back.
    [Fact]
    public void The_dragon_fires_firework_rockets_and_glows_red_hot_on_its_clock()
    {
        (CarWorld world, _, CarBehavior boss) = Fight("Records/Missions/DragonMission.json", "Templates/Bosses/DragonBoss");
        using CarWorld _w = world;
        fireworkTurret nest = boss.Object.GetComponentInChildren<fireworkTurret>()!;
        BossArenaController clock = boss.Object.GetComponentInChildren<BossArenaController>()!;
        SpriteRenderer hide = boss.Body!.Object.GetComponent<SpriteRenderer>()!;
        Color before = hide.Color;

        bool glowing = false;
        bool rocketFlew = false;
        for (int step = 0; step < 100; step++)
        {
            world.StepSeconds(0.1);
            glowing |= clock.IsRunning("glow") || hide.Color.G < before.G - 0.2f;
            foreach (SceneObject rocket in nest.Rockets)
                rocketFlew |= rocket.ActiveSelf && rocket.GetComponent<Qv.Engine.Physics.RigidBody>() is { } body && body.Velocity.Length() > 20f;
        }

        Assert.True(rocketFlew, "no rocket flew from the nest");
        Assert.True(glowing, "the dragon never glowed");
        world.StepSeconds(3);
        Assert.Equal(before.G, hide.Color.G, 0.05f);
    }

    // The mega monster rocks on its wheels on a loop and, once, roars out a pulse after its warning breath.
    [Fact]
    public void The_mega_monster_rocks_and_roars_out_one_pulse()
    {
        (CarWorld world, _, CarBehavior boss) = Fight("Records/Missions/MegaMonsterMission.json", "Templates/Bosses/MegaMonster", -60f);
        using CarWorld _w = world;
        BossPulseAttack roar = boss.Object.GetComponentInChildren<BossPulseAttack>()!;
        ParticleSystem breath = boss.Object.Transform.Find("Body/Roar/Breath")!.Object.GetComponent<ParticleSystem>()!;
        var body = boss.Body!.Object.GetComponent<Qv.Engine.Physics.RigidBody>()!;

        float spin = 0f;
        bool warned = false;
        for (int step = 0; step < 150; step++)
        {
            world.StepSeconds(0.1);
            spin = Math.Max(spin, Math.Abs(body.AngularVelocity));
            warned |= breath.IsPlaying && roar.Pulse!.PulseCount == 0;
        }

        Assert.True(warned, "no warning breath before the roar");
        Assert.Equal(1, roar.Pulse!.PulseCount);
        Assert.True(spin > 5f, "the monster never rocked: " + spin);
        Assert.True(boss.alive);
    }
}
