/*
 * Follows an advert from start to payment. A start message makes the server issue a view id, a
 * finish naming that id after enough clock time makes it send a PlayerAdViewRecorded action, and
 * applying that action sets LastAdViewId, from which a grant's proof is built. One test runs full
 * clients over both transports; the others feed messages straight into a raw session and keep
 * their own model copy beside the server's. Time moves only as the tests advance it, so lengths,
 * cooldowns and daily caps are exact.
 */
using Qv.Backend.Protocol;
using Qv.Shared.Actions;
using Qv.Shared.Config;
using Qv.Shared.Model;

namespace Qv.Server.Tests;

/// <summary>
/// Advert grants paid by views the server recorded: an advert's start and end reach the server, the
/// view comes back as a server action, and one grant may name it.
/// </summary>
public sealed class AdViewSessionTests : ShippedServerTest
{
    // Each client a device, and so a player, of its own.
    TestClient ConnectNewPlayer(TransportKind kind)
    {
        TestClient client = NewClient(kind, "client" + _clients.Count);
        client.ConnectAndWaitForSession();
        return client;
    }

    // The advert shown for its length, as the house ads show one; returns the view the server recorded.
    static string Watch(TestClient client, LogicAdType adType, long ms)
    {
        // Taken before the start, so the wait below ends on a new view and not on one left from an
        // earlier advert.
        int recorded = client.Model.InApps.LastAdViewId;
        string placement = adType == LogicAdType.Interstitial ? "DefaultInterstitial" : "video";
        // Past the placement's cooldown since the last view.
        client.Frame(ShippedConfig.Config.AdSettings.AdPlacementCooldownSeconds * 1000L);
        client.Connection.SendMessage(new AdViewStarted { AdType = adType, Placement = placement });
        // The server reads its clock when the start arrives: it must have it before time moves.
        client.RoundTrip();
        client.Frame(ms);
        // The round trip above has already brought the id the server issued for this start; the
        // finish must name it.
        client.Connection.SendMessage(new AdViewFinished { AdType = adType, Placement = placement, ViewId = client.LastIssuedAdView });
        client.FramesUntil(() => client.Model.InApps.LastAdViewId > recorded, "the server records the view", msPerFrame: 0);
        return GrantProofs.OfAdView(client.Model.InApps.LastAdViewId);
    }

    [Theory]
    [InlineData(TransportKind.InProcess)]
    [InlineData(TransportKind.Tcp)]
    public void A_watched_advert_of_each_currency_pays_once_and_leaves_both_models_equal(TransportKind kind)
    {
        TestClient client = ConnectNewPlayer(kind);
        // The same inventory object is read again at the end, so the starting balances are copied
        // out as numbers first.
        PlayerInventoryModel inventory = client.Model.Inventory;
        (int coins, int tickets, int riftTickets, int keys) = (inventory.NumCoins, inventory.NumBasicTickets, inventory.NumRiftTickets, inventory.NumMissionKeys);
        // The rift's ticket advert pays exactly its settings' tickets.
        int riftAd = _server.Config.ZaveVodezeSettings.TicketAdReward;
        // With a reward of 0 the rift grant would prove nothing.
        Assert.True(riftAd > 0);

        // Each entry is a factory because the proof exists only once the advert has been watched,
        // and each call makes a separate action instance.
        var grants = new List<(LogicAdType AdType, Func<string, PlayerAction> Grant)>
        {
            (LogicAdType.RewardedAd, proof => new LogicGiveCoinsDebugAction(100, ClientGrantLimits.RewardedAdSource) { Proof = proof }),
            (LogicAdType.RewardedAd, proof => new LogicGiveBasicTicketsDebugAction(5, ClientGrantLimits.RewardedAdSource) { Proof = proof }),
            (LogicAdType.RewardedAd, proof => new LogicGiveRiftTicketsDebugAction(riftAd, ClientGrantLimits.RewardedAdSource) { Proof = proof }),
            (LogicAdType.RewardedAd, proof => new LogicGiveMissionKeysDebugAction(1, ClientGrantLimits.RewardedAdSource) { Proof = proof }),
            (LogicAdType.Interstitial, proof => new LogicGiveCoinsDebugAction(20, ClientGrantLimits.InterstitialSource) { Proof = proof }),
        };
        foreach ((LogicAdType adType, Func<string, PlayerAction> grant) in grants)
        {
            // These lengths are enough to be recorded; the early-end test shows 3000 ms and 1000
            // ms are too short for the same two kinds.
            string view = Watch(client, adType, adType == LogicAdType.RewardedAd ? 5000 : 2000);
            // Asks for admission on the client's model first, without running the action, so the
            // refusal after payment can be put down to the spent view.
            Assert.True(ActionTable.Admit(grant(view), client.Model).Allowed);
            client.Context!.ExecuteAction(grant(view));
            client.Settle();
            // The same view names no second grant.
            Assert.False(ActionTable.Admit(grant(view), client.Model).Allowed);
        }

        Assert.Null(client.Mismatch);
        // Rift tickets stop at their pool's top.
        int riftMax = _server.Config.CurrencyPoolInfo.RiftTicketPoolMax;
        // Coins rise by 100 from the rewarded advert and 20 from the interstitial, hence 120.
        Assert.Equal((coins + 120, tickets + 5, Math.Min(riftTickets + riftAd, riftMax), keys + 1), (inventory.NumCoins, inventory.NumBasicTickets, inventory.NumRiftTickets, inventory.NumMissionKeys));
        // Five views were recorded and five grants paid, so none may be left waiting.
        Assert.Empty(client.Model.InApps.UnpaidAdViews!);
        PlayerModel server = _server.Server.GetSessionModel(client.Connection.PlayerId)!;
        // Equal checksums cover the whole model, not just the currencies compared above.
        Assert.Equal(WireProtocol.ComputeChecksum(client.Model), WireProtocol.ComputeChecksum(server));
    }

