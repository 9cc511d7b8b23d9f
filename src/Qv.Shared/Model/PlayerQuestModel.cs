/*
 * Keeps a player's battle-pass quests: it draws the sets, counts play towards them and answers
 * queries about them. The second tick finds the active season and asks for the daily, seasonal and
 * achievement sets in turn, and each request is refused unless a set is empty, due or forced.
 * Quests are drawn from config rows through one stored random generator, so the number and order
 * of draws are part of the result, and a changed order gives different quests. Play events reach
 * the unlocked quests through CountQuestEvent, and a daily or seasonal quest that completes there
 * also moves the seasonal milestone. The milestone lives in its own field, so most lookups over
 * the sets leave it out.
 */
using Qv.Shared.Actions;
using Qv.Shared.Config;
using Qv.Shared.Rules;
using Qv.Shared.Serialization;
using Qv.Shared.Values;

namespace Qv.Shared.Model;

using Qv.Shared.Collections;

/// <summary>
/// The player's battle-pass quests: the daily set, the seasonal batches with their milestone and the
/// achievements. Sets are drawn from <see cref="QuestRandom"/> alone, so client and server generate
/// the same quests; maps keep insertion order, which progress and claims follow on both sides.
/// </summary>
[MetaSerializable]
public sealed partial class PlayerQuestModel : PlayerSubModel
{
    /// <summary>
    /// Stands where other quests get an attempt number such as "4" or a batch pair such as "1,4",
    /// so the milestone's index cannot equal theirs.
    /// </summary>
    private const string MilestoneIndex = "milestone_quest";

    /// <summary>
    /// Keyed by quest id. A committed daily generation empties the old map and puts a new one in
    /// its place, so a reference kept across a refresh points at an emptied map.
    /// </summary>
    [MetaMember(1)] public OrderedDictionary<LogicQuestId, LogicBattlePassQuest>? DailyQuests = new();
    /// <summary>
    /// The outer key is the batch number, counted from 0 without gaps, because new batches are
    /// added at the current count. An inner map may be null and readers skip it.
    /// </summary>
    [MetaMember(2)] public OrderedDictionary<int, OrderedDictionary<LogicQuestId, LogicBattlePassQuest>?>? SeasonalQuests = new();
    [MetaMember(3)] public OrderedDictionary<LogicQuestId, LogicBattlePassQuest>? AchievementQuests = new();

    /// <summary>The only random source of quest generation.</summary>
    [MetaMember(4, MetaMemberFlags.ExcludeFromGdprExport)] public RandomPCG? QuestRandom = new();

    /// <summary>Counts the daily and seasonal quests completed; kept outside the seasonal batches.</summary>
    [MetaMember(5)] public LogicBattlePassQuest? SeasonalMilestoneQuest;

    /// <summary>
    /// The season the sets were last requested for. It is recorded even when generation was
    /// refused; sets that are still empty are then filled by a later unforced tick.
    /// </summary>
    [MetaMember(6)] public LogicBattlePassSeasonId? CurrentQuestSeasonId;
    /// <summary>
    /// The number of the daily interval, counted from the season start, in which the current daily
    /// set was made.
    /// </summary>
    [MetaMember(7)] public int DailyQuestLatestBatch;
    [MetaMember(8)] public MetaTime DailyQuestLatestBatchTimestamp;

    /// <summary>Quest kinds whose refresh reward can be claimed once, in the order they came due.</summary>
    [MetaMember(9)] public OrderedSet<QuestType>? AvailableQuestRefreshRewards = new();

    /// <summary>The time the next seasonal batch is counted from.</summary>
    [MetaMember(10)] public MetaTime SeasonQuestLatestBatchTimestamp;
    [MetaMember(11)] public MetaTime GuildQuestsLastParticipationTime;

    /// <summary>The mode of the last match the model saw start, whose play reports may count (<see cref="Rules.QuestReportRules"/>).</summary>
    [MetaMember(12)] public LogicGameMode QuestMatchMode;
    /// <summary>When that match started; the epoch when the model has seen none.</summary>
    [MetaMember(13)] public MetaTime QuestMatchStartedAt;
    /// <summary>When that match ended; the epoch while it runs.</summary>
    [MetaMember(14)] public MetaTime QuestMatchEndedAt;
    /// <summary>The quest progress that match has given so far, by condition.</summary>
    [MetaMember(15)] public OrderedDictionary<QuestCondition, int>? QuestMatchProgress = new();

    /// <summary>Set when a daily set was generated; the client reads and clears it. Never stored.</summary>
    public bool NewDailyQuestsGeneratedThisSession;

    /// <summary>
    /// The epoch means no seasonal batch was ever stored. Clearing the seasonal set leaves the
    /// timestamp alone, so this stays true afterwards.
    /// </summary>
    public bool InitialSeasonQuestBatchHasBeenGenerated => SeasonQuestLatestBatchTimestamp != MetaTime.Epoch;

    /// <summary>
    /// Also the number of the next batch, since batch keys start at 0 and have no gaps.
    /// </summary>
    private int SeasonalBatchCount => SeasonalQuests?.Count ?? 0;

    public void TickSecond(PlayerModel player) => TickQuestSecond(player);

    /// <summary>Keeps the sets current; a change of active season regenerates all three.</summary>
    public void TickQuestSecond(PlayerModel player)
    {
        ArgumentNullException.ThrowIfNull(player);
        // With no active season nothing is touched, so the sets of the last season stay in place
        // until another one begins.
        if (!player.InApps.TryGetActiveBattlePassSeason(player, out LogicBattlePassSeason? season))
            return;
        // Taken once, before the three requests, so that they agree on whether the season changed.
        bool changed = season.SeasonId != CurrentQuestSeasonId;
        // The three kinds share one generator, so swapping these calls would change the quests
        // drawn when more than one set is due. On an ordinary tick the calls are unforced and
        // return an "already generated" result.
        TryGenerateBattlePassQuests(player, season, QuestType.BattlePassDaily, changed, true, changed);
        TryGenerateBattlePassQuests(player, season, QuestType.BattlePassSeasonal, changed, true, changed);
        TryGenerateBattlePassQuests(player, season, QuestType.BattlePassAchievement, changed, true, changed);
        // Stored after the requests, whatever they returned; from the next tick on, sets are
        // refreshed by their own schedule again.
        if (changed)
            CurrentQuestSeasonId = season.SeasonId;
    }

