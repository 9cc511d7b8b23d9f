/*
 * Plays king of the hill in a headless ClassicWorld and checks scoring, the game's end, spawning,
 * missions, the play reward and where a quest banner rests. LoadKoth is the shared way in: it
 * writes the match settings, sets or clears the mission, loads the scene and dismisses the
 * tutorial, in that order. Tests then mostly report head hits straight to KothScene.HelmetHit
 * instead of steering cars into each other, and step frames so that the scene and its UI react
 * before the assertions. The mission lives in MissionManager, outside the scene, so tests here
 * that set one clear it in a finally block.
 */
using System.Numerics;
using System.Reflection;
using Qv.Client.App;
using Qv.Client.App.Missions;
using Qv.Client.Car;
using Qv.Client.Match;
using Qv.Client.Modes.Koth;
using Qv.Client.Screens.Koth;
using Qv.Shared.Config;

namespace Qv.Client.Tests.Modes.Koth;

/// <summary>King of the hill played headless: smashed heads score, the player's head ends it, the best is the model's.</summary>
public sealed class KothMatchTests
{
    const int Arena = 1;

    /// <summary>
    /// Returns a running match with at least two cars, the tutorial dismissed and player 1's helmet
    /// immune. Other test classes start from it too, so a changed default here reaches them. A null
    /// mission is an explicit reset to an ordinary game, not a skipped step.
    /// </summary>
    internal static KothScene LoadKoth(ClassicWorld world, int arena = Arena, bool p1Ai = false, RuntimeMission? mission = null)
    {
        world.Store.SetInt(Qv.Client.Screens.Classic.ArcadeMenu.OfflineTutorialKey, 1);
        world.World.LoadScene(Qv.Client.Screens.MenuScene.Name);
        world.Host.StepFrames(2);
        MatchSettings settings = world.Settings;
        // The defaults go in first, so that they cannot overwrite the explicit choices that
        // follow.
        settings.SetDefaultStatSettings(GameMode.Koth);
        settings.gameMode = GameMode.Koth;
        settings.gameModeName = "KOTH";
        settings.SetP1Cars([1]);
        settings.SetP2Cars([0]);
        settings.p1Helmet = 1;
        settings.p2Helmet = 0;
        settings.p1AIOn = p1Ai;
        settings.p2AIOn = true;
        settings.useMultipleCars = false;
        settings.level = arena;
        settings.ClassicModePowerUpsEnabled = false;
        settings.demoMode = false;
        SetMission(mission);
        world.World.LoadScene(GameScene.Name);
        // The type pattern also rejects a null or different BaseScene.instance, so the cast
        // further down holds once this wait ends.
        world.WaitUntilLoaded(() => BaseScene.instance is KothScene { cars.Count: >= 2 } && world.World.FindComponent<GameUI>() != null, "the king-of-the-hill match loading");
        world.Host.StepFrames(2);
        world.Ui.OnTutorialButtonClick();
        var scene = (KothScene)BaseScene.instance!;
        // The computer's cars would end the round on their own time; the tests decide when the player is hit.
        scene.GetPlayerCar(1)!.HelmetBehaviour!.SetImmunity(true, HelmetImmunitySource.Mission);
        return scene;
    }

    internal static void SetMission(RuntimeMission? mission)
    {
        if (mission == null)
            MissionManager.Require().SetNoMission();
        else
            MissionManager.Require().SetUp(mission);
    }

    /// <summary>
    /// First throws when no enemy is on the field, so callers wait for one beforehand.
    /// </summary>
    static CarBehavior Enemy(KothScene scene) => scene.cars.First(c => c.Player == 2);

    /// <summary>
    /// Scores one point without a collision: waits until an enemy with a helmet is in play and no
    /// round change is under way, reports its head as hit, then steps one frame so the result can
    /// be read.
    /// </summary>
    static void SmashEnemy(ClassicWorld world, KothScene scene)
    {
        world.WaitUntil(() => scene.cars.Any(c => c.Player == 2 && c.HelmetBehaviour != null) && !scene.roundOver, 900, "an enemy in play");
        CarBehavior enemy = Enemy(scene);
        scene.HelmetHit(2, true, enemy.HelmetBehaviour!.Object);
        world.Host.StepFrame();
    }

