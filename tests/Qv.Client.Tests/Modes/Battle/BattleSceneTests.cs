/*
 * Plays whole battles in a ClassicWorld and checks rounds, scoring, the recorded result, the
 * versus cards and the end screens. LoadBattle starts the battle on the player's model, fills
 * MatchSettings, loads the game scene and starts play; KnockOut then ends one round by reporting a
 * helmet hit to the scene. Tests step the world between actions, because cars, rounds and screens
 * arrive over several frames. Expected numbers such as levels, helmets and opponent points come
 * from the values LoadBattle sets, so a change there has to be carried into the assertions. The
 * last two theories check small display rules without a battle.
 */
using Qv.Client.App;
using Qv.Client.Content;
using Qv.Client.Match;
using Qv.Client.Match.EndScreen;
using Qv.Client.Modes.Battle;
using Qv.Client.Screens.Battle.EndScreen;
using Qv.Shared.Actions;
using Qv.Shared.Config;
using Qv.Shared.Model;
using Qv.Client.Screens.EndScreen;
using Qv.Client.Screens.Battle;
using Qv.Client.Tests.Content;
using Qv.Engine.Rendering;
using Qv.Engine.UI;

namespace Qv.Client.Tests.Modes.Battle;

public sealed class BattleSceneTests
{
    /// <summary>
    /// Content numbers of the opponent's deck, in play order. LoadBattle pairs them by position
    /// with levels 2, 3 and 4, so OpponentCars[1] is car 19 at level 3, and tests rely on that
    /// pairing.
    /// </summary>
    static readonly int[] OpponentCars = [7, 19, 12];


    // The player's own deck against three described opponent cars, both driven by the computer, cars in and started.
    internal static HealthBattleScene LoadBattle(ClassicWorld world, bool describeOpponent = true, int winLimit = 5)
    {
        world.World.LoadScene(Qv.Client.Screens.MenuScene.Name);
        world.Host.StepFrames(2);
        PlayerModel player = world.Player;
        // Marks the battle active on the model. The finish recorded at the end depends on this:
        // one PlayerBattleFinished uses up the active battle, and a second one is refused.
        Assert.NotNull(UserStateManager.Instance!.ExecuteAction(new PlayerStartBattle()));
        Assert.True(player.IsBattleActive);
        MatchSettings settings = world.Settings;
        // The defaults go in first so that they can't overwrite the values set below.
        settings.SetDefaultStatSettings(GameMode.Battle);
        settings.gameMode = GameMode.Battle;
        // Deck entries are turned into legacy ids, the same numbering that the cars in the scene
        // carry in their id. The rotation test compares the two directly.
        settings.SetP1Cars(player.GameModes.GetBattleDeck(LogicGameMode.BattleArena).Select(LegacyId.GetFor).ToArray());
        settings.SetP2Cars([.. OpponentCars]);
        settings.P2Levels = [2, 3, 4];
        settings.p1Helmet = 1;
        settings.p2Helmet = 2;
        settings.p1AIOn = true;
        settings.p2AIOn = true;
        // With a shuffled order, tests could no longer expect OpponentCars[1] in round two or the
        // deck order over the first three rounds.
        settings.RandomizeP2CarOder = false;
        settings.BattleModeWinLimit = winLimit;
        // Starts off, so that the background test can tell that it is switched on after the battle
        // is decided.
        settings.OneHitCars = false;
        settings.level = 1;
        settings.opponentPoints = 300;
        // Emptied in both cases; entries left here would describe the opponent even when
        // describeOpponent is false.
        settings.MatchmakingCarInfos.Clear();
        if (describeOpponent)
        {
            // Level is i + 2, which gives 2, 3 and 4 and so agrees with P2Levels above. Keep the
            // two in step.
            for (int i = 0; i < OpponentCars.Length; i++)
                settings.MatchmakingCarInfos[OpponentCars[i]] = new MatchmakingCarInfo { CarId = LogicCarId.FromContentNumber(OpponentCars[i]), NumTrophies = 100, Level = i + 2 };
        }
        world.World.LoadScene(GameScene.Name);
        // The scene alone is not enough: the GameUI must exist too, since the battle panel is
        // looked up right after this wait.
        Assert.True(world.StepUntilLoaded(() => BaseScene.instance is HealthBattleScene && world.World.FindComponent<GameUI>() != null),
            "the battle did not load");
        var scene = (HealthBattleScene)BaseScene.instance!;
        world.Host.StepFrames(2);
        BattleModeUI hud = world.World.FindComponent<BattleModeUI>() ?? throw new InvalidOperationException("no battle panel");
        ClassicWorld.CollectLoadGarbage();
        // Starts play straight from the panel, past the intro. Tests that look at the versus cards
        // therefore call MatchmakingReady themselves.
        hud.StartGame();
        return scene;
    }

