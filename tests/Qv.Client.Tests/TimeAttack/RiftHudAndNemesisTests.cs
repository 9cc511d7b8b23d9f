/*
 * Plays rift runs in a seeded ClassicWorld and checks what follows a run's end, how a nemesis
 * answers hits, and how rift items and the endless obstacle course behave over time. Where enemies
 * would interfere, a test starts from LoadQuiet. The retry tests then set the ticket balance with
 * LeaveTickets before EndRun finishes the run, so the balance is fixed by the time retry is asked
 * for. The nemesis tests add a controller to the running scene and hit it directly. Time moves
 * only when a test steps the host, so waits are bounded by frames and not by real time.
 */
using System.Numerics;
using Qv.Client.App;
using Qv.Client.App.Missions;
using Qv.Client.Content;
using Qv.Client.Match;
using Qv.Client.Match.EndScreen;
using Qv.Client.Modes.TimeAttack;
using Qv.Client.Screens.ZaveVodeze;
using Qv.Client.Tests.Content;
using Qv.Client.Tests.Modes;
using Qv.Client.UI;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using Qv.Shared.Actions;
using Qv.Shared.Model;

namespace Qv.Client.Tests.TimeAttack;

/// <summary>The run's end on the HUD (records, end screens, retry and its ticket), the nemesis, the mini boss, rift items and the endless course.</summary>
[Collection(nameof(AloneTests))]
public sealed class RiftHudAndNemesisTests
{
    // The versus intro sets the player against the run's boss: on the shipped rift that is the nemesis its
    // special phase brings, named and drawn from that nemesis's own shapes, not another fight's boss. The player's
    // cars carry the helmet seated on their drivers (it stood at the head's anchor at its picture's own size).
    [Fact]
    public void The_shipped_rifts_versus_intro_shows_its_own_nemesis_drawn_from_its_template()
    {
        using var world = new ClassicWorld(seed: 87, session: false);
        world.World.LoadScene(Qv.Client.Screens.MenuScene.Name);
        world.Host.StepFrames(2);
        var assets = world.World.GetSystem<Qv.Engine.Assets.AssetStore>()!;
        RuntimeMission mission = TimeAttackMissionRecords.Load(assets, TimeAttackRun.DefaultMissionPath)!.Value.Mission;
        BossContentInfoScriptable boss = Assert.IsType<BossContentInfoScriptable>(mission.BossInfo);
        // The run's other special phase (the crystal trial) has no nemesis of its own.
        ObjectTemplate nemesis = Assert.Single(mission.timeAttackPhase.Where(p => p.timeAttackPhaseType == TimeAttackPhaseType.Special)
            .SelectMany(p => p.timeAttackSpecials).OfType<ObjectTemplate>(), t => t.Components.Any(c => c.Type == "TimeAttackNemesisController"));
        // The boss record names its portrait by path. The last part of that path must equal the
        // name of the nemesis template found in the phases, which ties the two records together.
        Assert.Equal(nemesis.Name, System.IO.Path.GetFileName(boss.PortraitPrefabPath));
        // Drawn pictures, one for each look, each the size of its authored shape.
        Sprite[] looks = [boss.NormalSprite!, boss.RageSprite!, boss.DefeatSprite!];
        Assert.All(looks, l => Assert.NotNull(l.Texture));
        Assert.Equal(3, looks.Distinct().Count());
        // Reading the property twice must give the same object. The check by reference on the
        // screen's picture below relies on this.
        Assert.Same(boss.NormalSprite, boss.NormalSprite);

        int[] cars = [19, 3, 5];
        // The run is prepared before the screen is created, because the boss picture and name are
        // checked straight after the component is added, before any frame is stepped.
        Assert.True(TimeAttackRun.Prepare(world.Settings, MissionManager.Require(), mission, cars, 1, 1));
        var screen = world.World.CreateObject("Versus").AddComponent<BossVersusScreenBehaviour>();
        Assert.Same(boss.NormalSprite, screen._bossSprite!.Sprite);
        Assert.Equal(Qv.Client.Localization.LocalizationManager.Instance!.GetString(boss.BossName), screen._bossName!.Text);
        Assert.NotEqual("", screen._bossName.Text);
        // The shown name must differ from the record's key, so a lookup that merely handed the key
        // back would fail here.
        Assert.NotEqual(boss.BossName, screen._bossName.Text);

        world.Host.StepFrames(2);
        // Slots match the prepared cars by index: slot 1 must seat its helmet by the content info
        // of car 3. The rectangles are read only after two frames have run.
        for (int i = 0; i < cars.Length; i++)
        {
            Rect car = screen._carSprites[i].Object.GetComponent<RectLayout>()!.Rect;
            Rect helmet = screen._helmetSprites[i].Object.GetComponent<RectLayout>()!.Rect;
            SeatedHelmet.AssertOn(car, helmet, ResourceManagerMono.Instance!.GetCarContentInfo(cars[i])!, mirrored: false);
            // The hidden copy draws the same unmirrored car: its helmet once sat on the mirrored seat.
            Rect copy = screen._carSpritesAnimation[i].Object.GetComponent<RectLayout>()!.Rect;
            Rect copyHelmet = screen._helmetSpritesAnimation[i].Object.GetComponent<RectLayout>()!.Rect;
            Assert.Equal(car, copy);
            SeatedHelmet.AssertOn(copy, copyHelmet, ResourceManagerMono.Instance!.GetCarContentInfo(cars[i])!, mirrored: false);
        }
    }