    [Fact]
    public void Smashed_heads_score_hold_off_the_sudden_death_and_the_players_head_ends_the_game_storing_the_best_through_the_model()
    {
        using var world = new ClassicWorld(seed: 11);
        KothScene scene = LoadKoth(world);
        KothModeUI ui = world.World.FindComponent<KothModeUI>()!;
        // Read after loading, so the later before + 1 shows what was added from this point on.
        int before = world.Player.GameModes.GetGameModeGamesPlayedCount(LogicGameMode.KOTH);
        for (int i = 1; i <= 3; i++)
        {
            SmashEnemy(world, scene);
            // The one frame stepped by SmashEnemy must be enough for the point to reach both the
            // scene's score and the panel.
            Assert.Equal(i, scene.score);
            Assert.Equal(i, ui.CurrentScore);
            // Each smash puts the sudden death five seconds off.
            Assert.InRange(scene.SuddenDeathTimer, 4.8f, 5f);
        }
        CarBehavior player = scene.GetPlayerCar(1)!;
        // Calling the scene directly gets past the immunity set in LoadKoth, so this hit counts
        // although the helmet still has it.
        scene.HelmetHit(1, false, player.HelmetBehaviour!.Object);
        world.WaitUntil(() => scene.GameOver, 30, "the game ending at the player's head");
        world.Host.StepFrames(5);
        Assert.Equal(3, world.Player.GameModes.KothHighscores![LogicArenaId.FromContentNumber(Arena)]);
        Assert.Equal(before + 1, world.Player.GameModes.GetGameModeGamesPlayedCount(LogicGameMode.KOTH));
        Assert.Equal(3, GameManager.Require().GetKothHighScoreForLevel(Arena));
        // A lower best is refused by the model's rule: the client never writes it alone.
        GameManager.Require().SetKothHighScoreForLevel(Arena, 2);
        Assert.Equal(3, GameManager.Require().GetKothHighScoreForLevel(Arena));
    }

    [Fact]
    public void A_player_hit_before_scoring_starts_a_new_round_without_the_end()
    {
        using var world = new ClassicWorld(seed: 12);
        KothScene scene = LoadKoth(world);
        world.WaitUntil(() => scene.cars.Count >= 2, 300, "an enemy");
        int before = world.Player.GameModes.GetGameModeGamesPlayedCount(LogicGameMode.KOTH);
        // The enemy takes a moment to reach the player's head.
        world.Host.StepFrames(60);
        scene.HelmetHit(1, false, scene.GetPlayerCar(1)!.HelmetBehaviour!.Object);
        world.Host.StepFrame();
        // At score 0 the hit closes the round but not the game, unlike the hit after three smashes
        // in the test above.
        Assert.True(scene.roundOver);
        Assert.False(scene.GameOver);
        world.WaitUntil(() => !scene.roundOver, 900, "the next round");
        // The attempt still counts as a game played, although GameOver was not set.
        Assert.Equal(before + 1, world.Player.GameModes.GetGameModeGamesPlayedCount(LogicGameMode.KOTH));
        // No stored best can show as a null dictionary or as a missing arena key; the ?? false
        // covers the null.
        Assert.False(world.Player.GameModes.KothHighscores?.ContainsKey(LogicArenaId.FromContentNumber(Arena)) ?? false);
    }

    [Fact]
    public void Enemies_keep_arriving_at_the_spawn_interval()
    {
        using var world = new ClassicWorld(seed: 13);
        KothScene scene = LoadKoth(world);
        // One enemy comes with the match itself, so the wait below needs just two further
        // arrivals.
        Assert.Equal(1, scene.EnemiesSpawned);
        world.WaitUntil(() => scene.EnemiesSpawned >= 3, 60 * 8, "three enemies");
    }