    internal static void KnockOut(ClassicWorld world, HealthBattleScene scene, int loser)
    {
        // Waits for a running round with both cars in and a helmet on the loser, because the hit
        // below passes that helmet's object. The wait also spans the change from the previous
        // round, so calls can simply follow one another.
        Assert.True(world.StepUntil(() => scene.cars.Count == 2 && !scene.roundOver && scene.GetPlayerCar(loser)?.Helmet != null, 900),
            $"no round to play: {scene.cars.Count} cars ({string.Join(",", scene.cars.Select(c => c.Player + ":" + c.id))}), round over {scene.roundOver}, indexes {world.Settings.P1CarIndex}/{world.Settings.P2CarIndex}");
        // The hit is reported to the scene directly instead of waiting for a crash, so the test
        // decides who loses although the computer drives both cars.
        scene.HelmetHit(loser, true, scene.GetPlayerCar(loser)!.Helmet!.Object);
        world.Host.StepFrame();
    }

    /// <summary>
    /// Trophies in deck order, copied into a new array. A result taken before a battle stays
    /// unchanged and can be compared position by position with a later one or with BATrophyGains.
    /// </summary>
    internal static int[] DeckTrophies(PlayerModel player) =>
        player.GameModes.GetBattleDeck(LogicGameMode.BattleArena).Select(c => player.Inventory.UnlockedCars[c].NumTrophies).ToArray();

    [Fact]
    public void A_round_record_adds_the_twelve_battle_pairs_of_both_cars()
    {
        using var world = new ClassicWorld(seed: 7);
        HealthBattleScene scene = LoadBattle(world);
        // The record is built from both cars' infos, so it can be asked for only after both are
        // set.
        Assert.True(world.StepUntil(() => scene.p1CarInfo != null && scene.p2CarInfo != null, 900));
        var record = scene.GetAnalyticsRoundEndedArgs(null);
        Assert.Equal(
            ["p1_car_id", "p2_car_id", "p1_car_level", "p2_car_level", "p1_car_trophies", "p1_car_dam wage", "p2_car_damage",
             "p1_car_health", "p1_health_left", "p2_health_left", "p1_car_rarity", "p2_car_rarity"],
            record.Skip(6).Select(p => p.Key));
        // The first six pairs are skipped here as well. ToDictionary throws on a repeated key, so
        // this also proves that the remaining names are unique.
        var values = record.Skip(6).ToDictionary(p => p.Key, p => p.Value);
        MatchSettings settings = world.Settings;
        // The level belongs to the car now in play, so it is looked up by car index: in the first
        // round that is index 0, car 7 at level 2.
        int p2Level = settings.P2Levels[settings.P2CarIndex];
        Assert.Equal(scene.p2CarInfo!.LocalizationKey, values["p2_car_id"]);
        Assert.Equal(p2Level.ToString(System.Globalization.CultureInfo.InvariantCulture), values["p2_car_level"]);
        // The opponent's damage for its level, without the handicap.
        Assert.Equal(scene.p2CarInfo.DamageForUpgradeLevel(p2Level).ToString(System.Globalization.CultureInfo.InvariantCulture), values["p2_car_damage"]);
        // The score in this mode is the side's remaining health, not its rounds won; those are
        // counted in p1Wins and p2Wins.
        Assert.Equal(scene.p1Score.ToString(System.Globalization.CultureInfo.InvariantCulture), values["p1_health_left"]);
        Assert.Equal(world.Player.GameConfig.CarData[scene.p1CarInfo!.BackendCompliantId].Rarity.ToString(), values["p1_car_rarity"]);
    }

