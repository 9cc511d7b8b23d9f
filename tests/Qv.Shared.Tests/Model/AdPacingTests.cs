/*
 * Checks how the player's ad history decides which kind of ad comes next. Player builds a model
 * with small limits, and Watch records one ad through LogicWatchAdAction, which adds to the
 * history and may start a forced kind. Tests then ask GetNextAdType or TryGetForcedAdType for the
 * outcome. The rest cover pruning at session start, the progressive ad counters and the serialized
 * form of the history.
 */
using Qv.Shared.Actions;
using Qv.Shared.Config;
using Qv.Shared.Model;
using Qv.Shared.Serialization;
using Qv.Shared.Values;

namespace Qv.Shared.Tests.Model;

public sealed class AdPacingTests
{
    private static PlayerModel Player()
    {
        SharedGameConfig config = TestConfigs.Create();
        // The two streaks have different limits and durations, so a mix-up shows: three watched
        // rewarded ads force rewarded ads for 4 hours, two skipped ones force interstitials for 6.
        // These must be set before the player is created from the configuration.
        config.AdSettings = new LogicAdSettings
        {
            HistoryPruneDays = 2,
            RewardedAdStreakLimit = 3,
            RewardedAdStreakTimeLimitHours = 1,
            RewardedAdStreakDurationHours = 4,
            InterstitialStreakLimit = 2,
            InterstitialStreakTimeLimitHours = 1,
            InterstitialStreakDurationHours = 6,
        };
        return TestConfigs.NewPlayer(config);
    }

    /// <summary>
    /// Commits the action and insists on success, so a refused ad fails here and not in a later,
    /// less clear assertion.
    /// </summary>
    private static void Watch(PlayerModel player, LogicAdType type, bool watched) =>
        Assert.Same(ActionResult.Success, new LogicWatchAdAction(type, watched).Execute(player, commit: true));

    [Fact]
    public void The_next_ad_is_rewarded_unless_the_last_rewarded_one_was_skipped()
    {
        PlayerModel player = Player();
        Assert.Equal(LogicAdType.RewardedAd, player.InApps.GetNextAdType(player));
        Watch(player, LogicAdType.RewardedAd, watched: true);
        Assert.Equal(LogicAdType.RewardedAd, player.InApps.GetNextAdType(player));
        // One skip is below the limit of 2, so the interstitial that follows comes from the last
        // rewarded entry and not from a force.
        Watch(player, LogicAdType.RewardedAd, watched: false);
        Assert.Equal(LogicAdType.Interstitial, player.InApps.GetNextAdType(player));
        Watch(player, LogicAdType.Interstitial, watched: true);
        Assert.Equal(LogicAdType.RewardedAd, player.InApps.GetNextAdType(player));
    }

    [Fact]
    public void Three_watched_rewarded_ads_force_rewarded_ads_and_interstitials_never_count()
    {
        PlayerModel player = Player();
        // A dry run must leave the history empty; an entry stored here would also make the third
        // rewarded ad below come one too early.
        new LogicWatchAdAction(LogicAdType.RewardedAd, true).Execute(player, commit: false);
        Assert.Empty(player.InApps.AdHistory!);

        Watch(player, LogicAdType.Interstitial, watched: true);
        Watch(player, LogicAdType.Interstitial, watched: true);
        Watch(player, LogicAdType.RewardedAd, watched: true);
        Watch(player, LogicAdType.RewardedAd, watched: true);
        // Four entries exist, but just two are watched rewarded ads, one short of the limit of 3.
        // The two interstitials do not reach the interstitial limit of 2 either, since that streak
        // counts skipped rewarded ads.
        Assert.False(player.InApps.TryGetForcedAdType(player, out _));

        Watch(player, LogicAdType.RewardedAd, watched: true);
        Assert.True(player.InApps.TryGetForcedAdType(player, out LogicAdType forced));
        Assert.Equal(LogicAdType.RewardedAd, forced);
        // The force starts at the time of the ad that completed the streak.
        Assert.Equal(player.CurrentTime, player.InApps.ForceAdTypeStartTime);

        // Entries recorded under the force are marked and start no new force.
        MetaTime started = player.InApps.ForceAdTypeStartTime;
        // Two skips would normally force interstitials. Here they fall under the running force, so
        // they are marked as forced and neither the kind nor its start time changes.
        Watch(player, LogicAdType.RewardedAd, watched: false);
        Watch(player, LogicAdType.RewardedAd, watched: false);
        Assert.True(player.InApps.AdHistory![^1].Forced);
        Assert.Equal((LogicAdType.RewardedAd, started), (player.InApps.ForceAdType, player.InApps.ForceAdTypeStartTime));
    }