    [Fact]
    public void A_mission_tunes_the_interval_the_cap_and_the_kill_target()
    {
        using var world = new ClassicWorld(seed: 14);
        // A pool of one car makes the drawn id predictable: every enemy must be car 5. The cap of
        // 3 lies above the target of 2, so there are enough heads to reach the end.
        var mission = new RuntimeMission { GameMode = GameMode.Koth, SpawnInterval = 0.5f, SpawnEnemies = 3, ScoreToEndGame = 2, CarPoolP2 = [5], MissionName = "m" };
        try
        {
            KothScene scene = LoadKoth(world, mission: mission);
            Assert.Equal(0.5f, scene._defaultSpawnTimer);
            world.WaitUntil(() => scene.EnemiesSpawned >= 3, 60 * 4, "three enemies at half-second intervals");
            // Three seconds hold six intervals of 0.5 s, so without the cap the count would climb
            // past 3.
            world.Host.StepSeconds(3);
            Assert.Equal(3, scene.EnemiesSpawned);
            Assert.All(scene.cars.Where(c => c.Player == 2), c => Assert.Equal(5, c.id));
            // Enemies may smash one another too: every enemy head counts, and the game ends at the target.
            while (!scene.GameOver)
            {
                // Also keeps the loop finite: if the game failed to end at 2, this would fail
                // instead of smashing on.
                Assert.True(scene.score < 2, $"the game went on at score {scene.score}");
                SmashEnemy(world, scene);
            }
            Assert.Equal(2, scene.score);
            Assert.Equal(2, scene.MissionKothScore);
        }
        finally
        {
            // Runs before the world is disposed, since world is declared outside the try, and also
            // when an assertion throws.
            SetMission(null);
        }
    }

    [Fact]
    public void An_in_order_mission_summons_its_pool_in_order_and_an_empty_pool_falls_back_to_the_catalogue()
    {
        using var world = new ClassicWorld(seed: 15);
        try
        {
            KothScene scene = LoadKoth(world, mission: new RuntimeMission { GameMode = GameMode.Koth, SpawnInterval = 1f, CarPoolP2 = [5, 7], HelmetPoolP2 = [2, 3], SummonP2CarsAndHelmetsInOrder = true });
            // One enemy has already come in during loading, so the second entry of each pool is
            // due: 7 from [5, 7] and 3 from [2, 3]. Asking again must give the same pair, not wrap
            // round to 5 and 2.
            Assert.Equal((7, 3), (scene.GetEnemyCar(), scene.GetEnemyHelmet()));
            Assert.Equal((7, 3), (scene.GetEnemyCar(), scene.GetEnemyHelmet()));
            // Swapped in without reloading the scene: the getters have to follow the manager's
            // current mission. Its pools are left unset.
            SetMission(new RuntimeMission { GameMode = GameMode.Koth, SpawnInterval = 1f, SummonP2CarsAndHelmetsInOrder = true });
            Assert.Equal((0, 0), (scene.GetEnemyCar(), scene.GetEnemyHelmet()));
        }
        finally
        {
            SetMission(null);
        }
    }

    [Fact]
    public void An_enemy_due_where_the_player_stands_comes_at_a_free_point()
    {
        using var world = new ClassicWorld(seed: 16);
        KothScene scene = LoadKoth(world);
        CarBehavior player = scene.GetPlayerCar(1)!;
        // ToList takes a snapshot, because removing cars while enumerating scene.cars could break
        // the enumeration. With the enemies gone, the player is what blocks the spawn point.
        foreach (CarBehavior enemy in scene.cars.Where(c => c.Player == 2).ToList())
            scene.RemoveCarImmediately(enemy.Object);
        world.Host.StepFrame();
        Vector2 p2 = scene.Level!.SpawnPositionP2;
        player.Body!.Teleport(p2, 0f);
        world.Host.StepFrames(2);
        // The method is not public and is found by its name as a string, so renaming it breaks
        // this test at run time, not at compile time.
        MethodInfo spawnAt = typeof(KothScene).GetMethod("SpawnEnemyAt", BindingFlags.NonPublic | BindingFlags.Instance)!;
        var spawned = (CarBehavior?)spawnAt.Invoke(scene, [p2]);
        Assert.NotNull(spawned);
        // Measured from where the body is now, as the player may have moved in the frames since
        // the teleport.
        Assert.True(Vector2.Distance(spawned!.Transform.Position, player.Body.Position) > 40f);
    }
}

