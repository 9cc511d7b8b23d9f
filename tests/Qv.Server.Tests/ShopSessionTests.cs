/*
 * Plays generated shops end to end: a client connects to a server built on a tiny hand-made
 * configuration, and one set of items is followed from the server's roll to the player's claim.
 * Stepping the client's frames makes its shop ask for a set, which then waits in
 * PendingGeneratorResult until the claim action runs. Settle lets the server catch up, after which
 * the two models can be compared. Tests read the server's side through ServerModel and the
 * client's pending set through ClientShop.
 */
using Qv.Backend.Protocol;
using Qv.Backend.Session;
using Qv.Shared.Actions;
using Qv.Shared.Config;
using Qv.Shared.Model;
using Qv.Shared.Rules;
using Qv.Shared.Serialization;

namespace Qv.Server.Tests;

/// <summary>Generated shops refreshed by the player's clock, rolled by our server over either transport, and claimed.</summary>
public sealed class ShopSessionTests
{
    static readonly LogicShopId Shop = LogicShopId.FromString("kiosk")!;

    /// <summary>A generator shop of three coin items priced 10 to 90 gems, refreshed every hour.</summary>
    static SharedGameConfig CreateConfig(bool withRewardTypes = true)
    {
        GlobalOptions.Install();
        var config = new SharedGameConfig();
        var generator = LogicShopGeneratorId.FromString("gen")!;
        config.ShopGeneratorInfos.Add(new LogicShopGeneratorInfo { GeneratorId = generator, Currency = InAppCurrencyType.Gems, MaxItemCount = 3 });
        config.ShopGeneratorDistributionInfos.Add(new LogicShopGeneratorDistributionInfo { DistributionId = LogicShopGeneratorDistributionId.FromString("band"), MinCost = 10, MaxCost = 90, StepSize = 10 });
        // The references are resolved by hand against this config, so the band has to be in it
        // first.
        MetaRef<LogicShopGeneratorDistributionInfo> band = MetaRef<LogicShopGeneratorDistributionInfo>.FromKey(LogicShopGeneratorDistributionId.FromString("band")!).CreateResolved(config);
        // The three tiers share one band, and CheapCount alone already reaches the MaxItemCount of
        // 3.
        config.ShopGeneratorTierDistribution.Add(new LogicShopGeneratorTierDistribution { GeneratorId = generator, CheapDistribution = band, MediumDistribution = band, ExpensiveDistribution = band, CheapCount = 3 });
        // Without a reward type to draw, a roll cannot produce items; the failure test relies on
        // that.
        if (withRewardTypes)
            config.ShopGeneratorRewardTypeChances.Add(new LogicShopGeneratorRewardTypeChance { GeneratorId = generator, RewardType = LogicRewardType.Coins, Chance = 100 });
        // At 0.1 gems a coin, the lowest price of 10 gems stands for 100 coins.
        config.ShopGeneratorRewardCosts.Add(new LogicShopGeneratorRewardCost { CurrencyType = InAppCurrencyType.Gems, RewardType = LogicRewardType.Coins, CostPerOne = 0.1 });
        config.ShopInfos.Add(new LogicShopInfo
        {
            ShopId = Shop, ShopType = LogicShopInfo.ShopContentType.Generator,
            ShopGenerator = MetaRef<LogicShopGeneratorInfo>.FromKey(generator).CreateResolved(config),
        });
        config.ShopRefreshInfos.Add(new LogicShopRefreshInfo { ShopId = Shop, RefreshDurationMinutes = 60 });
        config.ShopSettings = new LogicShopSettings { EnabledShopIds = [Shop] };
        return config;
    }

    /// <summary>
    /// Returns only once the session has started, so PlayerId, Context and Model can be used at
    /// once. The credentials file decides who plays: the same name on one server brings back the
    /// same player, another name makes a new one.
    /// </summary>
    static TestClient Connect(ServerFixture server, TransportKind kind, string credentials = "device.credentials")
    {
        var client = new TestClient(server.TransportFactory(kind), server.Clock, server.Config, Path.Combine(server.Folder, credentials), realTime: kind == TransportKind.Tcp);
        client.ConnectAndWaitForSession();
        return client;
    }

    /// <summary>
    /// The session must be open. The first test fetches this once and reads the claimed items
    /// through it later, so it counts on the session changing that same object.
    /// </summary>
    static PlayerModel ServerModel(ServerFixture server, TestClient client) => server.Server.GetSessionModel(client.Connection.PlayerId)!;

    /// <summary>
    /// Null while the client has no shop states or none for this shop, so a polling test can treat
    /// both as not there yet.
    /// </summary>
    static LogicShopState? ClientShop(TestClient client) =>
        client.Model.InApps.ShopStates != null && client.Model.InApps.ShopStates.TryGetValue(Shop, out LogicShopState? state) ? state : null;

