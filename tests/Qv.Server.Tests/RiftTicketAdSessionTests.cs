using Qv.Backend.Protocol;
using Qv.Shared.Actions;
using Qv.Shared.Model;

namespace Qv.Server.Tests;

/// <summary>The rift's ticket advert against the server: a recorded view pays the settings' tickets, never more, and only once.</summary>
public sealed class RiftTicketAdSessionTests : ShippedServerTest
{
    [Fact]
    public async Task A_recorded_view_pays_the_rift_ticket_ad_reward_and_no_more()
    {
        RawSession raw = await RawSession.LogIn(_server);
        raw.SetLevel(raw.Copy.GameConfig.ZaveVodezeSettings.UnlockLevel);
        int reward = raw.Copy.GameConfig.ZaveVodezeSettings.TicketAdReward;
        raw.Session.OnMessage(new AdViewStarted { AdType = LogicAdType.RewardedAd, Placement = "video" });
        _clock.Advance(5000);
        raw.Session.OnMessage(new AdViewFinished { AdType = LogicAdType.RewardedAd, ViewId = raw.LastIssuedAdView });
        PlayerServerAction recorded = Assert.Single(raw.Peer.Sent.OfType<PlayerServerAction>());
        raw.Session.OnMessage(new PlayerOperations { Operations = [raw.ServerActionOperation(1, recorded)] });
        string view = GrantProofs.OfAdView(raw.Copy.InApps.LastAdViewId);
        int tickets = raw.Session.Model!.Inventory.NumRiftTickets;
        int tick = raw.Copy.CurrentTick;
        raw.Session.OnMessage(new PlayerOperations
        {
            Operations =
            [
                // The pool is emptied first, so its cap cannot hide a grant; then one ticket more than the
                // advert gives is refused, and the advert's own amount is paid, once.
                raw.Operation(2, tick, new LogicTakeRiftTicketsDebugAction(tickets, "test")),
                raw.Operation(3, tick, new LogicGiveRiftTicketsDebugAction(reward + 1, ClientGrantLimits.RewardedAdSource) { Proof = view }, runOnCopy: false),
                raw.Operation(4, tick, new LogicGiveRiftTicketsDebugAction(reward, ClientGrantLimits.RewardedAdSource) { Proof = view }),
                raw.Operation(5, tick, new LogicGiveRiftTicketsDebugAction(reward, ClientGrantLimits.RewardedAdSource) { Proof = view }, runOnCopy: false),
            ],
        });
        await _server.Server.Store.Flush();

        Assert.Equal(2, raw.Session.RefusedActionCount);
        Assert.Equal(reward, raw.Session.Model.Inventory.NumRiftTickets);
        Assert.Empty(raw.Peer.Sent.OfType<PlayerChecksumMismatch>());
    }

    // One advert watched to its end: the server's recorded view, applied on both sides; the proof a grant names.
    static string WatchAdvert(RawSession raw, TestClock clock, ref int index)
    {
        int before = raw.Peer.Sent.OfType<PlayerServerAction>().Count();
        // Past the placement's cooldown since the last view, on the server's clock and the model's.
        int cooldown = raw.Copy.GameConfig.AdSettings.AdPlacementCooldownSeconds;
        clock.Advance(cooldown * 1000L);
        raw.Session.OnMessage(new PlayerOperations { Operations = [raw.TickOperation(index++, cooldown)] });
        raw.Session.OnMessage(new AdViewStarted { AdType = LogicAdType.RewardedAd, Placement = "video" });
        clock.Advance(5000);
        raw.Session.OnMessage(new AdViewFinished { AdType = LogicAdType.RewardedAd, ViewId = raw.LastIssuedAdView });
        // Every server action is applied on the copy, in order (time also brings others of its own).
        List<PlayerServerAction> sent = raw.Peer.Sent.OfType<PlayerServerAction>().Skip(before).ToList();
        Assert.Single(sent, a => a.Action is PlayerAdViewRecorded);
        foreach (PlayerServerAction action in sent)
            raw.Session.OnMessage(new PlayerOperations { Operations = [raw.ServerActionOperation(index++, action)] });
        return GrantProofs.OfAdView(raw.Copy.InApps.LastAdViewId);
    }

    [Fact]
    public async Task Rift_ticket_adverts_pay_up_to_the_daily_limit_and_the_next_is_refused_in_step()
    {
        RawSession raw = await RawSession.LogIn(_server);
        int reward = raw.Copy.GameConfig.ZaveVodezeSettings.TicketAdReward;
        int limit = raw.Copy.GameConfig.ZaveVodezeSettings.TicketAdDailyLimit;
        Assert.True(limit > 0, "the shipped rift settings limit the adverts");
        int index = 1;
        for (int advert = 0; advert <= limit; advert++)
        {
            string view = WatchAdvert(raw, _clock, ref index);
            bool pays = advert < limit;
            var grant = new LogicGiveRiftTicketsDebugAction(reward, ClientGrantLimits.RewardedAdSource) { Proof = view };
            Assert.Equal(pays, ActionTable.Admit(grant, raw.Copy).Allowed);
            raw.Session.OnMessage(new PlayerOperations { Operations = [raw.Operation(index++, raw.Copy.CurrentTick, grant, runOnCopy: pays)] });
        }
        await _server.Server.Store.Flush();

        Assert.Equal(1, raw.Session.RefusedActionCount);
        Assert.Empty(raw.Peer.Sent.OfType<PlayerChecksumMismatch>());
        Assert.Equal((0, 0), (raw.Session.Model!.Events.RiftTicketAdsLeftToday(raw.Session.Model), raw.Copy.Events.RiftTicketAdsLeftToday(raw.Copy)));
        Assert.Contains(_server.Log, line => line.Contains("rift-ticket adverts are paid already", StringComparison.Ordinal));
    }
}
