/*
 * Checks how a player's event state follows the configured event rows: rift, boss hunt, saga map,
 * collection and battle events. The tests build a player whose events are already joined, then
 * move game time with Advance or DebugTimeShift, or call the event methods directly, and read the
 * result from player.Events. The rows, ids and helpers such as NewPlayer, Create and Advance come
 * from the static import of EventTestConfigs, so numbers like 5 tickets or stage healths 5 and 8
 * are set there and must change together with the assertions here. Battle event rows are the
 * exception, as their test adds them itself.
 */
using Qv.Shared.Config;
using Qv.Shared.Model;
using Qv.Shared.Serialization;
using Qv.Shared.Values;
using static Qv.Shared.Tests.Model.EventTestConfigs;

namespace Qv.Shared.Tests.Model;

public sealed class PlayerEventModelTests
{
    [Fact]
    public void Of_two_active_rift_rows_the_first_is_joined_and_kept_until_it_ends()
    {
        PlayerModel player = NewPlayer();
        PlayerEventModel events = player.Events;
        // Nothing has been advanced yet, so joining the rift, with its tickets and its peek
        // reward, already happens while NewPlayer builds the player.
        Assert.Equal(Rift1, events.CurrentZaveVodezeEventId);
        Assert.Equal(5, player.Inventory.NumRiftTickets);
        Assert.Contains(LogicGameMode.ZaveVodeze, player.GameModes.GetUnclaimedGameModePeekRewards());

        events.GiveZaveVodezePoints(player, 40);
        Advance(player, MetaDuration.FromDays(5));
        // The points are compared along with the id because they show that the same participation
        // goes on, not that rift1 was left and joined again.
        Assert.Equal((Rift1, 40), (events.CurrentZaveVodezeEventId, events.NumZaveVodezePoints));

        // The advances add up to 11 days, which is past the end of rift1. The 40 points belong to
        // the event that was left, so rift2 starts at 0.
        Advance(player, MetaDuration.FromDays(6));
        Assert.Equal((Rift2, 0), (events.CurrentZaveVodezeEventId, events.NumZaveVodezePoints));
    }

    [Fact]
    public void Ending_a_rift_event_keeps_the_all_time_highscore_rage_level_and_multiplier_index()
    {
        PlayerModel player = NewPlayer();
        PlayerEventModel events = player.Events;
        // Each value is set to something other than its starting value, so the assertions below
        // can tell a reset field from a kept one.
        events.GiveZaveVodezePoints(player, 30);
        events.SetZaveVodezeScore(250, 3, 1);
        events.SetZaveVodezeMultiplierIndex(2);
        events.SetZaveVodezePhase(4);
        events.MarkZaveVodezeRewardCollected(Score("rr1"));

        // 30 days lie past the end of both rift rows, so the player ends up in no rift event
        // instead of moving on to the next one.
        Advance(player, MetaDuration.FromDays(30));

        Assert.Null(events.CurrentZaveVodezeEventId);
        Assert.Equal((0, 0, 0, 0), (events.NumZaveVodezePoints, events.NumZaveVodezeHighscore, events.NumZaveVodezeTotalScore, events.ZaveVodezeCurrentPhase));
        Assert.Empty(events.GetCollectedVudeDodadRewards());
        // These three values belong to the player and not to one event: 250 and 3 come from the
        // score call and 2 from the multiplier call, and they must outlive the reset checked
        // above.
        Assert.Equal((250, 3, 2), (events.NumZaveVodezeAllTimeHighscore, events.ZaveVodezeHighestRageLevel, events.ZaveVodezeBetMultiplierIndex));
    }

