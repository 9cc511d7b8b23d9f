/*
 * Follows a run through a small saga map: which nodes open, how challenges bring medals and how
 * battle pass gates are evaluated and collected. S is open from the start and leads to A; behind A
 * lie B, which needs three medals, C, which needs the premium pass at level 3, and D, which needs
 * pass level 5. CompleteMission records a challenge and adds newly opened nodes to
 * PendingUnlockedNodes, while CanVisitNode answers for a single node. Tests about medals use
 * NewRun, which has no season, and those about pass gates take their player from
 * BattlePassQueryTests.
 */
using Qv.Shared.Config;
using Qv.Shared.Model;
using Qv.Shared.Tests.Rules;
using static Qv.Shared.Tests.Model.EventTestConfigs;

namespace Qv.Shared.Tests.Model;

/// <summary>Runs on the five-node map of <see cref="EventTestConfigs"/>.</summary>
public sealed class PlayerSagaEventTests
{
    /// <summary>
    /// The run belongs to the player returned with it. Both are handed out because the run does not
    /// know its player and has to be given it for every gate check.
    /// </summary>
    private static (PlayerModel Player, PlayerSagaEvent Run) NewRun(SharedGameConfig? config = null)
    {
        PlayerModel player = NewPlayer(config);
        return (player, player.Events.CurrentSagaMap()!);
    }

    [Fact]
    public void Clearing_a_node_opens_its_children_whose_gates_are_met()
    {
        (PlayerModel player, PlayerSagaEvent run) = NewRun();
        Assert.True(run.CanVisitNode(player, Node("S")));
        Assert.False(run.CanVisitNode(player, Node("A")));

        Assert.True(run.CompleteMission(player, Node("S"), PlayerSagaMapChallengeType.ClearLevel, 1));

        Assert.Equal([Node("A")], run.PendingUnlockedNodes!);
        Assert.True(run.CanVisitNode(player, Node("A")));
        Assert.False(run.CanVisitNode(player, Node("B")));
        Assert.Equal(1, run.Medals);
    }

    /// <summary>
    /// S and A bring 2 medals, one short of B's gate. The third comes from another challenge on A,
    /// which is already cleared, so each new completion must check the children again and not just
    /// the one that clears the node.
    /// </summary>
    [Fact]
    public void A_medal_gate_of_3_opens_when_a_later_completion_brings_the_third_medal()
    {
        (PlayerModel player, PlayerSagaEvent run) = NewRun();
        run.CompleteMission(player, Node("S"), PlayerSagaMapChallengeType.ClearLevel, 1);
        run.CompleteMission(player, Node("A"), PlayerSagaMapChallengeType.ClearLevel, 1);
        // D waits for pass level 5 and C for the premium pass at level 3: neither opens without a season.
        Assert.Equal([Node("A")], run.PendingUnlockedNodes!);
        Assert.False(run.CanVisitNode(player, Node("B")));

        run.CompleteMission(player, Node("A"), PlayerSagaMapChallengeType.CrowdFavorite, 1);

        Assert.Equal(3, run.Medals);
        Assert.Equal([Node("A"), Node("B")], run.PendingUnlockedNodes!);
        Assert.True(run.CanVisitNode(player, Node("B")));
    }

    /// <summary>
    /// The first completion succeeds with 0 medals; repeating the challenge returns false and its 2
    /// medals are not added. The callback likewise fires once. S is not cleared here, so A is still
    /// closed: CompleteMission does not itself ask whether a node may be visited.
    /// </summary>
    [Fact]
    public void A_challenge_counts_once_and_one_without_medals_on_an_uncleared_node_unlocks_nothing()
    {
        (PlayerModel player, PlayerSagaEvent run) = NewRun();
        var completed = new List<LogicSagaMapNodeId?>();
        run.OnCompleteMission = node => completed.Add(node.Id);

        Assert.True(run.CompleteMission(player, Node("A"), PlayerSagaMapChallengeType.CrowdFavorite, 0));
        Assert.Empty(run.PendingUnlockedNodes!);
        Assert.False(run.CompleteMission(player, Node("A"), PlayerSagaMapChallengeType.CrowdFavorite, 2));

        Assert.Equal(0, run.Medals);
        Assert.Equal([PlayerSagaMapChallengeType.CrowdFavorite], run.CompletedChallenges(Node("A")));
        Assert.Equal([Node("A")], completed);
        Assert.False(run.IsNodeCleared(Node("A")));
    }

    /// <summary>
    /// D can be visited although there is no season to satisfy its level 5 gate, so a cleared node
    /// is open whatever its gate says. Claiming records no challenge.
    /// </summary>
    [Fact]
    public void A_claimed_reward_clears_its_node()
    {
        (PlayerModel player, PlayerSagaEvent run) = NewRun();
        run.ClaimReward(Node("D"));
        Assert.True(run.IsNodeCleared(Node("D")));
        Assert.True(run.CanVisitNode(player, Node("D")));
        Assert.Empty(run.CompletedChallenges(Node("D")));
    }

