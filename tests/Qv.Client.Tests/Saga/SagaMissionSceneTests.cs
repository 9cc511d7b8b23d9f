/*
 * Plays saga missions from loading to result in a headless world and checks scoring, spawning,
 * winning and the screens around them. A test describes its mission with Mission, brings it into
 * play with Load, then acts on the scene directly and steps frames before reading the outcome from
 * the scene or its HUD. Mission and Load also serve the other saga tests. A few rules that are
 * pure calculations are called without any world.
 */
using System.Numerics;
using Qv.Client.App;
using Qv.Client.Car;
using Qv.Client.Content;
using Qv.Client.Match;
using Qv.Client.Saga;
using Qv.Client.Screens.Saga;
using Qv.Client.Tests.Modes;
using Qv.Engine.Scenes;
using Qv.Shared.Actions;
using Qv.Shared.Config;
using Qv.Shared.Model;

namespace Qv.Client.Tests.Saga;

/// <summary>Saga missions played headless on the offline session: the scene's rules as a player meets them.</summary>
public sealed class SagaMissionSceneTests
{
    /// <summary>
    /// Builds a quiet mission that leaves the test in control: no enemies from the spawner, no
    /// sudden death, and two challenges that are met from the start. The edit runs last, so it can
    /// replace any of these defaults.
    /// </summary>
    internal static SagaMissionInfo Mission(SagaMissionWinCondition condition, int requirement, Action<SagaMissionInfo>? edit = null)
    {
        var info = new SagaMissionInfo
        {
            MissionName = "saga_mission_kills_1",
            WinCondition = condition,
            WinRequirement = requirement,
            Levels = [(LevelID)1],
            EnemyCars = [(CarID)1, (CarID)3, (CarID)5],
            EnemyAmount = 0,
            SuddenDeathEnabled = false,
            ChallengeCrowdFavorite = new SagaMissionInfo.Challenge { ChallengeTime = 600 },
            ChallengeDaredevil = new SagaMissionInfo.Challenge { ChallengeNoDamage = true },
        };
        edit?.Invoke(info);
        return info;
    }

    /// <summary>Loads the mission, closes its start screen and keeps the player's head whole unless told.</summary>
    internal static SagaMissionScene Load(ClassicWorld world, SagaMissionInfo info, bool shieldPlayer = true, int p2Car = 7, bool p1Ai = false)
    {
        // A test may call Load twice in one world. Passing through the menu leaves the earlier
        // mission before its settings are overwritten.
        world.World.LoadScene(Qv.Client.Screens.MenuScene.Name);
        world.Host.StepFrames(2);
        MatchSettings settings = world.Settings;
        // The mode's defaults go in first; the explicit values after them would otherwise be at
        // risk of being overwritten. All of it has to be in place before the game scene loads and
        // reads the settings.
        settings.SetDefaultStatSettings(GameMode.SagaMission);
        settings.gameMode = GameMode.SagaMission;
        settings.gameModeName = "sagaMap";
        settings.SagaMissionInfoCurrent = info;
        settings.SetP1Cars([1]);
        settings.SetP2Cars([p2Car]);
        settings.p1Helmet = 1;
        settings.p2Helmet = 2;
        settings.p1AIOn = p1Ai;
        settings.p2AIOn = true;
        settings.useMultipleCars = false;
        settings.demoMode = false;
        world.World.LoadScene(GameScene.Name);
        // The scene instance can exist before its car does, so the wait asks for both.
        world.WaitUntilLoaded(() => BaseScene.instance is SagaMissionScene { PlayerCar: not null }, "the saga mission loading");
        var scene = (SagaMissionScene)BaseScene.instance!;
        var hud = (SagaMissionUI)scene.Hud!;
        Assert.True(hud.StartScreenShown);
        // Game time stands still behind the start screen. Closing it sets the mission running, so
        // nothing that depends on game time can be awaited before that.
        Assert.Equal(0f, world.World.Clock.TimeScale);
        hud.CloseStartMissionScreen();
        Assert.Equal(SagaMissionState.Running, scene.State);
        // Immunity stops stray damage in the arena from ending the attempt during long waits. A
        // test that needs a vulnerable player passes false.
        if (shieldPlayer)
            scene.PlayerCar!.HelmetBehaviour!.SetImmunity(true, HelmetImmunitySource.Debug);
        world.Host.StepFrames(2);
        return scene;
    }

