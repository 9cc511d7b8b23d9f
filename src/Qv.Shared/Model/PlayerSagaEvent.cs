using Qv.Shared.Config;
using Qv.Shared.Serialization;

namespace Qv.Shared.Model;

using Qv.Shared.Collections;

public enum PlayerSagaMapChallengeType
{
    ClearLevel = 0,
    CrowdFavorite = 1,
    DareDevil = 2,
}

/// <summary>
/// One run through a saga event's map: the node the player stands on, the challenges met per node,
/// the medals earned, the rewards claimed and the nodes newly reachable that the map has not yet
/// shown. Map graphs are expected to be acyclic; gate discovery stops a branch at a depth of 1000.
/// </summary>
[MetaSerializable]
public sealed partial class PlayerSagaEvent
{
    private const int MaxGateDepth = 1000;

    [MetaMember(1)] public LogicSagaMapEventId? EventId;
    [MetaMember(2)] public LogicSagaMapId? SagaMapId;
    [MetaMember(3)] public LogicSagaMapNodeId? ActiveNode;
    [MetaMember(4)] public bool RunStarted;
    [MetaMember(5)] public OrderedSet<LogicSagaMapNodeId>? ClaimedRewardNodes = new();

    /// <summary>Challenges per node in completion order; insertion-ordered so both sides encode it alike.</summary>
    [MetaMember(6)] public OrderedDictionary<LogicSagaMapNodeId, List<PlayerSagaMapChallengeType>?>? NodeChallengesCompleted = new();
    [MetaMember(7)] public int Medals;
    [MetaMember(8)] public OrderedSet<LogicSagaMapNodeId>? PendingUnlockedNodes;

    /// <summary>The map screen's reaction to a completion; never stored.</summary>
    public Action<LogicSagaMapNodeInfo>? OnCompleteMission;

    /// <summary>The gated node per battle-pass level, filled by <see cref="UpdateEventData"/>; never stored.</summary>
    public OrderedDictionary<int, LogicSagaMapNodeId> LevelGates = new();

    public void StartNewEvent(PlayerModel player, LogicSagaMapEventId eventId, LogicSagaMapId mapId)
    {
        EventId = eventId;
        SagaMapId = mapId;
        LogicSagaMapInfo map = player.GameConfig.SagaMapInfos[mapId];
        (ClaimedRewardNodes ??= new()).Clear();
        Medals = 0;
        PendingUnlockedNodes = new();
        NodeChallengesCompleted = new();
        ActiveNode = map.StartNode;
    }

    public LogicSagaMapEventInfo GetEventInfo(PlayerModel player) => player.GameConfig.SagaMapEventInfos[EventId!];

    public void StartNewMission(LogicSagaMapNodeId nodeId) => ActiveNode = nodeId;

    public bool IsNodeCleared(LogicSagaMapNodeId nodeId) =>
        IsRewardClaimed(nodeId) || NodeChallengesCompleted != null && NodeChallengesCompleted.TryGetValue(nodeId, out List<PlayerSagaMapChallengeType>? done)
            && done != null && done.Contains(PlayerSagaMapChallengeType.ClearLevel);

    public bool CanVisitNode(PlayerModel player, LogicSagaMapNodeId nodeId)
    {
        if (nodeId.Equals(ActiveNode) || IsNodeCleared(nodeId))
            return true;
        SharedGameConfig config = player.GameConfig;
        LogicSagaMapNodeInfo node = config.SagaMapNodeInfos[nodeId];
        if (!ReachedBattlePassLevelLimit(node, player))
            return false;
        if (node.MedalLimit > Medals)
            return false;
        foreach (KeyValuePair<LogicSagaMapNodeId, LogicSagaMapNodeInfo> entry in config.SagaMapNodeInfos)
        {
            LogicSagaMapNodeInfo parent = entry.Value;
            if (IsNodeCleared(entry.Key) && (nodeId.Equals(parent.LeftNode) || nodeId.Equals(parent.CenterNode) || nodeId.Equals(parent.RightNode)))
                return true;
        }
        return false;
    }

    public bool ReachedBattlePassLevelLimit(LogicSagaMapNodeInfo node, PlayerModel player)
    {
        if (node.LevelLimit == 0 && node.ProPassLevelLimit == 0)
            return true;
        int level = GetCurrentBattlePassLevel(player);
        if (node.LevelLimit > 0)
            return level >= node.LevelLimit;
        if (node.ProPassLevelLimit > 0)
        {
            return level >= node.ProPassLevelLimit
                && player.InApps.TryGetActiveBattlePassSeason(player, out LogicBattlePassSeason? season)
                && player.InApps.HasBattlePassPremiumInSeason(player, season.SeasonId);
        }
        return true;
    }

    /// <summary>The pass level in the running season; 1 without one.</summary>
    public static int GetCurrentBattlePassLevel(PlayerModel player)
    {
        if (!player.InApps.TryGetActiveBattlePassSeason(player, out LogicBattlePassSeason? season))
        {
            player.Log.Error("GetCurrentBattlePassLevel: no active season");
            return 1;
        }
        return player.InApps.GetBattlePassLevel(player, season.SeasonId);
    }