    [Fact]
    public void The_versus_cards_show_the_opponent_at_its_level_with_handicap_and_each_sides_helmet()
    {
        using var world = new ClassicWorld(seed: 7);
        LoadBattle(world);
        BattleModeUI hud = world.World.FindComponent<BattleModeUI>()!;
        hud.MatchmakingReady();
        var registry = ResourceManagerMono.Instance!;
        // Card 1 holds OpponentCars[1], which LoadBattle puts at level 3; that is where the 3 in
        // the damage and health checks comes from.
        IntroCar red = hud.redCars[1];
        CarContentInfoScriptable opponent = registry.GetCarContentInfo(OpponentCars[1])!;
        Assert.Same(opponent, red.Info);
        Assert.True(red.Object.ActiveSelf);
        // Invariant culture keeps the expected text the same whatever the machine's locale.
        string Number(float v) => v.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(Number(opponent.DamageForUpgradeLevelWithHandicap(3)), red._damage!.Text);
        Assert.Equal(Number(opponent.FullHealthForLevelWithHandicap(3)), red._health!.Text);
        // The red picture is optional: a car without one is expected to show its ordinary thumb.
        // The helmet check below follows the same rule, with helmet 2 from p2Helmet.
        Assert.Same(opponent.ThumbRed ?? opponent.Thumb, red._thumbnail!.Sprite);
        Assert.Same(registry.GetHelmetContentInfo(2)!.ThumbRed ?? registry.GetHelmetContentInfo(2)!.Thumb, red._helmet!.Sprite);

        IntroCar blue = hud.blueCars[0];
        // The player's side shows the car's own damage, with no handicap applied, and the ordinary
        // picture of helmet 1.
        Assert.Equal(Number(blue.Info!.Damage), blue._damage!.Text);
        Assert.Same(registry.GetHelmetContentInfo(1)!.Thumb, blue._helmet!.Sprite);
    }

    // Each side's helmet is seated on its card's driver, the red side's on the mirrored picture. It once stood at the
    // head's anchor at the helmet picture's own size, as large as the car.
    [Fact]
    public void The_versus_cards_seat_each_sides_helmet_on_the_driver()
    {
        using var world = new ClassicWorld(seed: 7);
        LoadBattle(world);
        BattleModeUI hud = world.World.FindComponent<BattleModeUI>()!;
        hud.MatchmakingReady();
        // The battle was started past its intro; the cards are laid out only while its versus panel shows.
        hud.intro!.SetActive(true);
        hud.blueCars[0].Transform.Parent!.Parent!.Object.SetActive(true);
        // Activating the objects does not compute their rectangles at once; the frames give the
        // layout time to run before the rects are read.
        world.Host.StepFrames(2);
        // Cards without an Info were not filled and have no driver to check. Three cars a side
        // leave six.
        IntroCar[] cards = [.. hud.blueCars.Where(c => c.Info != null), .. hud.redCars.Where(c => c.Info != null)];
        Assert.Equal(6, cards.Length);
        foreach (IntroCar card in cards)
        {
            Rect car = card._thumbnail!.Object.GetComponent<RectLayout>()!.Rect;
            Rect helmet = card._helmet!.Object.GetComponent<RectLayout>()!.Rect;
            SeatedHelmet.AssertOn(car, helmet, card.Info!, mirrored: !card._isBlue);
        }
    }

    [Fact]
    public void The_intro_shows_the_opponents_crew_only_when_the_match_names_one()
    {
        using var world = new ClassicWorld(seed: 7);
        LoadBattle(world);
        BattleModeUI hud = world.World.FindComponent<BattleModeUI>()!;
        hud.MatchmakingReady();
        // LoadBattle names no crew and this player has not joined one, so name and emblem are
        // hidden on both sides.
        Assert.False(hud.opponentCrewName!.Object.ActiveSelf);
        Assert.False(hud.opponentCrewEmblem!.Object.ActiveSelf);
        Assert.False(hud.playerCrewName!.Object.ActiveSelf);
        Assert.False(hud.playerCrewEmblem!.Object.ActiveSelf);

        world.Settings.opponentCrewName = "铁皮帮";
        world.Settings.OpponentCrewEmblem = new LogicEmblemData();
        // The crew was set after the panel was already showing. Switching the panel off and on
        // makes it read the settings again.
        hud.Object.SetActive(false);
        hud.Object.SetActive(true);
        Assert.Equal("铁皮帮", hud.opponentCrewName.Text);
        Assert.True(hud.opponentCrewName.Object.ActiveSelf);
        Assert.True(hud.opponentCrewEmblem.Object.ActiveSelf);
        Assert.False(hud.playerCrewName.Object.ActiveSelf);
    }