    /// <summary>
    /// Both phases have no enemies, so no enemy car disturbs the test. With the default chain of
    /// one car, the first head hit ends the run, which EndRun depends on; a longer chain would
    /// bring the next car instead.
    /// </summary>
    static TimeAttackScene LoadQuiet(ClassicWorld world, int[]? cars = null) =>
        RiftRun.Load(world, RiftRun.Mission(RiftRun.Enemies(0, 4f), RiftRun.Enemies(0, 4f)), cars: cars ?? [19]);

    /// <summary>
    /// Reports a hit on player 1's head straight to the scene, then waits for the scene and the HUD
    /// both to reach the end. The scene's state alone is not enough, since callers go on to read
    /// the HUD's result or press its retry. The car must still have its helmet.
    /// </summary>
    static void EndRun(ClassicWorld world, TimeAttackScene scene)
    {
        scene.HelmetHit(1, false, scene.p1Car!.HelmetBehaviour!.Object);
        world.WaitUntil(() => scene.CurrentState == TimeAttackScene.State.TimeAttackFinished && RiftRun.Hud(world).IsGameOver, 60 * 3, "the run's end");
    }

    /// <summary>
    /// Brings the balance to exactly the given number by spending the surplus: with 5 held and 2 to
    /// leave, it takes 3. It can only lower the balance, so too few tickets fail the test at once.
    /// The balance is read after ReachRiftLevel, so whatever that step changes is counted.
    /// </summary>
    static void LeaveTickets(ClassicWorld world, int left)
    {
        RiftRun.ReachRiftLevel(world);
        int have = world.Player.Inventory.NumRiftTickets;
        Assert.True(have >= left, "the player starts with too few rift tickets for the test");
        if (have > left)
            UserStateManager.Require().ExecuteAction(new LogicTakeRiftTicketsDebugAction(have - left, "test"));
        Assert.Equal(left, world.Player.Inventory.NumRiftTickets);
    }

    /// <summary>
    /// With no current event, the HUD reports -1 as its new points and the player's stored points
    /// stay as they were. The end screens are already requested when EndRun returns, but their
    /// manager appears only some frames later, hence the second wait.
    /// </summary>
    [Fact]
    public void A_run_ended_without_a_current_event_records_nothing_but_still_loads_the_end_screens()
    {
        using var world = new ClassicWorld(seed: 61);
        TimeAttackScene scene = LoadQuiet(world);
        Assert.False(world.Player.Events.TryGetCurrentZaveVodezeEvent(world.Player, out _));
        int points = world.Player.Events.NumZaveVodezePoints;
        EndRun(world, scene);
        TimeAttackUI hud = RiftRun.Hud(world);
        Assert.True(hud.EndScreensRequested);
        Assert.Equal(-1, hud.GameOverNewPoints);
        Assert.Equal(points, world.Player.Events.NumZaveVodezePoints);
        world.WaitUntil(() => world.World.FindComponent<GameStateManager>() != null, 600, "the end screens");
    }

