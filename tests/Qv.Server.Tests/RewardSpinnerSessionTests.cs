/*
 * Spins a small wheel on the server and follows the result to the client and through its claim.
 * The client's action only asks for a spin; the server decides it and sends back a result, which
 * stays pending on the client until claimed. Until that claim the server keeps the awaited result,
 * so a lost one can be sent again unchanged. Results are compared as serialized bytes, which
 * covers their whole content.
 */
using Qv.Backend.Protocol;
using Qv.Backend.Session;
using Qv.Shared.Actions;
using Qv.Shared.Config;
using Qv.Shared.Model;
using Qv.Shared.Rules;
using Qv.Shared.Serialization;

namespace Qv.Server.Tests;

/// <summary>Reward spins decided by our server over either transport and claimed.</summary>
public sealed class RewardSpinnerSessionTests
{
    /// <summary>A wheel of three coin slots with one pool at the arena end screen.</summary>
    static SharedGameConfig CreateConfig(bool withPool = true)
    {
        GlobalOptions.Install();
        var config = new SharedGameConfig();
        // MaxAds of 2 is what the first test counts down from: one spin leaves 1.
        config.RewardSpinnerSettings = new LogicRewardSpinnerSettings { MaxAds = 2, AdRechargeAmount = 1, AdRechargeIntervalMinutes = 60, MinimumSpins = 2, MaximumSpins = 4 };
        var pool = LogicRewardSpinnerRewardPoolInfoId.FromString("pool")!;
        for (int n = 1; n <= 3; n++)
        {
            // Slots pay 10, 20 and 30 coins, so the amount won tells which slot came up.
            var reward = new RewardData { RewardId = RewardId.FromString("spin_" + n), Coins = 10 * n };
            config.RewardData.Add(reward);
            config.RewardSpinnerItemInfos.Add(new LogicRewardSpinnerItemInfo { Id = LogicRewardSpinnerItemInfoId.FromString("slot_" + n), Reward = MetaRef<RewardData>.FromKey(reward.RewardId!).CreateResolved(config) });
        }
        // One weight for each of the three slots, all equal, so each is as likely as the others.
        config.RewardSpinnerRewardPools.Add(new LogicRewardSpinnerRewardPoolInfo { Id = pool, Weights = [1, 1, 1] });
        // Without this row no pool belongs to the arena end screen, and a spin there cannot be
        // decided.
        if (withPool)
            config.RewardSpinnerContextualItemInfos.Add(new LogicRewardSpinnerContextualItemInfo { Id = LogicRewardSpinnerContextualItemInfoId.FromString("arena"), SpinnerLocation = SpinnerLocation.BattleArenaEndScreen, RewardPools = [pool] });
        return config;
    }

    static TestClient Connect(ServerFixture server, TransportKind kind)
    {
        // The credentials file lies in the server's folder under a fixed name, so a second client
        // on the same fixture logs in as the same player.
        var client = new TestClient(server.TransportFactory(kind), server.Clock, server.Config, Path.Combine(server.Folder, "device.credentials"), realTime: kind == TransportKind.Tcp);
        client.ConnectAndWaitForSession();
        return client;
    }

