/*
 * Checks ActionTable, which sorts action types into classes with ClassOf and decides with Admit
 * whether one action may run for a player as the model stands. The tests build a player from
 * TestConfigs, ask Admit, change the model through Run or direct setters, then ask again, because
 * an answer depends on what earlier actions recorded. Run calls only Execute and does not consult
 * Admit, so a test can commit an action that Admit refuses. The order of steps within a test
 * therefore matters.
 */
using System.Reflection;
using Qv.Shared.Actions;
using Qv.Shared.Config;
using Qv.Shared.Model;
using Qv.Shared.Serialization;
using Qv.Shared.Tests.Model;
using static Qv.Shared.Tests.Actions.ActionRunner;

namespace Qv.Shared.Tests.Actions;

public sealed class ActionTableTests
{
    // Local types, never registered: what a new action of another branch looks like to the table.
    sealed class BrandNewToolDebugAction : PlayerAction
    {
        public override MetaActionResult Execute(PlayerModel player, bool commit) => ActionResult.Success;
    }

    /// <summary>
    /// Has the same base and body as the type above, so the name is all that differs; the tests
    /// expect DeveloperOnly for that one and Unclassified for this one.
    /// </summary>
    sealed class BrandNewFeatureAction : PlayerAction
    {
        public override MetaActionResult Execute(PlayerModel player, bool commit) => ActionResult.Success;
    }

    // Every action travels under one of the three serializable bases of the player's actions.
    static IReadOnlyList<Type> RegisteredActionTypes() =>
    [
        .. AbstractSerializer<PlayerAction>.RegisteredDerivedTypes
            .Concat(AbstractSerializer<PlayerUnsynchronizedServerAction>.RegisteredDerivedTypes)
            .Concat(AbstractSerializer<PlayerTransactionFinalizingAction>.RegisteredDerivedTypes)
            .Distinct()
            .OrderBy(type => type.Name, StringComparer.Ordinal),
    ];

    [Fact]
    public void Every_registered_action_type_has_a_class()
    {
        IReadOnlyList<Type> types = RegisteredActionTypes();
        // Every concrete action of the shared rules travels, so the registry holds them all.
        Type[] declared = typeof(PlayerActionBase).Assembly.GetTypes()
            .Where(type => typeof(PlayerActionBase).IsAssignableFrom(type) && !type.IsAbstract && type.GetCustomAttribute<MetaSerializableDerivedAttribute>() != null)
            .ToArray();
        // The check runs one way: a declared type missing from the registry fails, while a
        // registered type missing from the scan does not.
        Assert.Empty(declared.Except(types));
        // A floor and not an exact count, so adding an action does not break it, but a registry
        // that comes up short fails even if the scan above found nothing.
        Assert.True(types.Count >= 182, $"only {types.Count} action types registered");

        // Gathers the failures before asserting, so one run names each type that still needs a
        // class, with its type code.
        string[] unclassified = types
            .Where(type => ActionTable.ClassOf(type) == ActionClass.Unclassified)
            .Select(type => $"{type.Name} (type code {MetaSerializerTypeRegistry.GetTypeCode(type)}) has no class: add it to ActionTable.Build in "
                + "src/Qv.Shared/Actions/ActionTable.cs as a PlayerAction, a BoundedGrant with its check, or DeveloperOnly")
            .ToArray();
        Assert.True(unclassified.Length == 0, string.Join(Environment.NewLine, unclassified));
    }

