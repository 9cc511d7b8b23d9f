using System.Numerics;
using Qv.Client.App;
using Qv.Client.Car;
using Qv.Client.Match;
using Qv.Client.Modes.Classic;
using Qv.Client.Tests.Content;
using Qv.Engine.Input;
using Qv.Engine.Scenes;
using Qv.Shared.Actions;
using Qv.Shared.Config;
using Qv.Shared.Model;

namespace Qv.Client.Tests.Modes;

public sealed class ClassicMatchTests
{
    // The winner's points count 1 to 5, each point ends its round, the fifth ends the match, and
    // every round but the last is followed by a new one.
    [Fact]
    public void A_match_of_two_computer_drivers_ends_when_one_side_reaches_five()
    {
        using var world = new ClassicWorld(seed: 3);
        // A cave arena: on the deadly level types two computer drivers never back off and keep tying.
        world.LoadMatch(5, 19, p1Ai: true, p2Ai: true, arena: 21);
        using var log = new EventLog();
        world.Ui.OnTutorialButtonClick();

        Assert.True(world.StepUntil(() => log.Entries.Contains(nameof(GameStateEvent.GameEnded)), 60 * 60 * 8),
            "the match did not end: " + string.Join(", ", log.Entries));

        ClassicScene scene = world.Scene;
        Assert.True(scene.p1Score == 5 ^ scene.p2Score == 5, $"score {scene.p1Score}:{scene.p2Score}");
        Assert.Equal(nameof(GameStateEvent.GameStarted), log.Entries[0]);
        int winner = scene.p1Score == 5 ? 1 : 2;
        List<string> points = log.Entries.Where(e => e.StartsWith($"P{winner}:", StringComparison.Ordinal)).ToList();
        Assert.Equal(Enumerable.Range(1, 5).Select(n => $"P{winner}:{n}" + (n == 5 ? " won" : "")), points);
        // Each point is followed by the end of its round; the last round ends the match.
        int last = log.Entries.LastIndexOf(points[^1]);
        Assert.Equal([nameof(GameStateEvent.RoundEnded), nameof(GameStateEvent.GameEnded)], log.Entries.Skip(last + 1).Take(2));
        Assert.Equal(log.Entries.Count(e => e.StartsWith('P')), log.Entries.Count(e => e == nameof(GameStateEvent.RoundEnded)));
        Assert.DoesNotContain(nameof(GameStateEvent.RoundStarted), log.Entries.Skip(last));
        Assert.True(world.Ui.panelGameOverMenu!.ActiveSelf);
    }

    // The match scene opened with no lobby before it (straight from the command line) finds both car
    // lists empty: each side gets a random car and the match plays.
    [Fact]
    public void The_match_scene_opened_on_its_own_plays_with_a_random_car_on_each_side()
    {
        using var world = new ClassicWorld(seed: 4);
        world.World.LoadScene(GameScene.Name);
        Assert.True(world.StepUntilLoaded(() => BaseScene.instance is ClassicScene { cars.Count: 2 } && world.World.FindComponent<GameUI>() != null),
            "the classic match did not start");
        Assert.Empty(world.Settings.GetP2Cars());
        ClassicScene scene = world.Scene;
        Assert.NotNull(scene.GetPlayerCar(1));
        Assert.NotNull(scene.GetPlayerCar(2));
        using var log = new EventLog();
        world.Ui.OnTutorialButtonClick();
        world.HitHeadEachRound(loser: 2, points: 1);
        Assert.Contains("P1:1", log.Entries);
    }

    // A tie scores nothing and the round starts again with both players' cars.
    [Fact]
    public void Both_heads_hit_in_one_frame_is_a_tie_that_restarts_the_round()
    {
        using var world = new ClassicWorld(seed: 5);
        world.LoadMatch(19, 5, p1Ai: false, p2Ai: true);
        world.Ui.OnTutorialButtonClick();
        world.Host.StepFrames(5);
        using var log = new EventLog();
        int skill = world.Player.Avatar.PlayerSkill;
        ClassicScene scene = world.Scene;

        scene.HelmetHit(1, false, scene.GetPlayerCar(1)!.Helmet!.Object);
        scene.HelmetHit(2, true, scene.GetPlayerCar(2)!.Helmet!.Object);
        world.Host.StepFrame();

        Assert.Equal(["P0:0", nameof(GameStateEvent.RoundEnded)], log.Entries);
        Assert.Equal((0, 0), (scene.p1Score, scene.p2Score));
        Assert.Equal(skill, world.Player.Avatar.PlayerSkill);
        Assert.True(world.StepUntil(() => log.Entries.Contains(nameof(GameStateEvent.RoundStarted)), 60 * 10));
        world.Host.StepFrame();
        Assert.Equal(2, scene.cars.Count);
    }