    /// <summary>
    /// 260 experience is enough for level 3 and 100 is not; the rows show that neither the level
    /// nor the premium pass suffices alone. ClearLevel clears S and A even with 0 medals.
    /// </summary>
    [Theory]
    [InlineData(260, false, false)]
    [InlineData(260, true, true)]
    [InlineData(100, true, false)]
    public void A_premium_gate_needs_the_level_and_the_premium_pass(int experience, bool premium, bool canVisit)
    {
        PlayerModel player = BattlePassQueryTests.PlayerWith(experience, Create(BattlePassQueryTests.Config()));
        // Premium is set before the missions are completed, because the pending list is filled
        // during those calls.
        player.InApps.GetOrCreateBattlePassState(BattlePassQueryTests.Season).PremiumBought = premium;
        PlayerSagaEvent run = player.Events.CurrentSagaMap()!;
        run.CompleteMission(player, Node("S"), PlayerSagaMapChallengeType.ClearLevel, 0);
        run.CompleteMission(player, Node("A"), PlayerSagaMapChallengeType.ClearLevel, 0);

        Assert.Equal(canVisit, run.CanVisitNode(player, Node("C")));
        Assert.Equal(canVisit, run.PendingUnlockedNodes!.Contains(Node("C")));
    }

    /// <summary>
    /// Level 1 is the fallback when no season is active, so a limit of 1 counts as reached and a
    /// limit of 2 does not. The fallback is also logged.
    /// </summary>
    [Fact]
    public void Without_a_season_every_pass_gate_sees_level_1_and_says_so()
    {
        (PlayerModel player, PlayerSagaEvent run) = NewRun();
        var errors = new List<string>();
        player.Log.Sink = (_, _, text) => errors.Add(text);
        Assert.Equal(1, PlayerSagaEvent.GetCurrentBattlePassLevel(player));
        Assert.Equal(["GetCurrentBattlePassLevel: no active season"], errors);
        Assert.True(run.ReachedBattlePassLevelLimit(new LogicSagaMapNodeInfo { LevelLimit = 1 }, player));
        Assert.False(run.ReachedBattlePassLevelLimit(new LogicSagaMapNodeInfo { LevelLimit = 2 }, player));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Gate_discovery_registers_each_gate_once_and_reports_only_a_second_node_on_a_level(bool clash)
    {
        SharedGameConfig config = Create(BattlePassQueryTests.Config());
        var other = LogicSagaMapNodeId.FromString("E")!;
        if (clash)
        {
            // E hangs after C and claims D's level.
            config.SagaMapNodeInfos.Add(new LogicSagaMapNodeInfo { Id = other, LevelLimit = 5 });
            config.SagaMapNodeInfos[Node("C")].CenterNode = other;
        }
        PlayerModel player = BattlePassQueryTests.PlayerWith(0, config);
        var errors = new List<string>();
        player.Log.Sink = (level, _, text) =>
        {
            if (level == ModelLogLevel.Error)
                errors.Add(text);
        };
        PlayerSagaEvent run = player.Events.CurrentSagaMap()!;

        run.UpdateEventData(player);

        // The gates are listed in the order of discovery, D's level 5 before C's level 3. When E
        // then claims level 5 as well, D keeps it and E is only reported, so the result is the
        // same in both cases.
        Assert.Equal([5, 3], run.LevelGates.Keys);
        Assert.Equal([Node("D"), Node("C")], run.LevelGates.Values);
        // D is reached from A and again from B: the same gate, no error.
        Assert.Equal(clash ? ["level can have only one limit"] : [], errors);
    }

    /// <summary>
    /// The node is its own left child, so only the depth limit ends the walk, with one error and
    /// not one per level. CheckNode is called directly with depth 0 because no node of the map
    /// leads to the loop, and without a level limit the node registers no gate.
    /// </summary>
    [Fact]
    public void Gate_discovery_stops_a_cycle_at_its_depth_limit()
    {
        SharedGameConfig config = Create(BattlePassQueryTests.Config());
        var loop = LogicSagaMapNodeId.FromString("loop")!;
        config.SagaMapNodeInfos.Add(new LogicSagaMapNodeInfo { Id = loop, LeftNode = loop });
        PlayerModel player = BattlePassQueryTests.PlayerWith(0, config);
        var errors = new List<string>();
        player.Log.Sink = (level, _, text) =>
        {
            if (level == ModelLogLevel.Error)
                errors.Add(text);
        };
        var run = new PlayerSagaEvent { SagaMapId = Map };

        run.CheckNode(loop, player, 0);

        Assert.Equal(["recursion error"], errors);
        Assert.Empty(run.LevelGates);
    }
}