    [Fact]
    public void The_intro_shows_the_players_own_crew_once_the_player_is_in_one()
    {
        using var world = new ClassicWorld(seed: 7);
        UserStateManager users = UserStateManager.Require();
        // The sleep gives real time to work that runs outside the stepped frames; without it the
        // 5000 steps could be used up before the crew client has an answer. Creating a crew has to
        // wait until the client knows that the player has none.
        Assert.True(world.Host.StepUntil(() => { Thread.Sleep(1); return users.GuildClient?.Phase == Qv.Backend.Crew.CrewClientPhase.NoGuild; }, 5000), "no crew yet");
        var emblem = new LogicEmblemData { Pattern = 2 };
        Task<bool> created = users.GuildClient!.CreateCrew(new Qv.Shared.Crew.GuildCreationRequestParams
        {
            DisplayName = "我的小车队", JoinType = Qv.Shared.Crew.GuildJoinType.Open, Emblem = emblem,
        });
        // A completed request is not enough. The player must also count as a crew member before
        // the battle loads, since the intro shows the crew from that state.
        Assert.True(world.Host.StepUntil(() => { Thread.Sleep(1); return created.IsCompleted && users.IsInActiveCrew; }, 5000), "the crew");
        LoadBattle(world);
        BattleModeUI hud = world.World.FindComponent<BattleModeUI>()!;
        hud.MatchmakingReady();
        Assert.Equal("我的小车队", hud.playerCrewName!.Text);
        Assert.True(hud.playerCrewName.Object.ActiveSelf);
        Assert.True(hud.playerCrewEmblem!.Object.ActiveSelf);
        Assert.False(hud.opponentCrewName!.Object.ActiveSelf);
    }

    // 4:4, then the player's fifth knockout decides it: recorded once on the model, gains are the model's.
    [Fact]
    public void The_fifth_knockout_decides_the_battle_whatever_the_health_pools()
    {
        using var world = new ClassicWorld(seed: 7);
        HealthBattleScene scene = LoadBattle(world);
        // Opened before the first knockout so that it catches the score events and the end of the
        // game.
        using var log = new EventLog();
        int[] before = DeckTrophies(world.Player);
        // Both health pools start above zero, so the end has to come from the win limit of 5 and
        // not from a pool that was empty all along.
        Assert.True(scene.p1Score > 0 && scene.p2Score > 0);
        Assert.Equal(3, scene.leagueCollection?.Leagues.Count);
        for (int i = 0; i < 4; i++)
        {
            KnockOut(world, scene, 2);
            KnockOut(world, scene, 1);
        }
        Assert.False(scene.GameOver);
        KnockOut(world, scene, 2);

        Assert.True(scene.GameOver);
        Assert.Equal((5, 4), (scene.p1Wins, scene.p2Wins));
        Assert.Contains("P1:5 won", log.Entries);
        Assert.Contains("P2:4", log.Entries);
        Assert.True(BattleScene.playerWonPreviousMatch);
        Assert.True(scene.battleResultInfo.IsVictory);
        // The knockouts are summed over the lists because there are only three cars a side: five
        // knockouts can't show up as five keys.
        Assert.Equal(5, scene.battleResultInfo.CarKnockouts!.Values.Sum(l => l!.Count));
        Assert.Equal(4, scene.battleResultInfo.CarDeaths!.Values.Sum(l => l!.Count));
        // This is the opponentPoints value set in LoadBattle.
        Assert.Equal(300, scene.battleResultInfo.OpponentTrophies);
        Assert.True(scene.LastBattleFinishedResult!.IsSuccess);
        Assert.False(world.Player.IsBattleActive);
        int[] after = DeckTrophies(world.Player);
        // Gains are the per-car differences in deck order: a car going from 100 to 108 trophies
        // would need a gain of 8 at its position.
        Assert.Equal(after.Zip(before, (a, b) => a - b), world.Settings.BATrophyGains);
        Assert.True(after.Sum() > before.Sum(), "a won battle gained no trophies");
        Assert.Contains(nameof(GameStateEvent.GameEnded), log.Entries);
    }