    [Fact]
    public void Server_issued_actions_are_never_a_clients_and_a_new_debug_action_is_developer_only_until_classified()
    {
        foreach (Type type in RegisteredActionTypes().Where(t => typeof(PlayerUnsynchronizedServerAction).IsAssignableFrom(t)))
            Assert.Equal(ActionClass.ServerIssued, ActionTable.ClassOf(type));
        PlayerModel player = TestConfigs.NewPlayer();
        // Being a registered action is not enough: a server-issued one is refused when it is put
        // to Admit as a client's.
        Assert.False(ActionTable.Admit(new PlayerAdViewRecorded(LogicAdType.RewardedAd), player).Allowed);

        Assert.Equal(ActionClass.DeveloperOnly, ActionTable.ClassOf(typeof(BrandNewToolDebugAction)));
        Assert.Equal(ActionClass.Unclassified, ActionTable.ClassOf(typeof(BrandNewFeatureAction)));
        ActionAdmission refused = ActionTable.Admit(new BrandNewFeatureAction(), player);
        Assert.False(refused.Allowed);
        // The text is checked too, so that a refusal for some other reason cannot pass for the
        // missing class.
        Assert.Contains("not classified", refused.Refusal, StringComparison.Ordinal);
        // The developer flag is what lets a DeveloperOnly action through.
        Assert.True(ActionTable.Admit(new BrandNewToolDebugAction(), player, asDeveloper: true).Allowed);
    }

    [Fact]
    public void Time_currency_experience_and_mission_tools_and_every_set_and_reset_tool_are_developer_only()
    {
        // Several of these names, such as LogicGiveGemsDebugAction, contain neither Set nor Reset,
        // so the sweep by name further down would not reach them.
        Type[] named =
        [
            typeof(DebugSetTimeOffsetAction), typeof(LogicResetAllCurrenciesDebugAction), typeof(LogicSetExperienceDebugAction),
            typeof(LogicUnlockDailyMissionDebugAction), typeof(LogicUnlockMissionPoolDebugAction),
            typeof(LogicLockMissionDebugAction), typeof(LogicLockAllMissionsDebugAction), typeof(LogicSetGemsAmountDebugAction),
            typeof(LogicSetLevelDebugAction), typeof(LogicGiveTokensDebugAction), typeof(LogicGiveGemsDebugAction),
        ];
        Assert.All(named, type => Assert.Equal(ActionClass.DeveloperOnly, ActionTable.ClassOf(type)));

        // The progressive-ad ladder's reset is a player's: its own rule waits out the ladder's interval.
        Type[] setOrReset = RegisteredActionTypes()
            .Where(t => t.Name.Contains("Debug", StringComparison.Ordinal) && (t.Name.Contains("Set", StringComparison.Ordinal) || t.Name.Contains("Reset", StringComparison.Ordinal)))
            .Where(t => t != typeof(LogicResetProgressiveAdsDebugAction) && t != typeof(LogicSetMissionStatusDebugAction) && t != typeof(SetKothHighscoreDebugAction))
            .ToArray();
        // Assert.All passes on an empty list, so this line keeps a filter that matches nothing
        // from hiding the check. A new debug action with Set or Reset in its name lands in this
        // list and must be DeveloperOnly, unless it is excluded above with a rule of its own.
        Assert.NotEmpty(setOrReset);
        Assert.All(setOrReset, type => Assert.True(ActionTable.ClassOf(type) == ActionClass.DeveloperOnly, type.Name));
        PlayerModel player0 = TestConfigs.NewPlayer();

        // A king-of-the-hill best only rises.
        LogicArenaId arena = LogicArenaId.FromContentNumber(2);
        Assert.True(ActionTable.Admit(new SetKothHighscoreDebugAction(arena, 340), player0).Allowed);
        Run(player0, new SetKothHighscoreDebugAction(arena, 340));
        // The best is now 340, so the same 340 that was admitted before the commit is refused: a
        // new best must be strictly higher.
        Assert.False(ActionTable.Admit(new SetKothHighscoreDebugAction(arena, 340), player0).Allowed);
        Assert.False(ActionTable.Admit(new SetKothHighscoreDebugAction(arena, 0), player0).Allowed);

        // A mission status: only the offer of a mission the model does not hold yet is a player's.
        PlayerModel player = TestConfigs.NewPlayer();
        LogicMissionId mission = LogicMissionId.FromString("mission1")!;
        // Refused for its status: the same mission is admitted as Unlockable on the next line,
        // with no action run in between.
        Assert.False(ActionTable.Admit(new LogicSetMissionStatusDebugAction(mission, LogicMissionStatus.Completed), player).Allowed);
        Assert.True(ActionTable.Admit(new LogicSetMissionStatusDebugAction(mission, LogicMissionStatus.Unlockable), player).Allowed);
        Run(player, new LogicSetMissionStatusDebugAction(mission, LogicMissionStatus.Unlockable));
        // The commit made the model hold the mission, so the offer that passed a moment ago no
        // longer does.
        Assert.False(ActionTable.Admit(new LogicSetMissionStatusDebugAction(mission, LogicMissionStatus.Unlockable), player).Allowed);
    }

