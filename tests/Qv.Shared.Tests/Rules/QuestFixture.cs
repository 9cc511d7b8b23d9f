/*
 * Builds the config and players that quest tests start from. Create fills the config in layers
 * linked by string ids: conditions and requirements, then templates naming them, then quest rows
 * naming templates, then tabs. Its optional edit callback runs at the end, so a test can change
 * the finished config. Player makes a player for that config and by default passes it to
 * MakeReady; AdvanceAndTick then moves time forward. Quest bypasses generation and constructs a
 * single quest from two condition rows.
 */
using Qv.Shared.Config;
using Qv.Shared.Model;
using Qv.Shared.Tests.Model;
using Qv.Shared.Values;

namespace Qv.Shared.Tests.Rules;

/// <summary>
/// A small quest configuration on top of <see cref="TestConfigs"/>: one season, daily rows for
/// slots 1 to 5 (4 and 5 premium), seasonal rows with a milestone, achievements, and a player who
/// finished the tutorial and owns five cars.
/// </summary>
internal static class QuestFixture
{
    public static readonly LogicBattlePassSeasonId Season = LogicBattlePassSeasonId.FromString("season_q")!;
    /// <summary>
    /// Given by every row AddRow makes and by quests built with Quest. RefreshReward has other
    /// amounts, so a test can tell which of the two was paid out.
    /// </summary>
    public static readonly RewardId Reward = RewardId.FromString("reward_quest")!;
    public static readonly RewardId RefreshReward = RewardId.FromString("reward_refresh")!;
    public static readonly LogicQuestTabId DailyTab = LogicQuestTabId.FromString("tab_daily")!;

    public static LogicQuestConditionInfoId Cond(string id) => LogicQuestConditionInfoId.FromString(id)!;

    public static LogicQuestTemplateInfoId Template(string id) => LogicQuestTemplateInfoId.FromString(id)!;

