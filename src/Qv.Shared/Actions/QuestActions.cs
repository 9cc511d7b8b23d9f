using Qv.Shared.Config;
using Qv.Shared.Model;
using Qv.Shared.Rules;
using Qv.Shared.Serialization;

namespace Qv.Shared.Actions;

/// <summary>Forces a battle-pass quest set, optionally after clearing it. No screen issues it.</summary>
[MetaSerializable]
[MetaSerializableDerived(ActionCodes.PlayerGenerateBattlePassQuestsAction)]
public sealed partial class PlayerGenerateBattlePassQuestsAction : PlayerAction
{
    [MetaMember(1)] public QuestType _questType;
    [MetaMember(2)] public bool _forceReset;

    public PlayerGenerateBattlePassQuestsAction()
    {
    }

    public PlayerGenerateBattlePassQuestsAction(QuestType questType, bool forceReset)
    {
        _questType = questType;
        _forceReset = forceReset;
    }

    public override MetaActionResult Execute(PlayerModel player, bool commit)
    {
        if (_questType == QuestType.None)
            return ActionResult.QuestTypeNotDefined;
        if (!player.InApps.TryGetActiveBattlePassSeason(player, out LogicBattlePassSeason? season))
            return ActionResult.BattlePassInactiveSeason;
        if (commit && _forceReset)
            player.Quests.ResetBattlePassQuestsOfType(_questType);
        return player.Quests.TryGenerateBattlePassQuests(player, season, _questType, force: true, commit, seasonChanged: false);
    }
}

/// <summary>
/// Something happened in a match (a stunt, a hit, a play or a win): every open quest it counts for
/// moves, by one for progress 0, else by the amount. It counts only inside the match the model saw
/// start and, per condition, no more than that match gives (<see cref="QuestReportRules"/>); what the
/// server's own actions raise (boxes, pass levels, spends) is never reported. Callers dry-run it first.
/// </summary>
[MetaSerializable]
[MetaSerializableDerived(ActionCodes.PlayerCheckAndIncrementBattlePassQuestConditionsAction)]
public sealed partial class PlayerCheckAndIncrementBattlePassQuestConditionsAction : PlayerAction
{
    [MetaMember(1)] public QuestCondition Condition;
    [MetaMember(2)] public LogicCarId? Car;
    [MetaMember(3)] public LogicGameMode GameMode;
    [MetaMember(4)] public int Progress;

    public PlayerCheckAndIncrementBattlePassQuestConditionsAction()
    {
    }

    public PlayerCheckAndIncrementBattlePassQuestConditionsAction(QuestCondition condition, LogicCarId? car, LogicGameMode gameMode, int progress)
    {
        Condition = condition;
        Car = car;
        GameMode = gameMode;
        Progress = progress;
    }

    public override MetaActionResult Execute(PlayerModel player, bool commit)
    {
        // Progress comes from the client; taking it away would undo quests already earned.
        if (Progress < 0)
            return ActionResult.NegativeResourceGain;
        SharedGameConfig config = player.GameConfig;
        if (!config.BattlePassQuestSettings.Enabled)
            return ActionResult.QuestsDisabled;
        if (player.Quests.GetAllAvailableBattlePassQuests(player).Count == 0)
            return ActionResult.QuestsNotFound;
        if (Car != null && !player.Inventory.IsCarUnlocked(Car))
            return ActionResult.CarIsNotUnlocked;
        if (QuestReportRules.Check(player, Condition, GameMode, Progress, out int amount) != null)
            return ActionResult.QuestNoActiveCondition;
        if (!player.Quests.CountQuestEvent(player, Condition, Car, GameMode, amount, commit))
            return ActionResult.QuestNoConditionsMet;
        if (commit)
            QuestReportRules.Tally(player, Condition, amount);
        return ActionResult.Success;
    }
}

/// <summary>
/// The end of a deck match: play (and, on a win, win) quests move at most once each, whichever deck
/// car counts first; once per match the model saw start, as a play and a win of that match.
/// </summary>
[MetaSerializable]
[MetaSerializableDerived(ActionCodes.PlayerCheckBattleDeckQuestCompletionsAction)]
public sealed partial class PlayerCheckBattleDeckQuestCompletionsAction : PlayerAction
{
    [MetaMember(1)] public LogicGameMode _gameMode;
    [MetaMember(2)] public bool _victory;

    public PlayerCheckBattleDeckQuestCompletionsAction()
    {
    }

    public PlayerCheckBattleDeckQuestCompletionsAction(LogicGameMode gameMode, bool victory)
    {
        _gameMode = gameMode;
        _victory = victory;
    }

    public override MetaActionResult Execute(PlayerModel player, bool commit)
    {
        SharedGameConfig config = player.GameConfig;
        if (!config.BattlePassQuestSettings.Enabled)
            return ActionResult.QuestsDisabled;
        List<LogicCarId> deck = player.GameModes.GetBattleDeck(_gameMode);
        foreach (LogicCarId car in deck)
        {
            if (!player.Inventory.IsCarUnlocked(car))
                return ActionResult.CarIsNotUnlocked;
        }
        List<LogicBattlePassQuest> quests = player.Quests.GetAllAvailableBattlePassQuests(player);
        if (quests.Count == 0)
            return ActionResult.QuestsNotFound;
        if (Refusal(player) != null)
            return ActionResult.QuestNoActiveCondition;
        bool matched = false;
        foreach (LogicBattlePassQuest quest in quests)
        {
            if (quest.IsCompleted(config))
                continue;
            int before = quest.CurrentCompletions;
            foreach (LogicCarId car in deck)
            {
                if (quest.CurrentCompletions > before)
                    break;
                if (Counts(player, quest, QuestCondition.PlayGame, car, commit))
                    matched = true;
                else if (_victory && Counts(player, quest, QuestCondition.WinGame, car, commit))
                    matched = true;
            }
        }
        if (!matched)
            return ActionResult.QuestNoConditionsMet;
        if (commit)
        {
            QuestReportRules.Tally(player, QuestCondition.PlayGame, 0);
            if (_victory)
                QuestReportRules.Tally(player, QuestCondition.WinGame, 0);
        }
        return ActionResult.Success;
    }