    [Fact]
    public void The_first_battles_prize_pays_once_after_the_battle_whatever_the_currency()
    {
        PlayerModel player = TestConfigs.NewPlayer();
        // The proof is a string carried by the grant that names the tutorial stage it pays for;
        // Admit weighs it against the player's tutorial.
        string stage = GrantProofs.OfTutorialStage(LogicTutorialStep.InitialTutorial);
        var coins = new LogicGiveCoinsDebugAction(ClientGrantLimits.TutorialPrize, ClientGrantLimits.TutorialSource) { Proof = stage };
        Assert.Equal(LogicTutorialStep.InitialTutorial, player.Tutorial.CurrentTutorialStep);
        // Must be asked before the step moves on, while the stage named by the proof is still the
        // current one.
        Assert.Contains("not over", ActionTable.Admit(coins, player).Refusal, StringComparison.Ordinal);

        // Moving to PlayBattleArena ends the initial stage. The next lines then vary one thing at
        // a time, the amount and then the proof, before the correct grant is admitted.
        Run(player, new LogicSetTutorialAction(LogicTutorialStep.PlayBattleArena, 0));
        Assert.False(ActionTable.Admit(new LogicGiveCoinsDebugAction(ClientGrantLimits.TutorialPrize + 1, ClientGrantLimits.TutorialSource) { Proof = stage }, player).Allowed);
        Assert.False(ActionTable.Admit(new LogicGiveCoinsDebugAction(ClientGrantLimits.TutorialPrize, ClientGrantLimits.TutorialSource) { Proof = "PlayBattleArena" }, player).Allowed);
        Assert.True(ActionTable.Admit(coins, player).Allowed);
        int before = player.Inventory.NumCoins;
        Assert.Same(ActionResult.Success, Run(player, coins));
        Assert.Equal(before + ClientGrantLimits.TutorialPrize, player.Inventory.NumCoins);
        // Committing the grant is what marks the stage as paid.
        Assert.True(player.Tutorial.IsTutorialStagePaid(LogicTutorialStep.InitialTutorial));

        // Paid survives the tutorial's reset, and the experience form of the prize names the same stage.
        player.Tutorial.ClearCompletedTutorialSteps();
        player.Tutorial.Initialize(player);
        // Moves past the first stage again after the reset. Without this step the grant could be
        // refused because the stage is not over, and the test would not show that the paid mark
        // survived.
        Run(player, new LogicSetTutorialAction(LogicTutorialStep.BattlePassTutorial, 0));
        Assert.False(ActionTable.Admit(coins, player).Allowed);
        // Same amount, source and stage as the coins, but paid as season experience. The refusal
        // shows that the paid mark belongs to the stage and not to the currency.
        var experience = new PlayerGiveBattlePassExperienceDebugAction(LogicBattlePassSeasonId.FromString("s1")!, ClientGrantLimits.TutorialPrize, ClientGrantLimits.TutorialSource, stage);
        Assert.Contains("already paid", ActionTable.Admit(experience, player).Refusal, StringComparison.Ordinal);
    }

