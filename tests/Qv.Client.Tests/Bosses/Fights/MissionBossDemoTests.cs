using Qv.Client.App.Missions;
using Qv.Client.Bosses.Monsters;
using Qv.Client.Bosses.Spider;
using Qv.Client.Bosses.Ufo;
using Qv.Client.Car;
using Qv.Client.Composition.Showcase;
using Qv.Client.Match;
using Qv.Client.Tests.Modes;
using Qv.Engine.Scenes;

namespace Qv.Client.Tests.Bosses.Fights;

public sealed class MissionBossDemoTests
{
    // The saucer's and the spider's missions name arenas whose own object spawner brings the boss in, once.
    [Theory]
    [InlineData(MissionBossShowcase.UfoScene, 9004, 93)]
    [InlineData(MissionBossShowcase.SpiderScene, 9005, 94)]
    public void The_mission_arena_brings_in_its_boss_once(string scene, int missionId, int arenaId)
    {
        using var world = new ClassicWorld(seed: 3, session: false);
        world.World.LoadScene(scene);
        Assert.True(world.Host.StepUntil(() => MissionManager.Instance?.Mission != null && Player() != null, 120), "no mission or player");
        world.Host.StepUntil(() => false, 30);
        Assert.Equal(missionId, MissionManager.Instance!.Mission!.MissionID);
        Assert.Equal(arenaId, BaseScene.instance!.Level!.id);
        var ufos = new List<UfoShip>();
        var spiders = new List<PumpkinSpider>();
        world.World.FindComponents(ufos);
        world.World.FindComponents(spiders);
        Assert.Equal(arenaId == 93 ? (1, 0) : (0, 1), (ufos.Count, spiders.Count));
    }

    // The player's roof gun is only there while the spider hangs in view: a shot at a spider still
    // waiting above the screen, or at a fresh copy coming back down, would take a life nobody saw.
    [Fact]
    public void The_spider_demo_mounts_the_gun_only_while_the_spider_hangs_in_view()
    {
        using var world = new ClassicWorld(seed: 7, session: false);
        world.World.LoadScene(MissionBossShowcase.SpiderScene);
        PumpkinSpider? spider = null;
        Assert.True(world.Host.StepUntil(() => (spider = world.World.FindComponent<PumpkinSpider>()) != null && Player() != null, 120), "no spider or player");
        Assert.Equal(9005, MissionManager.Instance!.Mission!.MissionID);
        world.Host.StepUntil(() => false, 60);
        Assert.False(spider!.Lowered);
        Assert.False(HasGun(), "a gun while the spider still waits above the view");
        Assert.True(world.Host.StepUntil(() => spider!.Lowered, 10 * 60), "the spider never came down");
        world.Host.StepUntil(() => false, 2);
        Assert.False(spider!.IsEscaping());
        Assert.Equal(3, spider.Lives);
        Assert.True(HasGun(), "no gun once the spider is in view");

        Assert.True(spider.TakeDamage(null));
        world.Host.StepUntil(() => false, 2);
        Assert.False(HasGun());
        Assert.True(world.Host.StepUntil(() => spider.Successor is { Lowered: true }, 20 * 60), "no second spider came down");
        world.Host.StepUntil(() => false, 2);
        Assert.Equal(2, spider.Successor!.Lives);
        Assert.True(HasGun());
    }

    // Killing the first boss completes its mission; the scene then brings in the next boss with its own.
    [Fact]
    public void The_monster_demo_moves_on_to_the_dragon_when_the_mega_monster_dies()
    {
        using var world = new ClassicWorld(seed: 9, session: false);
        world.World.LoadScene(MissionBossShowcase.MonstersScene);
        MegaMonsterHelmet? head = null;
        Assert.True(world.Host.StepUntil(() => (head = Boss()?.HelmetBehaviour as MegaMonsterHelmet) != null, 120), "no mega monster");
        MissionManager missions = MissionManager.Instance!;
        Assert.Equal(9006, missions.Mission!.MissionID);
        var director = world.World.FindComponent<MissionBossShowcase.Director>()!;

        for (int hit = 0; hit < 3; hit++)
        {
            Assert.True(world.Host.StepUntil(() => !head!.ShieldUp, 20 * 60), $"hit {hit + 1}: the shield stayed up");
            head!.KillPlayer();
        }
        Assert.True(world.Host.StepUntil(() => missions.IsCurrentlyComplete(), 20 * 60), "the kill never completed the mission");
        Assert.Equal(0, director.StageIndex);
        Assert.True(world.Host.StepUntil(() => director.StageIndex == 1, (int)(MissionBossShowcase.NextStageSeconds * 60) + 30), "the dragon did not come in");
        Assert.Equal(9009, missions.Mission!.MissionID);
        Assert.False(missions.IsCurrentlyComplete());
        world.Host.StepUntil(() => false, 2);
        Assert.IsType<DragonMonsterHelmetBehaviour>(Boss()!.HelmetBehaviour);
    }

    static bool HasGun() => Player()?.Body?.Transform.Find("DemoGun") is { Object.IsDestroyed: false };

    static CarBehavior? Player() => Side(1);

    static CarBehavior? Boss() => Side(2);

    static CarBehavior? Side(int player)
    {
        if (BaseScene.instance is not { } match)
            return null;
        foreach (CarBehavior car in match.cars)
        {
            if (car.Player == player && !car.IsDestroyed && car.alive)
                return car;
        }
        return null;
    }
}
