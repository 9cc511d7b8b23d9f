/*
 * Checks the client's mission manager and the records it works on: numbering by date, counting of
 * end conditions, recording of a completion, and the shipped mission content. Tests of plain
 * conversions call static methods or build records directly. The others start a StartupWorld in a
 * temporary folder, run its start-up and only then take the manager from MissionManager.Require().
 * The usual flow hands a mission to SetUp, moves its counters with IncreaseConditionTypeBy, calls
 * CompleteMission and reads the outcome from the player model. Where a completion is attempted,
 * Confirmed then waits for the server to agree with the client.
 */
using Qv.Client.App;
using Qv.Client.App.Missions;
using Qv.Client.Content;
using Qv.Client.Tests.App;
using Qv.Shared.Actions;
using Qv.Shared.Config;
using Qv.Shared.Model;

namespace Qv.Client.Tests.Missions;

public sealed class MissionManagerTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so a fact or theory row gets
    /// its own folder and no saved state carries over. Dispose runs after the test method, when the
    /// game declared there with using has already been disposed.
    /// </summary>
    readonly string _folder = Directory.CreateTempSubdirectory("qv-mission-manager-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    static LogicMissionId Id(int number) => LogicMissionId.FromString("mission" + number)!;

    /// <summary>
    /// Call this last in a test that ran player actions. It fixes the journal's last operation
    /// index, steps frames until the confirmed index has caught up, and only then looks at the
    /// desynchronized flag, because a disagreement can show only once the server has handled the
    /// operations.
    /// </summary>
    static void Confirmed(StartupWorld game)
    {
        int last = game.Users.PlayerContext!.Journal.LastOperationIndex;
        game.StepUntil(() => game.Users.PlayerContext!.Journal.ConfirmedOperationIndex >= last, "the server's confirmation");
        Assert.False(game.Users.PlayerContext!.IsDesynchronized);
    }

    /// <summary>
    /// Day 0 is 26 April 2016 and the time of day is ignored. The row for 25 April at 12:00 guards
    /// the negative side: it is only half a day before day 0, yet must give -1, where truncating
    /// the time difference would give 0. 6 May is 4 days to the end of April plus 6, so 10.
    /// </summary>
    [Theory]
    [InlineData(2016, 4, 26, 0, 0)]
    [InlineData(2016, 4, 27, 0, 1)]
    [InlineData(2016, 4, 27, 23, 1)]
    [InlineData(2016, 4, 25, 12, -1)]
    [InlineData(2016, 5, 6, 0, 10)]
    public void A_dates_offset_counts_whole_days_from_the_first_calendar_day(int year, int month, int day, int hour, int offset)
    {
        var date = new DateTime(year, month, day, hour, 0, 0);
        Assert.Equal(offset, MissionManager.MissionOffsetForDate(date));
        // The offset is simply added to the calendar's base, also when negative: 25 April 2016
        // gives mission9999 for SuperStar and mission49999 for Event.
        Assert.Equal("mission" + (10000 + offset), MissionManager.GetMissionIDFromDate(date, CalendarType.SuperStar).Value);
        Assert.Equal("mission" + (50000 + offset), MissionManager.GetMissionIDFromDate(date, CalendarType.Event).Value);
        // The way back takes the bare offset, without the 10000 or 50000 base, and returns
        // midnight of the day, hence the comparison with date.Date.
        Assert.Equal(date.Date, MissionManager.GetDateFromMissionID(offset));
    }

    [Fact]
    public void Record_ids_twins_shared_counters_and_reward_texts()
    {
        Assert.Equal("mission50123", new RuntimeMission { MissionID = 50123 }.BackendCompliantId.Value);
        Assert.Equal("mission0", new RuntimeMission().BackendCompliantId.Value);

        // The twin is marked as hard-core and still names a further twin, number 9. The runtime
        // mission must drop that one, so the chain ends after one step.
        var twin = new MissionTemplate { _missionID = 102, isHardCoreVersion = true, hardcoreVersion = new MissionTemplate { _missionID = 9 } };
        Assert.Null(new RuntimeMission(twin).HardcoreVersion);
        var template = new MissionTemplate { _missionID = 2, hardcoreVersion = twin, endConditions = [new EndCondition(true, EndConditionType.WinGames, 2)], collectableLayouts = ["a", null] };
        RuntimeMission one = new(template), other = new(template);
        Assert.Equal(102, one.HardcoreVersion!.MissionID);
        // Runtime missions built from one template share its EndCondition objects: a count raised
        // through one shows up in the other. The collectable layouts, by contrast, get an array of
        // their own, with null slots kept.
        one.EndConditions[0].amountComplete++;
        Assert.Equal(1, other.EndConditions[0].amountComplete);
        Assert.NotSame(template.collectableLayouts, one.CollectableLayouts);
        Assert.Equal(new string?[] { "a", null }, one.CollectableLayouts);

        var dated = new MissionTemplate { isSuperstarMission = true, year = 2016, month = 4, day = 27, id = 5 };
        // Tuple elements are evaluated from left to right, so dayOffset is read after getId() has
        // run. A superstar template takes its id from its date and ignores id = 5; the undated
        // template below returns its id unchanged.
        Assert.Equal((20101, 1), (dated.getId(), dated.dayOffset));
        Assert.Equal(5, new MissionTemplate { id = 5 }.getId());

        // An item reward joins its type and content number with an underscore, while a counted
        // reward puts a comma before the amount.
        Assert.Equal("helmet_7", new Reward(RewardType.Helmet, 7).GetAnalyticsString());
        Assert.Equal("keys,3", new Reward(RewardType.Keys, 3).GetAnalyticsString());
        Assert.Equal("coins,100", new Reward(RewardType.Coins, 100).GetAnalyticsString());
        Assert.True(new Reward(RewardType.Level, 1).IsInventoryItem());
        Assert.False(new Reward(RewardType.Keys, 1).IsInventoryItem());

        var defaults = new RuntimeMission();
        // A mission built without a template does not start out all zero. Tests and code that use
        // an object initializer get these values for whatever they leave unset.
        Assert.Equal((-150f, 2, -1, 6f, 1, 1, true, true, true), (defaults.Gravity, defaults.PlayerToWinByTime, defaults.ScoreToEndGame,
            defaults.SuddenDeathResetTime, defaults.EventFlags, defaults.PlayerToWinByEvent, defaults.P1HitEndsGame, defaults.ShowTimer, defaults.AvailableInChina));
    }

    /// <summary>
    /// The callers keep their own references to the conditions and read amountComplete from them
    /// afterwards, so this works only while the manager counts on these same objects.
    /// </summary>
    static RuntimeMission WithConditions(bool resetOnFail, params EndCondition[] conditions) =>
        new() { MissionID = 3, EndConditions = conditions, ResetOnFail = resetOnFail };

    [Fact]
    public void Conditions_are_counted_by_their_selector_and_judge_the_mission()
    {
        using var game = new StartupWorld(_folder);
        game.RunStartup();
        MissionManager missions = MissionManager.Require();

        var win = new EndCondition(true, EndConditionType.WinGames, 1);
        var lose = new EndCondition(false, EndConditionType.LoseRounds, 1);
        missions.SetUp(WithConditions(false, win, lose));
        Assert.False(missions.IsCurrentlyComplete());
        missions.IncreaseConditionTypeBy(EndConditionType.WinGames, 1);
        Assert.True(missions.IsCurrentlyComplete());
        // The win condition is still met at 1 of 1, but the loss condition now is too, and a
        // failure outweighs the win.
        missions.IncreaseConditionTypeBy(EndConditionType.LoseRounds, 1);
        Assert.True(missions.HasFailed());
        Assert.False(missions.IsCurrentlyComplete());

        var win2 = new EndCondition(true, EndConditionType.WinGames, 3);
        var lose2 = new EndCondition(false, EndConditionType.LoseRounds, 9);
        missions.SetUp(WithConditions(false, win2, lose2));
        // The group selector reaches only the conditions with victoryCondition false. The loss
        // count goes to 5 of 9 and the win count stays at 0.
        missions.IncreaseConditionTypeBy(EndConditionType.AllLossConditions, 5);
        Assert.Equal((0, 5), (win2.amountComplete, lose2.amountComplete));

        // The count starts at 3 of 5 and must survive both calls that follow: SetUp does not clear
        // it, and SetConditionTypeUpTo with 2 raises a count but does not lower it.
        var score = new EndCondition(true, EndConditionType.KothScore, 5) { amountComplete = 3 };
        var fail = new EndCondition(false, EndConditionType.LoseRounds, 1);
        missions.SetUp(WithConditions(true, score, fail));
        missions.SetConditionTypeUpTo(EndConditionType.KothScore, 2);
        Assert.Equal(3, score.amountComplete);
        // This reaches the loss limit of 1. As the mission has ResetOnFail, failing puts both
        // counters back to 0, including the 3 points of progress.
        missions.IncreaseConditionTypeBy(EndConditionType.LoseRounds, 1);
        Assert.Equal((0, 0), (score.amountComplete, fail.amountComplete));

        // With no mission set, counting does nothing and the manager reports neither complete nor
        // failed. That differs from a mission without conditions, passed in explicitly below,
        // which counts as complete.
        missions.SetUp(null);
        Assert.Null(missions.Mission);
        missions.IncreaseConditionTypeBy(EndConditionType.AllConditions, 1);
        Assert.False(missions.IsCurrentlyComplete());
        Assert.False(missions.HasFailed());
        Assert.True(missions.IsCurrentlyComplete(new RuntimeMission()));
    }

    [Fact]
    public void A_calendar_missions_coins_before_and_after_completion_and_what_completing_records()
    {
        using var game = new StartupWorld(_folder);
        game.RunStartup();
        MissionManager missions = MissionManager.Require();
        PlayerModel player = game.Users.PlayerModel!;
        // Today's calendar mission, by the server's day.
        int today = MissionManager.MissionOffsetForDate(player.CurrentTime.ToDateTime()) + 10000;
        // The reward's own value is 0, so the coins expected below cannot come from it;
        // CoinsByRarity leaves the amount to the mission's rarity.
        var calendar = new RuntimeMission { MissionID = today, isSuperstarMission = true, Rarity = Rarity.Common,
            Rewards = [new Reward(RewardType.CoinsByRarity, 0)], EndConditions = [new EndCondition(true, EndConditionType.WinGames, 1)] };
        missions.SetUp(calendar);
        Assert.Equal((65, 95), (missions.CoinRewardAmount(), missions.CoinRewardAmountWithAd()));

        // Not won yet: nothing is recorded.
        missions.CompleteMission(true);
        Assert.Equal(LogicMissionStatus.None, player.Missions.GetMissionStatus(calendar.BackendCompliantId));
        // Read after the refused attempt, so the +1 below measures the winning completion alone.
        int calendarGames = player.GameModes.GetGameModeGamesPlayedCount(LogicGameMode.Calendar);

        missions.IncreaseConditionTypeBy(EndConditionType.WinGames, 1);
        missions.CompleteMission(true);
        Assert.True(missions.FirstCompletion);
        Assert.Equal(LogicMissionStatus.Completed, player.Missions.GetMissionStatus(calendar.BackendCompliantId));
        Assert.Equal(calendarGames + 1, player.GameModes.GetGameModeGamesPlayedCount(LogicGameMode.Calendar));
        // The recorded win changes what the manager answers without an argument: 65 falls to 0 and
        // 95 falls to 25. Passing the same mission explicitly at this moment gives 85, so the two
        // ways of asking are not interchangeable.
        Assert.Equal((0, 25), (missions.CoinRewardAmount(), missions.CoinRewardAmountWithAd()));
        Assert.Equal(25 + 10 + 50, missions.CoinRewardAmountWithAd(calendar));

        // Again: no statistics the second time.
        missions.CompleteMission(true);
        Assert.Equal(calendarGames + 1, player.GameModes.GetGameModeGamesPlayedCount(LogicGameMode.Calendar));

        // An offered mission is not open: the rules refuse its completion. An opened one's completion is no first record.
        var offered = new RuntimeMission { MissionID = 42, EndConditions = [] };
        // This mission has no conditions, so nothing remains to be won and only its status can
        // stop the completion. Unlockable is refused; after the change to Uncompleted the same
        // call succeeds without another SetUp.
        game.Users.ExecuteAction(new LogicSetMissionStatusDebugAction(offered.BackendCompliantId, LogicMissionStatus.Unlockable));
        missions.SetUp(offered);
        missions.CompleteMission(true);
        Assert.Equal(LogicMissionStatus.Unlockable, player.Missions.GetMissionStatus(offered.BackendCompliantId));
        DeveloperSetup.Run(game.Host, new LogicSetMissionStatusDebugAction(offered.BackendCompliantId, LogicMissionStatus.Uncompleted));
        missions.CompleteMission(true);
        // The calendar mission went from None to Completed and counted as a first completion. This
        // one already had a record, Uncompleted, so it does not.
        Assert.False(missions.FirstCompletion);
        Assert.Equal(LogicMissionStatus.Completed, player.Missions.GetMissionStatus(offered.BackendCompliantId));
        Confirmed(game);
    }

    [Fact]
    public void A_won_mission_the_player_cannot_record_earns_no_experience_and_counts_nothing()
    {
        using var game = new StartupWorld(_folder);
        game.RunStartup();
        MissionManager missions = MissionManager.Require();
        PlayerModel player = game.Users.PlayerModel!;
        // Both values are taken before the match, since the start-up may leave the player with
        // some of either.
        int experience = player.Avatar.NumExperience;
        int games = player.GameModes.GetGameModeGamesPlayedCount(LogicGameMode.Missions);
        // The calendar event match plays an authored mission that has no number: "mission0".
        var eventMatch = new RuntimeMission { EndConditions = [new EndCondition(true, EndConditionType.WinGames, 2)] };
        missions.SetUp(eventMatch);
        missions.IncreaseConditionTypeBy(EndConditionType.WinGames, 2);
        // Makes sure the mission really is won, so that the missing record below comes from the
        // player's rules and not from an unfinished condition.
        Assert.True(missions.IsCurrentlyComplete());

        missions.CompleteMission(true);

        Assert.Equal(LogicMissionStatus.None, player.Missions.GetMissionStatus(eventMatch.BackendCompliantId));
        Assert.Equal((experience, games), (player.Avatar.NumExperience, player.GameModes.GetGameModeGamesPlayedCount(LogicGameMode.Missions)));
        Assert.False(missions.FirstCompletion);
        Confirmed(game);
    }

    [Fact]
    public void A_shipped_stadium_mission_shows_the_configured_car_and_its_win_brings_it_with_one_popup()
    {
        using var game = new StartupWorld(_folder);
        game.RunStartup();
        MissionManager missions = MissionManager.Require();
        PlayerModel player = game.Users.PlayerModel!;
        RuntimeMission[] summer = missions.GetStadiumMissions(LogicMissionPoolType.SummerStadium);
        // Single throws unless exactly one mission in the pool has number 706, so a duplicate in
        // the layouts fails here as well.
        RuntimeMission carMission = summer.Single(m => m.MissionID == 706);
        // The cards read the items the server grants: one car row, none on the hard-core twin.
        Assert.Single(carMission.Rewards!, r => r.type == RewardType.Car && r.value == 281);
        Assert.DoesNotContain(carMission.HardcoreVersion!.Rewards!, r => r.IsInventoryItem());
        Assert.Contains(missions.GetStadiumMissions(LogicMissionPoolType.ClassicStadium).Single(m => m.MissionID == 4).Rewards!,
            r => r.type == RewardType.Helmet && r.value == 40);

        LogicCarId car = LogicCarId.FromContentNumber(281);
        // The car must be locked beforehand, otherwise finding it unlocked at the end would prove
        // nothing.
        Assert.False(player.Inventory.IsCarUnlocked(car));
        // Opens the mission first, because a completion is refused while the mission is merely
        // offered.
        DeveloperSetup.Run(game.Host, new LogicSetMissionStatusDebugAction(carMission.BackendCompliantId, LogicMissionStatus.Uncompleted));
        missions.SetUp(carMission);
        // 100 is well above what the conditions ask for, so the test need not know their types or
        // targets.
        missions.IncreaseConditionTypeBy(EndConditionType.AllWinConditions, 100);
        // Completing twice is intended: the single popup asserted below shows that the repeat does
        // not announce the car again.
        missions.CompleteMission(true);
        missions.CompleteMission(true);

        Assert.Equal(LogicMissionStatus.Completed, player.Missions.GetMissionStatus(carMission.BackendCompliantId));
        Assert.True(player.Inventory.IsCarUnlocked(car));
        object popup = Assert.Single(game.Data.PlayerData!.pendingAchievementPopups!.Cast<object>());
        Assert.Equal((ItemType.Car, 281), (((StaticDataObjects.AchievementItem)popup).type, ((StaticDataObjects.AchievementItem)popup).id));
        Confirmed(game);
    }

    [Fact]
    public void Every_shipped_mission_won_without_losing_a_round_fails_at_the_first_round_lost()
    {
        using var game = new StartupWorld(_folder);
        game.RunStartup();
        MissionManager missions = MissionManager.Require();
        var assets = game.Host.World.GetSystem<Qv.Engine.Assets.AssetStore>()!;
        MissionLayoutList list = MissionLayoutList.Load(assets);
        var flawless = new List<RuntimeMission>();
        foreach (string path in list.stadiums.Concat(list.calendars).Concat(list.events))
        {
            MissionLayout layout = MissionLayout.Load(assets, path)!;
            foreach (MissionTemplate? template in layout._missions.Concat(layout.ChestMissions))
            {
                if (template == null)
                    continue;
                var mission = new RuntimeMission(template);
                // The twin is played as a mission of its own, so it is checked beside its parent.
                // One level is enough, as a twin carries no further twin.
                foreach (RuntimeMission m in mission.HardcoreVersion is { } twin ? new[] { mission, twin } : [mission])
                {
                    if (Array.Exists(m.EndConditions, c => !c.victoryCondition && c.type == EndConditionType.LoseRounds))
                        flawless.Add(m);
                }
            }
        }
        // Without this lower bound an empty list would let the loop below pass without checking
        // anything.
        Assert.True(flawless.Count >= 10, "the calendars' flawless days");
        foreach (RuntimeMission mission in flawless)
        {
            // This fails for a mission whose loss limit is above one round, and also for one with
            // ResetOnFail, whose counters would be back at 0 by the time HasFailed is asked.
            missions.SetUp(mission);
            missions.IncreaseConditionTypeBy(EndConditionType.LoseRounds, 1);
            // Failed, so the match goes to its retry: a lost round may not be forgotten by a reset.
            Assert.True(missions.HasFailed(), mission.MissionName + " " + mission.MissionID);
        }
    }

    // The tickets a card shows are the tickets the server pays on the first win: every shipped mission's
    // ticket reward (stadium twins, calendar and event days by date, chests) is the shared list's, and back.
    [Fact]
    public void Every_shipped_ticket_reward_is_one_the_server_pays()
    {
        using var game = new StartupWorld(_folder);
        game.RunStartup();
        var assets = game.Host.World.GetSystem<Qv.Engine.Assets.AssetStore>()!;
        MissionScriptData shared = game.Users.PlayerModel!.GameConfig.MissionData;
        MissionLayoutList list = MissionLayoutList.Load(assets);
        var shown = new Dictionary<string, int>();
        // Collects the ticket total for one mission id. Missions without tickets are left out, as
        // in the paid list, so that both sides can be compared directly. Dictionary.Add throws on
        // a repeated id, which also catches two shipped missions claiming the same one.
        void Add(string id, MissionTemplate template)
        {
            int keys = (template.rewards ?? []).Where(r => r.type == RewardType.Keys).Sum(r => r.value);
            if (keys > 0)
                shown.Add(id, keys);
        }
        // Pairs each layout path with its calendar type. Null marks a stadium, whose missions go
        // by their own numbers instead of by date.
        foreach ((string path, CalendarType? calendar) in list.stadiums.Select(p => (p, (CalendarType?)null))
            .Concat(list.calendars.Select(p => (p, (CalendarType?)CalendarType.SuperStar)))
            .Concat(list.events.Select(p => (p, (CalendarType?)CalendarType.Event))))
        {
            MissionLayout layout = MissionLayout.Load(assets, path)!;
            for (int day = 0; day < layout._missions.Length; day++)
            {
                // Empty slots must be skipped before the date is built. In a dated layout the
                // index is the day of the month minus one, so slot 0 is the 1st, and a surplus
                // slot in a short month would make DateTime throw.
                if (layout._missions[day] is not { } template)
                    continue;
                if (calendar is { } type)
                    Add(MissionManager.GetMissionIDFromDate(new DateTime(layout.Year, layout.Month, day + 1), type).Value, template);
                else
                {
                    var mission = new RuntimeMission(template);
                    Add(mission.BackendCompliantId.Value, template);
                    if (template.hardcoreVersion is { } twin)
                        Add(mission.HardcoreVersion!.BackendCompliantId.Value, twin);
                }
            }
            // Chest missions go by their own number, also when they sit in a dated layout.
            foreach (MissionTemplate? chest in layout.ChestMissions)
            {
                if (chest != null)
                    Add(new RuntimeMission(chest).BackendCompliantId.Value, chest);
            }
        }
        var paid = new Dictionary<string, int>();
        foreach (string id in shared.MissionsWithItems)
        {
            // For a Keys item ContentId holds the number of tickets, not the number of a piece of
            // content, which is why it can be summed.
            int keys = shared.ItemRewardsOf(id).Where(i => i.Kind == LogicMissionItemKind.Keys).Sum(i => i.ContentId);
            if (keys > 0)
                paid.Add(id, keys);
        }
        Assert.True(shown.Count >= 20, "the stadiums', days' and chests' tickets");
        // Sorting removes the dictionaries' own order. Comparing whole pairs then catches a reward
        // missing on either side as well as a differing amount.
        Assert.Equal(shown.OrderBy(p => p.Key), paid.OrderBy(p => p.Key));
    }

    [Theory]
    [InlineData(1500f, 999f)]
    [InlineData(-4f, 0f)]
    [InlineData(60f, 60f)]
    public void The_countdown_is_kept_within_0_and_999_seconds(float set, float stored)
    {
        using var game = new StartupWorld(_folder);
        game.RunStartup();
        MissionManager missions = MissionManager.Require();
        // The starting value of 90 differs from all three stored values, so a SetEventTime that
        // did nothing would fail in each row.
        Assert.Equal(90f, missions.EventTime);
        missions.SetEventTime(set);
        Assert.Equal(stored, missions.EventTime);
    }

    /// <summary>
    /// A calendar that knows a single day and counts how often it is asked. The day passed in must
    /// be at midnight, because the lookup compares it with date.Date.
    /// </summary>
    sealed class FixedCalendar(DateTime day, RuntimeMission mission) : IMissionCalendar
    {
        public int Asked;
        public IEnumerable<KeyValuePair<DateTime, RuntimeMission>> MissionsByDate => [new(day, mission)];

        public RuntimeMission? GetCalendarMissionByDate(DateTime date)
        {
            Asked++;
            return date.Date == day ? mission : null;
        }
    }

    [Fact]
    public void A_day_without_a_calendar_is_the_generators_roll_and_an_attached_calendar_answers_itself()
    {
        using var game = new StartupWorld(_folder);
        game.RunStartup();
        MissionManager missions = MissionManager.Require();
        // A day the shipped calendar and event layouts leave empty.
        var day = new DateTime(2026, 12, 2);

        RuntimeMission rolled = missions.GetDailyMission(day, CalendarType.SuperStar)!;
        Assert.True(rolled.IsGeneratedMission && rolled.IsSuperstarMission);
        // 2 December 2026 lies 3872 days after day 0, so the rolled missions are numbered 13872
        // and 53872.
        Assert.Equal(MissionManager.MissionOffsetForDate(day) + 10000, rolled.MissionID);
        Assert.Equal(MissionManager.MissionOffsetForDate(day) + 50000, missions.GetDailyMission(day, CalendarType.Event)!.MissionID);
        // Asking again for the same day must give the same mission, or the player would see it
        // change between two screens.
        Assert.Equal(rolled.MissionName, missions.GetDailyMission(day, CalendarType.SuperStar)!.MissionName);

        // Number 3 is deliberately not the day's 13872: the registry lookup at the end succeeds
        // only if the mission is filed by its date rather than by its MissionID.
        var authored = new RuntimeMission { MissionID = 3, MissionName = "authored" };
        var calendar = new FixedCalendar(day, authored);
        missions.SetCalendarFactory(type => calendar);
        Assert.Same(authored, missions.GetDailyMission(day, CalendarType.SuperStar));
        // An attached calendar has the last word: its null for the next day is returned as it is,
        // and the generator does not step in.
        Assert.Null(missions.GetDailyMission(day.AddDays(1), CalendarType.Event));
        Assert.Equal(2, calendar.Asked);
        // The registry files the calendar's read days under their numbers.
        Assert.Same(authored, missions.GetMission(MissionManager.MissionOffsetForDate(day) + 10000));
    }

    [Fact]
    public void The_registry_holds_the_shipped_stadium_missions_and_their_twins_and_warns_for_unknown_numbers()
    {
        using var game = new StartupWorld(_folder);
        game.RunStartup();
        MissionManager missions = MissionManager.Require();

        Dictionary<int, RuntimeMission> registry = missions.GetMissionDictionary();
        // The six later stadiums number theirs type × 1000 + 101–106, their twins type × 1000 + 201–206.
        int[] later = [.. Enumerable.Range(1, 6).SelectMany(stadium => new[] { 100, 200 }.SelectMany(block => Enumerable.Range(1, 6).Select(k => stadium * 1000 + block + k)))];
        // The expected list must be ascending to match the sorted keys, and it is: stadium 1 gives
        // 1101 to 1106, then 1201 to 1206, up to 6206. A missing or an extra mission fails the
        // comparison.
        Assert.Equal([1, 2, 3, 4, 5, 6, 101, 102, 103, 104, 105, 106, 701, 702, 703, 704, 705, 706, 801, 802, 803, 804, 805, 806,
            .. later, 9001, 9002, 9003, 9004, 9005, 9006, 9007, 9008, 9009, 9101, 9501], registry.Keys.Order());
        Assert.True(registry[6204].IsHardCoreVersion);
        Assert.True(registry[104].IsHardCoreVersion);
        // A won boss fight's mission is found by its number (the start-up's missed-reward pass asks so).
        Assert.Equal((GameMode.RaidBoss, 9003), (registry[9003].GameMode, missions.GetMission(9003)!.MissionID));
        Assert.Null(missions.GetMission(12345));
        // The stadium's list holds only the six normal missions in order; twins such as 6204 are
        // reached through the registry or through HardcoreVersion.
        Assert.Equal([6101, 6102, 6103, 6104, 6105, 6106], missions.GetStadiumMissions(LogicMissionPoolType.RobotsStadium).Select(m => m.MissionID));
    }
}