    /// <summary>The first login's sets, forced, when a season runs.</summary>
    public void SetInitialQuests(PlayerModel player)
    {
        ArgumentNullException.ThrowIfNull(player);
        if (!player.InApps.TryGetActiveBattlePassSeason(player, out LogicBattlePassSeason? season))
            return;
        // The last argument says the season did not change, so seasonal quests already stored are
        // kept and new batches are added after them; an existing milestone stays too.
        TryGenerateBattlePassQuests(player, season, QuestType.BattlePassDaily, true, true, false);
        TryGenerateBattlePassQuests(player, season, QuestType.BattlePassSeasonal, true, true, false);
        TryGenerateBattlePassQuests(player, season, QuestType.BattlePassAchievement, true, true, false);
        // Without this the next tick would see a changed season and draw the three sets a second
        // time.
        CurrentQuestSeasonId = season.SeasonId;
    }

    /// <summary>
    /// Checks the gates in order (first tutorial step or fewer than three unlocked cars, the global
    /// switch, the tab), then hands over to the generator of the kind. Force skips the "already
    /// generated" test but not the gates. With commit false no quest is drawn or stored, and the
    /// result tells whether generation would go ahead.
    /// </summary>
    public MetaActionResult TryGenerateBattlePassQuests(PlayerModel player, LogicBattlePassSeason season, QuestType type, bool force, bool commit, bool seasonChanged)
    {
        ArgumentNullException.ThrowIfNull(player);
        ArgumentNullException.ThrowIfNull(season);
        SharedGameConfig config = player.GameConfig;
        // Only the first battle holds quests back: the menu steps after it may stay open for many
        // sessions (or never end), and a player who has played it must find quests on every tab.
        if (player.Tutorial.CurrentTutorialStep == LogicTutorialStep.InitialTutorial || player.Inventory.UnlockedCars.Count <= 2)
            return ActionResult.QuestGenerationBlockedUntilTutorialCompletion;
        LogicBattlePassQuestSettings settings = config.BattlePassQuestSettings;
        if (!settings.Enabled)
        {
            // The global switch empties the kinds that have a tab row, not just the requested one.
            // The tick repeats this while quests are off, which does no harm to empty sets.
            foreach (KeyValuePair<LogicQuestTabId, LogicQuestTabInfo> pair in config.QuestTabInfos)
                ResetBattlePassQuestsOfType(pair.Value.Type);
            return ActionResult.QuestTypeIsDisabled;
        }
        // A kind without a tab row counts as active: the pattern below matches a row that was
        // found and is switched off. The row also decides whether a refresh reward is offered.
        LogicQuestTabInfo? tab = FindTab(config, type);
        if (tab is { IsActive: false })
        {
            ResetBattlePassQuestsOfType(type);
            return ActionResult.QuestTypeIsDisabled;
        }
        switch (type)
        {
            case QuestType.BattlePassDaily:
                return GenerateDaily(player, season, tab, force, commit);
            case QuestType.BattlePassSeasonal:
                return GenerateSeasonal(player, season, tab, force, commit, seasonChanged);
            case QuestType.BattlePassAchievement:
                return GenerateAchievements(player, season, tab, force, commit);
            // Other kinds have nothing to generate here and report success.
            default:
                return ActionResult.Success;
        }
    }

    /// <summary>The first tab row of the kind; the configuration build requires one for every generated kind.</summary>
    public static LogicQuestTabInfo? FindTab(SharedGameConfig config, QuestType type)
    {
        // Rows are tried in config order, so with two rows of one kind the earlier one decides
        // both activity and refresh reward.
        foreach (KeyValuePair<LogicQuestTabId, LogicQuestTabInfo> pair in config.QuestTabInfos)
        {
            if (pair.Value.Type == type)
                return pair.Value;
        }
        return null;
    }

    /// <summary>
    /// Replaces the daily set as a whole when a new interval has begun, the set is empty or the
    /// call is forced.
    /// </summary>
    private MetaActionResult GenerateDaily(PlayerModel player, LogicBattlePassSeason season, LogicQuestTabInfo? tab, bool force, bool commit)
    {
        int interval = player.GameConfig.BattlePassQuestSettings.DailyQuestGenerationIntervalHours;
        long hours = BattlePassQuestHelpers.ElapsedHours(player.CurrentTime - season.StartTime);
        // Whole intervals since the season start: with an interval of 24, 50 elapsed hours give 50
        // / 24 = 2. An interval of 0 gives period 0 instead of a division by zero, so a filled set
        // is then replaced just by force.
        int period = interval == 0 ? 0 : (int)(hours / interval);
        // Compares interval numbers, not time since the last set. A player who returns in interval
        // 5 with a set from interval 2 gets one new set, not three. An empty set passes the test
        // and is tried again.
        if (!force && DailyQuests is { Count: > 0 } && period <= DailyQuestLatestBatch)
            return ActionResult.BattlePassDailyQuestsAlreadyGenerated;
        // Fetched before anything is cleared, so a season without daily rows leaves the old set as
        // it was.
        IReadOnlyList<LogicBattlePassQuestInfo>? rows = BattlePassQuestHelpers.GetQuestsByType(player, QuestType.BattlePassDaily, season.SeasonId);
        if (rows is not { Count: > 0 })
            return ActionResult.BattlePassMissingQuests;
        if (commit)
        {
            ResetBattlePassQuestsOfType(QuestType.BattlePassDaily);
            DailyQuests = GenerateBattlePassQuests(player, rows, QuestType.BattlePassDaily);
            DailyQuestLatestBatch = period;
            DailyQuestLatestBatchTimestamp = player.CurrentTime;
            AddRefreshReward(tab, QuestType.BattlePassDaily);
        }
        NewDailyQuestsGeneratedThisSession = true;
        return ActionResult.Success;
    }