    /// <summary>
    /// Reports a helmet hit straight to the scene without dealing damage, so helmet immunity does
    /// not block it. That is how the classic mission can score against a shielded player.
    /// </summary>
    static void Kill(SagaMissionScene scene, CarBehavior car) => scene.HelmetHit(car.Player, car.AIControlled, car.HelmetBehaviour!.Object);

    [Fact]
    public void Three_enemy_heads_in_one_frame_of_a_two_kill_mission_give_one_then_two_and_the_win_and_nothing_more()
    {
        using var world = new ClassicWorld(seed: 21);
        SagaMissionScene scene = Load(world, Mission(SagaMissionWinCondition.Kills, 2));
        var enemies = new List<CarBehavior>();
        foreach (float x in new[] { -60f, 60f, 160f })
            enemies.Add(scene.SpawnSagaEnemy(new Vector2(x, 40f), false, null)!);
        Assert.Equal(3, scene.EnemiesSpawned);
        // The hits are all reported before the next frame, so the third one arrives when the
        // mission's two kills are already reached.
        foreach (CarBehavior enemy in enemies)
            Kill(scene, enemy);
        world.Host.StepFrame();

        // Progress stops at the requirement of 2, while the tally of killed enemies still counts
        // the third.
        Assert.Equal(2, scene.MissionProgress);
        Assert.True(scene.PlayerWon);
        Assert.Equal(SagaMissionState.Ended, scene.State);
        Assert.Equal(3, scene.EnemiesKilled);
        Assert.Equal("2 / 2", ((SagaMissionUI)scene.Hud!).ProgressText);
        // The victory waits in real time: it reaches the result screen although the game runs slowed.
        world.WaitUntil(() => scene.VictoryShown, 60 * 10, "the victory sequence");
        Assert.True(((SagaMissionUI)scene.Hud!).RetryScreen!.ActiveSelf);
    }

    [Theory]
    [InlineData(523, true)]
    [InlineData(499, false)]
    public void A_distance_mission_is_judged_when_the_players_car_is_wrecked(int tenths, bool wins)
    {
        using var world = new ClassicWorld(seed: 22);
        // The requirement of 500 is in score units, the same units the car is moved by below: 523
        // passes and 499 falls one short.
        SagaMissionScene scene = Load(world, Mission(SagaMissionWinCondition.HighScore, 500, i => i.HighscoreType = SagaHighscoreType.Distance), shieldPlayer: false);
        CarBehavior player = scene.PlayerCar!;
        // Driven to the right: the score is the furthest whole unit right of the start.
        player.Transform.Position += new Vector2(tenths, 0f);
        world.Host.StepFrame();
        Assert.Equal(tenths, scene.GetScore(SagaHighscoreType.Distance));
        Assert.Equal(SagaMissionScene.ScoreText(SagaHighscoreType.Distance, tenths), ((SagaMissionUI)scene.Hud!).HighScoreText);
        // Even a score of 523 does not win while the car is still whole; the mission is judged at
        // the wreck.
        Assert.False(scene.PlayerWon);

        Kill(scene, player);
        world.Host.StepFrame();
        Assert.Equal(wins, scene.PlayerWon);
        Assert.Equal(SagaMissionState.Ended, scene.State);
    }

