/*
 * Checks the whole way of a gacha box: the client asks to open it, the server rolls and answers
 * with an action of its own, and the client claims what came. `CreateConfig` gives a small config
 * whose rows are just enough for one box, `Connect` logs a client in, and `OpenAndWait` runs the
 * opening up to the answer. The tests rest on the difference between a null `PendingGachaResults`,
 * no answer present, and an empty one, an answer without results. The last test needs no server
 * and opens the boxes of the shipped config directly on a player model.
 */
using Qv.Backend.Protocol;
using Qv.Backend.Session;
using Qv.Shared.Actions;
using Qv.Shared.Config;
using Qv.Shared.Model;
using Qv.Shared.Rules;
using Qv.Shared.Serialization;
using Qv.Shared.Values;

namespace Qv.Server.Tests;

/// <summary>Gacha boxes opened by a player, rolled by our server over either transport, and claimed.</summary>
public sealed class GachaSessionTests
{
    /// <summary>
    /// Must match the box row added in `CreateConfig`, which uses this same id; its text also
    /// appears in the report the test run logs.
    /// </summary>
    static readonly LogicGachaBoxId Box = LogicGachaBoxId.FromString("normal")!;

    /// <summary>Three common cars (all unowned at first) and a normal box of three content rolls and three car rolls, priced 0 coins.</summary>
    static SharedGameConfig CreateConfig(bool withPartAmounts = true)
    {
        GlobalOptions.Install();
        var config = new SharedGameConfig();
        var pool = LogicGachaCarPoolId.FromString("pool")!;
        // All the cars are common, so a single row of part chances and one of part amounts are
        // enough for the car rolls.
        for (int n = 1; n <= 3; n++)
            config.CarData.Add(new LogicCarInfo { Id = LogicCarId.FromContentNumber(n), Rarity = LogicRarity.Common, Type = LogicCarTypeId.FromString("basic") });
        for (int level = 1; level <= 3; level++)
            config.UpgradeData.Add(new LogicUpgradeLevelInfo { Rarity = LogicRarity.Common, Level = level, PartCost = 10 * level });
        config.GachaPartsToCoinsMultipliers.Add(new LogicGachaPartsToCoinsMultiplier { Rarity = LogicRarity.Common, Multiplier = 2 });
        config.GachaCarPools.Add(new LogicGachaCarPoolInfo { Id = pool, CarIds = [.. config.CarData.Keys] });
        config.GachaBoxes.Add(new LogicGachaBoxInfo { Id = Box, BoxType = LogicGachaBoxType.NormalBox, RewardType = GachaRewardApplyType.Additive, CarPoolIds = [pool] });
        // `CarCount` of 3 is what the first test later finds as three entries in `CarParts`.
        config.GachaBoxTypes.Add(new LogicGachaBoxTypeInfo { BoxType = LogicGachaBoxType.NormalBox, NormalBoxMultiplier = 3, CarCount = 3, CarWeightedRoll = true });
        config.GachaWeights = new LogicGachaWeights { BaseWeight = 1, LevelWeight = 1, ProgressWeight = 0.1 };
        config.GachaBoxRewardTypeChances.Add(new LogicGachaBoxRewardTypeChance { RewardType = LogicRewardType.Coins, Chance = 80 });
        config.GachaBoxRewardTypeChances.Add(new LogicGachaBoxRewardTypeChance { RewardType = LogicRewardType.Gems, Chance = 30 });
        config.GachaNormalBoxRarityChances.Add(new LogicGachaBoxRarityChance { Rarity = LogicRarity.Common, Chance = 70 });
        config.GachaNormalBoxRarityChances.Add(new LogicGachaBoxRarityChance { Rarity = LogicRarity.Rare, Chance = 30 });
        // A content roll can come out common or rare, so both reward types need limits for both
        // rarities: 1 to 20 for common and 20 to 50 for rare.
        foreach (LogicRewardType type in new[] { LogicRewardType.Coins, LogicRewardType.Gems })
        {
            config.GachaBoxRewardRarityAmounts.Add(new LogicGachaBoxRewardRarityLimits { RewardType = type, Rarity = LogicRarity.Common, LowerLimit = 1, UpperLimit = 20 });
            config.GachaBoxRewardRarityAmounts.Add(new LogicGachaBoxRewardRarityLimits { RewardType = type, Rarity = LogicRarity.Rare, LowerLimit = 20, UpperLimit = 50 });
        }
        // Car rolls are common at 100, so they never ask for a rare part amount, for which there
        // is no row.
        config.GachaPartRarityChances.Add(new LogicGachaPartRarityChances { Rarity = LogicRarity.Common, Chance = 100 });
        // Leaving this row out is how `A_roll_that_fails_is_logged_and_answered_with_no_results`
        // makes the server's roll fail.
        if (withPartAmounts)
            config.GachaPartAmounts.Add(new LogicGachaPartAmount { BoxType = LogicGachaBoxType.NormalBox, Rarity = LogicRarity.Common, LowerLimit = 1, UpperLimit = 30 });
        // The cost of 0 lets a new player open the box without being given any coins first.
        config.InAppProductData.Add(new InAppProductInfo { ProductId = InAppProductId.FromString("sku_normal_gacha_box"), InAppCurrencyType = InAppCurrencyType.Coins, Cost = 0 });
        return config;
    }

