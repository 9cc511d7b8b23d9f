/*
 * Plays a new player through three minutes of game time to check that the currency, ticket and
 * car-part pools refill to their caps, with client and server in step. The configuration is
 * imported afresh with short recharge times before the server starts, and the client is built from
 * that same object. The test takes tickets and raises caps to make room in the pools, runs frames
 * on the shared clock, then waits for every acknowledgement before it compares the two models.
 */
using Qv.Backend.Protocol;
using Qv.Shared.Actions;
using Qv.Shared.Config;
using Qv.Shared.Config.Archive;
using Qv.Shared.Model;
using Qv.Shared.Values;

namespace Qv.Server.Tests;

public sealed class PoolSessionTests : IAsyncLifetime
{
    const long Minute = 60_000;

    readonly TestClock _clock = new();
    ServerFixture _server = null!;
    TestClient? _client;

    /// <summary>The shipped configuration with one-minute pool clocks and a two-minute car-part period, so a test can wait them out.</summary>
    static SharedGameConfig ShippedConfigWithShortClocks()
    {
        // Imported anew on each call, so the changes below stay out of the configuration other
        // tests use.
        SharedGameConfig config = SharedGameConfigImporter.Import(ConfigArchive.FromFile(Path.Combine(AppContext.BaseDirectory, "SharedGameConfig.zqa")));
        LogicCurrencyPoolInfo pools = config.CurrencyPoolInfo;
        pools.CoinPoolRechargeIntervalMinutes = 1;
        pools.TokenPoolRechargeIntervalMinutes = 1;
        pools.RiftTicketRechargeTimeMinutes = 1;
        config.CarPartPoolSettings.RechargeDuration = MetaDuration.FromMinutes(2);
        return config;
    }

    public Task InitializeAsync()
    {
        _server = new ServerFixture(_clock, config: ShippedConfigWithShortClocks());
        return Task.CompletedTask;
    }

    public async Task DisposeAsync()
    {
        // The client goes before its server, and is null if the test failed before making one.
        _client?.Dispose();
        await _server.DisposeAsync();
    }

    [Fact]
    public void A_new_player_from_the_server_has_four_pools_that_recharge_over_ticks_alike_on_both_sides()
    {
        _client = new TestClient(_server.TransportFactory(TransportKind.InProcess), _clock, _server.Config,
            Path.Combine(_server.Folder, "client", "device.credentials"), realTime: false);
        _client.ConnectAndWaitForSession();
        PlayerInventoryModel inventory = _client.Model.Inventory;
        LogicCurrencyPoolInfo caps = _server.Config.CurrencyPoolInfo;
        // A new player starts with full pools, so nothing could recharge until tickets are taken
        // or caps raised.
        Assert.Equal((caps.CoinPoolMax, caps.TokenPoolMax, caps.RiftTicketPoolMax), (inventory.CoinPool!.NumCurrency, inventory.TokenPool!.NumCurrency, inventory.RiftTicketPool!.NumCurrency));
        Assert.Equal(_server.Config.CarPartPools.Keys, inventory.CarPartPools!.Pools!.Keys);

        _client.SetLevel(_server.Server, _server.Config.ZaveVodezeSettings.UnlockLevel);
        // A rift-riders start takes two tickets; the caps of the coin, token and car-part pools are raised, as by a configuration update.
        _client.Context!.ExecuteAction(new LogicTakeRiftTicketsDebugAction(2, "rift_start"));
        // Read after the take, so this is the count that the recharge adds to.
        int tickets = inventory.NumRiftTickets;
        // Changes the object the client was built with, in the middle of the session. The full
        // pool now has 40 coins to gain.
        caps.CoinPoolMax += 40;
        caps.TokenPoolMax += 20;
        LogicCarPartPoolInfo common = _server.Config.CarPartPools[LogicRarity.Common];
        common.PoolMax += 10;
        common.BattlePassPoolMax += 10;

        // 180 frames of 1000 ms make three minutes: three one-minute recharge periods, and one
        // whole car-part period of two minutes.
        for (int frame = 0; frame < 180; frame++)
            _client.Frame(1000);
        // A last operation after the waiting, so that its acknowledgement covers the ticks in
        // which the pools recharged.
        _client.Context.ExecuteAction(new ModifyPlayerSkillAction(0));
        // Frames of 0 ms bring in the answers without adding game time.
        _client.FramesUntil(() => _client.Acked == _client.Context.Journal.LastOperationIndex && _client.Context.Journal.UnconfirmedCount == 0,
            "every operation acknowledged", msPerFrame: 0);

        Assert.Equal(caps.CoinPoolMax, inventory.CoinPool.NumCurrency);
        Assert.Equal(caps.TokenPoolMax, inventory.TokenPool.NumCurrency);
        Assert.Equal(caps.RiftTicketPoolMax, inventory.RiftTicketPool.NumCurrency);
        // The two tickets taken come back, up to the cap: with 3 left and a cap of 5, the player
        // ends on 5.
        Assert.Equal(Math.Min(tickets + 2, caps.RiftTicketPoolMax), inventory.NumRiftTickets);
        Assert.Equal(common.PoolMax, inventory.CarPartPools.Pools[LogicRarity.Common].NumCurrency);
        Assert.Null(_client.Mismatch);
        PlayerModel serverModel = _server.Server.GetSessionModel(_client.Connection.PlayerId)!;
        // Equal checksums compare the models as wholes, beyond the pools checked one by one.
        Assert.Equal(WireProtocol.ComputeChecksum(_client.Model), WireProtocol.ComputeChecksum(serverModel));
        Assert.Equal(inventory.CoinPool.NumCurrency, serverModel.Inventory.CoinPool!.NumCurrency);
    }
}