    [Fact]
    public void A_boss_cars_health_shows_three_then_two_then_one_and_its_last_hit_wins()
    {
        using var world = new ClassicWorld(seed: 23);
        SagaMissionScene scene = Load(world, Mission(SagaMissionWinCondition.KillBoss, 1, i =>
        {
            i.BossCar = (CarID)12;
            i.BossHitPoints = 3;
            i.SpawnBossAtStart = true;
        }));
        var hud = (SagaMissionUI)scene.Hud!;
        // The boss arrives some time after the start, so its car is awaited before anything is
        // read from it.
        world.WaitUntil(() => scene.GetBossCar() != null, 60 * 4, "the boss car");
        CarBehavior boss = scene.GetBossCar()!;
        Assert.Equal(3, hud.BossBarCount);
        Assert.All(hud.BossBars, bar => Assert.True(bar.Full));

        var shown = new List<int>();
        for (int hit = 0; hit < 3 && !scene.PlayerWon; hit++)
        {
            // A hit makes the boss immune for a while. Without this wait the next hit would be
            // swallowed and the list of bars would repeat a number.
            world.WaitUntil(() => !boss.HelmetBehaviour!.IsImmune(), 60 * 5, "the boss's after-hit immunity to pass");
            boss.HelmetBehaviour!.TakeDamage(1f, false);
            // The bars are read before the frame is stepped, so the HUD has to follow the hit
            // itself. An early win would end the loop and leave the list shorter than three.
            shown.Add(hud.BossBars.Count(bar => bar.Full));
            world.Host.StepFrame();
        }
        Assert.Equal([2, 1, 0], shown);
        Assert.True(scene.PlayerWon);
    }

    [Fact]
    public void A_classic_mission_to_three_replays_a_round_of_a_double_hit_and_loads_both_cars_each_round()
    {
        using var world = new ClassicWorld(seed: 24);
        // The enemy amount of 5 is there to be ignored: a classic mission is a duel with player
        // 2's car, and the spawn count must remain 0 to the end.
        SagaMissionScene scene = Load(world, Mission(SagaMissionWinCondition.Classic, 3, i => i.EnemyAmount = 5));
        Assert.NotNull(scene.PlayerTwoCar);
        // The map sets only player 1's helmet; player 2's setting is left over from another mode.
        Assert.Equal((1, 1), (scene.PlayerCar!.GetHelmetId(), scene.PlayerTwoCar!.GetHelmetId()));
        Assert.Equal(0, scene.EnemiesSpawned);

        // Plays one round. The cars are loaded anew between rounds, so it waits for a running
        // state and a second car, and looks both cars up afresh. Hits on both sides fall before
        // the same frame, which makes them a double hit.
        void Round(bool p1Hit, bool p2Hit)
        {
            world.WaitUntil(() => scene.State == SagaMissionState.Running && scene.PlayerTwoCar != null, 60 * 5, "a round in play");
            if (p1Hit)
                Kill(scene, scene.PlayerCar!);
            if (p2Hit)
                Kill(scene, scene.PlayerTwoCar!);
            world.Host.StepFrame();
        }

        // A hit on one side scores for the other, so the score runs 1-0, 1-1, 2-1, 2-2.
        Round(false, true);
        Round(true, false);
        Round(false, true);
        Round(true, false);
        Assert.Equal((2, 2), (scene.ClassicScoreP1, scene.ClassicScoreP2));
        // A double hit scores for neither side, so the round is played again at 2-2 and the next
        // single hit decides.
        Round(true, true);
        Assert.Equal((2, 2), (scene.ClassicScoreP1, scene.ClassicScoreP2));
        Assert.False(scene.PlayerWon);
        Round(false, true);
        Assert.Equal(3, scene.ClassicScoreP1);
        Assert.True(scene.PlayerWon);
        var hud = (SagaMissionUI)scene.Hud!;
        // The stars match the final score of 3-2, blue for player 1 and red for player 2.
        Assert.Equal(3, hud.BlueStars.Count(s => s.Shown));
        Assert.Equal(2, hud.RedStars.Count(s => s.Shown));
        Assert.Equal(0, scene.EnemiesSpawned);

        // The win closes in on the arena's centre.
        CameraMovementController rig = world.World.FindComponent<CameraMovementController>()!;
        world.WaitUntil(() => scene.VictoryShown, 60 * 10, "the victory sequence");
        Assert.InRange(rig.CurrentZoom, 1.2f, 1.3f);
        Assert.InRange(rig.Transform.Position.X, -5f, 5f);
    }