    // The blue car is driven by the same virtual axis the drive buttons write, straight at a red car
    // parked on its roof: its head touching the blue car is the point.
    [Fact]
    public void A_scripted_human_driver_scores_by_hitting_the_other_head()
    {
        using var world = new ClassicWorld(seed: 2);
        world.LoadMatch(19, 19, p1Ai: false, p2Ai: false);
        world.Ui.OnTutorialButtonClick();
        using var log = new EventLog();
        ClassicScene scene = world.Scene;
        CarBehavior red = scene.GetPlayerCar(2)!;
        CarBehavior blue = scene.GetPlayerCar(1)!;
        Assert.IsType<HumanController>(blue.GetController());

        world.Ui.OnBtnDownP1Right();
        Assert.True(world.StepUntil(() => log.Entries.Count > 0, 60 * 30), "nothing scored");
        world.Ui.OnBtnUpP1Right();

        Assert.StartsWith("P", log.Entries[0], StringComparison.Ordinal);
        Assert.NotEqual((0, 0), (scene.p1Score, scene.p2Score));
        _ = red;
    }

    public static TheoryData<bool, bool> Outcomes => new() { { true, true }, { true, false }, { false, true }, { false, false } };

    // Against the computer: coins by the remote setting (also 0), +5 or -5 skill a point, one game played; experience is not kept.
    [Theory]
    [MemberData(nameof(Outcomes))]
    public void The_end_of_a_match_against_the_computer_records_it_on_the_player(bool won, bool tutorialCompleted)
    {
        using var world = new ClassicWorld(seed: 7);
        RemoteSettingsManager remote = Remote(world);
        remote.P1WinBaseCoinReward = 40;
        remote.P1LossBaseCoinReward = 10;
        if (!tutorialCompleted)
            world.Player.Tutorial.SetTutorial(Qv.Shared.Model.LogicTutorialStep.InitialTutorial, 0);
        world.LoadMatch(19, 5, p1Ai: false, p2Ai: true);
        world.Ui.OnTutorialButtonClick();
        PlayerModel player = world.Player;
        // The start opens the match whose end the coins name.
        Assert.True(player.GameModes.TryGetOpenMatch(LogicGameMode.Classic1P, out _));
        int coins = player.Inventory.NumCoins;
        int skill = player.Avatar.PlayerSkill;
        int experience = player.Avatar.NumExperience;
        int played = player.GameModes.GetGameModeGamesPlayedCount(LogicGameMode.Classic1P);
        // The most the open match's end may pay, by its mode's row.
        int? bound = ClientGrantLimits.MaxCoins(ClientGrantLimits.MatchEndSource, player);
        ClassicScene scene = world.Scene;
        using var log = new EventLog();

        int loser = won ? 2 : 1;
        world.HitHeadEachRound(loser, maxFrames: 60 * 10, ai: loser == 2, driveSeconds: 1f);

        Assert.Contains(nameof(GameStateEvent.GameEnded), log.Entries);
        // The rules pay a match end's coins up to what the modes' play rewards give; beyond it they are held back, never sent.
        int paid = won ? 40 : 10;
        Assert.Equal(coins + (paid <= bound ? paid : 0), player.Inventory.NumCoins);
        Assert.Equal(Math.Clamp(skill + (won ? 25 : -25), 0, PlayerAvatar.MaxPlayerSkill), player.Avatar.PlayerSkill);
        Assert.Equal(experience, player.Avatar.NumExperience);
        Assert.Equal(played + 1, player.GameModes.GetGameModeGamesPlayedCount(LogicGameMode.Classic1P));
        Assert.Equal(won, PlayerDataManager.Instance!.wonClassic);
        Assert.Equal(won ? 40 : 10, PlayerDataManager.Instance.lastClassicReward);
    }

    [Fact]
    public void Two_people_count_a_two_player_game_and_leave_the_skill_alone()
    {
        using var world = new ClassicWorld(seed: 8);
        world.LoadMatch(19, 5, p1Ai: false, p2Ai: false);
        world.Ui.OnTutorialButtonClick();
        PlayerModel player = world.Player;
        int skill = player.Avatar.PlayerSkill;
        ClassicScene scene = world.Scene;
        world.HitHeadEachRound(loser: 1, maxFrames: 60 * 10, driveSeconds: 1f);
        Assert.True(world.Ui.panelGameOverMenu!.ActiveSelf);
        Assert.Equal(skill, player.Avatar.PlayerSkill);
        Assert.Equal(1, player.GameModes.GetGameModeGamesPlayedCount(LogicGameMode.Classic2P));
        Assert.Equal(0, player.GameModes.GetGameModeGamesPlayedCount(LogicGameMode.Classic1P));
    }

