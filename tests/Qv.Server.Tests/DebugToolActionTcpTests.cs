using Qv.Backend.Protocol;
using Qv.Backend.Session;
using Qv.Server;
using Qv.Shared.Actions;
using Qv.Shared.Config;
using Qv.Shared.Model;
using Qv.Shared.Values;

namespace Qv.Server.Tests;

/// <summary>
/// The actions the client's debug tools send, over TCP from a client that does not hold itself back
/// (it runs them on its own model, as a changed client would): the server runs them only for a player
/// on its developer list, and its model of an ordinary player stays as it was.
/// </summary>
public sealed class DebugToolActionTcpTests : IAsyncLifetime
{
    readonly TestClock _clock = new();
    readonly List<TestClient> _clients = [];
    readonly List<ServerFixture> _servers = [];

    public Task InitializeAsync() => Task.CompletedTask;

    public async Task DisposeAsync()
    {
        foreach (TestClient client in _clients)
            client.Dispose();
        foreach (ServerFixture server in _servers)
            await server.DisposeAsync();
    }

    public static TheoryData<string> ToolActions() => new(ToolAction.Keys);

    static readonly Dictionary<string, Func<PlayerAction>> ToolAction = new()
    {
        ["date"] = () => new DebugSetTimeOffsetAction(MetaDuration.FromDays(3)),
        ["coins"] = () => new LogicGiveCoinsDebugAction(1000, "debug"),
        ["gems"] = () => new LogicGiveGemsDebugAction(100, "debug"),
        ["wrenches"] = () => new LogicGiveWrenchesDebugAction(100, "debug"),
        ["car"] = () => new LogicUnlockCarDebugAction(LogicCarId.FromString("car1")!),
        ["mission"] = () => new LogicSetMissionStatusDebugAction(LogicMissionId.FromString("mission3")!, LogicMissionStatus.Completed),
        ["lock mission"] = () => new LogicLockMissionDebugAction(LogicMissionId.FromString("mission3")!),
        ["offer"] = () => new DebugForceStartOfferAction(ShopOfferId.FromString("offer1")!),
    };

    (TestClient Client, ServerFixture Server, EntityId Player) Connect(bool developer)
    {
        EntityId player = EntityId.Create(EntityKinds.Player, 4242);
        var server = new ServerFixture(_clock, developer ? new HashSet<EntityId> { player } : null);
        _servers.Add(server);
        string credentials = Path.Combine(server.Folder, "client", "device.credentials");
        new CredentialStore(credentials).Save(server.Server.Accounts.Create(player));
        var client = new TestClient(server.TransportFactory(TransportKind.Tcp), _clock, server.Config, credentials, realTime: true);
        _clients.Add(client);
        client.ConnectAndWaitForSession();
        Assert.Equal(player, client.Connection.PlayerId);
        return (client, server, player);
    }

    [Theory]
    [MemberData(nameof(ToolActions))]
    public void An_ordinary_player_s_debug_action_over_tcp_is_refused_and_the_server_s_model_stays_as_it_was(string tool)
    {
        (TestClient client, ServerFixture server, EntityId player) = Connect(developer: false);
        Assert.False(client.Model.IsDeveloper);
        ServerSession session = server.Server.GetSession(player)!;
        string before = Snapshot(server.Server.GetSessionModel(player)!);

        PlayerAction action = ToolAction[tool]();
        client.Context!.ExecuteAction(action);
        // Refused as a developer tool, or as a grant from a source no ordinary client may name. The session counts the
        // refusal before it logs it, on its own thread: both are waited for.
        client.FramesUntil(() => session.RefusedActionCount == 1 && server.Log.Any(line => line.Contains(action.GetType().Name + " (", StringComparison.Ordinal)
            && line.Contains(") from ordinary player", StringComparison.Ordinal) && line.Contains("refused", StringComparison.Ordinal)),
            "the server refuses the action and says why");

        PlayerModel model = server.Server.GetSessionModel(player)!;
        // The model's clock runs on with the client's ticks; what the tools change does not move.
        Assert.Equal(before, Snapshot(model));
        Assert.Equal(MetaDuration.Zero, model.DebugTimeShift);
        Assert.Equal(1, session.RefusedActionCount);
    }

    static string Snapshot(PlayerModel model) => string.Join(",",
        model.Inventory.NumCoins, model.Inventory.NumGems, model.Inventory.NumWrenches, model.DebugTimeShift.Milliseconds,
        model.Inventory.UnlockedCars.Count, model.Missions.GetMissions().Count, model.Offers.NumStates);

    [Fact]
    public void A_developer_s_date_tool_over_tcp_moves_the_server_s_game_time_with_the_client_s()
    {
        (TestClient client, ServerFixture server, EntityId player) = Connect(developer: true);
        Assert.True(client.Model.IsDeveloper);
        MetaTime before = client.Model.CurrentTime;

        client.Context!.ExecuteAction(new DebugSetTimeOffsetAction(MetaDuration.FromDays(3)));
        client.FramesUntil(() => client.Acked == client.Context.Journal.LastOperationIndex, "the server acknowledges the shift");

        PlayerModel model = server.Server.GetSessionModel(player)!;
        Assert.Equal(MetaDuration.FromDays(3), model.DebugTimeShift);
        Assert.True(client.Model.CurrentTime - before >= MetaDuration.FromDays(3));
        Assert.Equal(0, server.Server.GetSession(player)!.RefusedActionCount);
        Assert.Null(client.Mismatch);
    }
}