    [Fact]
    public void The_server_is_told_once_of_each_rift_event_left_while_its_scores_stand()
    {
        PlayerModel player = NewPlayer();
        PlayerEventModel events = player.Events;
        var told = new List<string>();
        // The lambda reads the highscore at the moment of the call, not when the list is checked.
        // "rift1 250" can therefore appear only if the listener is called before the scores are
        // cleared.
        player.ServerListener = new EndListener(id => told.Add($"{id} {events.NumZaveVodezeHighscore}"));
        events.SetZaveVodezeScore(250, 3, 1);

        // rift1 is replaced by rift2 at its end, and rift2 ends with nothing after it.
        Advance(player, MetaDuration.FromDays(11));
        // A score below 250, so a highscore carried over from rift1 as a maximum would show up as
        // 250 in the second entry.
        events.SetZaveVodezeScore(120, 2, 1);
        Advance(player, MetaDuration.FromDays(30));
        // Comparing the whole list checks the order of the calls and also that neither event is
        // reported twice.
        Assert.Equal(["rift1 250", "rift2 120"], told);
    }

    /// <summary>
    /// Passes the end of a rift event on to the given delegate. The other callbacks have empty
    /// bodies because the interface demands them and these tests do not watch them.
    /// </summary>
    sealed class EndListener(Action<LogicZaveVodezeEventId> ended) : IPlayerModelServerListener
    {
        public void ZaveVodezeEventEnded(LogicZaveVodezeEventId eventId) => ended(eventId);
        public void GachaOpened(LogicGachaBoxId gachaBoxId, InAppCurrencyType currencyType, int cost) { }
        public void GachaOpened(IReadOnlyList<LogicGachaBoxId> gachaBoxIds, InAppCurrencyType currencyType, int cost) { }
        public void GachaTestRun(LogicGachaBoxId gachaBoxId) { }
        public void GenerateShop(LogicShopId shopId) { }
        public void UpdateZaveVodezeLeaderboard() { }
        public void UpdateBattleArenaLeaderboard() { }
        public void LeaderboardTagsUpdated() { }
        public void GuildRewardContributed(int tokens) { }
        public void OnEmblemChanged(LogicEmblemData emblem) { }
        public void GuildMemberCurrencySpent(InAppCurrencyType currencyType, int amount) { }
        public void OnRewardSpinnerOpened(SpinnerLocation spinnerLocation) { }
    }

    [Fact]
    public void A_negative_point_grant_changes_nothing_and_rage_progress_past_the_last_level_is_full()
    {
        PlayerModel player = NewPlayer();
        PlayerEventModel events = player.Events;
        var warnings = new List<string>();
        // The sink is set after the player is built, so messages logged during creation are not
        // collected. It takes messages of every level, which makes Assert.Single below mean one
        // message in total.
        player.Log.Sink = (level, _, text) => warnings.Add(level + ": " + text);
        events.GiveZaveVodezePoints(player, -5);
        Assert.Equal(0, events.NumZaveVodezePoints);
        Assert.Single(warnings);

        IReadOnlyList<LogicZaveVodezeEvolutionData> rows = player.GameConfig.GetSortedZaveVodezeEvolutionData();
        events.SetZaveVodezeScore(50, 1, 1);
        // Level 2 needs 100 points. Level 3 has no row and yields 0, a value the progress
        // calculation must not take for a threshold.
        Assert.Equal(100, PlayerEventModel.GetScoreForRageLevel(2, rows));
        Assert.Equal(0, PlayerEventModel.GetScoreForRageLevel(3, rows));
        // At level 1 the score of 50 is half of the 100 needed for level 2. At level 2 and at 7
        // there is no next row, so the bar counts as full.
        Assert.Equal(0.5f, events.GetZaveVodezeRageProgress(1, rows));
        Assert.Equal(1f, events.GetZaveVodezeRageProgress(2, rows));
        Assert.Equal(1f, events.GetZaveVodezeRageProgress(7, rows));
    }