    static RemoteSettingsManager Remote(ClassicWorld world) =>
        RemoteSettingsManager.Instance ?? world.World.CreateObject("RemoteSettingsManager").AddComponent<RemoteSettingsManager>();

    // "Random" on both cards of the arcade: the lobby draws player 1's helmet from every helmet, the
    // match draws the rest; over many seeds the two sides never get the same car or the same helmet.
    [Fact]
    public void Random_on_both_sides_gives_the_two_sides_different_cars_and_helmets()
    {
        using var world = new ClassicWorld();
        world.LoadMatch(0, 0, p1Ai: false, p2Ai: false);
        var registry = Qv.Client.Content.ResourceManagerMono.Instance!;
        GameManager gman = GameManager.Instance!;
        var unlocked = world.Player.Inventory.UnlockedHelmets.Keys.Select(id => LegacyId.GetFor(id)).ToList();
        var p1Cars = new HashSet<int>();
        for (int seed = 1; seed <= 40; seed++)
        {
            Qv.Engine.GameRandom.InitState(seed);
            world.Settings.p1Helmet = registry.GetRandomHelmetID();
            world.Settings.p2Helmet = 0;
            world.Scene.RestartRound();
            int car1 = gman.GetActiveP1CarId(), car2 = gman.GetActiveP2CarId();
            Assert.NotEqual(0, car1);
            Assert.NotEqual(car1, car2);
            if (unlocked.Count > 1 || !unlocked.Contains(world.Settings.p1Helmet))
                Assert.NotEqual(gman._activeP1Helmet, gman._activeP2Helmet);
            p1Cars.Add(car1);
        }
        // Both cars are still drawn: player 1 does not always get the same one.
        Assert.True(p1Cars.Count > 1, "player 1 always drew the same car");
    }

    // Car 19 is the first battle's car and has no way to be got: it is never a random pick.
    [Fact]
    public void A_random_car_is_drawn_only_from_cars_that_can_be_got()
    {
        using var world = new ClassicWorld();
        world.LoadMatch(19, 5, p1Ai: false, p2Ai: true);
        var registry = Qv.Client.Content.ResourceManagerMono.Instance!;
        var first = registry.GetCarContentInfo(19)!;
        var other = registry.GetCarContentInfo(5)!;
        Assert.Equal(Qv.Client.Content.UnlockedBy.None, first.GameAvailibility);
        for (int i = 0; i < 40; i++)
            Assert.Same(other, world.Scene.GetRandomCarFromPool([first, other], 1));
        Assert.Null(world.Scene.GetRandomCarFromPool([first], 1));
    }

    // The overcharge streak: a strike burst where the car stands, then a trail on the car that blinks before it ends.
    [Fact]
    public void The_overcharge_streak_shows_its_strike_and_its_trail()
    {
        using var world = new ClassicWorld();
        world.LoadMatch(19, 5, p1Ai: true, p2Ai: true);
        world.Ui.OnTutorialButtonClick();
        ClassicScene scene = world.Scene;
        scene.StartRoutine(scene.doStreak(1, 3f));
        world.Host.StepFrame();
        Assert.NotNull(world.World.FindObject("SlowStrike")?.GetComponent<Qv.Engine.Rendering.ParticleSystem>());
        world.Host.StepSeconds(1f);
        Qv.Engine.Rendering.ParticleSystem? trail = world.World.FindObject("StreakEffect")?.GetComponent<Qv.Engine.Rendering.ParticleSystem>();
        Assert.NotNull(trail);
        Assert.True(trail!.IsPlaying);
        Assert.Same(scene.GetPlayerCar(1)!.Body!.Transform, trail.Object.Transform.Parent);
        // The trail glows steadily, then blinks through its last two seconds.
        Qv.Engine.Time.Animator glow = trail.Object.GetComponent<Qv.Engine.Time.Animator>()!;
        Assert.Equal("glow", glow.CurrentState);
        world.Host.StepSeconds(1f);
        Assert.Equal("blink", glow.CurrentState);
        Assert.True(trail.IsPlaying);
        world.Host.StepSeconds(2f);
        Assert.False(trail.IsPlaying);
        Assert.Null(world.World.FindObject("SlowStrike"));
    }