    [Fact]
    public void Collectables_in_order_come_at_the_layouts_points_one_two_three_one_two_and_the_fifth_wins()
    {
        using var world = new ClassicWorld(seed: 25);
        SagaMissionScene scene = Load(world, Mission(SagaMissionWinCondition.Collect, 5, i =>
        {
            i.CollectableLayout = 0;
            i.SpawnCollectablesInOrder = true;
            i.CollectableID = SagaCollectableID.Trophy;
        }));
        List<Vector2> points = scene.GetCollectablePositions(0)!;
        Assert.Equal(3, points.Count);
        var order = new List<int>();
        for (int take = 0; take < 5; take++)
        {
            // Taken collectables can remain in the list, so the search takes the last one that is
            // neither destroyed nor collected.
            SagaCollectable current = scene.PlacedCollectables.Last(c => !c.IsDestroyed && !c.IsCollected());
            // The position must equal a layout point exactly. Adding 1 numbers the points from
            // one, so a collectable standing anywhere else would show up as 0.
            order.Add(points.IndexOf(current.Transform.Position) + 1);
            Assert.False(scene.PlayerWon);
            current.CollectThis();
            world.Host.StepFrame();
        }
        // The layout has three points and the mission needs five items, so the order wraps around
        // after the third.
        Assert.Equal([1, 2, 3, 1, 2], order);
        Assert.True(scene.PlayerWon);
        Assert.Equal(5, scene.GetScore(SagaHighscoreType.ItemsCollected));
    }

    [Fact]
    public void A_kill_mission_whose_script_names_a_collectable_puts_out_pick_ups_one_at_a_time_that_count_as_items()
    {
        using var world = new ClassicWorld(seed: 26);
        SagaMissionScene scene = Load(world, Mission(SagaMissionWinCondition.Kills, 5, i =>
        {
            i.name = "script_saga_waves_1";
            i.CollectableID = SagaCollectableID.Bolt;
            i.CollectableLayout = 1;
        }));
        // These pick-ups belong to a handler of their own. The list of placed collectables, which
        // a collect mission fills, stays empty.
        CollectableHandler handler = Assert.IsType<CollectableHandler>(scene.PickUps);
        List<Vector2> points = scene.GetCollectablePositions(1)!;
        Assert.Equal(points.Count, handler.collectables.Length);
        Assert.Empty(scene.PlacedCollectables);
        // The player's car meets each shown pick-up in turn: the next one appears as the last goes.
        var parts = new List<Qv.Engine.Physics.Collider>();
        scene.PlayerCar!.Object.GetComponentsInChildren(parts);
        // The trigger is given a collider whose direct parent is the player's car, as a real
        // contact with a part of the car would provide.
        Qv.Engine.Physics.Collider carPart = parts.First(c => c.Object.Transform.Parent?.Object.GetComponent<CarBehavior>() == scene.PlayerCar);
        for (int take = 0; take < points.Count; take++)
        {
            // Exactly one pick-up may be active at a time, and it must be the one whose index
            // matches the number taken so far.
            SceneObject shown = Assert.Single(handler.collectables, c => c is { IsDestroyed: false, ActiveSelf: true })!;
            Assert.Equal(handler.collectables[take], shown);
            Assert.Equal(points[take].X, shown.Transform.Position.X, 3);
            shown.GetComponent<CollectableItemBehavior>()!.OnTriggerEnter(carPart);
            world.Host.StepFrame();
        }
        Assert.Equal(points.Count, scene.GetScore(SagaHighscoreType.ItemsCollected));
        // Items raise the score for collected items but do not count as kills, so the mission's
        // progress has not moved.
        Assert.Equal(0, scene.MissionProgress);

        // A script that names no collectable gets none.
        SagaMissionScene plain = Load(world, Mission(SagaMissionWinCondition.Kills, 5, i =>
        {
            i.name = "script_saga_kills_1";
            i.CollectableLayout = 1;
        }));
        Assert.Null(plain.PickUps);
    }