    [Fact]
    public void Skipped_rewarded_ads_force_interstitials_for_their_duration_only()
    {
        PlayerModel player = Player();
        Watch(player, LogicAdType.RewardedAd, watched: false);
        Assert.False(player.InApps.TryGetForcedAdType(player, out _));
        Watch(player, LogicAdType.RewardedAd, watched: false);
        Assert.True(player.InApps.TryGetForcedAdType(player, out LogicAdType forced));
        Assert.Equal(LogicAdType.Interstitial, forced);

        // Moving the start back stands in for waiting. At exactly 6 hours, the configured
        // duration, the force is already over.
        player.InApps.ForceAdTypeStartTime = player.CurrentTime - MetaDuration.FromHours(6);
        Assert.False(player.InApps.TryGetForcedAdType(player, out _));
    }

    [Fact]
    public void A_session_start_prunes_entries_older_than_the_configured_days_and_the_history_survives_a_save()
    {
        PlayerModel player = Player();
        MetaTime now = player.CurrentTime;
        // With HistoryPruneDays at 2, an entry exactly two days old is dropped and one a
        // millisecond younger stays. Forced is set on the younger entry alone, so the check below
        // can tell which one survived.
        player.InApps.AdHistory!.AddRange(
        [
            new LogicAdHistoryEntry { AdType = LogicAdType.RewardedAd, Watched = true, WatchTime = now - MetaDuration.FromDays(2) },
            new LogicAdHistoryEntry { AdType = LogicAdType.Interstitial, Watched = true, WatchTime = now - MetaDuration.FromDays(2) + MetaDuration.FromMilliseconds(1), Forced = true },
        ]);
        player.OnSessionStarted(now);
        LogicAdHistoryEntry kept = Assert.Single(player.InApps.AdHistory);
        Assert.True(kept.Forced);

        // The round trip starts from the pruned history, so the single entry must return with its
        // kind, watched flag, time and forced mark intact.
        PlayerInAppModel read = MetaSerialization.DeserializeObject<PlayerInAppModel>(MetaSerialization.SerializeObject(player.InApps));
        LogicAdHistoryEntry readEntry = Assert.Single(read.AdHistory!);
        Assert.Equal((kept.AdType, kept.Watched, kept.WatchTime, kept.Forced), (readEntry.AdType, readEntry.Watched, readEntry.WatchTime, readEntry.Forced));
    }

    [Fact]
    public void The_progressive_ladder_counters_reset_together()
    {
        var model = new PlayerInAppModel();
        model.IncrementProgressiveAdsClaimedCount();
        model.IncrementProgressiveAdsClaimedCount();
        model.MarkProgressiveAdsViewed();
        Assert.Equal((2, true), (model.NumProgressiveAdsClaimed, model.ProgressiveAdsViewed));
        model.ResetProgressiveAds();
        Assert.Equal((0, false), (model.NumProgressiveAdsClaimed, model.ProgressiveAdsViewed));
    }

    [Fact]
    public void The_ad_history_and_a_forced_kind_keep_their_bytes_on_the_wire()
    {
        var model = new PlayerInAppModel();
        // Tag 33 as 42: the empty list is the count 0, then the element byte 0F.
        Assert.Contains("1242000F", Convert.ToHexString(MetaSerialization.SerializeObject(model)));

        model.AdHistory!.Add(new LogicAdHistoryEntry { AdType = LogicAdType.RateUs, Watched = true, WatchTime = MetaTime.Epoch });
        model.ForceAdType = (LogicAdType)7;
        byte[] bytes = MetaSerialization.SerializeObject(model);
        // The bytes are matched as one unbroken run inside the whole object, so a change in the
        // order or encoding of these members fails the test, while members outside the run may
        // differ.
        Assert.Contains("1242020F0202020402040110060202001102080011", Convert.ToHexString(bytes));

        PlayerInAppModel read = MetaSerialization.DeserializeObject<PlayerInAppModel>(bytes);
        Assert.Equal((LogicAdType)7, read.ForceAdType);
        Assert.Equal((LogicAdType.RateUs, true, false), (read.AdHistory![0].AdType, read.AdHistory[0].Watched, read.AdHistory[0].Forced));
    }
}