    /// <summary>Null when the model knows a match of the mode whose play this check has not counted yet; else why not.</summary>
    public string? Refusal(PlayerModel player) =>
        QuestReportRules.Check(player, QuestCondition.PlayGame, _gameMode, 0, out _)
        ?? (_victory ? QuestReportRules.Check(player, QuestCondition.WinGame, _gameMode, 0, out _) : null);

    private bool Counts(PlayerModel player, LogicBattlePassQuest quest, QuestCondition condition, LogicCarId car, bool commit)
    {
        if (!QuestHelpers.IsQuestConditionMet(player.GameConfig, quest, condition, car, _gameMode, 0))
            return false;
        if (commit)
            player.Quests.IncrementQuestCompletions(player, quest);
        return true;
    }
}

/// <summary>Claims a completed quest's reward (the milestone too); a repeatable quest starts over.</summary>
[MetaSerializable]
[MetaSerializableDerived(ActionCodes.PlayerClaimBattlePassQuestRewardAction)]
public sealed partial class PlayerClaimBattlePassQuestRewardAction : PlayerAction
{
    [MetaMember(1)] public LogicQuestId? _questId;

    public PlayerClaimBattlePassQuestRewardAction()
    {
    }

    public PlayerClaimBattlePassQuestRewardAction(LogicQuestId questId)
    {
        _questId = questId;
    }

    public override MetaActionResult Execute(PlayerModel player, bool commit)
    {
        SharedGameConfig config = player.GameConfig;
        LogicBattlePassQuest? quest = player.Quests.GetBattlePassQuestFromAll(player, _questId);
        if (quest == null)
            return ActionResult.QuestsNotFound;
        if (quest.GetIsPremium && !player.InApps.HasActiveBattlePassPremium(player))
            return ActionResult.QuestRewardRequiresPremium;
        if (quest.RewardIds is not { Count: > 0 } rewardIds || !config.RewardData.TryGetValue(rewardIds[0], out RewardData? reward))
            return ActionResult.QuestNoReward;
        if (quest.HasBeenClaimed)
            return ActionResult.QuestRewardAlreadyClaimed;
        if (!quest.IsCompleted(config))
            return ActionResult.QuestInsufficientCompletionsForReward;
        if (!commit)
            return ActionResult.Success;
        player.ClaimRewardData(reward, InAppCurrencyType.Free, 0, $"quest_{quest.QuestType}_{rewardIds[0]}");
        player.Quests.ClaimQuestReward(quest);
        return ActionResult.Success;
    }
}

/// <summary>Claims a quest tab's refresh reward, once per generation of that tab's set.</summary>
[MetaSerializable]
[MetaSerializableDerived(ActionCodes.PlayerClaimQuestRefreshRewardAction)]
public sealed partial class PlayerClaimQuestRefreshRewardAction : PlayerAction
{
    [MetaMember(1)] public LogicQuestTabId? _questTabId;

    public PlayerClaimQuestRefreshRewardAction()
    {
    }

    public PlayerClaimQuestRefreshRewardAction(LogicQuestTabId questTabId)
    {
        _questTabId = questTabId;
    }

    public override MetaActionResult Execute(PlayerModel player, bool commit)
    {
        // A tab the configuration does not have has no refresh reward either.
        if (_questTabId == null || !player.GameConfig.QuestTabInfos.TryGetValue(_questTabId, out LogicQuestTabInfo? tab) || tab.RefreshReward == null)
            return ActionResult.QuestHasNoRefreshReward;
        RewardData? reward = PlayerRewardSpinnerModel.ResolveReward(player, tab.RefreshReward);
        if (reward == null)
            return ActionResult.QuestHasNoRefreshReward;
        if (player.Quests.AvailableQuestRefreshRewards?.Contains(tab.Type) != true)
            return ActionResult.QuestRefreshRewardCannotBeClaimed;
        if (!commit)
            return ActionResult.Success;
        player.Quests.AvailableQuestRefreshRewards.Remove(tab.Type);
        string source = $"questrefresh{tab.Type}";
        if (player.InApps.TryGetActiveBattlePassSeason(player, out _))
            player.ClaimRewardData(reward, InAppCurrencyType.Free, 0, source);
        else
            player.Inventory.GiveCoins(player, reward.BattlePassExperience, source, "");
        return ActionResult.Success;
    }
}

/// <summary>Developer tool: one completion for every open available quest.</summary>
[MetaSerializable]
[MetaSerializableDerived(ActionCodes.PlayerIncrementAllBattlePassQuestCompletionsDebugAction)]
public sealed partial class PlayerIncrementAllBattlePassQuestCompletionsDebugAction : PlayerAction
{
    public override MetaActionResult Execute(PlayerModel player, bool commit)
    {
        List<LogicBattlePassQuest> quests = player.Quests.GetAllAvailableBattlePassQuests(player);
        if (quests.Count == 0)
            return ActionResult.BattlePassMissingQuests;
        if (!commit)
            return ActionResult.Success;
        foreach (LogicBattlePassQuest quest in quests)
        {
            if (!quest.IsCompleted(player.GameConfig))
                player.Quests.IncrementQuestCompletions(player, quest);
        }
        return ActionResult.Success;
    }
}