    [Theory]
    [InlineData(LogicAdType.RewardedAd, 3000)]
    [InlineData(LogicAdType.Interstitial, 1000)]
    public async Task An_advert_that_ends_before_its_length_records_no_view(LogicAdType adType, long ms)
    {
        RawSession raw = await RawSession.LogIn(_server);
        raw.Session.OnMessage(new AdViewStarted { AdType = adType, Placement = adType == LogicAdType.Interstitial ? "DefaultInterstitial" : "video" });
        _clock.Advance(ms);
        raw.Session.OnMessage(new AdViewFinished { AdType = adType, ViewId = raw.LastIssuedAdView });
        // Nor does an end without a start, or of the other kind.
        raw.Session.OnMessage(new AdViewFinished { AdType = adType, ViewId = raw.LastIssuedAdView });
        // Ten seconds is ample for either kind, so length is not what stops this view: the finish
        // names a different kind from the start.
        raw.Session.OnMessage(new AdViewStarted { AdType = LogicAdType.RewardedAd, Placement = "video" });
        _clock.Advance(10_000);
        raw.Session.OnMessage(new AdViewFinished { AdType = LogicAdType.Interstitial, ViewId = raw.LastIssuedAdView });

        // Covers all three finishes at once: none of them made the server send an action.
        Assert.Empty(raw.Peer.Sent.OfType<PlayerServerAction>());
        Assert.Contains(_server.Log, line => line.Contains("before its shortest length", StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_thousand_rewarded_ad_grants_without_views_give_nothing()
    {
        RawSession raw = await RawSession.LogIn(_server);
        int index = 0;
        // The extra batch takes the remainder of the division. With a limit of 300 the four
        // batches would hold 300, 300, 300 and 100; with 250 the fifth would be empty, which is
        // why the send below checks the count.
        for (int batch = 0; batch < 1000 / WireProtocol.MaxOperationsPerMessage + 1; batch++)
        {
            var operations = new List<PlayerOperation>();
            while (operations.Count < WireProtocol.MaxOperationsPerMessage && index < 1000)
            {
                index++;
                // Half name no view, half a view the server never recorded.
                var grant = new LogicGiveCoinsDebugAction(100, ClientGrantLimits.RewardedAdSource) { Proof = index % 2 == 0 ? null : GrantProofs.OfAdView(index) };
                // Not run on the copy, because the server is expected to refuse it: coins added
                // only on the copy would make the two models differ.
                operations.Add(raw.Operation(index, raw.Copy.CurrentTick, grant, runOnCopy: false));
            }
            if (operations.Count > 0)
                raw.Session.OnMessage(new PlayerOperations { Operations = operations });
        }
        // Pending saves must be written before the stored player is loaded below.
        await _server.Server.Store.Flush();

        // Every refusal is counted singly, even when many operations share a message.
        Assert.Equal(1000, raw.Session.RefusedActionCount);
        Assert.Empty(raw.Peer.Sent.OfType<PlayerChecksumMismatch>());
        Assert.Equal(0, raw.Session.Model!.Inventory.NumCoins);
        // Checks the stored player as well as the live session, so a grant that reached only one
        // of them would show.
        Assert.Equal(0, _server.Server.Players.Load(raw.Session.PlayerId, raw.Copy.LogicVersion)!.Inventory.NumCoins);
    }

    [Fact]
    public async Task A_replayed_advert_view_pays_once()
    {
        RawSession raw = await RawSession.LogIn(_server);
        raw.Session.OnMessage(new AdViewStarted { AdType = LogicAdType.RewardedAd, Placement = "video" });
        _clock.Advance(5000);
        raw.Session.OnMessage(new AdViewFinished { AdType = LogicAdType.RewardedAd, ViewId = raw.LastIssuedAdView });
        PlayerServerAction recorded = Assert.Single(raw.Peer.Sent.OfType<PlayerServerAction>());
        Assert.IsType<PlayerAdViewRecorded>(recorded.Action);
        int tick = raw.Copy.CurrentTick;
        // The server action has to be applied first: it is what sets LastAdViewId on the copy, and
        // the proof is built from that next.
        raw.Session.OnMessage(new PlayerOperations { Operations = [raw.ServerActionOperation(1, recorded)] });
        string view = GrantProofs.OfAdView(raw.Copy.InApps.LastAdViewId);

        var grant = new LogicGiveCoinsDebugAction(100, ClientGrantLimits.RewardedAdSource) { Proof = view };
        // This grant should pay, so it also runs on the copy and the two models stay equal.
        raw.Session.OnMessage(new PlayerOperations { Operations = [raw.Operation(2, tick, grant)] });
        // The finish reported again records nothing: its start is used up.
        raw.Session.OnMessage(new AdViewFinished { AdType = LogicAdType.RewardedAd, ViewId = raw.LastIssuedAdView });
        // Range(3, 10) gives indexes 3 to 12, continuing after operations 1 and 2. These ten are
        // the refusals counted below.
        var replays = Enumerable.Range(3, 10)
            .Select(i => raw.Operation(i, tick, new LogicGiveCoinsDebugAction(100, ClientGrantLimits.RewardedAdSource) { Proof = view }, runOnCopy: false))
            .ToList();
        raw.Session.OnMessage(new PlayerOperations { Operations = replays });
        await _server.Server.Store.Flush();

        Assert.Equal(10, raw.Session.RefusedActionCount);
        // Still the one action from the first finish, so the repeated finish recorded no second
        // view.
        Assert.Single(raw.Peer.Sent.OfType<PlayerServerAction>());
        Assert.Empty(raw.Peer.Sent.OfType<PlayerChecksumMismatch>());
        Assert.Equal(100, raw.Session.Model!.Inventory.NumCoins);
        Assert.Equal(100, _server.Server.Players.Load(raw.Session.PlayerId, raw.Copy.LogicVersion)!.Inventory.NumCoins);
    }

    [Fact]
    public async Task Self_reported_views_without_an_issued_id_record_nothing_and_a_placements_day_stops_at_its_cap()
    {
        RawSession raw = await RawSession.LogIn(_server);
        // A hundred ends the server issued no view for, with made-up ids, and a start at a made-up placement.
        for (int i = 0; i < 100; i++)
        {
            // Each finish comes with 5000 ms passing in between, so elapsed time alone is shown
            // not to earn a view.
            raw.Session.OnMessage(new AdViewFinished { AdType = LogicAdType.RewardedAd, Placement = "video", ViewId = i });
            _clock.Advance(5000);
        }
        raw.Session.OnMessage(new AdViewStarted { AdType = LogicAdType.RewardedAd, Placement = "made_up" });
        // Zero means no view was issued: neither the finishes nor the start at an unknown
        // placement produced an id.
        Assert.Equal(0, raw.LastIssuedAdView);
        Assert.Empty(raw.Peer.Sent.OfType<PlayerServerAction>());

        LogicAdSettings settings = _server.Config.AdSettings;
        int cap = settings.AdViewsPerPlacementPerDay;
        // With a cap of 0 the loop would expect no views at all and could not show where the limit
        // falls.
        Assert.True(cap > 0, "the shipped ad settings cap a placement's day");
        int recorded = 0;
        int applied = 0;
        int index = 1;
        // Three attempts more than the cap, so the count must stop by itself.
        for (int view = 0; view < cap + 3; view++)
        {
            // The server's clock and, through the tick operation, the player's own time both pass
            // the cooldown, leaving the daily cap as the reason for a refused start.
            _clock.Advance(settings.AdPlacementCooldownSeconds * 1000L);
            raw.Session.OnMessage(new PlayerOperations { Operations = [raw.TickOperation(index++, settings.AdPlacementCooldownSeconds)] });
            raw.Session.OnMessage(new AdViewStarted { AdType = LogicAdType.RewardedAd, Placement = "video" });
            int id = raw.LastIssuedAdView;
            _clock.Advance(5000);
            raw.Session.OnMessage(new AdViewFinished { AdType = LogicAdType.RewardedAd, Placement = "video", ViewId = id });
            // Every server action is applied on the copy, in order (time also brings others of its own).
            foreach (PlayerServerAction sent in raw.Peer.Sent.OfType<PlayerServerAction>().Skip(applied).ToList())
            {
                // Counts every server action handled, whatever its type, so the next Skip begins
                // at the first new one. The list is copied beforehand because the message sent
                // below may add to Sent during the loop.
                applied++;
                recorded += sent.Action is PlayerAdViewRecorded ? 1 : 0;
                // Ticks and server actions draw on one running index, so operations stay numbered
                // without gaps from 1.
                raw.Session.OnMessage(new PlayerOperations { Operations = [raw.ServerActionOperation(index++, sent)] });
            }
        }

        Assert.Equal(cap, recorded);
        Assert.Contains(_server.Log, line => line.Contains("adverts of the day", StringComparison.Ordinal));
        // Another placement still shows.
        raw.Session.OnMessage(new AdViewStarted { AdType = LogicAdType.RewardedAd, Placement = "endscreen" });
        // The cap is counted for each placement: with "video" used up, a start at "endscreen"
        // still gets an id.
        Assert.NotEqual(0, raw.LastIssuedAdView);
        Assert.Empty(raw.Peer.Sent.OfType<PlayerChecksumMismatch>());
    }

    [Fact]
    public async Task A_recorded_replay_view_pays_once_and_a_spent_forged_or_larger_grant_is_refused()
    {
        RawSession raw = await RawSession.LogIn(_server);
        int reward = raw.Copy.GameConfig.GeneralSettings.RewardedReplayCoins;
        Assert.True(reward > 0, "the shipped settings pay for the replay's advert");
        raw.Session.OnMessage(new AdViewStarted { AdType = LogicAdType.RewardedAd, Placement = "rewardedReplay" });
        _clock.Advance(5000);
        raw.Session.OnMessage(new AdViewFinished { AdType = LogicAdType.RewardedAd, ViewId = raw.LastIssuedAdView });
        PlayerServerAction recorded = Assert.Single(raw.Peer.Sent.OfType<PlayerServerAction>());
        raw.Session.OnMessage(new PlayerOperations { Operations = [raw.ServerActionOperation(1, recorded)] });
        string view = GrantProofs.OfAdView(raw.Copy.InApps.LastAdViewId);
        // One past the last recorded id, so it has the right form but names no recorded view.
        string forged = GrantProofs.OfAdView(raw.Copy.InApps.LastAdViewId + 1);
        int coins = raw.Session.Model!.Inventory.NumCoins;
        int tick = raw.Copy.CurrentTick;
        LogicGiveCoinsDebugAction Grant(int amount, string? proof) => new(amount, ClientGrantLimits.RewardedReplaySource) { Proof = proof };
        // The order matters: too large an amount, a forged view and a missing proof come before
        // the valid grant, showing that refusals do not use up the view. The last repeats the
        // valid grant once the view is spent. Only the valid one runs on the copy.
        raw.Session.OnMessage(new PlayerOperations
        {
            Operations =
            [
                raw.Operation(2, tick, Grant(reward + 1, view), runOnCopy: false),
                raw.Operation(3, tick, Grant(reward, forged), runOnCopy: false),
                raw.Operation(4, tick, Grant(reward, null), runOnCopy: false),
                raw.Operation(5, tick, Grant(reward, view)),
                raw.Operation(6, tick, Grant(reward, view), runOnCopy: false),
            ],
        });
        await _server.Server.Store.Flush();

        Assert.Equal(4, raw.Session.RefusedActionCount);
        // Measured against the balance before the message, so exactly one reward was added by the
        // five operations.
        Assert.Equal(coins + reward, raw.Session.Model.Inventory.NumCoins);
        Assert.Empty(raw.Session.Model.InApps.UnpaidAdViews!);
        Assert.Empty(raw.Peer.Sent.OfType<PlayerChecksumMismatch>());
    }
}