    [Fact]
    public async Task A_spin_is_decided_alike_over_either_transport_and_claimed_to_equal_checksums()
    {
        var spins = new List<byte[]>();
        // Each pass has a fresh server and player, so only the transport differs between the two
        // results.
        foreach (TransportKind kind in new[] { TransportKind.InProcess, TransportKind.Tcp })
        {
            await using var server = new ServerFixture(new TestClock(), config: CreateConfig());
            using TestClient client = Connect(server, kind);
            PlayerModel serverModel = server.Server.GetSessionModel(client.Connection.PlayerId)!;
            // Seeded after login and before the spin, so both passes draw from the same state.
            // Only the server's model is changed, since the client takes the result from the
            // server and does not draw it.
            serverModel.RewardSpinner.SpinnerRandom = RandomPCG.CreateFromSeed(0xC0FFEE);

            client.Context!.ExecuteAction(new LogicRewardSpinnerAction(SpinnerLocation.BattleArenaEndScreen));
            client.FramesUntil(() => client.Model.RewardSpinner.PendingResult != null, "the spin");
            // Serialized while still pending, to be compared once both passes are done.
            spins.Add(MetaSerialization.SerializeObject(client.Model.RewardSpinner.PendingResult!));
            int coins = client.Model.Inventory.NumCoins;
            // The prize and the balance are read before the claim, so the expected balance is
            // their sum: a 20-coin slot must leave coins + 20.
            int won = client.Model.RewardSpinner.PendingResult!.Reward!.Ref.Coins;
            client.Context.ExecuteAction(new PlayerClaimRewardSpinnerResult());
            client.Settle();

            Assert.Null(client.Mismatch);
            Assert.Equal(WireProtocol.ComputeChecksum(serverModel), WireProtocol.ComputeChecksum(client.Model));
            Assert.Equal((coins + won, 1), (client.Model.Inventory.NumCoins, serverModel.RewardSpinner.NumRewardSpinnerAdsRemaining));
        }
        Assert.Equal(spins[0], spins[1]);
    }

    [Fact]
    public async Task A_spin_lost_with_the_connection_is_sent_again_unchanged_at_the_next_session()
    {
        await using var server = new ServerFixture(new TestClock(), config: CreateConfig());
        byte[] first;
        using (TestClient cut = Connect(server, TransportKind.InProcess))
        {
            // The client notes the server's answer but does not apply it, as if the connection had
            // failed just before it arrived.
            cut.DropServerActions = true;
            cut.Context!.ExecuteAction(new LogicRewardSpinnerAction(SpinnerLocation.BattleArenaEndScreen));
            cut.FramesUntil(() => cut.ServerActions.Count > 0, "the server's answer");
            // Taken from the dropped action, because this client's model never receives the
            // result.
            first = MetaSerialization.SerializeObject(((PlayerRewardSpinnerResult)cut.ServerActions[0].Action!).Result!);
            cut.Settle();
            // The server still waits for the result to be taken up, which is what makes it send
            // the spin again.
            Assert.True(server.Server.GetSessionModel(cut.Connection.PlayerId)!.RewardSpinner.IsWaitingResult);
        }

        using TestClient client = Connect(server, TransportKind.InProcess);
        // No new spin is asked for here; the result comes with the session alone.
        client.FramesUntil(() => client.Model.RewardSpinner.PendingResult != null, "the spin sent again");
        Assert.Equal(first, MetaSerialization.SerializeObject(client.Model.RewardSpinner.PendingResult!));
        client.Context!.ExecuteAction(new PlayerClaimRewardSpinnerResult());
        client.Settle();
        Assert.Null(client.Mismatch);
        PlayerModel serverModel = server.Server.GetSessionModel(client.Connection.PlayerId)!;
        // The claim clears both the waiting flag and the kept result, so nothing is left to send
        // at a later login.
        Assert.Equal((false, null), (serverModel.RewardSpinner.IsWaitingResult, serverModel.RewardSpinner.AwaitedResult));
    }

    [Fact]
    public async Task A_spin_that_cannot_be_decided_is_logged_and_answered_with_an_empty_result()
    {
        await using var server = new ServerFixture(new TestClock(), config: CreateConfig(withPool: false));
        using TestClient client = Connect(server, TransportKind.InProcess);
        client.Context!.ExecuteAction(new LogicRewardSpinnerAction(SpinnerLocation.BattleArenaEndScreen));
        client.FramesUntil(() => client.Model.RewardSpinner.PendingResult != null, "the empty answer");

        // The result is there but holds no reward, so the client is not left waiting for an
        // answer.
        Assert.Null(client.Model.RewardSpinner.PendingResult!.Reward);
        Assert.Contains(server.Log, line => line.Contains("answered with an empty result"));
        // An empty result is claimed like any other, and both sides must still agree afterwards.
        client.Context.ExecuteAction(new PlayerClaimRewardSpinnerResult());
        client.Settle();
        Assert.Null(client.Mismatch);
    }
}