/// <summary>The mode's play reward at the end of a game that reached its threshold.</summary>
public sealed class KothRewardTests
{
    [Fact]
    public void The_play_reward_is_paid_once_when_the_score_reaches_the_threshold()
    {
        using var world = new ClassicWorld(seed: 21);
        KothScene scene = KothMatchTests.LoadKoth(world);
        KothModeUI ui = world.World.FindComponent<KothModeUI>()!;
        int threshold = world.Player.GameConfig.GameModePlayRewardInfos[LogicGameMode.KOTH].RewardThreshold;
        // Keeps threshold - 1, the first game's target, from being negative.
        Assert.True(threshold > 0);
        // Plays one game to its end: smashes enemies until the score reaches target, then has the
        // player hit. It continues from the current scene state, so a further game needs Retry
        // first.
        void PlayTo(int target)
        {
            while (scene.score < target)
            {
                // The car is looked up afresh on each pass and may be absent for a while, hence
                // the null-conditional calls.
                scene.GetPlayerCar(1)?.HelmetBehaviour?.SetImmunity(true, HelmetImmunitySource.Mission);
                world.WaitUntil(() => scene.cars.Any(c => c.Player == 2 && c.HelmetBehaviour != null) && !scene.roundOver, 900,
                    $"an enemy in play (score {scene.score}, round over {scene.roundOver}, game over {scene.GameOver}, cars {scene.cars.Count}, spawned {scene.EnemiesSpawned}, free {scene.Level?.GetFreeMinionSpawnPositions().Count}, player {scene.GetPlayerCar(1)?.Body?.Position}, sd {scene.SuddenDeathTimer})");
                CarBehavior enemy = scene.cars.First(c => c.Player == 2);
                scene.HelmetHit(2, true, enemy.HelmetBehaviour!.Object);
                world.Host.StepFrame();
            }
            CarBehavior player = scene.GetPlayerCar(1)!;
            player.HelmetBehaviour!.SetImmunity(false, HelmetImmunitySource.Mission);
            scene.HelmetHit(1, false, player.HelmetBehaviour.Object);
            world.WaitUntil(() => scene.GameOver, 30, "the game's end");
            world.Host.StepFrames(3);
        }

        // Below the threshold: nothing is paid.
        PlayTo(threshold - 1);
        Assert.Equal(0, ui.RewardsPaid);
        // Epoch stands for a reward not yet collected, so the time must still be there after an
        // unpaid game.
        Assert.Equal(Qv.Shared.Values.MetaTime.Epoch, world.Player.GameModes.GetGameModePlayRewardLastCollectedTime(LogicGameMode.KOTH));

        scene.Retry();
        // PlayTo lifted the immunity to end the previous game, so it has to be set again before
        // frames run.
        scene.GetPlayerCar(1)!.HelmetBehaviour!.SetImmunity(true, HelmetImmunitySource.Mission);
        world.Host.StepFrames(3);
        PlayTo(threshold);
        Assert.Equal(1, ui.RewardsPaid);
        Assert.NotEqual(Qv.Shared.Values.MetaTime.Epoch, world.Player.GameModes.GetGameModePlayRewardLastCollectedTime(LogicGameMode.KOTH));

        // Within the reward's cooldown the next game at the threshold pays no second reward.
        scene.Retry();
        scene.GetPlayerCar(1)!.HelmetBehaviour!.SetImmunity(true, HelmetImmunitySource.Mission);
        world.Host.StepFrames(3);
        PlayTo(threshold);
        // RewardsPaid adds up over the games on this panel, so staying at 1 means the third game
        // paid nothing.
        Assert.Equal(1, ui.RewardsPaid);
    }
}

