/*
 * Covers the actions behind the progressive-ad ladder and the reward for watching a video. The
 * ladder tests write times and counters into the player's InApps model, then compare a dry run,
 * which must change nothing, with a commit. The video tests build a configuration holding one
 * video row and check that the first claim pays and marks the video, and that later claims are
 * refused. The last two tests pin how these actions travel, including a config row sent by its
 * key.
 */
using Qv.Shared.Actions;
using Qv.Shared.Config;
using Qv.Shared.Model;
using Qv.Shared.Serialization;
using Qv.Shared.Tests.Model;
using Qv.Shared.Tests.Rules;
using Qv.Shared.Values;

namespace Qv.Shared.Tests.Actions;

public sealed class AdAndVideoActionTests
{
    private static readonly RewardId VideoReward = RewardId.FromString("video_xp")!;

    /// <summary>
    /// The settings go into the configuration before the player is made from it. The default
    /// interval is 60 minutes, which the rows of the next test count on.
    /// </summary>
    private static PlayerModel LadderPlayer(int resetIntervalMinutes = 60)
    {
        SharedGameConfig config = TestConfigs.Create();
        config.ProgressiveAdSettings = new LogicProgressiveAdSettings { ResetIntervalMinutes = resetIntervalMinutes };
        return TestConfigs.NewPlayer(config);
    }

    /// <summary>
    /// The interval is 60 * 60,000 = 3,600,000 ms: one millisecond less is refused, and exactly
    /// that much is enough.
    /// </summary>
    [Theory]
    [InlineData(60 * 60_000 - 1, false)]
    [InlineData(60 * 60_000, true)]
    [InlineData(3 * 60 * 60_000, true)]
    public void The_ladder_resets_only_once_its_interval_has_passed_since_the_last_reset(long msSinceReset, bool resets)
    {
        PlayerModel player = LadderPlayer();
        PlayerInAppModel inApps = player.InApps;
        MetaTime lastReset = player.CurrentTime - MetaDuration.FromMilliseconds(msSinceReset);
        // All four values are set away from their reset state, so the final comparison can tell a
        // full reset from an untouched ladder.
        inApps.SetPreviousProgressiveAdsResetTime(lastReset);
        inApps.SetProgressiveAdsClaimedCount(3);
        inApps.MarkProgressiveAdsViewed();
        inApps.ProgressiveAdsCooldownStartTime = player.CurrentTime;

        var action = new LogicResetProgressiveAdsDebugAction();
        Assert.Same(resets ? ActionResult.Success : ActionResult.Adhoc1, action.Execute(player, commit: false));
        // The dry run answered without clearing the count, even when it reported success.
        Assert.Equal(3, inApps.NumProgressiveAdsClaimed);
        Assert.Same(resets ? ActionResult.Success : ActionResult.Adhoc1, action.Execute(player, commit: true));

        // A reset clears the count and the viewed mark, stamps the current time as the last reset
        // and puts the cooldown start back to the epoch. A refused one leaves all four as they
        // were.
        var expected = resets
            ? (0, false, player.CurrentTime, MetaTime.Epoch)
            : (3, true, lastReset, player.CurrentTime);
        Assert.Equal(expected, (inApps.NumProgressiveAdsClaimed, inApps.ProgressiveAdsViewed, inApps.PreviousProgressiveAdsResetTime, inApps.ProgressiveAdsCooldownStartTime));
    }

    [Fact]
    public void A_new_player_may_reset_at_once_and_then_waits_the_whole_interval()
    {
        PlayerModel player = LadderPlayer();
        Assert.Same(ActionResult.Success, new LogicResetProgressiveAdsDebugAction().Execute(player, commit: true));
        // The commit above stamped the current time and no tick has passed, so zero of the 60
        // minutes have gone by.
        Assert.Same(ActionResult.Adhoc1, new LogicResetProgressiveAdsDebugAction().Execute(player, commit: false));
    }

