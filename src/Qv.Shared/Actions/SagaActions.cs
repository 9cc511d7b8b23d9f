using Qv.Shared.Config;
using Qv.Shared.Model;
using Qv.Shared.Serialization;

namespace Qv.Shared.Actions;

/// <summary>Marks the current saga run as started.</summary>
[MetaSerializable]
[MetaSerializableDerived(ActionCodes.PlayerStartSagaMapRun)]
public sealed partial class PlayerStartSagaMapRun : PlayerAction
{
    public override MetaActionResult Execute(PlayerModel player, bool commit)
    {
        PlayerSagaEvent? run = player.Events.CurrentSagaMap();
        if (run == null)
            return ActionResult.MissingSagaEvent;
        if (commit)
            run.RunStarted = true;
        return ActionResult.Success;
    }
}

/// <summary>
/// Moves the player onto a node of the run that they may visit and starts its mission: the match's
/// play reports count for quests from now. Each attempt at the mission starts it again.
/// </summary>
[MetaSerializable]
[MetaSerializableDerived(ActionCodes.PlayerStartSagaMapMission)]
public sealed partial class PlayerStartSagaMapMission : PlayerAction
{
    [MetaMember(1)] public LogicSagaMapNodeId? SagaMapNodeId;

    public PlayerStartSagaMapMission()
    {
    }

    public PlayerStartSagaMapMission(LogicSagaMapNodeId nodeId)
    {
        SagaMapNodeId = nodeId;
    }

    public override MetaActionResult Execute(PlayerModel player, bool commit)
    {
        PlayerSagaEvent? run = player.Events.CurrentSagaMap();
        if (run == null)
            return ActionResult.MissingSagaEvent;
        if (SagaMapNodeId == null || !player.GameConfig.SagaMapNodeInfos.TryGetValue(SagaMapNodeId, out _) || !run.CanVisitNode(player, SagaMapNodeId))
            return ActionResult.SagaMapCantVisitNode;
        if (!commit)
            return ActionResult.Success;
        run.StartNewMission(SagaMapNodeId);
        player.Quests.BeginQuestMatch(LogicGameMode.SagaMap, player.CurrentTime);
        return ActionResult.Success;
    }
}

/// <summary>
/// Records one challenge met in a finished mission, with its medals; a newly met challenge also
/// pays its battle-pass experience while a season runs. A repeated report succeeds and pays nothing.
/// </summary>
[MetaSerializable]
[MetaSerializableDerived(ActionCodes.PlayerFinishSagaMapMission)]
public sealed partial class PlayerFinishSagaMapMission : PlayerAction
{
    [MetaMember(1)] public LogicSagaMapNodeId? CompletedNode;
    [MetaMember(2)] public PlayerSagaMapChallengeType _challengeID;
    [MetaMember(3)] public int _medals;
    [MetaMember(4)] public int _tokens;
    [MetaMember(5)] public string? _source;

    public PlayerFinishSagaMapMission()
    {
    }

    public PlayerFinishSagaMapMission(LogicSagaMapNodeId completedNode, PlayerSagaMapChallengeType challenge, int medals, int tokens, string source)
    {
        CompletedNode = completedNode;
        _challengeID = challenge;
        _medals = medals;
        _tokens = tokens;
        _source = source;
    }

    public override MetaActionResult Execute(PlayerModel player, bool commit)
    {
        PlayerSagaEvent? run = player.Events.GetRunningSagaEvent(player.Events.CurrentSagaMapEventId);
        if (run == null)
            return ActionResult.MissingSagaEvent;
        // A node outside the map would fail the unlock walk halfway; it is refused before anything changes.
        if (CompletedNode == null || !player.GameConfig.SagaMapNodeInfos.TryGetValue(CompletedNode, out _))
            return ActionResult.ConfigsNotFound;
        // The client reports what it saw; only a node the run may stand on can be finished.
        if (!run.CanVisitNode(player, CompletedNode))
            return ActionResult.SagaMapCantVisitNode;
        if (!commit)
            return ActionResult.Success;
        // One challenge is worth one medal and its row's tokens at most, whatever the report says.
        int medals = Math.Clamp(_medals, 0, 1);
        int tokens = Math.Clamp(_tokens, 0, MaxTokens(player.GameConfig, _challengeID));
        if (run.CompleteMission(player, CompletedNode, _challengeID, medals)
            && player.InApps.TryGetActiveBattlePassSeason(player, out LogicBattlePassSeason? season))
        {
            player.InApps.GiveBattlePassExperience(player, season.SeasonId!, tokens, _source ?? "");
        }
        return ActionResult.Success;
    }

    /// <summary>The saga reward row that pays a challenge: "CompleteMission", "CrowdFavourite" or "Daredevil".</summary>
    public static LogicSagaRewardId RewardIdOf(PlayerSagaMapChallengeType challenge) => LogicSagaRewardId.FromString(challenge switch
    {
        PlayerSagaMapChallengeType.CrowdFavorite => "CrowdFavourite",
        PlayerSagaMapChallengeType.DareDevil => "Daredevil",
        _ => "CompleteMission",
    })!;

