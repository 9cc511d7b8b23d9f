using Qv.Backend.Protocol;
using Qv.Shared.Actions;
using Qv.Shared.Model;

namespace Qv.Server.Tests;

/// <summary>The shipped ladder climbed against the server: a step that is not free is paid only by a view it recorded.</summary>
public sealed class ProgressiveAdSessionTests : ShippedServerTest
{
    [Fact]
    public async Task An_advert_step_without_a_recorded_view_is_refused_and_with_one_is_paid_once()
    {
        RawSession raw = await RawSession.LogIn(_server);
        int tick = raw.Copy.CurrentTick;
        // The free first step, then the advert step with no view and with a view never recorded.
        raw.Session.OnMessage(new PlayerOperations
        {
            Operations =
            [
                raw.Operation(1, tick, new PlayerClaimProgressiveAdStep(0)),
                raw.Operation(2, tick, new PlayerClaimProgressiveAdStep(1), runOnCopy: false),
                raw.Operation(3, tick, new PlayerClaimProgressiveAdStep(1, GrantProofs.OfAdView(5)), runOnCopy: false),
            ],
        });
        Assert.Equal(2, raw.Session.RefusedActionCount);
        Assert.Equal(1, raw.Session.Model!.InApps.NumProgressiveAdsClaimed);

        raw.Session.OnMessage(new AdViewStarted { AdType = LogicAdType.RewardedAd, Placement = "video" });
        _clock.Advance(5000);
        raw.Session.OnMessage(new AdViewFinished { AdType = LogicAdType.RewardedAd, ViewId = raw.LastIssuedAdView });
        PlayerServerAction recorded = Assert.Single(raw.Peer.Sent.OfType<PlayerServerAction>());
        raw.Session.OnMessage(new PlayerOperations { Operations = [raw.ServerActionOperation(4, recorded)] });
        string view = GrantProofs.OfAdView(raw.Copy.InApps.LastAdViewId);
        int bolts = raw.Session.Model.Inventory.NumBolts;
        raw.Session.OnMessage(new PlayerOperations
        {
            Operations =
            [
                raw.Operation(5, tick, new PlayerClaimProgressiveAdStep(1, view)),
                // The step after it cools down, and the view is paid already.
                raw.Operation(6, tick, new PlayerClaimProgressiveAdStep(2, view), runOnCopy: false),
            ],
        });
        await _server.Server.Store.Flush();

        Assert.Equal(3, raw.Session.RefusedActionCount);
        Assert.Equal(2, raw.Session.Model.InApps.NumProgressiveAdsClaimed);
        Assert.Equal(bolts + 30, raw.Session.Model.Inventory.NumBolts);
        Assert.Empty(raw.Peer.Sent.OfType<PlayerChecksumMismatch>());
        Assert.Equal(2, _server.Server.Players.Load(raw.Session.PlayerId, raw.Copy.LogicVersion)!.InApps.NumProgressiveAdsClaimed);
    }
}