    /// <summary>
    /// The credentials file decides who logs in: a second connection with the same name in the same
    /// server folder comes back as the same player, and another name makes a new one.
    /// </summary>
    static TestClient Connect(ServerFixture server, TransportKind kind, string credentials = "device.credentials")
    {
        var client = new TestClient(server.TransportFactory(kind), server.Clock, server.Config, Path.Combine(server.Folder, credentials), realTime: kind == TransportKind.Tcp);
        client.ConnectAndWaitForSession();
        return client;
    }

    /// <summary>
    /// Needs a client whose session is up, as the model is looked up by the connection's player id
    /// among the server's sessions.
    /// </summary>
    static PlayerModel ServerModel(ServerFixture server, TestClient client) => server.Server.GetSessionModel(client.Connection.PlayerId)!;

    // Opens the box, waits for the server's results and returns their bytes; the claim follows when asked.
    static byte[] OpenAndWait(TestClient client)
    {
        // Claiming is left to the caller. No earlier result may still be pending here, or the wait
        // below would end at once on the old one.
        client.Context!.ExecuteAction(new PlayerOpenGacha(Box));
        client.FramesUntil(() => client.Model.Gacha.PendingGachaResults != null, "the gacha results");
        // `Single` also checks that one opening brought exactly one result. The bytes allow
        // results to be compared across clients and servers without comparing field by field.
        return MetaSerialization.SerializeObject(client.Model.Gacha.PendingGachaResults!.Single());
    }

    [Fact]
    public async Task A_box_opened_over_either_transport_rolls_the_same_bytes_and_claims_to_equal_checksums()
    {
        var results = new List<byte[]>();
        foreach (TransportKind kind in new[] { TransportKind.InProcess, TransportKind.Tcp })
        {
            await using var server = new ServerFixture(new TestClock(), config: CreateConfig());
            using TestClient client = Connect(server, kind);
            PlayerModel serverModel = ServerModel(server, client);
            // A fixed generator (server-only state) makes the roll comparable between the two servers.
            serverModel.Gacha.GachaRandom = RandomPCG.CreateFromSeed(0xC0FFEE);

            results.Add(OpenAndWait(client));
            // Taken after the opening and before the claim, so the later check sees the effect of
            // the claim alone: coins may rise or, if the box held none, stay level.
            int coins = client.Model.Inventory.NumCoins;
            client.Context!.ExecuteAction(new PlayerClaimGachaResult());
            // The server's model is read directly below, so the claim has to have reached it
            // first.
            client.Settle();

            Assert.Null(client.Mismatch);
            Assert.Equal(WireProtocol.ComputeChecksum(serverModel), WireProtocol.ComputeChecksum(client.Model));
            Assert.Null(serverModel.Gacha.PendingGachaResults);
            // With both fields null the server neither keeps a result to claim nor still owes one,
            // so nothing would be sent again at a later login.
            Assert.Null(serverModel.Gacha.AwaitedGachaResults);
            Assert.Equal(1, client.Model.Gacha.NumGachaUsed);
            Assert.True(client.Model.Inventory.NumCoins >= coins);
        }
        // Same seed, same config and a new player on both servers: a difference could come only
        // from the way the box was opened or carried.
        Assert.Equal(results[0], results[1]);
        LogicGachaResult rolled = MetaSerialization.DeserializeObject<LogicGachaResult>(results[0]);
        Assert.Equal((Box, 3), (rolled.GachaBoxId!, rolled.CarParts.Count));
    }

    [Fact]
    public async Task An_answer_lost_with_the_connection_is_sent_again_at_the_next_session()
    {
        await using var server = new ServerFixture(new TestClock(), config: CreateConfig());
        byte[] first;
        EntityId cutPlayer;
        using (TestClient cut = Connect(server, TransportKind.InProcess))
        {
            // The client still records the server's actions in `ServerActions` but does not apply
            // them, as if the answer had been lost on the way.
            cut.DropServerActions = true;
            cut.Context!.ExecuteAction(new PlayerOpenGacha(Box));
            cut.FramesUntil(() => cut.ServerActions.Count > 0, "the server's answer");
            // The lost answer is read from the record, to be compared with the one the next
            // session brings.
            first = MetaSerialization.SerializeObject(((PlayerGachaResult)cut.ServerActions[0].Action!).GachaResults!.Single());
            cut.Settle();
            cutPlayer = cut.Connection.PlayerId;
            // The server must still count the box as unanswered; this is the state from which the
            // next session sends the result again.
            Assert.True(ServerModel(server, cut).Gacha.IsWaitingGacha);
        }

        using TestClient client = Connect(server, TransportKind.InProcess);
        // The default credentials file is used again, so this is the same player and not a new one
        // with an empty box.
        Assert.Equal(cutPlayer, client.Connection.PlayerId);
        client.FramesUntil(() => client.Model.Gacha.PendingGachaResults != null, "the answer sent again");
        // Equal bytes show that the stored result was sent again; a second roll would let a player
        // change a result by dropping the connection. No box is opened in this session.
        Assert.Equal(first, MetaSerialization.SerializeObject(client.Model.Gacha.PendingGachaResults!.Single()));
        client.Context!.ExecuteAction(new PlayerClaimGachaResult());
        client.Settle();
        Assert.Null(client.Mismatch);
        Assert.False(ServerModel(server, client).Gacha.IsWaitingGacha);
    }