    /// <summary>
    /// Adds batches to those already stored, unlike the other two kinds, which replace their set.
    /// Old batches are emptied here just on a season change.
    /// </summary>
    private MetaActionResult GenerateSeasonal(PlayerModel player, LogicBattlePassSeason season, LogicQuestTabInfo? tab, bool force, bool commit, bool seasonChanged)
    {
        int intervalDays = player.GameConfig.BattlePassQuestSettings.SeasonQuestsUnlockIntervalDays;
        // Cannot be true before a first batch has set the timestamp. With an interval of 7 days it
        // needs 24 * 7 = 168 hours; 24L keeps the product in long arithmetic.
        bool batchDue = InitialSeasonQuestBatchHasBeenGenerated
            && BattlePassQuestHelpers.ElapsedHours(player.CurrentTime - SeasonQuestLatestBatchTimestamp) >= 24L * intervalDays;
        // An empty set gets past this test without being due or forced, which is how the first
        // batches are made.
        if (!batchDue && !force && SeasonalBatchCount > 0)
            return ActionResult.BattlePassSeasonQuestsAlreadyGenerated;
        IReadOnlyList<LogicBattlePassQuestInfo>? rows = BattlePassQuestHelpers.GetQuestsByType(player, QuestType.BattlePassSeasonal, season.SeasonId);
        if (rows is not { Count: > 0 })
            return ActionResult.BattlePassMissingQuests;
        // A dry run ends here, before the clearing, the random draws and the timestamp.
        if (!commit)
            return ActionResult.Success;
        // Must come before the count is read below: once emptied, the new season's batches are
        // numbered from 0 again.
        if (seasonChanged)
            ResetBattlePassQuestsOfType(QuestType.BattlePassSeasonal);
        SeasonalQuests ??= new();
        var rnd = new QuestRnd(EnsureRandom());
        // Collects the quests of this run so that batches made together avoid each other. Batches
        // stored by earlier runs are not in it, so a later batch may resemble them.
        var all = new List<LogicBattlePassQuest>();
        // Read once before the loop, because the count grows as batches are stored. With 2 batches
        // stored and 3 to add, the loop fills keys 2, 3 and 4.
        int first = SeasonalBatchCount;
        int batches = BattlePassQuestHelpers.GetNewSeasonBatchesCount(player, first);
        for (int b = first; b < first + batches; b++)
            SeasonalQuests[b] = GenerateBattlePassSeasonalBatch(player, rows, b, all, rnd);
        // Outside a season change an existing milestone is kept, so its progress carries on while
        // batches are added. It is made after the batches, so its random draw follows theirs.
        if (seasonChanged || SeasonalMilestoneQuest == null)
            SeasonalMilestoneQuest = CreateSeasonalMilestoneQuest(player, rows, rnd);
        // The count now includes the new batches: with batches 0 to 4 stored, the date asked for
        // is that of batch 5.
        SeasonQuestLatestBatchTimestamp = BattlePassQuestHelpers.GetSeasonalQuestBatchUnlockDate(player, SeasonalBatchCount);
        AddRefreshReward(tab, QuestType.BattlePassSeasonal);
        return ActionResult.Success;
    }

    private MetaActionResult GenerateAchievements(PlayerModel player, LogicBattlePassSeason season, LogicQuestTabInfo? tab, bool force, bool commit)
    {
        // Achievements have no interval: once the set holds a quest, nothing but a forced call
        // replaces it, which the tick makes when the season changes.
        if (!force && AchievementQuests is { Count: > 0 })
            return ActionResult.BattlePassAchievementQuestsAlreadyGenerated;
        IReadOnlyList<LogicBattlePassQuestInfo>? rows = BattlePassQuestHelpers.GetQuestsByType(player, QuestType.BattlePassAchievement, season.SeasonId);
        if (rows is not { Count: > 0 })
            return ActionResult.BattlePassMissingQuests;
        if (commit)
        {
            ResetBattlePassQuestsOfType(QuestType.BattlePassAchievement);
            AchievementQuests = GenerateBattlePassQuests(player, rows, QuestType.BattlePassAchievement);
            AddRefreshReward(tab, QuestType.BattlePassAchievement);
        }
        return ActionResult.Success;
    }

    /// <summary>
    /// Offers the refresh reward of a kind if its tab has one. The kinds form a set, so two
    /// refreshes before a claim leave one reward waiting, not two.
    /// </summary>
    private void AddRefreshReward(LogicQuestTabInfo? tab, QuestType type)
    {
        if (tab?.RefreshReward == null)
            return;
        (AvailableQuestRefreshRewards ??= new()).Add(type);
    }

    // A stored model from before quests may carry no generator; it starts from state 0 here only
    // until the player model reseeds it at session start.
    private RandomPCG EnsureRandom() => QuestRandom ??= new RandomPCG();

    /// <summary>Empties one kind's set; unclaimed rewards of the cleared quests are lost.</summary>
    public void ResetBattlePassQuestsOfType(QuestType type)
    {
        switch (type)
        {
            case QuestType.BattlePassDaily:
                DailyQuests?.Clear();
                break;
            case QuestType.BattlePassSeasonal:
                SeasonalQuests?.Clear();
                // The milestone belongs to the seasonal set. Setting it to null makes the next
                // seasonal generation build a new one.
                SeasonalMilestoneQuest = null;
                break;
            case QuestType.BattlePassAchievement:
                AchievementQuests?.Clear();
                break;
        }
    }

    /// <summary>The first quests of a set are free, the rest premium; achievements never are.</summary>
    public static bool ShouldGeneratePremiumQuest(SharedGameConfig config, int countSoFar, QuestType type)
    {
        // Goes by the number of quests accepted so far, not by attempts. With 3 normal daily
        // quests, counts 0, 1 and 2 give free quests and counts from 3 on give premium ones.
        LogicBattlePassQuestSettings s = config.BattlePassQuestSettings;
        return type switch
        {
            QuestType.BattlePassDaily => countSoFar >= s.NormalDailyQuestCount,
            QuestType.BattlePassSeasonal => countSoFar >= s.NormalSeasonalQuestsPerBatch,
            _ => false,
        };
    }