    [Fact]
    public void A_boss_hunt_with_stages_5_and_8_is_completed_by_two_wins_and_then_plays_free()
    {
        PlayerModel player = NewPlayer();
        PlayerEventModel events = player.Events;
        Assert.Equal((Boss, 0, 5), (events.CurrentBossHuntEventId, events.BossHuntCurrentStage, events.BossHuntCurrentHealth));
        Assert.Equal(2, events.BossHuntPlayTicketCost(player));

        // The first win moves from stage index 0 to 1 and loads that stage's health, 8.
        events.BossHuntNextStage(player);
        Assert.Equal((1, 8), (events.BossHuntCurrentStage, events.BossHuntCurrentHealth));
        events.BossHuntNextStage(player);
        // Winning the last stage wraps the index back to 0 and raises the completion count. Stage
        // 0 alone therefore does not tell a new hunt from a finished one; BossHuntEventCompleted
        // does.
        Assert.Equal((0, 1), (events.BossHuntCurrentStage, events.BossHuntCompletionCount));
        Assert.True(events.BossHuntEventCompleted);
        // The same call cost 2 tickets before the hunt was completed.
        Assert.Equal(0, events.BossHuntPlayTicketCost(player));

        Advance(player, MetaDuration.FromDays(30));
        Assert.Null(events.CurrentBossHuntEventId);
        Assert.Equal((0, 0, false), (events.BossHuntCurrentStage, events.BossHuntCompletionCount, events.HasCollectedBossHuntReward));
    }

    [Theory]
    [InlineData(0, 5)]
    [InlineData(1, 8)]
    [InlineData(-3, 5)]
    [InlineData(9, 8)]
    public void Stage_lookups_clamp_to_the_configured_stages(int stage, int health)
    {
        LogicBossHuntEventInfo info = Create().BossHuntEventInfos[Boss];
        // Out of range indexes use the nearest stage: -3 is read as stage 0 with health 5, and 9
        // as stage 1 with health 8.
        Assert.Equal(health, info.GetHealthForStage(stage));
        // Health 5 occurs only at stage 0, so it serves here to pick the expected mission: 11 for
        // the first stage, 12 for the last.
        Assert.Equal(health == 5 ? 11 : 12, info.GetMissionIdForStage(stage));
        // A configured health of 0 is raised to 1, so a stage never starts with its boss already
        // beaten.
        Assert.Equal(1, new LogicBossHuntEventInfo { StageHealths = [0] }.GetHealthForStage(0));
        // A row without stages has nothing to clamp to and gives mission id 0 instead of throwing.
        Assert.Equal(0, new LogicBossHuntEventInfo().GetMissionIdForStage(0));
    }

    [Fact]
    public void Event_windows_include_their_start_and_exclude_their_end_and_hype_ends_at_the_start()
    {
        PlayerModel player = NewPlayer();
        // The start equals the current time, the first instant at which the event is active and no
        // longer hyped.
        var row = new LogicZaveVodezeEventInfo { EventId = Rift1, Active = true, StartDate = player.CurrentTime, EndDate = player.CurrentTime + MetaDuration.FromDays(1), HypeDays = 2 };
        Assert.True(row.IsEventActive(player));
        Assert.False(row.CanEventBeHyped(player));
        // With HypeDays at 2, a start exactly two days ahead is the earliest moment of hype, and
        // one millisecond more falls outside it. EndDate still lies one day ahead, before this
        // start, so the hype check does not depend on it.
        row.StartDate = player.CurrentTime + MetaDuration.FromDays(2);
        Assert.True(row.CanEventBeHyped(player));
        row.StartDate += MetaDuration.FromMilliseconds(1);
        Assert.False(row.CanEventBeHyped(player));
        row.StartDate = player.CurrentTime - MetaDuration.FromDays(1);
        row.EndDate = player.CurrentTime;
        Assert.False(row.IsEventActive(player));
    }

    [Fact]
    public void Nothing_of_the_event_state_changes_during_a_battle()
    {
        PlayerModel player = NewPlayer();
        player.IsBattleActive = true;
        // 30 days is enough to end these events, as the asserts after the battle show, yet the ids
        // stay while IsBattleActive is set.
        Advance(player, MetaDuration.FromDays(30));
        Assert.Equal((Rift1, Boss), (player.Events.CurrentZaveVodezeEventId, player.Events.CurrentBossHuntEventId));
        Assert.Single(player.Events.RunningSagaMapEvents);

        player.IsBattleActive = false;
        // No further time is needed: the next update after the battle, even one of zero length,
        // catches up on the ends that were held back.
        Advance(player, MetaDuration.Zero);
        Assert.Equal((null, null), (player.Events.CurrentZaveVodezeEventId, player.Events.CurrentBossHuntEventId));
        Assert.Empty(player.Events.RunningSagaMapEvents);
        Assert.Null(player.Events.CurrentSagaMapEventId);
    }