    [Fact]
    public void A_claim_counts_one_step_and_starts_the_next_steps_cooldown_now()
    {
        PlayerModel player = LadderPlayer();
        var claim = new LogicIncrementProgressiveAdsClaimedCountDebugAction();
        Assert.Same(ActionResult.Success, claim.Execute(player, commit: false));
        Assert.Equal((0, MetaTime.Epoch), (player.InApps.NumProgressiveAdsClaimed, player.InApps.ProgressiveAdsCooldownStartTime));

        claim.Execute(player, commit: true);
        claim.Execute(player, commit: true);
        // Two commits at the same model time count as two steps, and the cooldown start is the
        // current time.
        Assert.Equal((2, player.CurrentTime), (player.InApps.NumProgressiveAdsClaimed, player.InApps.ProgressiveAdsCooldownStartTime));

        Assert.Same(ActionResult.Success, new LogicMarkProgressiveAdsViewedAction().Execute(player, commit: false));
        Assert.False(player.InApps.ProgressiveAdsViewed);
        new LogicMarkProgressiveAdsViewedAction().Execute(player, commit: true);
        Assert.True(player.InApps.ProgressiveAdsViewed);
    }

    /// <summary>
    /// Builds the configuration first and the player from it. The video row is returned as well, so
    /// that callers can compare it by reference. The season flag picks the configuration that has a
    /// running season.
    /// </summary>
    private static (PlayerModel Player, LogicGlobalVideoPlayerInfo Video) VideoPlayer(bool season, RewardId? watchReward)
    {
        SharedGameConfig config = season ? ClaimRewardDataTests.CreateConfig() : TestConfigs.Create();
        config.RewardData.Add(new RewardData { RewardId = VideoReward, BattlePassExperience = 40 });
        var video = new LogicGlobalVideoPlayerInfo
        {
            Id = LogicGlobalVideoPlayerInfoId.FromString("tv1"),
            Enabled = true,
            IconLocation = IconLocation.QuestScene,
            WatchReward = watchReward,
        };
        config.GlobalVideoPlayerInfos.Add(video);
        return (TestConfigs.NewPlayer(config), video);
    }

    /// <summary>
    /// The same 40 experience arrives as 40 coins without a season and as 40 season experience with
    /// one. The rows without a usable reward pay nothing, yet the claim still succeeds and marks
    /// the video as seen.
    /// </summary>
    public static TheoryData<string, bool, RewardId?, int, int> VideoClaims() => new()
    {
        // name, season running, reward, coins gained, season experience gained
        { "no season: the experience comes as coins", false, VideoReward, 40, 0 },
        { "a running season: the reward itself", true, VideoReward, 0, 40 },
        { "no reward row", false, null, 0, 0 },
        { "a reward id the configuration lacks", true, RewardId.FromString("missing"), 0, 0 },
    };

    [Theory]
    [MemberData(nameof(VideoClaims))]
    public void A_video_reward_is_granted_once_and_the_video_marked_seen(string name, bool season, RewardId? reward, int coins, int experience)
    {
        _ = name;
        (PlayerModel player, LogicGlobalVideoPlayerInfo video) = VideoPlayer(season, reward);
        List<string> calls = RecordingListener.AttachTo(player);
        // Balances are taken before the claim and compared as differences, so the test does not
        // depend on what a new player starts with.
        int coinsBefore = player.Inventory.NumCoins;
        int experienceBefore = player.InApps.GetBattlePassExperience(player);
        var claim = new PlayerClaimVideoPlacementReward(video);

        Assert.Same(ActionResult.Success, claim.Execute(player, commit: false));
        Assert.Empty(player.Social.VideoPlacementContentsViewed!);

        Assert.Same(ActionResult.Success, claim.Execute(player, commit: true));
        Assert.Contains(video.Id!, player.Social.VideoPlacementContentsViewed!);
        Assert.Equal(coins, player.Inventory.NumCoins - coinsBefore);
        Assert.Equal(experience, player.InApps.GetBattlePassExperience(player) - experienceBefore);
        // The source name joins the video's id and its location, here tv1 and QuestScene. The
        // event is expected only in the row that pays coins.
        if (coins > 0)
            Assert.Contains("OnEconomySourceEvent(video_placement_tv1_QuestScene, Coins,40)", calls);

        // The seen mark is what refuses a second claim, in the dry run as in the commit, and the
        // differences below stay at their first values.
        Assert.Same(ActionResult.VideoPlacementAlreadySeen, claim.Execute(player, commit: false));
        Assert.Same(ActionResult.VideoPlacementAlreadySeen, claim.Execute(player, commit: true));
        Assert.Equal(coins, player.Inventory.NumCoins - coinsBefore);
        Assert.Equal(experience, player.InApps.GetBattlePassExperience(player) - experienceBefore);
    }

