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
}

public sealed class OfflineSagaRunTests() : SagaRunTests(tcp: false);

public sealed class TcpSagaRunTests() : SagaRunTests(tcp: true);