    [Fact]
    public void Collection_items_are_owned_by_their_first_field_and_an_empty_list_counts_as_owned()
    {
        PlayerModel player = NewPlayer();
        PlayerEventModel events = player.Events;
        Assert.True(events.TryGetActiveCollectionEvent(player, out LogicCollectionEventInfo? active));
        Assert.Equal(Collection, active.EventId);
        // An event with no items has nothing left to own and counts as complete, while an id
        // without a row, two asserts below, counts as not owned.
        Assert.True(events.CollectionEventItemsOwned(player, EmptyCollection));
        Assert.False(events.CollectionEventItemsOwned(player, Collection));
        Assert.False(events.CollectionEventItemsOwned(player, LogicCollectionEventId.FromString("missing")!));

        player.Inventory.UnlockCarImmediately(player, TestConfigs.Car(3));
        // The car alone is not enough, because the collection also holds the helmet unlocked next
        // and all items must be owned.
        Assert.False(events.CollectionEventItemsOwned(player, Collection));
        player.Inventory.UnlockHelmet(player, player.GameConfig, LogicHelmetId.FromContentNumber(2), "test");
        Assert.True(events.CollectionEventItemsOwned(player, Collection));
        // An item with none of its fields set names nothing that could be owned, so it is false,
        // unlike the empty list above.
        Assert.False(events.CollectionEventItemOwned(player, new LogicCollectionEventItemInfo()));
    }

    /// <summary>Battle events A (days 1 to 10, refreshing every 6 hours) and B (days 5 to 6).</summary>
    public static TheoryData<string, double, string?, string?, double> BattleEventCases() => new()
    {
        // case, day, active, next, refresh in hours from now (-1: the epoch)
        { "before both: the second by start, as for an active first", 0.5, null, "B", -1 },
        { "A alone, 14 h in: next 6-hour boundary", 1 + 14 / 24.0, "A", "B", 4 },
        { "B started later wins", 5, "B", "B", 24 },
        { "A again after B, on a 6-hour boundary", 7, "A", "A", 6 },
        { "A's last hours: its end limits", 10 - 1 / 24.0, "A", "A", 1 },
        { "after both", 11, null, null, -1 },
    };

    [Theory]
    [MemberData(nameof(BattleEventCases))]
    public void The_active_and_next_battle_event_and_the_refresh_time_follow_the_rows(string name, double day, string? active, string? next, double refreshHours)
    {
        SharedGameConfig config = Create();
        // Day 1 falls on TestConfigs.Start, so day 0.5 lies before both rows.
        MetaTime day0 = TestConfigs.Start - MetaDuration.FromDays(1);
        // Rounding matters because fractions such as 14 / 24.0 are not exact in a double, and
        // plain truncation could land a millisecond short of the intended time.
        MetaTime Day(double d) => day0 + MetaDuration.FromMilliseconds((long)Math.Round(d * 86_400_000));
        config.BattleEventInfos.Add(new LogicBattleEventInfo { Id = LogicBattleEventId.FromString("A"), StartTime = Day(1), EndTime = Day(10), RefreshDuration = MetaDuration.FromHours(6) });
        // B sets no RefreshDuration, so its refresh falls at its end: 24 hours after day 5. A
        // refreshes on multiples of 6 hours from its start, so 14 hours in, the next one is at 18,
        // 4 hours away.
        config.BattleEventInfos.Add(new LogicBattleEventInfo { Id = LogicBattleEventId.FromString("B"), StartTime = Day(5), EndTime = Day(6) });
        PlayerModel player = NewPlayer(config);
        // Shifts the clock by the difference to the wanted day, so the case does not depend on the
        // time at which the player was created.
        player.DebugTimeShift = Day(day) - player.CurrentTime;

        Assert.Equal(active, player.Events.GetActiveBattleArenaEvent(player)?.Id?.ToString());
        // When no later row follows, the active event itself is returned as the next one, which is
        // why B and A appear in both columns of the cases.
        Assert.Equal(next, player.Events.GetNextBattleArenaEvent(player)?.Id?.ToString());
        MetaTime expected = refreshHours < 0 ? MetaTime.Epoch : player.CurrentTime + MetaDuration.FromMilliseconds((long)Math.Round(refreshHours * 3_600_000));
        // Passing the case name as the message shows which row failed.
        Assert.True(expected == player.Events.GetBattleArenaEventRefreshTime(player), name);
    }