    /// <summary>
    /// The extra ticket decides the case. If the cost were 3, extra 0 would leave 2 tickets, so
    /// retry is refused and the balance stays at 2; extra 1 would leave 3, so retry spends them all
    /// and the balance is 0.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    public void Retry_from_the_hud_pays_the_ticket_cost_when_the_balance_holds_it_and_otherwise_opens_the_refill(int extra, bool restarts)
    {
        using var world = new ClassicWorld(seed: 62);
        TimeAttackScene scene = LoadQuiet(world);
        int cost = PlayerEventModel.GetRiftTicketCost(world.Player.GameConfig);
        LeaveTickets(world, cost - 1 + extra);
        EndRun(world, scene);
        world.WaitUntil(() => world.World.FindComponent<GameStateManager>() != null, 600, "the end screens");
        TimeAttackUI hud = RiftRun.Hud(world);
        hud.OnClickRetry();
        world.Host.StepFrames(30);
        if (restarts)
        {
            // The tickets are already gone before the wait for the new run, so payment does not
            // hang on the restart having finished.
            Assert.Equal(0, world.Player.Inventory.NumRiftTickets);
            world.WaitUntil(() => !hud.IsGameOver && scene.CurrentState == TimeAttackScene.State.Running, 600, "the new run");
        }
        else
        {
            Assert.Equal(cost - 1, world.Player.Inventory.NumRiftTickets);
            // A refused retry must leave the finished run on the HUD while the dialog opens over
            // it.
            Assert.True(hud.IsGameOver);
            world.WaitUntil(() => QVDialogManager.Instance?.GetCurrentDialog() is RiftTicketsRefillDialog, 600, "the refill dialog");
        }
    }

    // The end screen's retry: short of tickets it offers the refill and stays ready for a retry after buying;
    // with them it takes the end screens' character away before the run restarts in place.
    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    public void Retry_from_the_end_screen_hides_the_character_before_the_new_run_or_offers_the_refill(int extra, bool restarts)
    {
        using var world = new ClassicWorld(seed: 63);
        TimeAttackScene scene = LoadQuiet(world);
        int cost = PlayerEventModel.GetRiftTicketCost(world.Player.GameConfig);
        LeaveTickets(world, cost - 1 + extra);
        EndRun(world, scene);
        // Waits for an active state and not just for the manager, because the test then jumps from
        // there straight to the last state.
        world.WaitUntil(() => world.World.FindComponent<RiftEndScreenManager>()?.ActiveState != null, 600, "the end screens");
        RiftEndScreenManager manager = world.World.FindComponent<RiftEndScreenManager>()!;
        manager.SetGameState(RiftEndGameState.Id, true);
        RiftEndGameState end = Assert.IsType<RiftEndGameState>(manager.ActiveState);
        Qv.Client.UI.Characters.CharacterSingleton character = Qv.Client.UI.Characters.CharacterSingleton.EnsureIn(world.World.ActiveScene)!;
        world.Host.StepFrame();
        // The character is shown and found active first; without that, finding it hidden after the
        // restart would prove nothing.
        character.ShowOnlyCharacter("berry", false);
        world.Host.StepFrame();
        Assert.True(character.Canvas!.Object.ActiveSelf);

        end.RetryRift();
        if (restarts)
        {
            world.WaitUntil(() => !RiftRun.Hud(world).IsGameOver && scene.CurrentState == TimeAttackScene.State.Running, 600, "the new run");
            Assert.False(character.Canvas.Object.ActiveSelf);
            Assert.Equal(0, world.Player.Inventory.NumRiftTickets);
        }
        else
        {
            world.WaitUntil(() => QVDialogManager.Instance?.GetCurrentDialog() is RiftTicketsRefillDialog, 600, "the refill dialog");
            Assert.False(end.ExitRequested);
            Assert.Equal(cost - 1, world.Player.Inventory.NumRiftTickets);
        }
    }

