using Qv.Backend.Protocol;
using Qv.Server;
using Qv.Shared.Actions;
using Qv.Shared.Config;
using Qv.Shared.Model;
using Qv.Shared.Values;

namespace Qv.Server.Tests;

/// <summary>A new player's first stadium missions over a session: offered, opened with a ticket, won, alike on client and server.</summary>
public sealed class MissionSessionTests
{
    static readonly LogicMissionId First = LogicMissionId.FromString("mission1")!;
    static readonly LogicMissionId Second = LogicMissionId.FromString("mission2")!;

    [Theory]
    [InlineData(TransportKind.InProcess)]
    [InlineData(TransportKind.Tcp)]
    public async Task Stadium_missions_open_with_tickets_and_complete_alike_on_client_and_server(TransportKind kind)
    {
        await using var server = new ServerFixture(new TestClock(), config: ShippedConfig.Config);
        using var client = new TestClient(server.TransportFactory(kind), server.Clock, server.Config, Path.Combine(server.Folder, "device.credentials"), realTime: kind == TransportKind.Tcp);
        client.ConnectAndWaitForSession();
        PlayerModel serverModel = server.Server.GetSessionModel(client.Connection.PlayerId)!;
        PlayerModel model = client.Model;
        int tickets = model.Inventory.NumMissionKeys;
        Assert.True(tickets >= 2);

        // Not offered yet: neither a ticket nor a win opens it.
        Assert.False(new PlayerOpenMissionWithTicketAction(First).Execute(model, commit: false).IsSuccess);
        Assert.False(new PlayerCompleteMissionAction(First).Execute(model, commit: false).IsSuccess);

        // The stadium offers its first mission; the ticket opens it; the won match records it, and the next is offered.
        client.Context!.ExecuteAction(new LogicSetMissionStatusDebugAction(First, LogicMissionStatus.Unlockable));
        client.Context.ExecuteAction(new PlayerOpenMissionWithTicketAction(First));
        client.Context.ExecuteAction(new PlayerCompleteMissionAction(First));
        client.Context.ExecuteAction(new LogicSetMissionStatusDebugAction(Second, LogicMissionStatus.Unlockable));
        // A finished mission cannot be taken back to an offer by ordinary play.
        Assert.False(ActionTable.Admit(new LogicSetMissionStatusDebugAction(First, LogicMissionStatus.Unlockable), model, asDeveloper: false).Allowed);
        client.Context.ExecuteAction(new PlayerOpenMissionWithTicketAction(Second));
        client.Context.ExecuteAction(new PlayerCompleteMissionAction(Second));
        client.FramesUntil(() => client.Acked == client.Context.Journal.LastOperationIndex && client.Context.Journal.UnconfirmedCount == 0, "every operation acknowledged", msPerFrame: 0);

        Assert.Null(client.Mismatch);
        Assert.Equal(0, server.Server.GetSession(client.Connection.PlayerId)!.RefusedActionCount);
        foreach (PlayerModel side in new[] { model, serverModel })
        {
            Assert.Equal(LogicMissionStatus.Completed, side.Missions.GetMissionStatus(First));
            Assert.Equal(LogicMissionStatus.Completed, side.Missions.GetMissionStatus(Second));
            // Two tickets spent, and the one ticket the shipped mission 2 pays on its first win.
            Assert.Equal(tickets - 2 + 1, side.Inventory.NumMissionKeys);
        }
        Assert.Equal(WireProtocol.ComputeChecksum(serverModel), WireProtocol.ComputeChecksum(model));
    }

    // The summer stadium's last mission gives car 281 in the shipped configuration, a car no new player owns.
    static readonly LogicMissionId CarMission = LogicMissionId.FromString("mission706")!;
    static readonly LogicCarId Car281 = LogicCarId.FromContentNumber(281);

    [Theory]
    [InlineData(TransportKind.InProcess)]
    [InlineData(TransportKind.Tcp)]
    public async Task A_won_mission_s_car_arrives_on_client_and_server_and_a_forged_unlock_is_refused(TransportKind kind)
    {
        await using var server = new ServerFixture(new TestClock(), config: ShippedConfig.Config);
        using var client = new TestClient(server.TransportFactory(kind), server.Clock, server.Config, Path.Combine(server.Folder, "device.credentials"), realTime: kind == TransportKind.Tcp);
        client.ConnectAndWaitForSession();
        PlayerModel serverModel = server.Server.GetSessionModel(client.Connection.PlayerId)!;
        ServerSession session = server.Server.GetSession(client.Connection.PlayerId)!;
        PlayerModel model = client.Model;
        Assert.Contains(new LogicMissionItemReward(LogicMissionItemKind.Car, 281), server.Config.MissionData.ItemRewardsOf(CarMission.Value));
        Assert.False(model.Inventory.IsCarUnlocked(Car281));

        client.Context!.ExecuteAction(new LogicSetMissionStatusDebugAction(CarMission, LogicMissionStatus.Unlockable));
        client.Context.ExecuteAction(new PlayerOpenMissionWithTicketAction(CarMission));
        client.Context.ExecuteAction(new PlayerCompleteMissionAction(CarMission));
        client.FramesUntil(() => client.Acked == client.Context.Journal.LastOperationIndex && client.Context.Journal.UnconfirmedCount == 0, "every operation acknowledged", msPerFrame: 0);

        Assert.Null(client.Mismatch);
        Assert.Equal(0, session.RefusedActionCount);
        Assert.True(model.Inventory.IsCarUnlocked(Car281));
        Assert.True(serverModel.Inventory.IsCarUnlocked(Car281));
        Assert.Equal(WireProtocol.ComputeChecksum(serverModel), WireProtocol.ComputeChecksum(model));

        // Naming the car itself is not a way in: the server refuses the unlock and keeps its model.
        LogicCarId other = LogicCarId.FromContentNumber(12);
        Assert.False(serverModel.Inventory.IsCarUnlocked(other));
        client.Context.ExecuteAction(new LogicUnlockCarDebugAction(other));
        client.FramesUntil(() => session.RefusedActionCount == 1, "the server refuses the unlock", msPerFrame: 0);
        Assert.False(serverModel.Inventory.IsCarUnlocked(other));
    }
}