    [Fact]
    public void Saga_events_start_a_run_at_the_map_start_and_become_the_default()
    {
        PlayerModel player = NewPlayer();
        PlayerSagaEvent run = Assert.Single(player.Events.RunningSagaMapEvents)!;
        Assert.Equal((Saga, Map, Node("S"), false), (run.EventId, run.SagaMapId, run.ActiveNode, run.RunStarted));
        // Must be the very object from the running list, so that changes made through
        // CurrentSagaMap reach the stored run.
        Assert.Same(run, player.Events.CurrentSagaMap());
        Assert.True(player.Events.TryFindVisibleSagaEvent(player, out List<LogicSagaMapEventId> visible));
        Assert.Equal([Saga], visible);
    }

    [Fact]
    public void A_starting_event_without_a_row_logs_and_changes_nothing()
    {
        PlayerModel player = NewPlayer();
        var errors = new List<string>();
        player.Log.Sink = (_, _, text) => errors.Add(text);
        player.Events.StartNewBossHuntEvent(player, LogicBossHuntEventId.FromString("gone")!);
        player.Events.StartNewSagaMapEvent(player, LogicSagaMapEventId.FromString("gone")!);
        Assert.Equal(Boss, player.Events.CurrentBossHuntEventId);
        Assert.Single(player.Events.RunningSagaMapEvents);
        // The lists must match exactly, so any further message, whatever its level, also fails the
        // test.
        Assert.Equal(
            ["Couldn't start new BossHuntEvent with id gone, no such event could be found in the configs!",
             "Couldn't start new SagaMapEvent with id gone, no such event could be found in the configs!"],
            errors);
    }

    [Fact]
    public void An_event_body_of_only_the_end_byte_and_the_saga_challenge_encoding_follow_the_table()
    {
        // No member is present in this body, so what is read back are the defaults of a new model:
        // rage level 1 and an empty, non-null list of runs.
        PlayerEventModel bare = MetaSerialization.DeserializeObject<PlayerEventModel>(Convert.FromHexString("0F0211"));
        Assert.Equal(1, bare.ZaveVodezeHighestRageLevel);
        Assert.NotNull(bare.RunningSagaMapEvents);
        Assert.Empty(bare.RunningSagaMapEvents);

        PlayerSagaEvent noPending = MetaSerialization.DeserializeObject<PlayerSagaEvent>(Convert.FromHexString("0F0211"));
        Assert.Null(noPending.PendingUnlockedNodes);

        var run = new PlayerSagaEvent();
        // A null list and an enum value made by a cast are both stored on purpose, since both must
        // survive the round trip unchanged.
        run.NodeChallengesCompleted![Node("n")] = null;
        run.NodeChallengesCompleted[Node("m")] = [PlayerSagaMapChallengeType.DareDevil, (PlayerSagaMapChallengeType)5];
        string hex = Convert.ToHexString(MetaSerialization.SerializeObject(run));
        // Tag 6: two entries, String keys, ValueCollection values; "n" with a null list, "m" with [2, 5].
        Assert.Contains("130C" + "04" + "0C12" + "02" + "6E" + "01" + "02" + "6D" + "04" + "02" + "04" + "0A", hex);
        PlayerSagaEvent read = MetaSerialization.DeserializeObject<PlayerSagaEvent>(Convert.FromHexString(hex));
        // The null list must come back as null and not as an empty list.
        Assert.Null(read.NodeChallengesCompleted![Node("n")]);
        Assert.Equal([PlayerSagaMapChallengeType.DareDevil, (PlayerSagaMapChallengeType)5], read.NodeChallengesCompleted[Node("m")]);
    }
}