    /// <summary>Records a newly met challenge and opens the nodes it unlocks; false when it was already met.</summary>
    public bool CompleteMission(PlayerModel player, LogicSagaMapNodeId nodeId, PlayerSagaMapChallengeType challenge, int medals)
    {
        NodeChallengesCompleted ??= new();
        if (!NodeChallengesCompleted.TryGetValue(nodeId, out List<PlayerSagaMapChallengeType>? done) || done == null)
            NodeChallengesCompleted[nodeId] = done = [];
        if (done.Contains(challenge))
            return false;
        if (challenge == PlayerSagaMapChallengeType.ClearLevel || medals > 0)
            SetUnlockedNodesByCompletion(player, nodeId, challenge, medals);
        done.Add(challenge);
        Medals += medals;
        OnCompleteMission?.Invoke(player.GameConfig.SagaMapNodeInfos[nodeId]);
        return true;
    }

    /// <summary>
    /// Walks the map from its start with an explicit stack and no visited set, so a node reachable
    /// along several paths is looked at once per path. Clearing a node opens its children whose
    /// gates are met; new medals open the medal gates of children of cleared nodes.
    /// </summary>
    public void SetUnlockedNodesByCompletion(PlayerModel player, LogicSagaMapNodeId completed, PlayerSagaMapChallengeType challenge, int medals)
    {
        SharedGameConfig config = player.GameConfig;
        PendingUnlockedNodes ??= new();
        var stack = new Stack<LogicSagaMapNodeId>();
        stack.Push(config.SagaMapInfos[SagaMapId!].StartNode!);
        while (stack.Count > 0)
        {
            LogicSagaMapNodeId p = stack.Pop();
            LogicSagaMapNodeInfo parent = config.SagaMapNodeInfos[p];
            bool clearing = challenge == PlayerSagaMapChallengeType.ClearLevel && p.Equals(completed);
            bool parentCleared = IsNodeCleared(p);
            VisitChild(parent.LeftNode);
            VisitChild(parent.CenterNode);
            VisitChild(parent.RightNode);

            void VisitChild(LogicSagaMapNodeId? k)
            {
                if (k == null)
                    return;
                stack.Push(k);
                LogicSagaMapNodeInfo child = config.SagaMapNodeInfos[k];
                if (clearing && child.MedalLimit <= Medals && ReachedBattlePassLevelLimit(child, player))
                    PendingUnlockedNodes.Add(k);
                if (parentCleared && Medals < child.MedalLimit && child.MedalLimit <= Medals + medals)
                    PendingUnlockedNodes.Add(k);
            }
        }
    }

    public List<PlayerSagaMapChallengeType> CompletedChallenges(LogicSagaMapNodeId nodeId) =>
        NodeChallengesCompleted != null && NodeChallengesCompleted.TryGetValue(nodeId, out List<PlayerSagaMapChallengeType>? done) && done != null
            ? [.. done]
            : [];

    /// <summary>Places the battle-pass gates of the map, for the pass screen.</summary>
    public void UpdateEventData(PlayerModel player)
    {
        LevelGates.Clear();
        if (!player.InApps.TryGetActiveBattlePassSeason(player, out _))
            return;
        CheckNode(player.GameConfig.SagaMapInfos[SagaMapId!].StartNode, player, 0);
    }

    public void CheckNode(LogicSagaMapNodeId? node, PlayerModel player, int depth)
    {
        while (node != null)
        {
            depth++;
            if (depth > MaxGateDepth)
            {
                player.Log.Error("recursion error");
                return;
            }
            LogicSagaMapNodeInfo row = player.GameConfig.SagaMapNodeInfos[node];
            if (row.LevelLimit > 0 && !RegisterGate(player, row.LevelLimit, node, "FREE PASS GATE: "))
                return;
            if (row.ProPassLevelLimit > 0 && !RegisterGate(player, row.ProPassLevelLimit, node, "PREMIUM PASS GATE: "))
                return;
            if (row.LeftNode != null)
                CheckNode(row.LeftNode, player, depth);
            if (row.CenterNode != null)
                CheckNode(row.CenterNode, player, depth);
            node = row.RightNode;
        }
    }

    private bool RegisterGate(PlayerModel player, int level, LogicSagaMapNodeId node, string label)
    {
        if (LevelGates.TryGetValue(level, out LogicSagaMapNodeId? registered))
        {
            // A node that joins two branches is met once per branch; its gate and the nodes after it
            // were placed on the first visit, so only a second node claiming the level is an error.
            if (registered != node)
                player.Log.Error("level can have only one limit");
            return false;
        }
        LevelGates[level] = node;
        player.Log.Information(label + level);
        return true;
    }

    public bool IsRewardClaimed(LogicSagaMapNodeId nodeId) => ClaimedRewardNodes?.Contains(nodeId) == true;

    public void ClaimReward(LogicSagaMapNodeId nodeId) => (ClaimedRewardNodes ??= new()).Add(nodeId);

    public void Reset()
    {
        NodeChallengesCompleted?.Clear();
        ClaimedRewardNodes?.Clear();
    }
}
