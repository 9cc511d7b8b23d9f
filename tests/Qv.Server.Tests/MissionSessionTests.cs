using Qv.Backend.Protocol;
using Qv.Shared.Actions;
using Qv.Shared.Config;
using Qv.Shared.Model;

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
            Assert.Equal(tickets - 2, side.Inventory.NumMissionKeys);
        }
        Assert.Equal(WireProtocol.ComputeChecksum(serverModel), WireProtocol.ComputeChecksum(model));
    }
}