/// <summary>Where the quest banner stands over a king-of-the-hill match.</summary>
public sealed class KothBannerPlaceTests
{
    // Screen pixels (y up) of a laid-out rectangle, so rectangles of different canvases compare.
    static Qv.Engine.Rendering.Rect OnScreen(Qv.Engine.Scenes.SceneObject o)
    {
        // The layout rectangle is in canvas units; multiplying by the canvas scale gives pixels.
        // At scale 2, x 100 and width 50 become 200 and 100.
        Qv.Engine.Rendering.Rect r = o.GetComponent<Qv.Engine.UI.RectLayout>()!.Rect;
        float s = o.GetComponentInParent<Qv.Engine.UI.Canvas>()!.ScaleFactor;
        return new Qv.Engine.Rendering.Rect(r.X * s, r.Y * s, r.Width * s, r.Height * s);
    }

    /// <summary>
    /// A gap on one side is enough. Half a pixel of overlap is tolerated: with a ending at x 100, b
    /// may start at 99.5 but not at 99.
    /// </summary>
    static bool Apart(Qv.Engine.Rendering.Rect a, Qv.Engine.Rendering.Rect b) =>
        a.X + a.Width <= b.X + 0.5f || b.X + b.Width <= a.X + 0.5f || a.Y + a.Height <= b.Y + 0.5f || b.Y + b.Height <= a.Y + 0.5f;

    [Fact]
    public void A_quest_banner_rests_clear_of_the_score_panel_its_objective_and_the_pause_button()
    {
        using var world = new ClassicWorld(seed: 5);
        KothMatchTests.LoadKoth(world);
        KothModeUI ui = world.World.FindComponent<KothModeUI>()!;
        var dialogs = Qv.Client.UI.QVDialogManager.Instance!;
        Qv.Client.UI.QVBanner banner = dialogs.CreateBanner(Qv.Client.UI.QVDialogManager.QVBannerType.QuestProgressBanner)!;
        dialogs.QueueBanner(banner);
        // Nothing else may be queued ahead, or the timing below would measure another banner.
        Assert.Same(banner, dialogs.GetCurrentBanner);
        // Past the slide-in, inside the time it stays.
        world.Host.StepSeconds(banner.OpenAnimationLength + 0.3);
        Assert.True(banner.Object.ActiveInHierarchy);
        // Zero is the resting offset, so the slide has finished and the rectangle measured next is
        // final.
        Assert.Equal(0f, banner.RectTransform.AnchoredPosition.Y);

        Qv.Engine.Rendering.Rect shown = OnScreen(banner.Object);
        var neighbours = new List<(string Name, Qv.Engine.Scenes.SceneObject Object)>
        {
            ("score panel", ui.Object),
            ("objective", ui.Object.Transform.Find("Objective")!.Object),
            ("pause button", world.World.FindComponent<GameUI>()!.pauseButton!),
        };
        foreach ((string name, Qv.Engine.Scenes.SceneObject o) in neighbours)
        {
            // A hidden neighbour would make the clearance check meaningless, so each must be
            // showing.
            Assert.True(o.ActiveInHierarchy, name);
            Assert.True(Apart(shown, OnScreen(o)), $"the banner {shown} covers the {name} at {OnScreen(o)}");
        }
        // Still a banner at the top of the screen, over the arena's sky rather than the play.
        float screenHeight = world.Screen.ScreenHeight;
        // With y up, Y + Height is the top edge: on a screen 1000 high it must lie from 600 to
        // 1000.
        Assert.InRange(shown.Y + shown.Height, screenHeight * 0.6f, screenHeight);
    }
}
