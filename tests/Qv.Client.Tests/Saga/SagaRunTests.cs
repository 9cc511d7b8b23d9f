using Qv.Backend.Protocol;
using Qv.Client.App;
using Qv.Client.Content;
using Qv.Client.Match;
using Qv.Client.Saga.Map;
using Qv.Client.Saga;
using Qv.Client.Screens.Saga;
using Qv.Client.Tests.App;
using Qv.Shared.Actions;
using Qv.Shared.Config;
using Qv.Shared.Model;

namespace Qv.Client.Tests.Saga;

/// <summary>
/// A run on the road-trip map as a player plays it, on each kind of server: open the map, start the
/// first node, win it with both challenges, back to the map where its successor unlocks, claim a box,
/// give up; both sides agree at the end.
/// </summary>
[Collection(nameof(AloneTests))]
public abstract class SagaRunTests : IDisposable
{
    readonly OfflineSession _game;

    protected SagaRunTests(bool tcp)
    {
        _game = new OfflineSession(tcp, scenes: true);
    }

    public void Dispose() => _game.Dispose();

    static LogicSagaMapNodeId Node(int n) => LogicSagaMapNodeId.FromString($"node_{n:00}")!;

    PlayerModel Client => _game.Users.PlayerModel!;

    PlayerSagaEvent Run => Client.Events.CurrentSagaMap()!;

    bool Until(Func<bool> condition, int frames = 3000) => _game.Host.StepUntil(() =>
    {
        if (condition())
            return true;
        Thread.Sleep(1);
        return false;
    }, frames);

    SagaMap OpenMap()
    {
        _game.Host.World.LoadScene(SagaMapScene.Name);
        return WaitForMap();
    }

    SagaMap WaitForMap()
    {
        Assert.True(Until(() => _game.Host.World.ActiveScene.Name == SagaMapScene.Name
            && _game.Host.World.FindComponent<SagaMap>() is { placedNodes.Count: > 0 } map && !map._sagaMapDrag!.Animating), "the map's build");
        return _game.Host.World.FindComponent<SagaMap>()!;
    }

    [Fact]
    public void A_run_is_played_node_by_node_and_both_sides_agree()
    {
        SagaMap map = OpenMap();
        ((SagaMapNode)map.placedNodes[Node(1)]).OnClick();
        SagaMissionPopup popup = map.MissionPopup!;
        Assert.True(popup.CanPlay);
        popup.StartMission();
        Assert.True(Run.RunStarted);
        Assert.True(Until(() => BaseScene.instance is SagaMissionScene { cars.Count: > 0 }), "the mission's start screen");
        var mission = (SagaMissionScene)BaseScene.instance!;
        _game.Host.StepFrames(3);
        // The player taps the start screen.
        mission.StartScreenTapped();
        _game.Host.StepFrames(3);
        Assert.Equal(SagaMissionState.Running, mission.State);
        Assert.Equal(GameMode.SagaMission, MatchSettings.Instance!.gameMode);

        // Five kills win it, fast and without a scratch: both challenges are met.
        for (int kill = 0; kill < 5; kill++)
            mission.HandleMissionProgress(SagaMissionWinCondition.Kills);
        Assert.Equal(SagaMissionState.Ended, mission.State);
        Assert.Equal([PlayerSagaMapChallengeType.ClearLevel, PlayerSagaMapChallengeType.CrowdFavorite, PlayerSagaMapChallengeType.DareDevil],
            Run.CompletedChallenges(Node(1)));
        Assert.Equal(3, Run.Medals);

        // Back on the map the next node plays its unlock and opens.
        mission.Back(0f);
        map = WaitForMap();
        var next = (SagaMapNode)map.placedNodes[Node(2)];
        Assert.Equal(SagaMapNodeStatus.Active, next.Status);
        Assert.Empty(Run.PendingUnlockedNodes!);

        // The second node cleared, its box is claimed on the next visit.
        var finish = new PlayerFinishSagaMapMission(Node(2), PlayerSagaMapChallengeType.ClearLevel, 1, 30, "Complete Saga Mission");
        Assert.True(_game.Users.DryExecuteAction(finish));
        _game.Users.ExecuteAction(finish);
        map = OpenMap();
        int coins = Client.Inventory.NumCoins;
        ((SagaRewardBox)map.placedNodes[Node(4)]).ClaimReward();
        Assert.True(Until(() => Run.IsRewardClaimed(Node(4))), "the box's claim");
        Assert.Equal(coins + 800, Client.Inventory.NumCoins);

        // Giving up starts the run over.
        map = OpenMap();
        map.OnClickGiveUp();
        map = WaitForMap();
        Assert.Equal((0, false, Node(1)), (Run.Medals, Run.RunStarted, Run.ActiveNode));
        Assert.Empty(Run.CompletedChallenges(Node(1)));

        _game.Settle();
        Assert.True(Until(() => _game.ServerChecksum() == WireProtocol.ComputeChecksum(Client), 600), "the two sides agree");
        Assert.Equal(WireProtocol.ComputeChecksum(_game.ServerModel), WireProtocol.ComputeChecksum(Client));
        Assert.Equal(Client.Events.CurrentSagaMap()!.Medals, _game.ServerModel.Events.CurrentSagaMap()!.Medals);
    }

