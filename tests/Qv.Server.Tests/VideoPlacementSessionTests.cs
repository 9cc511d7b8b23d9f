using Qv.Backend.Protocol;
using Qv.Shared.Actions;
using Qv.Shared.Config;
using Qv.Shared.Model;

namespace Qv.Server.Tests;

/// <summary>A video's watch reward on our server: paid once, however often the claim comes.</summary>
public sealed class VideoPlacementSessionTests : ShippedServerTest
{
    static int Paid(PlayerModel player) => player.Inventory.NumCoins + player.InApps.GetBattlePassExperience(player);

    [Fact]
    public async Task A_double_tap_and_replayed_claims_of_a_video_change_nothing_and_it_is_paid_once()
    {
        LogicGlobalVideoPlayerInfo video = ShippedConfig.Config.GlobalVideoPlayerInfos[LogicGlobalVideoPlayerInfoId.FromString("video_quests")!];
        RawSession raw = await RawSession.LogIn(_server);
        int tick = raw.Copy.CurrentTick;
        int before = Paid(raw.Session.Model!);
        raw.Session.OnMessage(new PlayerOperations
        {
            Operations =
            [
                raw.Operation(1, tick, new PlayerClaimVideoPlacementReward(video)),
                // The second tap of a double tap, sent by a client that did not dry-run it.
                raw.Operation(2, tick, new PlayerClaimVideoPlacementReward(video), runOnCopy: false),
            ],
        });
        // The same claim replayed later, in messages of its own.
        for (int i = 3; i <= 5; i++)
            raw.Session.OnMessage(new PlayerOperations { Operations = [raw.Operation(i, tick, new PlayerClaimVideoPlacementReward(video), runOnCopy: false)] });
        await _server.Server.Store.Flush();

        // The rules refuse a video already claimed: those runs change nothing, so the models stay in step.
        Assert.Empty(raw.Peer.Sent.OfType<PlayerChecksumMismatch>());
        int paid = Paid(raw.Session.Model!) - before;
        Assert.True(paid > 0, "the reward was paid");
        Assert.Equal(paid, Paid(raw.Copy) - before);
        PlayerModel stored = _server.Server.Players.Load(raw.Session.PlayerId, raw.Copy.LogicVersion)!;
        Assert.Equal(raw.Session.Model!.Inventory.NumCoins, stored.Inventory.NumCoins);
        raw.Session.Model.InApps.TryGetActiveBattlePassSeason(raw.Session.Model, out LogicBattlePassSeason? season);
        Assert.Equal(raw.Session.Model.InApps.GetBattlePassExperience(season?.SeasonId), stored.InApps.GetBattlePassExperience(season?.SeasonId));
        Assert.Equal([video.Id!], stored.Social.VideoPlacementContentsViewed!);
    }
}
