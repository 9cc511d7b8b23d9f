/*
 * Checks SidebarOffer.ForcedHubTab, which picks the hub tab to open unasked or returns null.
 * Player builds a new player over the shipped configuration with news and video entries patched
 * in, and clears the tutorial and the new-player shield so that only the forced flags decide. The
 * second test then puts back one obstacle at a time.
 */
using Qv.Client.App;
using Qv.Client.Social.CommunityHub;
using Qv.Client.Screens.Sidebar;
using Qv.Shared.Actions;
using Qv.Shared.Config;
using Qv.Shared.Config.Archive;
using Qv.Shared.Config.Patches;
using Qv.Shared.Model;
using Qv.Shared.Values;

namespace Qv.Client.Tests.Shop;

/// <summary>Which community hub tab the special-offer button opens by itself, over a configuration with forced entries.</summary>
public sealed class CommunityHubNewsTests
{
    static PlayerModel Player(bool forcedNews, bool forcedVideo, int olderNews = 1)
    {
        GlobalOptions.Install();
        // The older entries are never forced and come first, so the forced one must be found
        // behind them.
        var news = Enumerable.Range(0, olderNews)
            .Select(i => new LogicCommunityHubNews { Id = LogicCommunityHubId.FromString("news_old" + i), Title = "旧闻" + i, Date = "12-0" + i, ForceShow = false })
            .Append(new LogicCommunityHubNews { Id = LogicCommunityHubId.FromString("news_cup"), Title = "新赛季", Date = "12-29", Content = "赛季开始", ForceShow = forcedNews })
            .ToArray();
        var video = new LogicCommunityHubFeaturedVideo { Id = LogicCommunityHubFeaturedVideoId.FromString("video_1"), Title = "精彩集锦", Author = "车手", Length = "3:20", ForceShow = forcedVideo };
        // Each patch leaves its first list empty and carries the test's entries in the second;
        // both are applied while the shipped archive is imported.
        var patch = GameConfigPatchEnvelope.FromPatches([
            ("CommunityHubNews", new GameConfigLibraryPatch<LogicCommunityHubId, LogicCommunityHubNews>([], news)),
            ("CommunityHubFeaturedVideos", new GameConfigLibraryPatch<LogicCommunityHubFeaturedVideoId, LogicCommunityHubFeaturedVideo>([], [video])),
        ]);
        SharedGameConfig config = SharedGameConfigImporter.Import(ConfigArchive.FromFile(OnlineManager.DefaultShippedConfigPath), [patch]);
        var player = new PlayerModel();
        player.InitializeNewPlayer(MetaTime.FromMillisecondsSinceEpoch(1_800_000_000_000), config, EntityId.FromRaw(9), "车手", 2);
        player.Tutorial.CurrentTutorialStep = LogicTutorialStep.None;
        // Past the shield that keeps the hub from new players.
        player.Stats.CreatedAt = player.CurrentTime - MetaDuration.FromDays(config.CommunityHubSettings.NewPlayerPopupShieldDurationDays + 1);
        // The account is one day older than the shield: a shield of 3 days would put its creation
        // 4 days back.
        return player;
    }

    [Theory]
    [InlineData(true, true, CommunityHubTab.News)]
    [InlineData(false, true, CommunityHubTab.Social)]
    [InlineData(true, false, CommunityHubTab.News)]
    [InlineData(false, false, null)]
    public void A_forced_news_entry_wins_over_a_forced_video(bool news, bool video, CommunityHubTab? expected) =>
        Assert.Equal(expected, SidebarOffer.ForcedHubTab(Player(news, video)));

    [Fact]
    public void Nothing_opens_for_a_new_player_during_the_tutorial_or_once_the_hub_marked_its_entries_seen()
    {
        // Both entries are forced, which would open News, so a null can come only from the
        // condition changed. Each case starts from a fresh player.
        PlayerModel player = Player(true, true);
        player.Stats.CreatedAt = player.CurrentTime;
        Assert.Null(SidebarOffer.ForcedHubTab(player));

        player = Player(true, true);
        player.Tutorial.CurrentTutorialStep = LogicTutorialStep.InitialTutorial;
        Assert.Null(SidebarOffer.ForcedHubTab(player));

        player = Player(true, true);
        // Run with commit, because the seen marks must really be written to the player for the
        // next check.
        Assert.True(new PlayerMarkCommunityHubEntriesSeen().Execute(player, commit: true).IsSuccess);
        Assert.Null(SidebarOffer.ForcedHubTab(player));
    }
}