    // The scoring banner names the side that scored, and banner and name are gone once the next round runs.
    [Fact]
    public void The_scoring_name_shows_with_its_banner_and_leaves_with_it()
    {
        using var world = new ClassicWorld(seed: 7);
        HealthBattleScene scene = LoadBattle(world);
        BattleModeUI hud = world.World.FindComponent<BattleModeUI>()!;
        KnockOut(world, scene, 2);
        Assert.True(hud.scoreText!.Object.ActiveInHierarchy);
        Assert.True(hud.scoringPlayerName!.Object.ActiveInHierarchy);
        // Side 2 was knocked out, so side 1 scored, and its name is at index 0.
        Assert.Equal(hud.playerNames[0].Text, hud.scoringPlayerName.Text);

        Assert.True(world.StepUntil(() => !scene.roundOver && scene.cars.Count == 2, 900), "no next round");
        world.Host.StepFrame();
        Assert.False(hud.scoreText.Object.ActiveInHierarchy);
        // The name's object may stay active as long as it is fully transparent, so either
        // condition is enough.
        Assert.False(hud.scoringPlayerName.Object.ActiveInHierarchy && hud.scoringPlayerName.Color.A > 0f, "the scorer's name stayed over the next round");
    }

    // A double knockout scores nothing; both sides come back with their next deck car.
    [Fact]
    public void A_double_knockout_scores_nothing_and_both_sides_advance()
    {
        using var world = new ClassicWorld(seed: 9);
        HealthBattleScene scene = LoadBattle(world);
        Assert.True(world.StepUntil(() => scene.cars.Count == 2, 300));
        // KnockOut can't be used here: it steps a frame after its hit, and the first hit would
        // score before the second arrived. Both hits must be reported before the same frame.
        scene.HelmetHit(1, true, scene.GetPlayerCar(1)!.Helmet!.Object);
        scene.HelmetHit(2, true, scene.GetPlayerCar(2)!.Helmet!.Object);
        world.Host.StepFrame();

        Assert.Equal((0, 0), (scene.p1Wins, scene.p2Wins));
        Assert.False(scene.GameOver);
        Assert.True(world.StepUntil(() => !scene.roundOver && scene.cars.Count == 2, 900), "no next round");
        // Both indexes move from 0 to 1, so neither side repeats its car and the opponent comes
        // back with car 19.
        Assert.Equal((1, 1), (world.Settings.P1CarIndex, world.Settings.P2CarIndex));
        Assert.Equal(OpponentCars[1], scene.GetPlayerCar(2)!.id);
    }

    // Rounds 1 to 3 play each deck in order; from round 4 on every car differs from the one before.
    [Fact]
    public void Rounds_rotate_through_the_decks_then_draw_a_different_car()
    {
        using var world = new ClassicWorld(seed: 11);
        // Six rounds won in turn end at 3:3, so a limit of 9 can't cut the battle short.
        HealthBattleScene scene = LoadBattle(world, winLimit: 9);
        List<int> deck = world.Settings.GetP1Cars();
        var p1 = new List<int>();
        var p2 = new List<int>();
        for (int round = 0; round < 6; round++)
        {
            Assert.True(world.StepUntil(() => scene.cars.Count == 2 && !scene.roundOver, 900), "no round " + (round + 1));
            p1.Add(scene.GetPlayerCar(1)!.id);
            p2.Add(scene.GetPlayerCar(2)!.id);
            // The loser alternates to show that both decks move on whichever side lost the round.
            KnockOut(world, scene, round % 2 == 0 ? 2 : 1);
        }
        Assert.Equal(deck, p1.Take(3));
        Assert.Equal(OpponentCars, p2.Take(3));
        for (int round = 3; round < 6; round++)
        {
            // Only neighbouring rounds are compared. The later cars are drawn, so one may return
            // after a round's break, and the test can ask no more than a change of car and a
            // member of the deck.
            Assert.NotEqual(p1[round - 1], p1[round]);
            Assert.NotEqual(p2[round - 1], p2[round]);
            Assert.Contains(p1[round], deck);
        }
    }