    [Fact]
    public async Task The_first_refresh_is_generated_by_the_server_over_either_transport_and_claimed_to_equal_checksums()
    {
        var sets = new List<byte[]>();
        foreach (TransportKind kind in new[] { TransportKind.InProcess, TransportKind.Tcp })
        {
            // A new server and player for each transport, so both rolls start from the same seed
            // with nothing carried over.
            await using var server = new ServerFixture(new TestClock(), config: CreateConfig());
            // Seeded as the session starts, under its lock: once the client has the start, its first
            // tick step may already be on the server asking for the set.
            server.Server.SessionStarted += session => session.Model!.InApps.ShopGeneratorRandom = RandomPCG.CreateFromSeed(0xC0FFEE);
            using TestClient client = Connect(server, kind);
            PlayerModel serverModel = ServerModel(server, client);

            client.FramesUntil(() => ClientShop(client)?.PendingGeneratorResult != null, "the generated set");
            sets.Add(MetaSerialization.SerializeObject(ClientShop(client)!.PendingGeneratorResult!));
            client.Context!.ExecuteAction(new PlayerClaimShopGeneratorResult(Shop));
            client.Settle();

            Assert.Null(client.Mismatch);
            Assert.Equal(WireProtocol.ComputeChecksum(serverModel), WireProtocol.ComputeChecksum(client.Model));
            Assert.Equal(3, serverModel.InApps.ShopStates![Shop].GeneratedItems!.Count);
            Assert.Equal(1, client.Model.InApps.ShopStates![Shop].NumFirstTimeItemsGenerated);
        }
        // Equal seeds must give byte-equal sets, so the transport has no part in the roll.
        Assert.Equal(sets[0], sets[1]);
    }

    [Fact]
    public async Task A_set_lost_with_the_connection_is_rolled_again_at_the_next_session()
    {
        await using var server = new ServerFixture(new TestClock(), config: CreateConfig());
        using (TestClient cut = Connect(server, TransportKind.InProcess))
        {
            // The client still records the server's actions, which the next wait needs, but the
            // set does not reach its model.
            cut.DropServerActions = true;
            cut.FramesUntil(() => cut.ServerActions.Count > 0, "the server's answer");
            cut.Settle();
            // The server's own shop goes on waiting until a claim, which is why the next session
            // has a set to roll again.
            Assert.True(ServerModel(server, cut).InApps.ShopStates![Shop].IsWaitingGenerator);
        }

        using TestClient client = Connect(server, TransportKind.InProcess);
        client.FramesUntil(() => ClientShop(client)?.PendingGeneratorResult != null, "the set sent again");
        client.Context!.ExecuteAction(new PlayerClaimShopGeneratorResult(Shop));
        client.Settle();
        Assert.Null(client.Mismatch);
        LogicShopState serverShop = ServerModel(server, client).InApps.ShopStates![Shop];
        Assert.Equal((false, 3), (serverShop.IsWaitingGenerator, serverShop.GeneratedItems!.Count));
    }

    [Fact]
    public async Task Two_new_players_roll_from_different_generators()
    {
        await using var server = new ServerFixture(new TestClock(), config: CreateConfig());
        using TestClient first = Connect(server, TransportKind.InProcess, "a.credentials");
        using TestClient second = Connect(server, TransportKind.InProcess, "b.credentials");
        Assert.NotEqual(0UL, ServerModel(server, first).InApps.ShopGeneratorRandom!.State);
        Assert.NotEqual(ServerModel(server, first).InApps.ShopGeneratorRandom!.State, ServerModel(server, second).InApps.ShopGeneratorRandom!.State);
    }

    [Fact]
    public async Task A_roll_that_fails_is_logged_and_answered_with_an_empty_set()
    {
        await using var server = new ServerFixture(new TestClock(), config: CreateConfig(withRewardTypes: false));
        using TestClient client = Connect(server, TransportKind.InProcess);
        // A failed roll still has to produce an answer, or the shop would stay waiting.
        client.FramesUntil(() => ClientShop(client)?.PendingGeneratorResult != null, "the empty answer");

        // The item list is null here, not an empty list, and the claim below has to cope with that
        // on both sides.
        Assert.Null(ClientShop(client)!.PendingGeneratorResult!.GeneratedItems);
        Assert.Contains(server.Log, line => line.Contains("answered with no items"));
        client.Context!.ExecuteAction(new PlayerClaimShopGeneratorResult(Shop));
        client.Settle();
        Assert.Null(client.Mismatch);
    }
}