    [Fact]
    public void Every_layout_in_turn_is_placed_when_the_last_of_the_one_before_is_taken()
    {
        using var world = new ClassicWorld(seed: 26);
        SagaMissionScene scene = Load(world, Mission(SagaMissionWinCondition.Collect, 100, i =>
        {
            i.CollectableLayout = 0;
            i.UseAllCollectableLayouts = true;
        }));
        // The sizes are read up front, so each round can compare the number of placed collectables
        // with the layout it claims to show.
        int[] sizes = [scene.GetCollectablePositions(0)!.Count, scene.GetCollectablePositions(1)!.Count];
        var layouts = new List<int>();
        for (int round = 0; round < 3; round++)
        {
            layouts.Add(scene.CurrentCollectableLayout);
            Assert.Equal(sizes[scene.CurrentCollectableLayout], scene.PlacedCollectables.Count(c => !c.IsDestroyed));
            // The copy keeps the loop independent of changes to the placed list while its items
            // are being taken.
            foreach (SagaCollectable collectable in scene.PlacedCollectables.ToList())
                collectable.CollectThis();
            world.Host.StepFrame();
        }
        // The map has two layouts, so the third round is back at layout 0.
        Assert.Equal([0, 1, 0], layouts);
    }

    [Fact]
    public void Enemies_in_order_follow_the_list_and_a_trigger_spawn_counts_before_it_spawns()
    {
        using var world = new ClassicWorld(seed: 27);
        SagaMissionScene scene = Load(world, Mission(SagaMissionWinCondition.Kills, 50, i => i.SpawnEnemiesInOrder = true));
        var ids = new List<int>();
        // With the list 1, 3, 5 the first spawn raises the count to 1 and takes index 1, which is
        // car 3. The second takes index 2, car 5. The third wraps from 3 to index 0, car 1.
        foreach (float x in new[] { -60f, 60f, 160f })
            ids.Add(scene.SpawnSagaEnemy(new Vector2(x, 40f), false, null)!.id);
        // Each trigger spawn counts first: its car is the list's entry after the count so far.
        Assert.Equal([3, 5, 1], ids);
    }

    [Fact]
    public void The_spawner_brings_the_lists_cars_in_order()
    {
        using var world = new ClassicWorld(seed: 28);
        var spawned = new List<int>();
        // Enemies drive as player 2, so the filter leaves the player's own car out of the list.
        CarAddedEventHandler onAdded = car => { if (car.Player == 2) spawned.Add(car.id); };
        SagaMissionScene scene = Load(world, Mission(SagaMissionWinCondition.Kills, 50, i =>
        {
            i.SpawnEnemiesInOrder = true;
            i.EnemyAmount = 5;
            i.EnemySpawnInterval = 0.3f;
            i.EnemyHitPoints = 10;
        }));
        // The spawner waits a moment after the start screen: everything from here on is its.
        BaseScene.CarAdded += onAdded;
        // The event is static and would outlive this test, so the handler is removed even when an
        // assertion fails.
        try
        {
            world.WaitUntil(() => scene.EnemiesSpawned >= 5, 60 * 10, "five enemies");
            // One more second is over three times the spawn interval of 0.3, long enough for a
            // sixth enemy to show up if the amount were not respected.
            world.Host.StepSeconds(1);
            Assert.Equal(5, scene.EnemiesSpawned);
            // Unlike a trigger spawn, the spawner begins with the first entry of the list, then
            // wraps after the third.
            Assert.Equal([1, 3, 5, 1, 3], spawned);
        }
        finally
        {
            BaseScene.CarAdded -= onAdded;
        }
    }

    /// <summary>
    /// A scale of 1.04 is within 0.05 of normal, so gravity stays at -150. A scale of 1.06 is
    /// beyond it and gives -150 * 1.06 = -159.
    /// </summary>
    [Theory]
    [InlineData(1.04f, -150f)]
    [InlineData(1.06f, -159f)]
    public void Gravity_changes_only_beyond_five_hundredths(float scale, float expected)
    {
        using var world = new ClassicWorld(seed: 29);
        SagaMissionScene scene = Load(world, Mission(SagaMissionWinCondition.Kills, 5, i => i.GravityScale = scale));
        Assert.Equal(expected, scene.MissionGravity.Y, 3);
        // The scene's figure alone would not move anything, so the physics simulation has to carry
        // the same value.
        Assert.Equal(expected, Qv.Engine.Physics.PhysicsSystem.Of(world.World).Simulation.Gravity.Y, 3);
    }