    [Fact]
    public async Task A_roll_that_fails_is_logged_and_answered_with_no_results()
    {
        SharedGameConfig config = CreateConfig(withPartAmounts: false);   // the car rolls need that row
        await using var server = new ServerFixture(new TestClock(), config: config);
        using TestClient client = Connect(server, TransportKind.InProcess);

        client.Context!.ExecuteAction(new PlayerOpenGacha(Box));
        // The answer still has to come when the roll fails, as the client would otherwise wait for
        // ever; the list is then empty and not null.
        client.FramesUntil(() => client.Model.Gacha.PendingGachaResults != null, "the empty answer");

        Assert.Empty(client.Model.Gacha.PendingGachaResults!);
        Assert.Contains(server.Log, line => line.Contains("answered with no results"));
        // An empty answer is claimed like any other, and client and server must still agree
        // afterwards.
        client.Context.ExecuteAction(new PlayerClaimGachaResult());
        client.Settle();
        Assert.Null(client.Mismatch);
    }

    [Fact]
    public async Task Two_new_players_roll_differently()
    {
        await using var server = new ServerFixture(new TestClock(), config: CreateConfig());
        using TestClient first = Connect(server, TransportKind.InProcess, "a.credentials");
        using TestClient second = Connect(server, TransportKind.InProcess, "b.credentials");

        // The generators must differ before any box is opened; equal states would give both
        // players the same rolls from the same config.
        Assert.NotEqual(ServerModel(server, first).Gacha.GachaRandom!.State, ServerModel(server, second).Gacha.GachaRandom!.State);
        Assert.NotEqual(OpenAndWait(first), OpenAndWait(second));
    }

    [Fact]
    public async Task A_gacha_test_run_writes_its_report_to_the_server_log()
    {
        await using var server = new ServerFixture(new TestClock(), config: CreateConfig());
        using TestClient client = Connect(server, TransportKind.InProcess);
        PlayerModel model = ServerModel(server, client);

        // Called on the server's listener directly, without a client action, because the subject
        // is the report and not how the run is asked for.
        model.ServerListener.GachaTestRun(Box);

        Assert.Contains(server.Log, line => line.Contains("Gacha Stats for normal 10000 boxes:"));
    }

    [Fact]
    public void Every_shipped_box_is_priced_and_opens_with_the_rows_its_rolls_need()
    {
        SharedGameConfig config = ShippedConfig.Config;
        // The comparison covers the order as well, so adding, removing or moving a box row in the
        // shipped config calls for a change here.
        Assert.Equal([LogicGachaBoxType.NormalBox, LogicGachaBoxType.BigBox, LogicGachaBoxType.MegaBox], config.GachaBoxes.Values.Select(b => b.BoxType));
        Assert.True(config.RewardData.ContainsKey(RewardId.FromString("daily_gacha")!));
        var player = new PlayerModel();
        player.InitializeNewPlayer(Qv.Shared.Values.MetaTime.FromMillisecondsSinceEpoch(1_800_000_000_000), config, EntityId.FromRaw(7), "玩家", 11);
        // No server has set this player up, so the generator the rolls draw from has to be seeded
        // by hand before the first box.
        player.Gacha.EnsureSeeded(11);
        // Enough of both currencies that a refusal below means a missing price or row and not an
        // empty purse.
        player.Inventory.GiveCoins(player, 10_000, "test", null);
        player.Inventory.GiveGems(player, 10_000, "test", null);
        foreach (LogicGachaBoxInfo box in config.GachaBoxes.Values)
        {
            // Checks the price and the conditions without committing, so one balance can serve for
            // all the boxes in the loop.
            Assert.Equal(ActionResult.Success, new PlayerOpenGacha(box.Id!).Execute(player, commit: false));
            // Which rows a roll reads depends on chance, so fifty openings reach more of them than
            // one would; the count must match the box type's `CarCount` each time. The rolls are
            // made as free ones and skip the payment.
            for (int i = 0; i < 50; i++)
                Assert.Equal(config.GachaBoxTypes[box.BoxType].CarCount, LogicGacha.OpenGachaBox(player, config, box.Id!, InAppCurrencyType.Free, 0).CarParts.Count);
        }
    }
}