    /// <summary>A daily or achievement set: up to twice the target in attempts; the set may end smaller.</summary>
    public OrderedDictionary<LogicQuestId, LogicBattlePassQuest> GenerateBattlePassQuests(PlayerModel player, IReadOnlyList<LogicBattlePassQuestInfo> rows, QuestType type)
    {
        ArgumentNullException.ThrowIfNull(player);
        var rnd = new QuestRnd(EnsureRandom());
        var set = new OrderedDictionary<LogicQuestId, LogicBattlePassQuest>();
        // A target of 0 skips the loop and returns an empty set.
        int target = BattlePassQuestHelpers.GetQuestCountByType(player, type);
        bool failed = false;
        // The bound ends the search when the rows cannot give enough different quests: a target of
        // 6 allows 12 attempts, after which the set is returned as it is.
        for (int attempt = 0; attempt < 2 * target; attempt++)
        {
            // Premium flag and slot both follow the accepted count, so a rejected attempt is
            // repeated for the same place in the set. The attempt number goes in as the index and
            // differs on each try.
            bool premium = ShouldGeneratePremiumQuest(player.GameConfig, set.Count, type);
            LogicBattlePassQuest? quest = CreateRandomBattlePassQuest(player, rows, set.Values, premium,
                attempt.ToString(System.Globalization.CultureInfo.InvariantCulture), set.Count + 1, rnd, type, failed);
            // The failed flag keeps its value here, so the next attempt chooses from the same
            // candidate rows, with new random draws.
            if (quest == null)
                continue;
            if (QuestWithTooSimilarConditionsExists(set.Values, quest))
            {
                // Makes the next attempt choose among the fallback rows instead of the rows of
                // this slot, which have just led to a duplicate.
                failed = true;
                continue;
            }
            set[quest.Id!] = quest;
            if (set.Count >= target)
                break;
            failed = false;
        }
        return set;
    }