    /// <summary>
    /// Adds a nemesis to the running scene by hand. The object is inactive while its health and
    /// phase are set, so activation already finds them in place; the frame stepped afterwards lets
    /// it start before the first hit. The phase matters, because a death ends only the phase the
    /// nemesis belongs to.
    /// </summary>
    static TimeAttackNemesisController Nemesis(ClassicWorld world, TimeAttackScene scene, int health, int phase)
    {
        SceneObject o = world.World.CreateObject("Nemesis");
        o.SetActive(false);
        TimeAttackNemesisController nemesis = o.AddComponent<TimeAttackNemesisController>();
        nemesis._bossHealth = health;
        nemesis.SetProperties(1000, phase);
        o.SetActive(true);
        world.Host.StepFrame();
        return nemesis;
    }

    [Fact]
    public void A_nemesis_of_health_two_dies_on_its_second_hit_ends_its_phase_and_hits_while_it_goes_are_ignored()
    {
        using var world = new ClassicWorld(seed: 63);
        TimeAttackScene scene = LoadQuiet(world);
        // Turned off so that rage gained from the hits cannot send the nemesis away early; only
        // its health decides here.
        world.Settings.BossLeavesAfterRageIncrease = false;
        TimeAttackNemesisController nemesis = Nemesis(world, scene, 2, scene.CurrentPhase);
        nemesis.TakeHit(10f, false);
        Assert.Equal(1, nemesis.GetHealth());
        Assert.False(nemesis.IsEscaping);
        world.Host.StepFrame();
        nemesis.TakeHit(10f, false);
        Assert.True(nemesis.IsEscaping);
        // Health is already 0 and the escape has begun, so this third hit must neither push health
        // below 0 nor add souls to the count checked at the end.
        nemesis.TakeHit(10f, false);
        Assert.Equal(0, nemesis.GetHealth());
        world.WaitUntil(() => nemesis.IsDestroyed, 30, "the nemesis gone");
        Assert.NotEqual(TimeAttackScene.State.Running, scene.CurrentState);
        // Ten souls, five per hit.
        Assert.Equal(10, scene.SoulsWaiting);
    }

    // The development hit reaches the nemesis through its hit area, as a car's hit would.
    [Fact]
    public void The_development_hit_takes_one_of_the_nemesis_health()
    {
        using var world = new ClassicWorld(seed: 64);
        TimeAttackScene scene = LoadQuiet(world);
        world.Settings.BossLeavesAfterRageIncrease = false;
        TimeAttackNemesisController nemesis = Nemesis(world, scene, 3, scene.CurrentPhase);
        scene.HitBoss();
        // Without a hit area in the scene the development hit finds nothing to strike, so health
        // stays at 3. Once the area is linked to the controller, the same call takes it to 2.
        Assert.Equal(3, nemesis.GetHealth());
        SceneObject area = world.World.CreateObject("HitArea", nemesis.Object.Transform);
        area.AddComponent<TimeAttackNemesisHitArea>()._controller = nemesis;
        world.Host.StepFrame();
        scene.HitBoss();
        Assert.Equal(2, nemesis.GetHealth());
    }

    [Fact]
    public void A_hit_that_would_raise_the_level_sends_the_nemesis_away_at_once_when_the_settings_say_so()
    {
        using var world = new ClassicWorld(seed: 64);
        TimeAttackScene scene = LoadQuiet(world);
        world.Settings.BossLeavesAfterRageIncrease = true;
        TimeAttackNemesisController nemesis = Nemesis(world, scene, 5, scene.CurrentPhase);
        // One hit cannot use up a health of five, so the escape can come only from the rage, which
        // is set to one more than the next level needs.
        nemesis.TakeHit(scene.RageForNextLevel + 1f, false);
        Assert.True(nemesis.IsEscaping);
        world.WaitUntil(() => nemesis.IsDestroyed, 30, "the nemesis gone");
    }

    /// <summary>
    /// A late death is told apart by the phase number passed in. With phase 2 current, a death in
    /// phase 1 changes nothing, while one in phase 2 finishes the phase. The enemies come 60
    /// seconds apart, so the phase is not over by itself.
    /// </summary>
    [Fact]
    public void A_nemesis_of_an_earlier_phase_that_dies_late_leaves_the_current_phase_running()
    {
        using var world = new ClassicWorld(seed: 65);
        TimeAttackScene scene = RiftRun.Load(world, RiftRun.Mission(RiftRun.Enemies(1, 60f), RiftRun.Enemies(1, 60f), RiftRun.Enemies(1, 60f)), cars: [19]);
        scene.SetPhase(2);
        scene.StartTimeAttackPhase(2);
        scene.KillNemesis(1);
        Assert.Equal(TimeAttackScene.State.Running, scene.CurrentState);
        scene.KillNemesis(2);
        Assert.Equal(TimeAttackScene.State.PhaseFinished, scene.CurrentState);
    }