    static LogicBattlePassQuest AnyWin(SharedGameConfig config) =>
        new(QuestType.BattlePassDaily, config.QuestConditionInfos[LogicQuestConditionInfoId.FromString("cond_win")!],
            config.QuestConditionInfos[LogicQuestConditionInfoId.FromString("sec_none")!], LogicGameMode.None, null, null, null, 3, null, "any_win", false, false);

    // A player's first mission: read the start screen, play a while, win. The win
    // counts for a quest on both sides (it was refused before: no saga match was known to have started).
    [Fact]
    public void A_mission_won_counts_for_a_win_quest_on_both_sides()
    {
        LogicBattlePassQuest won = AnyWin(Client.GameConfig);
        Client.Quests.DailyQuests!.Add(won.Id!, won);
        LogicBattlePassQuest serverCopy = AnyWin(_game.ServerModel.GameConfig);
        _game.ServerModel.Quests.DailyQuests!.Add(serverCopy.Id!, serverCopy);

        using var log = new Qv.Client.Tests.Content.LogCapture();
        SagaMap map = OpenMap();
        _game.Host.StepFrames(60);
        ((SagaMapNode)map.placedNodes[Node(1)]).OnClick();
        _game.Host.StepFrames(90);
        map.MissionPopup!.StartMission();
        Assert.True(Until(() => BaseScene.instance is SagaMissionScene { cars.Count: > 0 }), "the mission's start screen");
        var mission = (SagaMissionScene)BaseScene.instance!;
        _game.Host.StepFrames(90);
        mission.StartScreenTapped();
        // Long enough for a match to count. The test car holds its ground meanwhile: unharmed, and put
        // back where it started every half second, for nobody steers it on the road's slopes.
        Qv.Client.Car.CarBehavior own = mission.GetPlayerCar(1)!;
        own.OverrideCarHealth(100_000f);
        own.HelmetBehaviour!.SetImmunity(true, Qv.Client.Car.HelmetImmunitySource.Mission);
        Qv.Engine.Physics.RigidBody body = own.Body!.GetComponent<Qv.Engine.Physics.RigidBody>()!;
        System.Numerics.Vector2 start = body.Transform.Position;
        for (int t = 0; t < 24; t++)
        {
            _game.Host.StepSeconds(0.5f);
            Assert.Equal(SagaMissionState.Running, mission.State);
            body.Teleport(start, 0f);
            body.Velocity = System.Numerics.Vector2.Zero;
            body.AngularVelocity = 0f;
        }
        // A quest moves only online: over a socket on a loaded machine the connection may read as
        // unstable for a moment after frames stepped faster than the server answered.
        Assert.True(Until(() => OnlineManager.Instance is { IsConnected: true }), "online at the mission's end");
        for (int kill = 0; kill < 5; kill++)
            mission.HandleMissionProgress(SagaMissionWinCondition.Kills);
        Assert.Equal((SagaMissionState.Ended, true), (mission.State, mission.PlayerWon));

        _game.Settle();
        Assert.True(won.CurrentCompletions == 1,
            string.Join("\n", log.Infos.Where(l => l.Contains("Quest report", StringComparison.Ordinal))));
        Assert.True(Until(() => _game.ServerChecksum() == WireProtocol.ComputeChecksum(Client), 600), "the two sides agree");
        Assert.Equal(1, serverCopy.CurrentCompletions);
    }
}

public sealed class OfflineSagaRunTests() : SagaRunTests(tcp: false);

public sealed class TcpSagaRunTests() : SagaRunTests(tcp: true);