    /// <param name="seasonStartedAgo">How long before <see cref="TestConfigs.Start"/> the season began.</param>
    public static SharedGameConfig Create(MetaDuration seasonStartedAgo, Action<SharedGameConfig>? edit = null)
    {
        SharedGameConfig config = TestConfigs.Create();
        config.RewardData.Add(new RewardData { RewardId = Reward, Coins = 100, BattlePassExperience = 40 });
        config.RewardData.Add(new RewardData { RewardId = RefreshReward, Coins = 5, BattlePassExperience = 30 });
        // The season lasts 28 days from its own start. With seasonStartedAgo at 10 days, 18 days
        // are left at TestConfigs.Start; at 28 days or more it has already ended by then.
        config.BattlePassSeasons.Add(new LogicBattlePassSeason
        {
            SeasonId = Season,
            StartTime = TestConfigs.Start - seasonStartedAgo,
            EndTime = TestConfigs.Start - seasonStartedAgo + MetaDuration.FromDays(28),
        });
        // The counts match the rows added below: d1 to d3 and d4 to d5 for the daily quests, s1 to
        // s2 and s3 for a seasonal batch, a1 to a2 for achievements. Keep the two in step when
        // adding a slot. The 28-day season spans four unlock intervals of 7 days.
        config.BattlePassQuestSettings = new LogicBattlePassQuestSettings
        {
            Enabled = true,
            NormalDailyQuestCount = 3,
            PremiumDailyQuestCount = 2,
            NormalSeasonalQuestsPerBatch = 2,
            PremiumSeasonalQuestsPerBatch = 1,
            SeasonQuestsUnlockIntervalDays = 7,
            AchievementQuestCount = 2,
            DailyQuestGenerationIntervalHours = 24,
        };
        AddCondition(config, "win", QuestCondition.WinGame);
        AddCondition(config, "play", QuestCondition.PlayGame);
        AddCondition(config, "wheelie", QuestCondition.Wheelie);
        AddCondition(config, "flip", QuestCondition.Backflip);
        AddCondition(config, "helmet", QuestCondition.HitHelmet);
        AddCondition(config, "gold", QuestCondition.SpendGold);
        AddCondition(config, "season", QuestCondition.SeasonQuest);
        AddCondition(config, "car", QuestCondition.OwnedCar);
        AddCondition(config, "unique", QuestCondition.OwnedUniqueCars);
        // The one condition here with parameters: several rarities in a single comma-separated
        // string.
        AddCondition(config, "rarity", QuestCondition.OwnedRarityCar, "Epic,Legendary,Rare");
        // "ten" leaves a single possible target, so quests using it have a predictable
        // requirement, while "few" offers three.
        config.QuestRequirementInfos.Add(new LogicQuestRequirementInfo { Id = LogicQuestRequirementInfoId.FromString("ten"), CompletionRequirements = [10] });
        config.QuestRequirementInfos.Add(new LogicQuestRequirementInfo { Id = LogicQuestRequirementInfoId.FromString("few"), CompletionRequirements = [2, 3, 4] });
        AddTemplate(config, "t_win", ["win"], "few", ["unique"]);
        AddTemplate(config, "t_play", ["play"], "few", ["unique"]);
        AddTemplate(config, "t_wheelie", ["wheelie"], "ten", ["unique"]);
        AddTemplate(config, "t_flip", ["flip"], "few", ["unique"]);
        // Has two primary conditions where the other templates have one, and is the only one with
        // the "car" secondary.
        AddTemplate(config, "t_car", ["win", "play"], "few", ["car"]);
        AddTemplate(config, "t_rarity", ["helmet"], "few", ["rarity"]);
        AddTemplate(config, "SeasonQuest", ["season"], "ten", ["unique"]);
        // The two flags are proPass, then fallback. Together the daily rows cover all four
        // combinations: d1 and d2 have neither, d3 just fallback, d4 both, d5 just proPass.
        AddRow(config, "d1", QuestType.BattlePassDaily, 1, false, false, "t_win");
        AddRow(config, "d2", QuestType.BattlePassDaily, 2, false, false, "t_wheelie");
        AddRow(config, "d3", QuestType.BattlePassDaily, 3, false, true, "t_car");
        AddRow(config, "d4", QuestType.BattlePassDaily, 4, true, true, "t_flip", "t_play");
        AddRow(config, "d5", QuestType.BattlePassDaily, 5, true, false, "t_rarity");
        // Takes slot 0, outside the seasonal slots 1 to 3, and goes with the HasMilestoneQuest
        // flag on the seasonal tab below.
        AddRow(config, "milestone", QuestType.BattlePassSeasonal, 0, false, false, "SeasonQuest");
        AddRow(config, "s1", QuestType.BattlePassSeasonal, 1, false, true, "t_win", "t_car");
        AddRow(config, "s2", QuestType.BattlePassSeasonal, 2, false, true, "t_play", "t_flip");
        AddRow(config, "s3", QuestType.BattlePassSeasonal, 3, true, true, "t_wheelie");
        // Slot numbers start again at 1 for each quest type, so a slot identifies a row only
        // together with its type.
        AddRow(config, "a1", QuestType.BattlePassAchievement, 1, false, false, "t_flip");
        AddRow(config, "a2", QuestType.BattlePassAchievement, 2, false, false, "t_wheelie");
        // Wraps the reward object already held by the config, so RefreshReward must have been
        // added first. The other two tabs have no refresh reward.
        config.QuestTabInfos.Add(new LogicQuestTabInfo { TabId = DailyTab, Type = QuestType.BattlePassDaily, IsActive = true, RefreshReward = Qv.Shared.Serialization.MetaRef<RewardData>.FromItem(config.RewardData[RefreshReward]) });
        config.QuestTabInfos.Add(new LogicQuestTabInfo { TabId = LogicQuestTabId.FromString("tab_season"), Type = QuestType.BattlePassSeasonal, IsActive = true, HasMilestoneQuest = true });
        config.QuestTabInfos.Add(new LogicQuestTabInfo { TabId = LogicQuestTabId.FromString("tab_achievement"), Type = QuestType.BattlePassAchievement, IsActive = true });
        // Runs last so that the callback sees every row and can replace or extend them. Null
        // leaves the config as built.
        edit?.Invoke(config);
        return config;
    }