    // The match asks the session whether it is online: the play and win quests are looked at only then.
    [Fact]
    public void The_match_knows_it_is_online_from_the_session()
    {
        using var world = new ClassicWorld();
        world.LoadMatch(19, 5, p1Ai: false, p2Ai: true);
        Assert.True(OnlineManager.Instance!.IsConnected);
        using var log = new LogCapture();
        world.Scene.CheckPlayAndWinQuests(true, Qv.Shared.Config.LogicGameMode.Classic1P, true, true);
        Assert.Contains(log.Infos, line => line.Contains("Quest report PlayGame for car19 in Classic1P", StringComparison.Ordinal));
        Assert.Contains(log.Infos, line => line.Contains("Quest report WinGame for car19 in Classic1P", StringComparison.Ordinal));
    }
}

public sealed class ClassicQuestTests
{
    // A quest the shipped rows can build: win one classic match against the computer.
    static LogicBattlePassQuest WinClassic(SharedGameConfig config) =>
        new(QuestType.BattlePassDaily, config.QuestConditionInfos[LogicQuestConditionInfoId.FromString("cond_win")!],
            config.QuestConditionInfos[LogicQuestConditionInfoId.FromString("sec_none")!], LogicGameMode.Classic1P, null, null, null, 1, null, "classic_win", false, false);

    static void Settle(ClassicWorld world)
    {
        var context = UserStateManager.Instance!.PlayerContext!;
        int last = context.Journal.LastOperationIndex;
        Assert.True(world.StepUntil(() =>
        {
            Thread.Sleep(1);
            return context.Journal.ConfirmedOperationIndex >= last;
        }, 3000), "the server confirms");
        Assert.False(context.IsDesynchronized);
    }

    // The arcade's car card on a car, or on "random" (0) as it starts: a random car's match counts too.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_classic_match_won_completes_its_quest_alike_on_client_and_server_and_free_reports_give_nothing(bool randomCar)
    {
        using var world = new ClassicWorld(seed: 11);
        PlayerModel client = world.Player;
        PlayerModel server = OnlineManager.Instance!.OfflineServer!.PlayerModel!;
        foreach (PlayerModel side in new[] { client, server })
        {
            LogicBattlePassQuest added = WinClassic(side.GameConfig);
            side.Quests.DailyQuests!.Add(added.Id!, added);
        }
        LogicBattlePassQuest quest = client.Quests.DailyQuests![WinClassic(client.GameConfig).Id!];
        int car = LegacyId.GetFor(client.Inventory.UnlockedCars.Keys.First());
        UserStateManager users = UserStateManager.Instance!;

        // Before any match, a thousand reports are refused by the dry run and never sent.
        int operations = users.PlayerContext!.Journal.LastOperationIndex;
        for (int i = 0; i < 1000; i++)
            users.ReportQuestCondition(QuestCondition.WinGame, LogicCarId.FromContentNumber(car), LogicGameMode.Classic1P, 0);
        Assert.Equal(operations, users.PlayerContext.Journal.LastOperationIndex);
        Assert.Equal(0, quest.CurrentCompletions);

        using var cap = new LogCapture();
        world.LoadMatch(randomCar ? 0 : car, 5, p1Ai: false, p2Ai: true);
        world.Ui.OnTutorialButtonClick();
        using var log = new EventLog();
        ClassicScene scene = world.Scene;
        // Five rounds, each decided a little while after both cars are in play.
        for (int point = 0; point < 5; point++)
        {
            Assert.True(world.StepUntil(() => scene.cars.Count == 2 && !scene.roundOver, 60 * 10), "no round to play");
            world.Host.StepFrames(60 * 2);
            scene.HelmetHit(2, true, scene.GetPlayerCar(2)!.Helmet!.Object);
            world.Host.StepFrame();
        }
        Assert.Contains(nameof(GameStateEvent.GameEnded), log.Entries);
        Settle(world);

        Assert.True(1 == quest.CurrentCompletions, string.Join("\n", cap.Infos.Where(l => l.Contains("Quest report", StringComparison.Ordinal))));
        Assert.True(quest.IsCompleted(client.GameConfig));
        Assert.Equal(1, server.Quests.DailyQuests![quest.Id!].CurrentCompletions);
        // What the server issues at the end (the interstitial's view) reaches the client a few frames later.
        world.StepUntil(() =>
        {
            Thread.Sleep(1);
            return Qv.Backend.Protocol.WireProtocol.ComputeChecksum(server) == Qv.Backend.Protocol.WireProtocol.ComputeChecksum(client);
        }, 600);
        Assert.Equal(Qv.Backend.Protocol.WireProtocol.ComputeChecksum(server), Qv.Backend.Protocol.WireProtocol.ComputeChecksum(client));
    }
}
