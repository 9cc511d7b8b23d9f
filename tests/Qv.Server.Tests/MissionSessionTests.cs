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

        OfferOpenAndWin(client, CarMission);

        Assert.Null(client.Mismatch);
        Assert.Equal(0, session.RefusedActionCount);
        Assert.True(model.Inventory.IsCarUnlocked(Car281));
        Assert.True(serverModel.Inventory.IsCarUnlocked(Car281));
        Assert.Equal(WireProtocol.ComputeChecksum(serverModel), WireProtocol.ComputeChecksum(model));

        // Naming the car itself is not a way in: the server refuses the unlock and keeps its model.
        LogicCarId other = LogicCarId.FromContentNumber(12);
        Assert.False(serverModel.Inventory.IsCarUnlocked(other));
        client.Context!.ExecuteAction(new LogicUnlockCarDebugAction(other));
        client.FramesUntil(() => session.RefusedActionCount == 1, "the server refuses the unlock", msPerFrame: 0);
        Assert.False(serverModel.Inventory.IsCarUnlocked(other));
    }

    // The mission offered (as its stadium does), opened with a ticket and won, and every step acknowledged.
    static void OfferOpenAndWin(TestClient client, LogicMissionId mission)
    {
        client.Context!.ExecuteAction(new LogicSetMissionStatusDebugAction(mission, LogicMissionStatus.Unlockable));
        client.Context.ExecuteAction(new PlayerOpenMissionWithTicketAction(mission));
        client.Context.ExecuteAction(new PlayerCompleteMissionAction(mission));
        client.FramesUntil(() => client.Acked == client.Context.Journal.LastOperationIndex && client.Context.Journal.UnconfirmedCount == 0, "every operation acknowledged", msPerFrame: 0);
    }

    // The later stadiums' missions are numbered by stadium (the aliens stadium's third gives arena 93), and the
    // server knows them as it knows the first two stadiums': opened with a ticket, won, paid alike on both sides.
    [Theory]
    [InlineData(TransportKind.InProcess)]
    [InlineData(TransportKind.Tcp)]
    public async Task A_later_stadium_s_mission_opens_with_a_ticket_and_its_arena_arrives_on_client_and_server(TransportKind kind)
    {
        await using var server = new ServerFixture(new TestClock(), config: ShippedConfig.Config);
        using var client = new TestClient(server.TransportFactory(kind), server.Clock, server.Config, Path.Combine(server.Folder, "device.credentials"), realTime: kind == TransportKind.Tcp);
        client.ConnectAndWaitForSession();
        PlayerModel serverModel = server.Server.GetSessionModel(client.Connection.PlayerId)!;
        PlayerModel model = client.Model;
        LogicMissionId aliensThird = LogicMissionId.FromString("mission1103")!;
        LogicArenaId saucer = LogicArenaId.FromContentNumber(93);
        Assert.Contains(new LogicMissionItemReward(LogicMissionItemKind.Level, 93), server.Config.MissionData.ItemRewardsOf(aliensThird.Value));
        Assert.False(model.Inventory.IsArenaUnlocked(saucer));
        int tickets = model.Inventory.NumMissionKeys;

        OfferOpenAndWin(client, aliensThird);

        Assert.Null(client.Mismatch);
        Assert.Equal(0, server.Server.GetSession(client.Connection.PlayerId)!.RefusedActionCount);
        foreach (PlayerModel side in new[] { model, serverModel })
        {
            Assert.Equal(LogicMissionStatus.Completed, side.Missions.GetMissionStatus(aliensThird));
            Assert.True(side.Inventory.IsArenaUnlocked(saucer));
            Assert.Equal(tickets - 1, side.Inventory.NumMissionKeys);
        }
        Assert.Equal(WireProtocol.ComputeChecksum(serverModel), WireProtocol.ComputeChecksum(model));
    }

    // The store completes its writes' tasks on its own writer thread, running what awaited them there: a test that
    // then blocks on the store (a client's frames pump the in-process server, which waits for the store's flush)
    // would wait on itself. This moves the rest of the test to the thread pool.
    static async Task OffTheStoreThread() => await Task.Yield();

    // A save from before won missions paid their tickets: shipped mission 2 (one ticket) won, and a mission model
    // without the ticket record or the settled mark, as such a save reads back. The next login pays the ticket on
    // the server, the client hears it with the model, and later logins pay nothing more.
    [Theory]
    [InlineData(TransportKind.InProcess)]
    [InlineData(TransportKind.Tcp)]
    public async Task A_save_that_won_a_ticket_mission_before_tickets_were_paid_gets_it_once_at_login(TransportKind kind)
    {
        await using var server = new ServerFixture(new TestClock(), config: ShippedConfig.Config);
        string credentials = Path.Combine(server.Folder, "device.credentials");
        TestClient Connect(TransportKind transport)
        {
            var client = new TestClient(server.TransportFactory(transport), server.Clock, server.Config, credentials, realTime: transport == TransportKind.Tcp);
            client.ConnectAndWaitForSession();
            return client;
        }
        async Task LogOut(TestClient client)
        {
            EntityId id = client.Connection.PlayerId;
            client.Connection.Close(flush: true);
            client.FramesUntil(() => server.Server.GetSession(id) == null, "the server ends the session");
            client.Dispose();
            await server.Server.Store.Flush();
            await OffTheStoreThread();
        }

        TestClient first = Connect(kind);
        EntityId player = first.Connection.PlayerId;
        int logicVersion = first.Model.LogicVersion;
        await LogOut(first);
        PlayerModel stored = server.Server.Players.Load(player, logicVersion)!;
        int tickets = stored.Inventory.NumMissionKeys;
        stored.Missions = new PlayerMissionModel();
        stored.Missions.SetMissionStatus(First, LogicMissionStatus.Completed);
        stored.Missions.SetMissionStatus(Second, LogicMissionStatus.Completed);
        await server.Server.Players.Save(stored);
        await server.Server.Store.Flush();
        await OffTheStoreThread();

        TestClient repaired = Connect(kind);
        PlayerModel serverModel = server.Server.GetSessionModel(player)!;
        Assert.Equal(tickets + 1, repaired.Model.Inventory.NumMissionKeys);
        Assert.Equal(tickets + 1, serverModel.Inventory.NumMissionKeys);
        Assert.True(repaired.Model.Missions.AreTicketsPaid(Second));
        // Won again, the mission pays nothing more.
        repaired.Context!.ExecuteAction(new PlayerCompleteMissionAction(Second));
        repaired.FramesUntil(() => repaired.Acked == repaired.Context.Journal.LastOperationIndex && repaired.Context.Journal.UnconfirmedCount == 0, "the win acknowledged", msPerFrame: 0);
        Assert.Null(repaired.Mismatch);
        Assert.Equal(tickets + 1, serverModel.Inventory.NumMissionKeys);
        Assert.Equal(WireProtocol.ComputeChecksum(serverModel), WireProtocol.ComputeChecksum(repaired.Model));
        await LogOut(repaired);

        // The record is stored with the model, so the next session start pays nothing (the model's own rule, tested
        // with the model).
        PlayerModel kept = server.Server.Players.Load(player, logicVersion)!;
        Assert.True(kept.Missions.AreTicketsPaid(Second));
        Assert.Equal(tickets + 1, kept.Inventory.NumMissionKeys);
    }
}