    /// <summary>
    /// The limit lies between the two cases. The item is hit about one frame before the given time,
    /// so near 1.88 s it survives and near 2.08 s it dies.
    /// </summary>
    [Theory]
    [InlineData(1.9f, false)]
    [InlineData(2.1f, true)]
    public void A_rift_item_is_safe_for_its_first_two_seconds(float after, bool destroyed)
    {
        using var world = new ClassicWorld(seed: 66);
        LoadQuiet(world);
        SceneObject o = world.World.CreateObject("Item");
        ZaveVodezeItemBehaviour item = o.AddComponent<ZaveVodezeItemBehaviour>();
        world.Host.StepFrame();
        float start = world.World.Clock.Time;
        world.Host.StepUntil(() => world.World.Clock.Time - start >= after - 1f / 60f, 600);
        item.KillItem();
        Assert.Equal(destroyed, item.IsDead);
        world.Host.StepSeconds(1.2);
        // A kill marks the item dead at once, but its object may go later, within these 1.2
        // seconds. An early hit is dropped for good: the item is not removed once its safe time
        // has passed.
        Assert.Equal(destroyed, o.IsDestroyed);
    }

    // Every body of the car moves together, so its joints do not pull it back.
    static void MoveCar(Qv.Client.Car.CarBehavior car, float x)
    {
        // The offset is worked out once, before anything moves. With the main body at (10, -50)
        // and x at -380 it is (-390, -10), and each body is shifted by it and keeps its rotation.
        Vector2 delta = new Vector2(x, -60f) - car.Body!.Position;
        var bodies = new List<Qv.Engine.Physics.RigidBody>();
        car.Object.GetComponentsInChildren(bodies, true);
        foreach (Qv.Engine.Physics.RigidBody body in bodies)
            body.Teleport(body.Position + delta, body.Rotation);
    }

    /// <summary>
    /// The first obstacle stands at 150 whatever the increase. Each later gap is the one before
    /// plus the increase: with 10 the gaps are 160 and 170, giving 310 and 480; with 0 they stay at
    /// 150.
    /// </summary>
    [Theory]
    [InlineData(0f, new[] { 150f, 300f, 450f })]
    [InlineData(10f, new[] { 150f, 310f, 480f })]
    public void The_endless_course_places_the_next_obstacle_as_the_car_nears_it_with_a_growing_gap(float gapIncrease, float[] expected)
    {
        using var world = new ClassicWorld(seed: 67);
        TimeAttackScene scene = LoadQuiet(world);
        SceneObject o = world.World.CreateObject("Course");
        o.SetActive(false);
        UnlimitedObstacleCourse course = o.AddComponent<UnlimitedObstacleCourse>();
        course._gapIncrease = gapIncrease;
        course._obstacleToCopy = new ObjectTemplate { Name = "Block" };
        o.SetActive(true);
        world.Host.StepFrames(3);
        // The car is kept out of the course's reach, then moved along.
        var positions = new List<float>();
        // After the first obstacle, each stop puts the car 380 short of the last one placed: 150 -
        // 380 = -230, then 310 - 380 = -70 in the growing case. Each stop must add exactly one
        // obstacle, or the comparison of the whole list fails.
        foreach (float x in new[] { -420f, -380f, -380f + expected[0], -380f + expected[1] })
        {
            MoveCar(scene.p1Car!, x);
            world.Host.StepFrames(2);
        }
        positions.AddRange(course.Obstacles.Select(b => b.Transform.Position.X));
        Assert.Equal(expected, positions.ToArray());
        // Far ahead, the first is left more than 900 behind and goes.
        MoveCar(scene.p1Car!, expected[0] + 950f);
        world.Host.StepFrames(2);
        // Looks for the first obstacle by its position and not by a count, so obstacles added
        // ahead of the car do not affect the check.
        Assert.DoesNotContain(course.Obstacles, b => MathF.Abs(b.Transform.Position.X - expected[0]) < 0.01f);
    }
}