    [Fact]
    public void A_grant_pays_a_view_once_and_a_developers_grant_without_one_pays_no_view()
    {
        PlayerModel player = TestConfigs.NewPlayer();
        // RecordAdView returns the id of the view, and the proof is built from that id, so a grant
        // is tied to one particular view.
        int first = player.InApps.RecordAdView(player, LogicAdType.RewardedAd);
        var grant = new LogicGiveMissionKeysDebugAction(1, ClientGrantLimits.RewardedAdSource) { Proof = GrantProofs.OfAdView(first) };
        // Refused although an unpaid view exists: the grant must name the view itself.
        Assert.False(ActionTable.Admit(new LogicGiveMissionKeysDebugAction(1, ClientGrantLimits.RewardedAdSource), player).Allowed);

        // A developer's grant naming nothing leaves the view for the grant that names it.
        Run(player, new LogicGiveMissionKeysDebugAction(1, ClientGrantLimits.RewardedAdSource));
        Assert.True(ActionTable.Admit(grant, player).Allowed);
        Run(player, grant);
        Assert.False(ActionTable.Admit(grant, player).Allowed);
        // Paying removes the view from the unpaid list, which is why the second admission fails.
        Assert.Empty(player.InApps.UnpaidAdViews!);

        // Views beyond the few kept push out the oldest; ids never come back.
        for (int i = 0; i < PlayerInAppModel.MaxUnpaidAdViews + 2; i++)
            player.InApps.RecordAdView(player, LogicAdType.Interstitial);
        Assert.Equal(PlayerInAppModel.MaxUnpaidAdViews, player.InApps.UnpaidAdViews!.Count);
        // With N as the maximum kept, N + 2 new views get the ids first + 1 to first + N + 2. The
        // last N stay, so the oldest left is first + 3, and first + 1 and first + 2 are gone. The
        // view called first was already paid and takes no place.
        Assert.Equal(first + 3, player.InApps.UnpaidAdViews[0].Id);
        // The ad type matches the recorded one, so the null comes from the id having been pushed
        // out.
        Assert.Null(player.InApps.FindUnpaidAdView(first + 1, LogicAdType.Interstitial));
    }

    [Fact]
    public void A_boss_win_needs_a_fight_started_with_its_tickets_and_the_boss_down_and_quest_progress_is_bounded()
    {
        PlayerModel player = TestConfigs.NewPlayer();
        Assert.Contains("no boss fight", ActionTable.Admit(new LogicBossHuntBattleWinAction(), player).Refusal, StringComparison.Ordinal);
        // Writes the fight into the model directly, so that the boss's health is the one condition
        // left to refuse the win: 2 is refused, 0 is admitted.
        player.IsBattleActive = true;
        player.BattleGameMode = LogicGameMode.BossHunt;
        player.Events.BossHuntSetHealth(2);
        Assert.Contains("health", ActionTable.Admit(new LogicBossHuntBattleWinAction(), player).Refusal, StringComparison.Ordinal);
        player.Events.BossHuntSetHealth(0);
        Assert.True(ActionTable.Admit(new LogicBossHuntBattleWinAction(), player).Allowed);

        // Within a match that has lasted the longest match: a report still carries at most one event or one match's seconds;
        // a box opened is never reported, the claim counts it.
        Run(player, new PlayerStartMatchAction(LogicGameMode.Classic1P));
        // Model time moves by Tick, TicksPerSecond of them to a second. Running the longest match
        // in full means that a refusal below comes from the report and not from too little time
        // played.
        for (int tick = 0; tick < ActionTable.MaxMatchSeconds * PlayerModel.TicksPerSecond; tick++)
            player.Tick();
        // PlayGame and WinGame count events, while StayInAir and Wheelie count seconds, so 2 is
        // too much for the first kind and MaxMatchSeconds is still allowed for the second. The
        // reports are put to Admit but not run, so the rows do not affect each other.
        foreach ((QuestCondition condition, int progress, bool allowed) in new[]
        {
            (QuestCondition.PlayGame, 0, true), (QuestCondition.OpenBox, 1, false), (QuestCondition.PlayGame, 2, false),
            (QuestCondition.StayInAir, ActionTable.MaxMatchSeconds, true), (QuestCondition.Wheelie, ActionTable.MaxMatchSeconds + 1, false),
            (QuestCondition.WinGame, 1_000_000, false),
        })
        {
            var report = new PlayerCheckAndIncrementBattlePassQuestConditionsAction(condition, null, LogicGameMode.Classic1P, progress);
            // Assert.True is used for its message, which names the row that failed.
            Assert.True(allowed == ActionTable.Admit(report, player).Allowed, $"{condition} {progress}");
        }
    }

