/*
 * Plays one boss stage and one saga mission through a client and a real server, first in process
 * and then over TCP, and checks that both models end the same. `CreateConfig` builds a small
 * config with one hunt and one two-node map, both running at the test clock's time. The test then
 * dry-runs and executes a fixed list of actions, waits until the server has acknowledged them, and
 * compares checksums and the resulting numbers. The order of the actions matters, since later ones
 * need the state left by earlier ones.
 */
using Qv.Backend.Protocol;
using Qv.Shared.Actions;
using Qv.Shared.Config;
using Qv.Shared.Model;
using Qv.Shared.Serialization;
using Qv.Shared.Values;

namespace Qv.Server.Tests;

/// <summary>A boss hunt and a saga map run on client and server alike over either transport.</summary>
public sealed class EventSessionTests
{
    /// <summary>
    /// The servers below run on their own `TestClock`, so the windows of one day either way are
    /// built around the time at which such a clock starts.
    /// </summary>
    static readonly MetaTime Now = new TestClock().Now;

    static LogicSagaMapNodeId Node(string id) => LogicSagaMapNodeId.FromString(id)!;

    static SharedGameConfig CreateConfig()
    {
        GlobalOptions.Install();
        var config = new SharedGameConfig();
        var stage = new RewardData { RewardId = RewardId.FromString("stage"), Coins = 15 };
        var box = new RewardData { RewardId = RewardId.FromString("box"), Gems = 4 };
        config.RewardData.Add(stage);
        config.RewardData.Add(box);
        // Two stages, with health 2 and 3: the test beats the first and must then stand at the
        // second with its health untouched.
        config.BossHuntEventInfos.Add(new LogicBossHuntEventInfo
        {
            EventId = LogicBossHuntEventId.FromString("hunt"),
            Active = true,
            StartDate = Now - MetaDuration.FromDays(1),
            EndDate = Now + MetaDuration.FromDays(1),
            StageHealths = [2, 3],
            StageReward = MetaRef<RewardData>.FromItem(stage),
        });
        // The map is S with A to its left, and the one reward, 4 gems, lies on A; so finishing S
        // must lead to A.
        config.SagaMapNodeInfos.Add(new LogicSagaMapNodeInfo { Id = Node("S"), LeftNode = Node("A") });
        config.SagaMapNodeInfos.Add(new LogicSagaMapNodeInfo { Id = Node("A"), Reward = MetaRef<RewardData>.FromItem(box) });
        config.SagaMapInfos.Add(new LogicSagaMapInfo { Id = LogicSagaMapId.FromString("map"), StartNode = Node("S") });
        config.SagaMapEventInfos.Add(new LogicSagaMapEventInfo
        {
            Id = LogicSagaMapEventId.FromString("saga"),
            StartDate = Now - MetaDuration.FromDays(1),
            EndDate = Now + MetaDuration.FromDays(1),
            StartSagaMapId = LogicSagaMapId.FromString("map"),
        });
        return config;
    }

    [Fact]
    public async Task A_boss_stage_and_a_saga_mission_end_with_equal_checksums_over_either_transport()
    {
        foreach (TransportKind kind in new[] { TransportKind.InProcess, TransportKind.Tcp })
        {
            // Each transport gets a new server and a new config, so the totals asserted at the end
            // start from zero both times.
            await using var server = new ServerFixture(new TestClock(), config: CreateConfig());
            using var client = new TestClient(server.TransportFactory(kind), server.Clock, server.Config, Path.Combine(server.Folder, "device.credentials"), realTime: kind == TransportKind.Tcp);
            client.ConnectAndWaitForSession();
            // The model held by the server's session, read directly and not through messages, to
            // be compared with the client's own copy.
            PlayerModel serverModel = server.Server.GetSessionModel(client.Connection.PlayerId)!;
            PlayerModel model = client.Model;
            // Both events must already be running after login; otherwise the actions below would
            // be refused for a reason that has nothing to do with the transport.
            Assert.NotNull(model.Events.CurrentBossHuntEventId);
            Assert.NotNull(model.Events.CurrentSagaMap());

            // Two hits use up the first stage's health of 2, and the win pays 15 coins. On the
            // map, S is finished with 1 medal, then A is started and its reward taken.
            PlayerAction[] actions =
            [
                new LogicBossHuntStartBattleAction(), new LogicBossHuntDealDamageAction(), new LogicBossHuntDealDamageAction(), new LogicBossHuntBattleWinAction(),
                new PlayerStartSagaMapRun(), new PlayerFinishSagaMapMission(Node("S"), PlayerSagaMapChallengeType.ClearLevel, 1, 0, "Complete Saga Mission"),
                new PlayerStartSagaMapMission(Node("A")), new PlayerGiveSagaMapReward(Node("A")),
            ];
            foreach (PlayerAction action in actions)
            {
                // With `commit: false` this asks whether the action is allowed in the model's
                // present state, so a refusal is reported at the action that caused it and not as
                // a wrong total later.
                Assert.Equal(ActionResult.Success, action.Execute(model, commit: false));
                client.Context!.ExecuteAction(action);
            }
            // The comparison has to wait for this: while operations are unconfirmed the server's
            // model can lag behind the client's.
            client.FramesUntil(() => client.Acked == client.Context!.Journal.LastOperationIndex && client.Context.Journal.UnconfirmedCount == 0,
                "every operation acknowledged", msPerFrame: 0);

            Assert.Null(client.Mismatch);
            Assert.Equal(WireProtocol.ComputeChecksum(serverModel), WireProtocol.ComputeChecksum(model));
            // Stage index 1 is the second stage, at its full health of 3, with the 15 coins of the
            // first stage's reward.
            Assert.Equal((1, 3, 15), (serverModel.Events.BossHuntCurrentStage, serverModel.Events.BossHuntCurrentHealth, serverModel.Inventory.NumCoins));
            PlayerSagaEvent run = serverModel.Events.CurrentSagaMap()!;
            Assert.Equal((Node("A"), 1, true), (run.ActiveNode, run.Medals, run.IsRewardClaimed(Node("A"))));
            Assert.Equal(4, serverModel.Inventory.NumGems);
        }
    }
}