    // Giving up in round 1 records a loss with empty knockout and death lists.
    [Fact]
    public void Giving_up_in_the_first_round_records_a_loss()
    {
        using var world = new ClassicWorld(seed: 13);
        HealthBattleScene scene = LoadBattle(world);
        world.Host.StepFrames(3);

        // Back during a running battle counts as giving up and records the result at once, with no
        // frame needed before the checks.
        scene.Back();

        Assert.True(scene.GameOver);
        Assert.False(BattleScene.playerWonPreviousMatch);
        Assert.False(scene.battleResultInfo.IsVictory);
        Assert.Empty(scene.battleResultInfo.CarKnockouts!);
        Assert.Empty(scene.battleResultInfo.CarDeaths!);
        Assert.False(world.Player.IsBattleActive);
        Assert.Equal(1, world.Player.Stats.BattleArenaLosses);
        // One gain for each of the three deck cars, on a loss too.
        Assert.Equal(3, world.Settings.BATrophyGains.Count);
    }

    // Behind the end screens computer cars keep fighting: two come in two seconds after the battle is decided.
    [Fact]
    public void A_decided_battle_goes_on_in_the_background_with_computer_cars()
    {
        using var world = new ClassicWorld(seed: 21);
        HealthBattleScene scene = LoadBattle(world);
        world.Host.StepFrames(3);
        scene.Back();
        // Giving up does not spawn a car immediately, so the count below starts from zero.
        Assert.Equal(0, scene.BackgroundCarsSpawned);
        Assert.True(world.StepUntil(() => scene.BackgroundCarsSpawned >= 2, 60 * 4), "no background cars");
        // LoadBattle set this to false, so the decided battle must have turned it on.
        Assert.True(world.Settings.OneHitCars);
        Assert.All(scene.cars, car => Assert.True(car.AIControlled));
    }

    // An opponent car that matchmaking did not describe leaves the entry empty; the battle goes on.
    [Fact]
    public void An_undescribed_opponent_car_leaves_an_empty_entry()
    {
        using var world = new ClassicWorld(seed: 15);
        HealthBattleScene scene = LoadBattle(world, describeOpponent: false);
        KnockOut(world, scene, 2);
        // The knockout still creates its key; only the list under it stays empty. Code that reads
        // these lists must not expect an element for each knockout.
        List<MatchmakingCarInfo>? entry = Assert.Single(scene.battleResultInfo.CarKnockouts!).Value;
        Assert.Empty(entry!);
        Assert.Equal(1, scene.p1Wins);
    }

    // A recorded battle whose record the server refuses is logged, and the gains stay the model's (none).
    [Fact]
    public void A_refused_battle_record_is_reported_and_gains_nothing()
    {
        using var world = new ClassicWorld(seed: 17);
        HealthBattleScene scene = LoadBattle(world);
        // Read before the extra record, so the final comparison also shows that the empty
        // BattleFinishedInfo moved no trophies.
        int[] before = DeckTrophies(world.Player);
        // The battle already finished once: a second record is refused.
        UserStateManager.Instance!.ExecuteAction(new PlayerBattleFinished(new BattleFinishedInfo()));

        // Giving up makes the scene send its own record, which is now the second one for this
        // battle.
        scene.Back();

        Assert.False(scene.LastBattleFinishedResult!.IsSuccess);
        Assert.Equal(before, DeckTrophies(world.Player));
        Assert.All(world.Settings.BATrophyGains, g => Assert.Equal(0, g));
    }