    /// <summary>The tokens a challenge pays: its reward row's, 0 without a row.</summary>
    public static int MaxTokens(SharedGameConfig config, PlayerSagaMapChallengeType challenge)
    {
        ArgumentNullException.ThrowIfNull(config);
        return config.SagaRewards.TryGetValue(RewardIdOf(challenge), out LogicSagaRewards? row) ? Math.Max(0, row.Tokens) : 0;
    }
}

/// <summary>Opens a node's reward box once.</summary>
[MetaSerializable]
[MetaSerializableDerived(ActionCodes.PlayerGiveSagaMapReward)]
public sealed partial class PlayerGiveSagaMapReward : PlayerAction
{
    [MetaMember(1)] public LogicSagaMapNodeId? NodeId;

    public PlayerGiveSagaMapReward()
    {
    }

    public PlayerGiveSagaMapReward(LogicSagaMapNodeId nodeId)
    {
        NodeId = nodeId;
    }

    public override MetaActionResult Execute(PlayerModel player, bool commit)
    {
        PlayerSagaEvent? run = player.Events.GetRunningSagaEvent(player.Events.CurrentSagaMapEventId);
        if (run == null)
            return ActionResult.MissingSagaEvent;
        if (NodeId == null || !player.GameConfig.SagaMapNodeInfos.TryGetValue(NodeId, out LogicSagaMapNodeInfo? node))
            return ActionResult.ConfigsNotFound;
        if (run.IsRewardClaimed(NodeId))
            return ActionResult.SagaMapAlreadyCleared;
        if (!commit)
            return ActionResult.Success;
        // A node without a box has nothing to pay; it is still recorded as opened.
        if (node.Reward?.MaybeRef is { } reward)
            player.ClaimRewardData(reward, InAppCurrencyType.Free, 0, string.Format("sagaMap_{0}", reward.RewardId));
        run.ClaimReward(NodeId);
        return ActionResult.Success;
    }
}

/// <summary>Gives up the run: back to the start node with nothing met, claimed or earned.</summary>
[MetaSerializable]
[MetaSerializableDerived(ActionCodes.PlayerGiveUpSagaMapRun)]
public sealed partial class PlayerGiveUpSagaMapRun : PlayerAction
{
    public override MetaActionResult Execute(PlayerModel player, bool commit)
    {
        PlayerSagaEvent? run = player.Events.GetRunningSagaEvent(player.Events.CurrentSagaMapEventId);
        if (run == null)
            return ActionResult.MissingSagaEvent;
        if (!commit)
            return ActionResult.Success;
        run.Reset();
        run.ActiveNode = player.GameConfig.SagaMapInfos[run.SagaMapId!].StartNode;
        run.RunStarted = false;
        run.Medals = 0;
        // The pending unlocks stay: the map still plays their animations.
        run.NodeChallengesCompleted = new();
        return ActionResult.Success;
    }
}

/// <summary>The map has shown a node's unlock animation.</summary>
[MetaSerializable]
[MetaSerializableDerived(ActionCodes.PlayerMarkNodeUnlockSeen)]
public sealed partial class PlayerMarkNodeUnlockSeen : PlayerAction
{
    [MetaMember(1)] public LogicSagaMapNodeId? NodeId;

    public PlayerMarkNodeUnlockSeen()
    {
    }

    public PlayerMarkNodeUnlockSeen(LogicSagaMapNodeId nodeId)
    {
        NodeId = nodeId;
    }

    public override MetaActionResult Execute(PlayerModel player, bool commit)
    {
        PlayerSagaEvent? run = player.Events.GetRunningSagaEvent(player.Events.CurrentSagaMapEventId);
        if (run == null)
            return ActionResult.MissingSagaEvent;
        if (commit && NodeId != null)
            run.PendingUnlockedNodes?.Remove(NodeId);
        return ActionResult.Success;
    }
}

/// <summary>Makes a running saga event the one the map shows.</summary>
[MetaSerializable]
[MetaSerializableDerived(ActionCodes.PlayerSetSagaEvent)]
public sealed partial class PlayerSetSagaEvent : PlayerAction
{
    [MetaMember(1)] public LogicSagaMapEventId? EventId;

    public PlayerSetSagaEvent()
    {
    }

    public PlayerSetSagaEvent(LogicSagaMapEventId eventId)
    {
        EventId = eventId;
    }

    public override MetaActionResult Execute(PlayerModel player, bool commit)
    {
        if (player.Events.GetRunningSagaEvent(EventId) == null)
            return ActionResult.MissingSagaEvent;
        if (commit)
            player.Events.CurrentSagaMapEventId = EventId;
        return ActionResult.Success;
    }
}