    public static void AddCondition(SharedGameConfig config, string id, QuestCondition type, string? parameters = null) =>
        config.QuestConditionInfos.Add(new LogicQuestConditionInfo { ConditionId = Cond(id), Type = type, Parameters = parameters });

    /// <summary>
    /// A null requirement gives a template without one. Create always passes one, so this case is
    /// for tests that add their own templates.
    /// </summary>
    public static void AddTemplate(SharedGameConfig config, string id, string[] primaries, string? requirement, string[] secondaries) =>
        config.QuestTemplateInfos.Add(new LogicQuestTemplateInfo
        {
            Id = Template(id),
            PrimaryConditions = [.. primaries.Select(Cond)],
            Requirement = requirement == null ? null : LogicQuestRequirementInfoId.FromString(requirement),
            OptionalSecondaryConditions = [.. secondaries.Select(Cond)],
        });

    /// <summary>
    /// Season and Reward are the same for every row. A test that needs others has to add its row
    /// directly or change it afterwards.
    /// </summary>
    public static void AddRow(SharedGameConfig config, string id, QuestType type, int slot, bool proPass, bool fallback, params string[] templates) =>
        config.BattlePassQuestInfos.Add(new LogicBattlePassQuestInfo
        {
            Id = LogicBattlePassQuestInfoId.FromString(id),
            SeasonId = Season,
            Type = type,
            Slot = slot,
            ProPass = proPass,
            FallbackAllowed = fallback,
            Templates = [.. templates.Select(Template)],
            Reward = Reward,
        });

    /// <summary>A player past the tutorial with cars 1, 2, 3, 5 (rare) and 6 (epic), at the fixture's start time.</summary>
    public static PlayerModel Player(SharedGameConfig config, ulong seed = 0x5EED, bool readyForQuests = true)
    {
        PlayerModel player = TestConfigs.NewPlayer(config, seed);
        // With readyForQuests false the tutorial is left unfinished and the extra cars locked; a
        // test can call MakeReady later to see the change happen.
        if (readyForQuests)
            MakeReady(player);
        return player;
    }

    public static void MakeReady(PlayerModel player)
    {
        player.Tutorial.EndTutorial();
        // Adds to the cars the new player already owns. Cars 5 and 6 supply the rare and epic ones
        // that the "rarity" condition lists.
        foreach (int n in new[] { 3, 5, 6 })
            player.Inventory.UnlockCarImmediately(player, TestConfigs.Car(n));
    }

    /// <summary>Moves the player's clock and runs one once-a-second step.</summary>
    public static void AdvanceAndTick(PlayerModel player, MetaDuration by)
    {
        // The shift adds up over calls and comes before the tick, so the tick sees the new time.
        // However long the shift, one step runs: three days is a single tick, not one per second.
        player.DebugTimeShift += by;
        player.Quests.TickQuestSecond(player);
    }

    /// <summary>A quest with the given conditions, built as generation builds one.</summary>
    public static LogicBattlePassQuest Quest(SharedGameConfig config, string primary, string secondary, LogicGameMode gameMode = LogicGameMode.None,
        LogicCarId? car = null, LogicRarity? rarity = null, LogicGameMode[]? restrictions = null, int required = 1,
        QuestType type = QuestType.BattlePassDaily, bool premium = false, string index = "t")
    {
        // Both conditions are looked up by id, so they must be in config, either from Create or
        // added by the test. The quest is returned without being added to a player.
        return new LogicBattlePassQuest(type, config.QuestConditionInfos[Cond(primary)], config.QuestConditionInfos[Cond(secondary)], gameMode, car, rarity,
            restrictions, required, [Reward], index, premium, false);
    }
}