    // Won battle -> HUD hand-over -> game over (trophies per car) -> victory -> summary with a tip -> lobby.
    [Fact]
    public void A_won_battle_steps_through_the_end_screens_back_to_the_menu()
    {
        using var world = new ClassicWorld(seed: 19);
        HealthBattleScene scene = LoadBattle(world);
        int tips = world.Player.Tutorial.TipProgress;
        // Five knockouts in a row reach the default win limit, giving 5:0.
        for (int i = 0; i < 5; i++)
            KnockOut(world, scene, 2);
        // Waits for Listening and not just for the screen to exist, because the test goes on to
        // touch it.
        Assert.True(world.StepUntilLoaded(() => world.World.FindComponent<BAGameOverGameState>() is { Listening: true }),
            "the end screen did not open");
        var manager = world.World.FindComponent<BattleArenaEndScreenManager>()!;
        var gameOver = (BAGameOverGameState)manager.ActiveState!;
        Assert.True(gameOver.isVictory);
        var huds = new List<BattleModeUI>();
        // Inactive objects must be included: the battle panel is still there but switched off, and
        // a plain search could miss it.
        world.World.FindComponents(huds, includeInactive: true);
        Assert.False(Assert.Single(huds).Object.ActiveSelf);

        // The first touch only moves the screen on to its summary; the second one, further down,
        // closes it.
        gameOver.Touched();
        Assert.Equal(BAGameOverState.Summary, gameOver.gameOverState);
        // Gives the counters time to reach their final text before they are compared with the
        // gains.
        world.Host.StepFrames(60);
        Assert.Equal(world.Settings.BATrophyGains.Select(BAGameOverGameState.GainText), gameOver.trophyCountersWin.Select(t => t._counterLabel!.Text));
        gameOver.Touched();
        Assert.True(world.StepUntil(() => manager.ActiveState?.GameStateId == BattleArenaVictoryState.Id, 60), "the windows did not close");
        // Read after the battle was recorded, so these are the new totals that the victory screen
        // must show beside the gains.
        int[] trophies = DeckTrophies(world.Player);
        Assert.Equal(trophies.Select(t => t.ToString(System.Globalization.CultureInfo.InvariantCulture)), manager.Cars.Select(c => c.trophyCount!.Text));
        Assert.Equal(world.Settings.BATrophyGains.Select(BAGameOverGameState.GainText), manager.Cars.Select(c => c.trophiesGained!.Text));

        ((BattleArenaVictoryState)manager.ActiveState!).Touched();
        var summary = Assert.IsType<SummaryGameState>(manager.ActiveState);
        // A won battle's flow may offer the contextual deal first; closing it shows the tip.
        summary.ContextualOffer?.Close();
        Assert.NotNull(summary.ShownTip);
        // Showing a tip moves the player's progress on by exactly one, measured from the value
        // read before the first knockout.
        Assert.Equal(tips + 1, world.Player.Tutorial.TipProgress);

        summary.ReturnToMainMenu();
        // Both the battle scene and the end screen manager must be gone; either one left behind
        // would live on under the menu.
        Assert.True(world.StepUntilLoaded(() => world.World.FindComponent<HealthBattleScene>() == null && world.World.FindComponent<BattleArenaEndScreenManager>() == null),
            "the menu did not come back");
        Assert.False(world.Player.IsBattleActive);
    }

    /// <summary>
    /// Zero counts as a gain and gets a plus. A negative number brings its own minus sign, so
    /// nothing is put in front of -4.
    /// </summary>
    [Theory]
    [InlineData(1, "+1")]
    [InlineData(0, "+0")]
    [InlineData(-4, "-4")]
    public void Trophy_gains_show_a_plus_only_when_not_negative(int gain, string text) =>
        Assert.Equal(text, BAGameOverGameState.GainText(gain));

    /// <summary>
    /// The badge is the level minus one, held within 0 to 9: level 4 gives 3, level 0 gives 0 and
    /// level 14 gives 9. The effect is the difference plus two, held within 0 to 4: -5 gives 0, 0
    /// gives 2, 1 gives 3 and 7 gives 4.
    /// </summary>
    [Theory]
    [InlineData(0, 0, -5, 0)]
    [InlineData(1, 0, -2, 0)]
    [InlineData(4, 3, 0, 2)]
    [InlineData(10, 9, 1, 3)]
    [InlineData(14, 9, 7, 4)]
    public void The_level_badge_clamps_its_level_and_difference(int level, int badge, int diff, int effect)
    {
        // The preview needs only an object to attach to, so the world is made without a session.
        using var world = new ClassicWorld(session: false);
        var head = world.World.CreateObject("Head");
        CarLevelPreviewBehaviour preview = CarLevelPreviewBehaviour.Attach(head);
        preview.SetLevel(level, diff, (int)Rarity.Epic);
        Assert.Equal((badge, effect), (preview.BadgeIndex, preview.EffectIndex));
        Assert.Equal(Rarity.Epic, preview.RibbonRarity);
        // The same preview is set again with a rarity that has no ribbon of its own here. It must
        // fall back to Common and not keep the Epic from the first call.
        preview.SetLevel(level, diff, (int)Rarity.IAP);
        Assert.Equal(Rarity.Common, preview.RibbonRarity);
    }
}