    [Fact]
    public void A_match_end_pays_once_per_match_started_and_open_for_the_shortest_match()
    {
        PlayerModel player = TestConfigs.NewPlayer();
        // Nothing is authored for the modes' play rewards here, so a match end may carry no coins.
        Assert.Equal(0, ClientGrantLimits.MaxCoins(ClientGrantLimits.MatchEndSource, player));
        // Carries zero coins because the limit here is zero; the same grant with 1 coin is refused
        // further down.
        var end = new LogicGiveCoinsDebugAction(0, ClientGrantLimits.MatchEndSource) { Proof = GrantProofs.OfMatch(LogicGameMode.Classic1P) };
        Assert.Contains("no match", ActionTable.Admit(end, player).Refusal, StringComparison.Ordinal);

        Run(player, new PlayerStartMatchAction(LogicGameMode.Classic1P));
        // The match is open but no tick has passed since it started, so the refusal is now about
        // its length.
        Assert.Contains("shortest match", ActionTable.Admit(end, player).Refusal, StringComparison.Ordinal);
        for (int tick = 0; tick < ClientGrantLimits.MinMatchSeconds * PlayerModel.TicksPerSecond; tick++)
            player.Tick();
        // The open match is a Classic1P one, so a proof naming Classic2P finds nothing to pay for.
        Assert.False(ActionTable.Admit(new LogicGiveCoinsDebugAction(0, ClientGrantLimits.MatchEndSource) { Proof = GrantProofs.OfMatch(LogicGameMode.Classic2P) }, player).Allowed);
        Assert.False(ActionTable.Admit(new LogicGiveCoinsDebugAction(1, ClientGrantLimits.MatchEndSource) { Proof = end.Proof }, player).Allowed);
        Assert.True(ActionTable.Admit(end, player).Allowed);
        Run(player, end);
        // Committing the grant closes the match. That is how one start pays once, and why the same
        // grant is refused on the next line.
        Assert.False(player.GameModes.TryGetOpenMatch(LogicGameMode.Classic1P, out _));
        Assert.False(ActionTable.Admit(end, player).Allowed);
        // A start needs a real mode: None gives Adhoc1, and Run also confirms that the dry run and
        // the commit agree on it.
        Assert.Same(ActionResult.Adhoc1, Run(player, new PlayerStartMatchAction(LogicGameMode.None)));
    }

    /// <summary>
    /// The rule asks for 25 games, so the rows sit just below the limit, on it and far above it.
    /// </summary>
    [Theory]
    [InlineData(24, false)]
    [InlineData(25, true)]
    [InlineData(400, true)]
    public void An_item_earned_by_games_is_admitted_only_once_the_model_has_the_games(int practiceGames, bool admitted)
    {
        PlayerModel player = TestConfigs.NewPlayer();
        player.GameModes.SetGameModeGamesPlayedCount(LogicGameMode.Classic1P, practiceGames);
        // Games of another mode never count toward it.
        player.GameModes.SetGameModeGamesPlayedCount(LogicGameMode.Calendar, 1000);

        ActionAdmission admission = ActionTable.Admit(new LogicUnlockHelmetDebugAction(LogicHelmetId.FromContentNumber(165), "achievement"), player);

        Assert.Equal(admitted, admission.Allowed);
        // With 24 games the text must end in "the player has 24", which also proves that the 1000
        // Calendar games were left out.
        if (!admitted)
            Assert.Equal($"helmet165 needs 25 games of Classic1P, the player has {practiceGames}", admission.Refusal);
        // An item without a rule of its own still needs the collection event.
        Assert.False(ActionTable.Admit(new LogicUnlockHelmetDebugAction(LogicHelmetId.FromContentNumber(40), "achievement"), player).Allowed);
    }
}