    [Fact]
    public void The_boss_spawn_climbs_over_the_arena_but_gives_up_high_above_a_closed_one()
    {
        using var world = new ClassicWorld(seed: 31);
        SagaMissionScene scene = Load(world, Mission(SagaMissionWinCondition.Kills, 5));
        Vector2 start = new(400f, 0f);
        // Nothing is in the way here, so the result is just the 10 units that are added above the
        // place found.
        Assert.Equal(start + new Vector2(0f, 10f), scene.AdjustSpawnPositionForBoss(start));

        Qv.Engine.Scenes.SceneObject roof = world.World.CreateObject("Roof");
        roof.Tag = "Level";
        roof.Transform.Position = new Vector2(400f, 5000f);
        // The box is 10400 high around y = 5000, so it reaches from -200 to 10200 and encloses the
        // starting point.
        roof.AddComponent<Qv.Engine.Physics.BoxCollider>().Size = new Vector2(80f, 10400f);
        world.Host.StepFrames(2);
        Vector2 top = scene.AdjustSpawnPositionForBoss(start);
        // The search climbs in steps of 10 up to its limit and then adds the usual 10, so it ends
        // even where no free place is found.
        Assert.Equal(start.Y + 10f * SagaMissionScene.BossSpawnClimbLimit + 10f, top.Y, 3);
    }

    [Fact]
    public void The_result_screen_shows_the_saga_car_changes_it_for_the_next_attempt_and_replays_without_the_start_screen()
    {
        using var world = new ClassicWorld(seed: 27);
        SagaMissionScene scene = Load(world, Mission(SagaMissionWinCondition.Kills, 5));
        var hud = (SagaMissionUI)scene.Hud!;
        Assert.False(hud.PodiumShown);
        // The screen is opened directly as a loss, so no attempt has to be lost first; the false
        // is what selects the lose bar.
        hud.ShowRetryScreen(scene, false, 0f);
        world.Host.StepFrame();
        // The podium films the car the match plays, the lose bar holds the replay.
        Assert.True(hud.PodiumShown);
        Assert.Equal(1, hud.PodiumCar);
        Assert.True(hud.LoseBarShown);
        Assert.False(hud.WinBarShown);

        // The change: the picker opens over everything, the pick becomes the saga deck and the match's car.
        hud.OpenCarSelection();
        Assert.True(hud.CarSelectionShown);
        // Picks a car the player owns other than car 1, which Load put in the match, so the change
        // can be seen. The inventory uses its own id type, hence the conversion from the content
        // number.
        Assert.False(hud.PodiumShown);
        CarContentInfoScriptable other = ResourceManagerMono.Instance!.CarContentInfoArray
            .First(c => c != null && c.ID != 1 && world.Player.Inventory.IsCarUnlocked(LogicCarId.FromContentNumber(c.ID)))!;
        int owned = other.ID;
        hud.SelectNewCar(other, 0, 1);
        Assert.False(hud.CarSelectionShown);
        // The choice has to reach two places: the saved saga deck and the settings from which the
        // next attempt takes its car.
        Assert.Equal([LogicCarId.FromContentNumber(owned)], world.Player.GameModes.GetBattleDeck(LogicGameMode.SagaMap));
        Assert.Equal([owned], world.Settings.GetP1Cars());
        Assert.True(hud.PodiumShown);
        Assert.Equal(owned, hud.PodiumCar);

        // A car the player does not own is refused: deck and match keep their car, the picker closes all the same.
        int locked = ResourceManagerMono.Instance.CarContentInfoArray.First(c => c != null && !world.Player.Inventory.IsCarUnlocked(LogicCarId.FromContentNumber(c.ID)))!.ID;
        hud.OpenCarSelection();
        hud.SelectNewCar(ResourceManagerMono.Instance.GetCarContentInfo(locked), 0, 1);
        Assert.False(hud.CarSelectionShown);
        Assert.Equal([owned], world.Settings.GetP1Cars());

        // The replay plays the mission again at once, with the new car and no start screen.
        hud.PlayReplay();
        // The old car can still be there for a while after the replay starts, so the wait asks for
        // a living car with the new id.
        world.WaitUntil(() => scene.PlayerCar is { IsDestroyed: false } car && car.id == owned, 600, "the replay's car");
        Assert.False(hud.StartScreenShown);
        Assert.Equal(SagaMissionState.Running, scene.State);
        Assert.False(hud.PodiumShown);
    }

