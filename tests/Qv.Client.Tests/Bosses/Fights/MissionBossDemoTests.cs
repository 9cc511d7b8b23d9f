/*
 * Plays the mission boss showcase scenes from loading onwards and checks what a player would meet:
 * the right boss, a gun at the right moments, the change to the next boss, and panels that don't
 * overlap. Each test loads a scene into a fresh ClassicWorld and polls with StepUntil until the
 * wanted state appears or a step limit runs out. The helpers at the end look up cars and the gun
 * anew on each call, because bosses are replaced during play.
 */
using Qv.Client.App.Missions;
using Qv.Client.Bosses.Monsters;
using Qv.Client.Bosses.Spider;
using Qv.Client.Bosses.Ufo;
using Qv.Client.Car;
using Qv.Client.Composition.Showcase;
using Qv.Client.Match;
using Qv.Client.Screens.Missions;
using Qv.Client.Tests.Modes;
using Qv.Engine.Rendering;
using Qv.Engine.Rendering.Text;
using Qv.Engine.Scenes;
using Qv.Engine.UI;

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
        // A condition that is never true makes this a plain wait of 30 steps, time in which a
        // second boss would show up; the result is ignored on purpose.
        world.Host.StepUntil(() => false, 30);
        Assert.Equal(missionId, MissionManager.Instance!.Mission!.MissionID);
        Assert.Equal(arenaId, BaseScene.instance!.Level!.id);
        var ufos = new List<UfoShip>();
        var spiders = new List<PumpkinSpider>();
        world.World.FindComponents(ufos);
        world.World.FindComponents(spiders);
        // Both kinds are counted, so arena 93 must hold one saucer and no spider, and the other
        // arena the reverse.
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
        // The condition also stores what it finds, so spider is set once the wait succeeds.
        Assert.True(world.Host.StepUntil(() => (spider = world.World.FindComponent<PumpkinSpider>()) != null && Player() != null, 120), "no spider or player");
        Assert.Equal(9005, MissionManager.Instance!.Mission!.MissionID);
        world.Host.StepUntil(() => false, 60);
        Assert.False(spider!.Lowered);
        Assert.False(HasGun(), "a gun while the spider still waits above the view");
        Assert.True(world.Host.StepUntil(() => spider!.Lowered, 10 * 60), "the spider never came down");
        // Two steps give the demo time to react to the lowered spider before the gun is looked
        // for.
        world.Host.StepUntil(() => false, 2);
        Assert.False(spider!.IsEscaping());
        Assert.Equal(3, spider.Lives);
        Assert.True(HasGun(), "no gun once the spider is in view");

        // The hit costs one of the three lives; the fight then goes on with a successor, a
        // separate object, so the old reference can't be used to follow it.
        Assert.True(spider.TakeDamage(null));
        world.Host.StepUntil(() => false, 2);
        Assert.False(HasGun());
        // The pattern also fails while Successor is null, so one wait covers both its arrival and
        // its descent.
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
        // Boss() is null until a living car of player 2 exists, and the cast gives null for any
        // other helmet, so the wait ends only on the mega monster.
        Assert.True(world.Host.StepUntil(() => (head = Boss()?.HelmetBehaviour as MegaMonsterHelmet) != null, 120), "no mega monster");
        MissionManager missions = MissionManager.Instance!;
        Assert.Equal(9006, missions.Mission!.MissionID);
        var director = world.World.FindComponent<MissionBossShowcase.Director>()!;

        for (int hit = 0; hit < 3; hit++)
        {
            // Each hit has to wait for the shield to drop again.
            Assert.True(world.Host.StepUntil(() => !head!.ShieldUp, 20 * 60), $"hit {hit + 1}: the shield stayed up");
            head!.KillPlayer();
        }
        Assert.True(world.Host.StepUntil(() => missions.IsCurrentlyComplete(), 20 * 60), "the kill never completed the mission");
        // Completion alone must not switch the stage; the next boss comes after a delay.
        Assert.Equal(0, director.StageIndex);
        // The limit is the showcase's own delay turned into steps at 60 a second, plus 30 steps of
        // slack.
        Assert.True(world.Host.StepUntil(() => director.StageIndex == 1, (int)(MissionBossShowcase.NextStageSeconds * 60) + 30), "the dragon did not come in");
        Assert.Equal(9009, missions.Mission!.MissionID);
        // The new mission must start with its own unmet conditions, not inherit the finished state
        // of the first.
        Assert.False(missions.IsCurrentlyComplete());
        world.Host.StepUntil(() => false, 2);
        // The boss is looked up again, since head still refers to the dead monster's helmet.
        Assert.IsType<DragonMonsterHelmetBehaviour>(Boss()!.HelmetBehaviour);
    }

    // The boss panel at the top left once reached under the mission panel that slides in at the top centre.
    [Theory]
    [InlineData(MissionBossShowcase.MonstersScene)]
    [InlineData(MissionBossShowcase.PenguinScene)]
    [InlineData(MissionBossShowcase.VorarizScene)]
    public void The_boss_panel_stands_clear_of_the_mission_panel_and_holds_its_lines(string scene)
    {
        using var world = new ClassicWorld(seed: 5, session: false);
        world.World.LoadScene(scene);
        MissionModeUI? mission = null;
        Assert.True(world.Host.StepUntil(() => (mission = world.World.FindComponent<MissionModeUI>()) is { PopupShowing: true, panel: not null }
            && world.World.FindObject("BossPanel") != null, 240), "no mission panel or boss panel");
        // The panel counts as settled within half a unit of Y = -100; measured earlier, it could
        // pass simply by not having arrived.
        Assert.True(world.Host.StepUntil(() => Math.Abs(mission!.panel!.AnchoredPosition.Y + 100f) < 0.5f, 120), "the mission panel never slid in");
        SceneObject boss = world.World.FindObject("BossPanel")!;
        // Both canvases are laid out at the same 1280 by 720, so that their rectangles can be
        // compared with each other.
        boss.GetComponentInParent<Canvas>()!.Layout(1280, 720);
        mission!.panel!.Object.GetComponentInParent<Canvas>()!.Layout(1280, 720);

        static Rect RectOf(SceneObject o) => o.GetComponent<RectLayout>()!.Rect;
        Rect panel = RectOf(boss);
        Rect missionPanel = mission.panel.Rect;
        Assert.True(mission.panel.Object.ActiveInHierarchy);
        // Clearance along one axis is enough, and touching edges are allowed.
        Assert.True(panel.XMax <= missionPanel.X || panel.Y >= missionPanel.YMax, $"the boss panel {panel} runs under the mission panel {missionPanel}");
        foreach (string line in new[] { "BossName", "BossLives", "Help" })
        {
            UIText text = boss.Transform.Find(line)!.Object.GetComponent<UIText>()!;
            Rect r = RectOf(text.Object);
            Assert.True(r.X >= panel.X && r.XMax <= panel.XMax && r.Y >= panel.Y && r.YMax <= panel.YMax, $"{line} {r} lies outside the boss panel {panel}");
            // Wrapping text is broken at the box width before measuring; otherwise a long
            // paragraph would be measured as one line and seem too wide.
            string shown = text.WordWrap ? UIText.Wrap(text.Font ?? Font.Default, text.Text, text.FontSize, text.LetterSpacing, r.Width) : text.Text;
            System.Numerics.Vector2 size = TextLayout.Measure(text.Font ?? Font.Default, shown, text.FontSize, text.LetterSpacing);
            Assert.True(size.X <= r.Width + 0.5f && size.Y <= r.Height + 0.5f, $"{line} \"{text.Text}\" ({size}) overflows its box {r}");
        }
        // An empty help text would pass the size check above without showing anything.
        Assert.False(string.IsNullOrEmpty(boss.Transform.Find("Help")!.Object.GetComponent<UIText>()!.Text));
    }

    /// <summary>
    /// A missing player or body gives false rather than an error, and a gun object already
    /// destroyed does not count.
    /// </summary>
    static bool HasGun() => Player()?.Body?.Transform.Find("DemoGun") is { Object.IsDestroyed: false };

    static CarBehavior? Player() => Side(1);

    static CarBehavior? Boss() => Side(2);

    /// <summary>
    /// Returns the first living car of that player, or null before the scene is up or while there
    /// is none. Skipping dead cars is what lets Boss() return the dragon after the mega monster has
    /// died.
    /// </summary>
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
