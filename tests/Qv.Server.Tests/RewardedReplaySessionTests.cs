/*
 * Records one advert view through raw protocol messages, then offers the server five coin grants
 * in one batch. The view must be started, finished and confirmed by the client's operation before
 * its id can serve as proof. Only the grant with the exact amount and the unspent view is paid.
 */
using Qv.Backend.Protocol;
using Qv.Shared.Actions;
using Qv.Shared.Model;

namespace Qv.Server.Tests;

/// <summary>The end screen's replay advert against the server: a recorded view pays the settings' coins once, nothing else pays.</summary>
public sealed class RewardedReplaySessionTests : IAsyncLifetime
{
    readonly TestClock _clock = new();
    ServerFixture _server = null!;

    public Task InitializeAsync()
    {
        _server = new ServerFixture(_clock, config: ShippedConfig.Config);
        return Task.CompletedTask;
    }

    public async Task DisposeAsync() => await _server.DisposeAsync();

    [Fact]
    public async Task A_recorded_replay_view_pays_once_and_a_spent_forged_or_larger_grant_is_refused()
    {
        RawSession raw = await RawSession.LogIn(_server);
        // Taken from the configuration, so the test follows the shipped amount.
        int reward = raw.Copy.GameConfig.GeneralSettings.RewardedReplayCoins;
        Assert.True(reward > 0, "the shipped settings pay for the replay's advert");
        raw.Session.OnMessage(new AdViewStarted { AdType = LogicAdType.RewardedAd, Placement = "rewardedReplay" });
        _clock.Advance(5000);
        raw.Session.OnMessage(new AdViewFinished { AdType = LogicAdType.RewardedAd, ViewId = raw.LastIssuedAdView });
        PlayerServerAction recorded = Assert.Single(raw.Peer.Sent.OfType<PlayerServerAction>());
        // Running the server's action on the copy too gives it the view's id, which the proofs
        // below are built from.
        raw.Session.OnMessage(new PlayerOperations { Operations = [raw.ServerActionOperation(1, recorded)] });
        string view = GrantProofs.OfAdView(raw.Copy.InApps.LastAdViewId);
        // One past the last recorded view, an id the server has no record of.
        string forged = GrantProofs.OfAdView(raw.Copy.InApps.LastAdViewId + 1);
        int coins = raw.Session.Model!.Inventory.NumCoins;
        int tick = raw.Copy.CurrentTick;
        LogicGiveCoinsDebugAction Grant(int amount, string? proof) => new(amount, ClientGrantLimits.RewardedReplaySource) { Proof = proof };
        // Three bad grants come before the good one, which shows that a refusal does not use up
        // the view; the last repeats the paid one. Those expected to be refused are not run on the
        // copy, which would otherwise gain coins the server never paid.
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

        // Operations 2, 3, 4 and 6 are refused; 5 pays.
        Assert.Equal(4, raw.Session.RefusedActionCount);
        Assert.Equal(coins + reward, raw.Session.Model.Inventory.NumCoins);
        Assert.Empty(raw.Session.Model.InApps.UnpaidAdViews!);
        Assert.Empty(raw.Peer.Sent.OfType<PlayerChecksumMismatch>());
    }
}