    [Fact]
    public void A_power_up_without_a_free_spawn_position_is_skipped()
    {
        using var world = new ClassicWorld(seed: 32);
        SagaMissionScene scene = Load(world, Mission(SagaMissionWinCondition.Kills, 5));
        // With no positions left, the spawn must return without an error and without adding a
        // child to the arena.
        scene.Level!.GetAllSpawnPositions().Clear();
        int before = scene.Level.Transform.ChildCount;
        scene.SpawnRandomPowerUp();
        Assert.Equal(before, scene.Level.Transform.ChildCount);
    }

    /// <summary>
    /// Half of 7 rounds down to 3. Half of 3 would be 1, so the minimum of 2 applies. With 1 or 0
    /// positions the minimum gives way to the number there is.
    /// </summary>
    [Theory]
    [InlineData(3, 2)]
    [InlineData(7, 3)]
    [InlineData(1, 1)]
    [InlineData(0, 0)]
    public void Mission_props_take_half_the_valid_positions_but_at_least_two(int positions, int props) =>
        Assert.Equal(props, SagaMissionScene.MissionPropCount(positions));

    /// <summary>
    /// The start is the delay less the smallest delay plus the override: 45 - 30 + 10 = 25, still
    /// 15 after the earliest one at 10. An override of -1 means none, and the delay of 45 stands.
    /// </summary>
    [Theory]
    [InlineData(30f, 30f, 10, 10f)]
    [InlineData(45f, 30f, 10, 25f)]
    [InlineData(45f, 30f, -1, 45f)]
    public void An_override_starts_the_earliest_sudden_death_then_and_keeps_the_spacing(float delay, float smallest, int overrideTime, float start) =>
        Assert.Equal(start, SagaMissionScene.SuddenDeathStart(delay, smallest, overrideTime));

    [Fact]
    public void A_first_win_records_the_clear_and_the_met_challenge_and_a_second_win_records_nothing_new()
    {
        using var world = new ClassicWorld(seed: 30);
        PlayerSagaEvent run = world.Player.Events.CurrentSagaMap() ?? throw new InvalidOperationException("no saga event runs");
        UserStateManager users = UserStateManager.Require();
        // Accomplishments are recorded against a running saga event, so the run is started first
        // and then the mission on its start node. The dry run confirms that the mission is allowed
        // before it is executed.
        Assert.NotNull(users.ExecuteAction(new PlayerStartSagaMapRun()));
        LogicSagaMapNodeId node = world.Player.GameConfig.SagaMapInfos[run.SagaMapId!].StartNode!;
        Assert.True(users.DryExecuteAction(new PlayerStartSagaMapMission(node)));
        users.ExecuteAction(new PlayerStartSagaMapMission(node));
        int medals = run.Medals;

        // One kill wins the mission but misses the challenge of 5 kills, so the win brings two
        // medals: the clear and the time challenge.
        SagaMissionScene scene = Load(world, Mission(SagaMissionWinCondition.Kills, 1, i => i.ChallengeDaredevil = new SagaMissionInfo.Challenge { ChallengeKills = 5 }));
        Kill(scene, scene.SpawnSagaEnemy(new Vector2(60f, 40f), false, null)!);
        world.Host.StepFrame();
        Assert.True(scene.PlayerWon);
        Assert.Equal([PlayerSagaMapChallengeType.ClearLevel, PlayerSagaMapChallengeType.CrowdFavorite], scene.NewAccomplishments);
        // The medal count is read a few frames after the win, and through the event looked up
        // anew.
        world.Host.StepFrames(5);
        Assert.Equal(medals + 2, world.Player.Events.CurrentSagaMap()!.Medals);

        world.WaitUntil(() => scene.VictoryShown, 60 * 10, "the victory sequence");
        ((SagaMissionUI)scene.Hud!).RetryPressed();
        world.WaitUntil(() => scene.State == SagaMissionState.NotStarted || ((SagaMissionUI)scene.Hud!).StartScreenShown, 120, "the retry");
        ((SagaMissionUI)scene.Hud!).CloseStartMissionScreen();
        // The shield from Load was put on the first attempt's car, so the retry has to set it
        // again.
        scene.PlayerCar!.HelmetBehaviour!.SetImmunity(true, HelmetImmunitySource.Debug);
        Kill(scene, scene.SpawnSagaEnemy(new Vector2(60f, 40f), false, null)!);
        world.Host.StepFrame();
        Assert.True(scene.PlayerWon);
        Assert.Empty(scene.NewAccomplishments);
        world.Host.StepFrames(5);
        // The total is still two above the starting count, so repeating the same win adds nothing.
        Assert.Equal(medals + 2, world.Player.Events.CurrentSagaMap()!.Medals);
    }