    [Fact]
    public void A_claim_without_a_video_row_is_refused()
    {
        PlayerModel player = TestConfigs.NewPlayer();
        // The constructor without arguments leaves the video row null, and even a commit then
        // stops before it marks anything.
        Assert.Same(ActionResult.ConfigsNotFound, new PlayerClaimVideoPlacementReward().Execute(player, commit: true));
        Assert.Empty(player.Social.VideoPlacementContentsViewed!);
    }

    [Fact]
    public void The_ladder_actions_carry_only_their_id_and_skip_anything_else()
    {
        // B8 18: code 1564; 02 C8 01 08: Id 4; 11: end.
        byte[] bytes = MetaSerialization.SerializeObject<PlayerAction>(new LogicResetProgressiveAdsDebugAction { Id = 4 });
        Assert.Equal("0EB81802C8010811", Convert.ToHexString(bytes));

        foreach (PlayerAction action in new PlayerAction[]
        {
            new LogicIncrementProgressiveAdsClaimedCountDebugAction { Id = 5 },
            new LogicResetProgressiveAdsDebugAction { Id = 6 },
            new LogicMarkProgressiveAdsViewedAction { Id = 7 },
        })
        {
            byte[] written = MetaSerialization.SerializeObject<PlayerAction>(action);
            // The same body with an unknown tag 1 varint placed before the id.
            byte[] extra = [.. written[..^5], 0x02, 0x02, 0x0A, .. written[^5..]];
            foreach (byte[] wire in new[] { written, extra })
            {
                PlayerAction read = MetaSerialization.DeserializeObject<PlayerAction>(wire)!;
                Assert.Equal((action.GetType(), action.Id), (read.GetType(), read.Id));
            }
        }
    }

    [Fact]
    public void The_video_claim_carries_its_row_by_key_and_needs_a_resolver_to_read_it()
    {
        (PlayerModel player, LogicGlobalVideoPlayerInfo video) = VideoPlayer(season: false, VideoReward);
        byte[] bytes = MetaSerialization.SerializeObject<PlayerAction>(new PlayerClaimVideoPlacementReward(video) { Id = 2 });
        // FC 15: code 1406; 0C 02: a string under tag 1, 06 "tv1": the row's key; then Id 2 and the end byte.
        Assert.Equal("0EFC150C020674763102C8010411", Convert.ToHexString(bytes));

        // The player's configuration serves as the resolver: the key tv1 is looked up there and
        // gives back the very row that was written.
        var read = Assert.IsType<PlayerClaimVideoPlacementReward>(MetaSerialization.DeserializeObject<PlayerAction>(bytes, resolver: player.GameConfig));
        Assert.Same(video, read._videoInfo);

        var error = Assert.ThrowsAny<InvalidOperationException>(() => MetaSerialization.DeserializeObject<PlayerAction>(bytes));
        Assert.Equal("Trying to deserialize a config data reference to 'tv1' (type LogicGlobalVideoPlayerInfo), but reference resolver is null. Note: if this happened while loading the game config, it probably means the reference needs to be wrapped in MetaRef<>, i.e. MetaRef<LogicGlobalVideoPlayerInfo> .", error.Message);

        byte[] none = MetaSerialization.SerializeObject<PlayerAction>(new PlayerClaimVideoPlacementReward { Id = 3 });
        // A null row has no key to look up, so it reads back without a resolver.
        Assert.Null(Assert.IsType<PlayerClaimVideoPlacementReward>(MetaSerialization.DeserializeObject<PlayerAction>(none))._videoInfo);
    }
}