    /// <summary>Seasonal batch <paramref name="batch"/>, checked for likeness against every quest of this run.</summary>
    public OrderedDictionary<LogicQuestId, LogicBattlePassQuest> GenerateBattlePassSeasonalBatch(PlayerModel player, IReadOnlyList<LogicBattlePassQuestInfo> rows,
        int batch, List<LogicBattlePassQuest> all, QuestRnd rnd)
    {
        ArgumentNullException.ThrowIfNull(player);
        LogicBattlePassQuestSettings s = player.GameConfig.BattlePassQuestSettings;
        // Free and premium places together: 3 normal and 2 premium make a batch of 5, with at most
        // 10 attempts.
        int perBatch = s.NormalSeasonalQuestsPerBatch + s.PremiumSeasonalQuestsPerBatch;
        var set = new OrderedDictionary<LogicQuestId, LogicBattlePassQuest>();
        bool failed = false;
        for (int attempt = 0; attempt < 2 * perBatch; attempt++)
        {
            bool premium = ShouldGeneratePremiumQuest(player.GameConfig, set.Count, QuestType.BattlePassSeasonal);
            // Batch and attempt together, such as "1,4" for attempt 4 of batch 1, so indexes do
            // not repeat between batches. The invariant culture gives client and server the same
            // text.
            string index = string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0},{1}", batch, attempt);
            LogicBattlePassQuest? quest = CreateRandomBattlePassQuest(player, rows, all, premium, index, set.Count + 1, rnd, QuestType.BattlePassSeasonal, failed);
            if (quest == null)
            {
                // Unlike in the daily and achievement loop, an attempt that built nothing also
                // switches the next one to the fallback rows.
                failed = true;
                continue;
            }
            // SeasonQuest quests are kept out of the batches. The attempt is used up, while the
            // slot and the failed flag stay as they were.
            if (quest.PrimaryType == QuestCondition.SeasonQuest)
                continue;
            if (QuestWithTooSimilarConditionsExists(all, quest))
            {
                failed = true;
                continue;
            }
            // Quests of one batch share an unlock date, so batches can be stored ahead of time;
            // GetAllAvailableBattlePassQuests hides them until they unlock.
            quest.UnlockDate = BattlePassQuestHelpers.GetSeasonalQuestBatchUnlockDate(player, batch);
            set[quest.Id!] = quest;
            // Later batches of the same run are compared with this quest too, and PickCar sees its
            // car as used.
            all.Add(quest);
            failed = false;
            if (set.Count >= perBatch)
                break;
        }
        return set;
    }

    /// <summary>One quest from the rows, or null when this attempt cannot build one. Draws in a fixed order.</summary>
    public static LogicBattlePassQuest? CreateRandomBattlePassQuest(PlayerModel player, IReadOnlyList<LogicBattlePassQuestInfo> rows,
        IEnumerable<LogicBattlePassQuest> alreadyChosen, bool premium, string index, int slot, QuestRnd rnd, QuestType type, bool failed)
    {
        ArgumentNullException.ThrowIfNull(player);
        ArgumentNullException.ThrowIfNull(rows);
        ArgumentNullException.ThrowIfNull(rnd);
        // Draws go in this order: row, template, primary and secondary condition, game mode, car,
        // rarity, count. Leaving early with null does not give back the draws already made, so
        // moving a check or a draw changes the quests that follow.
        SharedGameConfig config = player.GameConfig;

        var candidates = new List<LogicBattlePassQuestInfo>();
        foreach (LogicBattlePassQuestInfo r in rows)
        {
            // A normal attempt needs a row of this slot, and for a premium place also a pro-pass
            // row; a free place accepts either sort. After a failure the slot no longer matters,
            // but the row must allow fallback and its pro-pass flag must equal the one wanted.
            bool fits = failed ? r.FallbackAllowed && r.ProPass == premium : r.Slot == slot && (!premium || r.ProPass);
            if (fits)
                candidates.Add(r);
        }
        // If no row fits, the choice is made from the full list, whatever the slot or pro-pass
        // flag of its rows.
        LogicBattlePassQuestInfo? row = rnd.Choice(candidates.Count > 0 ? candidates : rows);
        if (row == null)
            return null;
        LogicQuestTemplateInfoId? templateId = rnd.Choice(row.Templates ?? []);
        if (templateId == null || !config.QuestTemplateInfos.TryGetValue(templateId, out LogicQuestTemplateInfo? template))
            return null;
        // A condition that is absent or unknown to the config does not stop the quest; its kind
        // becomes None.
        LogicQuestConditionInfo? primary = FindCondition(config, rnd.Choice(template.PrimaryConditions ?? []));
        LogicQuestConditionInfo? secondary = FindCondition(config, rnd.Choice(template.OptionalSecondaryConditions ?? []));
        QuestCondition primaryType = primary?.Type ?? QuestCondition.None;
        QuestCondition secondaryType = secondary?.Type ?? QuestCondition.None;

        // Asked for whatever the secondary condition is: a player without a car that suits the
        // primary condition does not get the quest. It also guarantees PickCar a list that is not
        // empty.
        List<LogicCar> cars = QuestCars(player, primaryType);
        if (cars.Count == 0)
            return null;

        LogicGameMode[] restrictions = QuestHelpers.GetGameModeRestrictions(primary, secondary);
        LogicGameMode gameMode = QuestHelpers.GetRandomGameModeIfApplicable(secondary, rnd);
        // Daily quests alone are checked for modes the player can play now: those the conditions
        // demand, the one drawn and those implied by the primary kind. Seasonal and achievement
        // quests skip the check.
        if (type == QuestType.BattlePassDaily
            && !QuestHelpers.AreQuestGameModesAvailable(player, [.. restrictions, gameMode, QuestHelpers.GetImplicitQuestGameModeRestrictions(primaryType)]))
        {
            return null;
        }

        LogicCarId? carId = secondaryType == QuestCondition.OwnedCar ? PickCar(cars, primaryType, secondary, alreadyChosen, rnd) : null;

        LogicRarity? rarity = null;
        if (secondaryType == QuestCondition.OwnedRarityCar)
        {
            // The condition lists several rarities, and the draw is limited to those the player
            // owns. If two are listed and one is owned, that one is taken; if none is owned, the
            // quest asks for Common.
            var owned = new List<LogicRarity>();
            foreach (LogicRarity token in QuestHelpers.ParseTokens<LogicRarity>(secondary!.Parameters))
            {
                if (OwnsCarOfRarity(player, token))
                    owned.Add(token);
            }
            rarity = rnd.Choice(owned.Count > 0 ? owned : [LogicRarity.Common]);
        }

        // One completion is enough when the template names no requirement or the config lacks it;
        // otherwise one of the listed counts is drawn.
        int count = 1;
        if (template.Requirement != null && config.QuestRequirementInfos.TryGetValue(template.Requirement, out LogicQuestRequirementInfo? requirement))
        {
            int[] counts = requirement.CompletionRequirements ?? [];
            count = counts[rnd.NextInt(counts.Length)];
        }

        // A quest without a known reward is dropped. The test stands after the draws, so a bad row
        // still uses up its random numbers.
        if (row.Reward == null || !config.RewardData.ContainsKey(row.Reward))
            return null;
        // The flag wanted by the set wins over the row's own, which matters when the row came from
        // the full list. SeasonQuest quests take the row's flag instead.
        bool isPremium = primaryType == QuestCondition.SeasonQuest ? row.ProPass : premium;
        return new LogicBattlePassQuest(type, primary, secondary, gameMode, carId, rarity, restrictions, count, [row.Reward], index, isPremium, row.Repeatable);
    }

    private static LogicQuestConditionInfo? FindCondition(SharedGameConfig config, LogicQuestConditionInfoId? id) =>
        id != null && config.QuestConditionInfos.TryGetValue(id, out LogicQuestConditionInfo? row) ? row : null;

    // Owned cars, narrowed by the primary condition's car filter when it has one.
    private static List<LogicCar> QuestCars(PlayerModel player, QuestCondition primaryType)
    {
        // The filter stays null for a condition without one, and then each usable car is accepted.
        player.GameConfig.QuestCarFilters.TryGetValue(primaryType, out LogicQuestCarFilter? filter);
        var cars = new List<LogicCar>();
        foreach (LogicCar car in player.Inventory.UnlockedCars.Values)
        {
            if (car?.CarInfo?.Id is not { } id || car.Level < 1)
                continue;
            // A list of valid cars that is not empty decides alone, and the invalid list is
            // ignored. The invalid list is consulted when the valid one is empty.
            if (filter != null && (filter.ValidCarIds.Count > 0 ? !filter.ValidCarIds.Contains(id) : filter.InvalidCarIds.Contains(id)))
                continue;
            cars.Add(car);
        }
        return cars;
    }

    // Low-trophy quests take the weakest car; others a shuffled one. Cars already used by the set go last.
    private static LogicCarId PickCar(List<LogicCar> cars, QuestCondition primaryType, LogicQuestConditionInfo? secondary, IEnumerable<LogicBattlePassQuest> alreadyChosen, QuestRnd rnd)
    {
        bool low = primaryType is QuestCondition.WinGameLowTrophyCar or QuestCondition.PlayGameLowTrophyCar
            || secondary?.Type == QuestCondition.OwnedLowTrophyCar
            || QuestHelpers.HasToken(secondary?.Parameters, QuestParameters.LowTrophy);
        var used = new HashSet<LogicCarId>();
        foreach (LogicBattlePassQuest quest in alreadyChosen)
        {
            // Quests without a fixed car add nothing here.
            if (quest.ConditionParameters?.CarId is { } id)
                used.Add(id);
        }
        // The sort is stable, so cars with equal trophies keep their inventory order on both
        // sides. This branch makes no random draw, while the shuffle does.
        List<LogicCar> ordered = low ? [.. cars.OrderBy(c => c.NumTrophies)] : rnd.Rnd.Shuffle(cars);
        // Takes the first car not yet used: with cars at 10, 50 and 200 trophies and the first one
        // used, a low-trophy quest gets the one at 50.
        foreach (LogicCar car in ordered)
        {
            if (!used.Contains(car.CarInfo!.Id!))
                return car.CarInfo.Id!;
        }
        // When the set has used up the cars, the first in order is given again. The caller has
        // already turned away an empty list.
        return ordered[0].CarInfo!.Id!;
    }

    private static bool OwnsCarOfRarity(PlayerModel player, LogicRarity rarity)
    {
        foreach (LogicCar car in player.Inventory.UnlockedCars.Values)
        {
            // A car below level 1 does not count as owned, the same rule as in QuestCars.
            if (car is { Level: >= 1, CarInfo: { } info } && info.Rarity == rarity)
                return true;
        }
        return false;
    }

    /// <summary>
    /// A quest like one already chosen: same premium flag, primary kind and secondary condition.
    /// Car-themed quests may repeat, since each gets a different car.
    /// </summary>
    public static bool QuestWithTooSimilarConditionsExists(IEnumerable<LogicBattlePassQuest> existing, LogicBattlePassQuest proposed)
    {
        ArgumentNullException.ThrowIfNull(existing);
        ArgumentNullException.ThrowIfNull(proposed);
        // Looks at the proposed quest alone. Different cars are a preference, not a guarantee:
        // PickCar hands out a used car once no other is left.
        if (proposed.SecondaryType is QuestCondition.OwnedCar or QuestCondition.OwnedThemeCar or QuestCondition.OwnedUniqueCars or QuestCondition.OwnedLowTrophyCar)
            return false;
        // Two free quests with the same conditions are alike even if their counts are 5 and 10. A
        // free and a premium one are alike at 5 and 5 but not at 5 and 10. Two quests without a
        // secondary condition match on that point, as null equals null.
        foreach (LogicBattlePassQuest quest in existing)
        {
            // A pro-pass quest may repeat a free one's conditions, but not word for word: the same count reads as a duplicate.
            if ((quest.GetIsPremium == proposed.GetIsPremium || quest.ConditionParameters?.CompletionsRequired == proposed.ConditionParameters?.CompletionsRequired)
                && quest.PrimaryType == proposed.PrimaryType
                && Equals(quest.ConditionParameters?.SecondaryCondition?.ConditionId, proposed.ConditionParameters?.SecondaryCondition?.ConditionId))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>The milestone from the first seasonal row whose first template id names a quest condition; null when none.</summary>
    public static LogicBattlePassQuest? CreateSeasonalMilestoneQuest(PlayerModel player, IReadOnlyList<LogicBattlePassQuestInfo> rows, QuestRnd rnd)
    {
        ArgumentNullException.ThrowIfNull(player);
        ArgumentNullException.ThrowIfNull(rows);
        SharedGameConfig config = player.GameConfig;
        foreach (LogicBattlePassQuestInfo row in rows)
        {
            // The first template id has to match a condition name including upper and lower case.
            // TryParse also accepts text that is a plain number.
            if (row.Templates is not { Count: > 0 } templates || !Enum.TryParse(templates[0].ToString(), false, out QuestCondition _))
                continue;
            config.QuestTemplateInfos.TryGetValue(templates[0], out LogicQuestTemplateInfo? template);
            LogicQuestConditionInfo? primary = template?.PrimaryConditions is { Count: > 0 } primaries ? FindCondition(config, primaries[0]) : null;
            // The first row that passes the name test settles the matter: if its reward is
            // unknown, later rows are not tried.
            if (row.Reward == null || !config.RewardData.ContainsKey(row.Reward))
                return null;
            int count = 0;
            if (template?.Requirement != null && config.QuestRequirementInfos.TryGetValue(template.Requirement, out LogicQuestRequirementInfo? requirement))
            {
                int[] counts = requirement.CompletionRequirements ?? [];
                // The single random draw of this method, made just when a requirement is found.
                count = counts[rnd.NextInt(counts.Length)];
            }
            return new LogicBattlePassQuest(QuestType.BattlePassSeasonal, primary, null, LogicGameMode.None, null, null, null, count, [row.Reward],
                MilestoneIndex, row.ProPass, row.Repeatable);
        }
        return null;
    }

    // ---- the match play reports count in ----

    /// <summary>A match starts: its reports count from now, within its own bounds; the last match's tally is gone.</summary>
    public void BeginQuestMatch(LogicGameMode mode, MetaTime now)
    {
        // Overwrites a match that was never ended, so a late end for that one no longer fits the
        // stored start time.
        QuestMatchMode = mode;
        QuestMatchStartedAt = now;
        QuestMatchEndedAt = MetaTime.Epoch;
        (QuestMatchProgress ??= new()).Clear();
    }

    /// <summary>The match of <paramref name="mode"/> that started at <paramref name="startedAt"/> ends now; its end screens report a little longer.</summary>
    public void EndQuestMatch(LogicGameMode mode, MetaTime startedAt, MetaTime now)
    {
        // Ignores an end when no match was seen, when mode or start time belongs to another match,
        // or when an end is already stored. A repeated call therefore cannot move the end time.
        if (QuestMatchStartedAt == MetaTime.Epoch || QuestMatchMode != mode || QuestMatchStartedAt != startedAt || QuestMatchEndedAt != MetaTime.Epoch)
            return;
        QuestMatchEndedAt = now;
    }

    /// <summary>The progress of <paramref name="condition"/> the current match has given.</summary>
    public int QuestMatchProgressOf(QuestCondition condition) =>
        QuestMatchProgress != null && QuestMatchProgress.TryGetValue(condition, out int given) ? given : 0;

    /// <summary>
    /// Adds in long arithmetic and stops at the top: int.MaxValue - 1 plus 5 gives int.MaxValue
    /// instead of a negative number. CountQuestEvent does not touch this tally.
    /// </summary>
    public void AddQuestMatchProgress(QuestCondition condition, int amount) =>
        (QuestMatchProgress ??= new())[condition] = (int)Math.Min((long)QuestMatchProgressOf(condition) + amount, int.MaxValue);

    /// <summary>
    /// Counts one event of play (or of the server's own actions) for every open available quest it
    /// counts for: by one for progress 0, else by the amount. Whether it counted for any.
    /// </summary>
    public bool CountQuestEvent(PlayerModel player, QuestCondition condition, LogicCarId? car, LogicGameMode mode, int progress, bool commit)
    {
        ArgumentNullException.ThrowIfNull(player);
        SharedGameConfig config = player.GameConfig;
        bool matched = false;
        // The list is built anew for this call, so counting does not disturb the loop. The
        // milestone is not in it and moves through completed quests instead.
        foreach (LogicBattlePassQuest quest in GetAllAvailableBattlePassQuests(player))
        {
            // Skipping completed quests does more than save work: progress on one would move the
            // milestone again.
            if (quest.IsCompleted(config) || !QuestHelpers.IsQuestConditionMet(config, quest, condition, car, mode, progress))
                continue;
            matched = true;
            // Without commit the answer is the same but nothing is counted, so a caller can test
            // an event first.
            if (!commit)
                continue;
            // Progress 0 stands for a plain event and adds 1; progress 3 adds 3.
            if (progress == 0)
                IncrementQuestCompletions(player, quest);
            else
                AddQuestCompletions(player, quest, progress);
        }
        return matched;
    }

    /// <summary>Something the server's own action did (a box claimed, a pass level gained): counted on commit, never reported by a client.</summary>
    public void RaiseServerQuestEvent(PlayerModel player, QuestCondition condition, int progress)
    {
        ArgumentNullException.ThrowIfNull(player);
        // With quests switched off nothing is counted, even if the sets have not been cleared yet.
        // The event carries no car and no mode.
        if (player.GameConfig.BattlePassQuestSettings.Enabled)
            CountQuestEvent(player, condition, null, LogicGameMode.None, progress, commit: true);
    }

    // ---- progress ----

    public void IncrementQuestCompletions(PlayerModel player, LogicQuest quest)
    {
        ArgumentNullException.ThrowIfNull(player);
        ArgumentNullException.ThrowIfNull(quest);
        // The quest must not be complete yet, which CountQuestEvent sees to. The count changes
        // first, so that the listener and the milestone check see the new value.
        quest.CurrentCompletions += 1;
        player.ClientListener.OnQuestUpdated(quest.Id!, 0);
        TryIncrementMilestoneQuests(player, quest);
    }

    public void AddQuestCompletions(PlayerModel player, LogicQuest quest, int amount)
    {
        // Does the same as IncrementQuestCompletions for a given amount, and the listener gets
        // that amount instead of 0.
        ArgumentNullException.ThrowIfNull(player);
        ArgumentNullException.ThrowIfNull(quest);
        // A reported amount may be anything; progress stops at the largest count instead of wrapping.
        quest.CurrentCompletions = (int)Math.Clamp((long)quest.CurrentCompletions + amount, int.MinValue, int.MaxValue);
        player.ClientListener.OnQuestUpdated(quest.Id!, amount);
        TryIncrementMilestoneQuests(player, quest);
    }

    /// <summary>A daily or seasonal quest just completed moves the open milestone by one.</summary>
    public void TryIncrementMilestoneQuests(PlayerModel player, LogicQuest quest)
    {
        ArgumentNullException.ThrowIfNull(player);
        LogicBattlePassQuest? milestone = SeasonalMilestoneQuest;
        // The milestone is itself a seasonal quest, so the reference check keeps it from counting
        // itself. The test asks whether the quest is complete, not whether it became so just now;
        // callers must not add progress to a quest that is already complete.
        if (quest is not LogicBattlePassQuest { QuestType: QuestType.BattlePassDaily or QuestType.BattlePassSeasonal }
            || ReferenceEquals(quest, milestone)
            || !quest.IsCompleted(player.GameConfig)
            || milestone == null
            || milestone.IsCompleted(player.GameConfig))
        {
            return;
        }
        // Written straight to the counter, not through IncrementQuestCompletions, so one
        // completion cannot set off another round.
        milestone.CurrentCompletions += 1;
        player.ClientListener.OnQuestUpdated(milestone.Id!, 0);
    }

    /// <summary>Closes the quest, or starts a repeatable one over.</summary>
    public void ClaimQuestReward(LogicQuest quest)
    {
        // Changes the quest's state alone: it neither checks that the quest is claimable nor hands
        // out the reward, so the caller must do both.
        ArgumentNullException.ThrowIfNull(quest);
        if (quest.IsRepeatable)
        {
            // Surplus progress is dropped: a repeatable quest at 7 of 5 starts again from 0.
            // Completing it again moves the milestone again.
            quest.CurrentCompletions = 0;
            quest.HasBeenClaimed = false;
        }
        else
        {
            quest.HasBeenClaimed = true;
        }
    }

    public void ResetQuestProgress(LogicQuest quest)
    {
        ArgumentNullException.ThrowIfNull(quest);
        // Also reopens a quest that cannot be repeated. Milestone progress it has already given is
        // not taken back.
        quest.CurrentCompletions = 0;
        quest.HasBeenClaimed = false;
    }

    public bool IsQuestClaimed(LogicQuest quest) => quest?.HasBeenClaimed ?? false;

    // ---- queries ----

    /// <summary>A daily, achievement or seasonal quest by id; the milestone is not searched.</summary>
    public bool TryGetQuest(LogicQuestId id, [System.Diagnostics.CodeAnalysis.MaybeNullWhen(false)] out LogicBattlePassQuest quest)
    {
        // Searches daily, achievement and then seasonal quests, and stops at the first hit. Locked
        // seasonal quests are found too, so a caller that needs an open one must check the unlock
        // itself.
        ArgumentNullException.ThrowIfNull(id);
        if (DailyQuests != null && DailyQuests.TryGetValue(id, out quest!) && quest != null)
            return true;
        if (AchievementQuests != null && AchievementQuests.TryGetValue(id, out quest!) && quest != null)
            return true;
        if (SeasonalQuests != null)
        {
            foreach (KeyValuePair<int, OrderedDictionary<LogicQuestId, LogicBattlePassQuest>?> batch in SeasonalQuests)
            {
                if (batch.Value != null && batch.Value.TryGetValue(id, out quest!) && quest != null)
                    return true;
            }
        }
        quest = null!;
        return false;
    }

    /// <summary>Unlocked seasonal quests (batches in order), then the daily set, then achievements; no milestone.</summary>
    public List<LogicBattlePassQuest> GetAllAvailableBattlePassQuests(PlayerModel player)
    {
        // Returns a new list holding the stored quest objects, so changes to a quest reach the
        // model while changes to the list do not. Completed and claimed quests are included.
        ArgumentNullException.ThrowIfNull(player);
        var quests = new List<LogicBattlePassQuest>();
        if (SeasonalQuests != null)
        {
            foreach (KeyValuePair<int, OrderedDictionary<LogicQuestId, LogicBattlePassQuest>?> batch in SeasonalQuests)
            {
                if (batch.Value == null)
                    continue;
                foreach (KeyValuePair<LogicQuestId, LogicBattlePassQuest> pair in batch.Value)
                {
                    // Seasonal quests alone are tested for unlocking; daily and achievement quests
                    // are open as soon as they exist.
                    if (pair.Value != null && pair.Value.IsUnlocked(player))
                        quests.Add(pair.Value);
                }
            }
        }
        AddAll(quests, DailyQuests);
        AddAll(quests, AchievementQuests);
        return quests;
    }

    /// <summary>
    /// Passes over a missing set and null entries, so callers need not test for either.
    /// </summary>
    private static void AddAll(List<LogicBattlePassQuest> quests, OrderedDictionary<LogicQuestId, LogicBattlePassQuest>? set)
    {
        if (set == null)
            return;
        foreach (KeyValuePair<LogicQuestId, LogicBattlePassQuest> pair in set)
        {
            if (pair.Value != null)
                quests.Add(pair.Value);
        }
    }

    /// <summary>One kind's quests, locked seasonal ones included; null for other kinds.</summary>
    public List<LogicBattlePassQuest>? GetAllQuestsOfType(PlayerModel player, QuestType type)
    {
        // A known kind without quests gives an empty list; null is kept for kinds that have no set
        // here.
        ArgumentNullException.ThrowIfNull(player);
        var quests = new List<LogicBattlePassQuest>();
        switch (type)
        {
            case QuestType.BattlePassDaily:
                AddAll(quests, DailyQuests);
                return quests;
            case QuestType.BattlePassSeasonal:
                if (SeasonalQuests != null)
                {
                    foreach (KeyValuePair<int, OrderedDictionary<LogicQuestId, LogicBattlePassQuest>?> batch in SeasonalQuests)
                        AddAll(quests, batch.Value);
                }
                return quests;
            case QuestType.BattlePassAchievement:
                AddAll(quests, AchievementQuests);
                return quests;
            default:
                return null;
        }
    }

    /// <summary>An available quest by id, else the milestone when it has that id.</summary>
    public LogicBattlePassQuest? GetBattlePassQuestFromAll(PlayerModel player, LogicQuestId? id)
    {
        if (id == null)
            return null;
        foreach (LogicBattlePassQuest quest in GetAllAvailableBattlePassQuests(player))
        {
            if (quest.Id == id)
                return quest;
        }
        // The id is not null at this point, so a missing milestone cannot match and the result is
        // null.
        return SeasonalMilestoneQuest?.Id == id ? SeasonalMilestoneQuest : null;
    }

    /// <summary>
    /// A finished premium quest counts when the player has the premium pass. Callers look that up
    /// once and pass it in for the whole list.
    /// </summary>
    private static bool CountsAsClaimable(PlayerModel player, LogicBattlePassQuest quest, bool premium) =>
        quest.IsClaimable(player.GameConfig) && (!quest.GetIsPremium || premium);

    /// <summary>
    /// Goes through the unlocked quests, so a claimable milestone is not part of the number.
    /// </summary>
    public int GetClaimableQuestsCount(PlayerModel player)
    {
        ArgumentNullException.ThrowIfNull(player);
        bool premium = player.InApps.HasActiveBattlePassPremium(player);
        int count = 0;
        foreach (LogicBattlePassQuest quest in GetAllAvailableBattlePassQuests(player))
        {
            if (CountsAsClaimable(player, quest, premium))
                count++;
        }
        return count;
    }

    /// <summary>
    /// Fetches one kind, drops locked seasonal quests and stops at the first claimable one. The
    /// milestone is not considered, and a kind without a set gives false.
    /// </summary>
    public bool HasClaimableRewards(PlayerModel player, QuestType type)
    {
        ArgumentNullException.ThrowIfNull(player);
        List<LogicBattlePassQuest>? quests = type switch
        {
            QuestType.BattlePassDaily or QuestType.BattlePassAchievement => GetAllQuestsOfType(player, type),
            QuestType.BattlePassSeasonal => GetAllQuestsOfType(player, type)?.FindAll(q => q.IsUnlocked(player)),
            _ => null,
        };
        if (quests == null)
            return false;
        bool premium = player.InApps.HasActiveBattlePassPremium(player);
        return quests.Exists(q => CountsAsClaimable(player, q, premium));
    }

    /// <summary>
    /// Filters the available quests, so locked seasonal ones and the milestone are left out;
    /// without a match the list is empty.
    /// </summary>
    public List<LogicBattlePassQuest> GetAllQuestsWithPrimaryCondition(PlayerModel player, QuestCondition condition) =>
        GetAllAvailableBattlePassQuests(player).FindAll(q => q.PrimaryType == condition);
}