    [Fact]
    public void The_start_screen_names_and_describes_its_three_medals_as_the_mission_popup_does()
    {
        using var world = new ClassicWorld(seed: 32);
        SagaMissionInfo info = Mission(SagaMissionWinCondition.Kills, 2);
        Load(world, info);
        var medals = new List<SagaMedalView>();
        // Load has already closed the start screen, so inactive medal views have to be included in
        // the search.
        world.World.FindComponents(medals, includeInactive: true);
        Assert.Equal(3, medals.Count);
        foreach (SagaMedalView medal in medals)
        {
            (string title, string goal) = medal.Medal switch
            {
                PlayerSagaMapChallengeType.ClearLevel => ("win_condition", SagaMapNode.WinConditionText(info)),
                PlayerSagaMapChallengeType.CrowdFavorite => ("crowd_favourite", SagaMedalGoal.ChallengeDescription(info.ChallengeCrowdFavorite!, info)),
                _ => ("daredevils_challenge", SagaMedalGoal.ChallengeDescription(info.ChallengeDaredevil!, info)),
            };
            Assert.Equal(SagaMapNode.Localized(title), medal.Name);
            Assert.Equal(goal, medal.Goal);
            Assert.NotEqual("", goal);
        }
    }

    [Fact]
    public void Leaving_the_window_pauses_a_played_mission_but_not_the_self_playing_result_demo()
    {
        using var world = new ClassicWorld(seed: 31);
        SagaMissionScene scene = Load(world, Mission(SagaMissionWinCondition.Kills, 2));
        var hud = (SagaMissionUI)scene.Hud!;
        world.Keys.WindowFocused = false;
        world.Host.StepFrames(2);
        Assert.True(scene.Paused);
        Assert.Equal(Qv.Client.UI.UIBuild.Text("saga_paused"), hud.ResultTitleText);
        // Focus is given back before the demo loads, so that taking it away there is a new loss of
        // focus and not the old one carried over.
        world.Keys.WindowFocused = true;
        world.Host.StepFrames(2);

        world.World.LoadScene(SagaMissionScreens.ResultDemoSceneName);
        world.WaitUntilLoaded(() => BaseScene.instance is SagaMissionScene { Hud: SagaMissionUI { WinBarShown: true } }, "the result demo's win screen");
        // The demo runs in a scene of its own, so the scene and the HUD from before must be
        // replaced before anything is checked.
        scene = (SagaMissionScene)BaseScene.instance!;
        hud = (SagaMissionUI)scene.Hud!;
        world.Keys.WindowFocused = false;
        world.Host.StepFrames(3);
        // The demo plays by itself, so losing focus must neither pause it nor replace the win
        // title with the pause title.
        Assert.False(scene.Paused);
        Assert.Equal(Qv.Client.UI.UIBuild.Text("saga_mission_won"), hud.ResultTitleText);
        Assert.True(hud.WinBarShown);
    }
}
