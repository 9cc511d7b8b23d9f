/*
 * Covers the choice of a leaderboard request and the delivery of the server's answers.
 * LeaderboardRequest turns mode, tag type and tab into a board type and, for custom tags, a tag
 * name. Answers enter through UserStateManager and come out as events on the LeaderboardManager
 * owned by GameManager, so both managers must be added before anything is sent. The tests call the
 * receiving methods directly and need no server.
 */
using Qv.Backend.Protocol;
using Qv.Client.App;
using Qv.Client.Social.Leaderboards;
using Qv.Client.Tests.Content;
using Qv.Shared.Config;
using Qv.Shared.Model;

namespace Qv.Client.Tests.Social;

public sealed class LeaderboardManagerTests : IDisposable
{
    /// <summary>
    /// The test framework makes a new instance of the class for each test, so managers added by one
    /// test are disposed before they can reach another.
    /// </summary>
    readonly Managers _managers = new();

    public void Dispose() => _managers.Dispose();

    /// <summary>
    /// With tab1 set, the arena asks for the best team and ZaveVodeze for the high score; without
    /// it both ask for totals. A mode or tag type outside the table gives None.
    /// </summary>
    [Theory]
    [InlineData(LogicGameMode.BattleArena, TagType.Global, true, LogicLeaderboardType.BattleArenaBestTeamGlobal)]
    [InlineData(LogicGameMode.BattleArena, TagType.Global, false, LogicLeaderboardType.BattleArenaTotalTrophiesGlobal)]
    [InlineData(LogicGameMode.BattleArena, TagType.Local, true, LogicLeaderboardType.BattleArenaBestTeamLocal)]
    [InlineData(LogicGameMode.BattleArena, TagType.Local, false, LogicLeaderboardType.BattleArenaTotalTrophiesLocal)]
    [InlineData(LogicGameMode.BattleArena, TagType.Custom, true, LogicLeaderboardType.BattleArenaBestTeamByTag)]
    [InlineData(LogicGameMode.BattleArena, TagType.Custom, false, LogicLeaderboardType.BattleArenaTotalTrophiesByTag)]
    [InlineData(LogicGameMode.ZaveVodeze, TagType.Global, true, LogicLeaderboardType.ZaveVodezeHighScoreGlobal)]
    [InlineData(LogicGameMode.ZaveVodeze, TagType.Global, false, LogicLeaderboardType.ZaveVodezeTotalScoreGlobal)]
    [InlineData(LogicGameMode.ZaveVodeze, TagType.Local, true, LogicLeaderboardType.ZaveVodezeHighScoreLocal)]
    [InlineData(LogicGameMode.ZaveVodeze, TagType.Local, false, LogicLeaderboardType.ZaveVodezeTotalScoreLocal)]
    [InlineData(LogicGameMode.ZaveVodeze, TagType.Custom, true, LogicLeaderboardType.ZaveVodezeHighScoreByTag)]
    [InlineData(LogicGameMode.ZaveVodeze, TagType.Custom, false, LogicLeaderboardType.ZaveVodezeTotalScoreByTag)]
    [InlineData(LogicGameMode.Classic1P, TagType.Global, true, LogicLeaderboardType.None)]
    [InlineData(LogicGameMode.BattleArena, (TagType)7, false, LogicLeaderboardType.None)]
    public void The_board_follows_the_irregular_table_of_mode_tag_and_tab(LogicGameMode mode, TagType tag, bool tab1, LogicLeaderboardType expected)
    {
        Assert.Equal(expected, LeaderboardRequest.TypeFor(mode, tag, tab1));
        // For returns null exactly when TypeFor gives None, so a caller must check for null before
        // sending.
        Assert.Equal(expected == LogicLeaderboardType.None, LeaderboardRequest.For(mode, tag, "#abc", tab1) == null);
    }

    [Fact]
    public void A_custom_tag_sends_its_name_without_the_hash_and_the_global_tag_sends_none()
    {
        PlayerLeaderboardsRequest custom = LeaderboardRequest.For(LogicGameMode.BattleArena, TagType.Custom, "#abc", scoreTab1: false)!;
        Assert.Equal((LogicLeaderboardType.BattleArenaTotalTrophiesByTag, "abc"), (custom.Type, custom.Tag));
        // The global tag is passed with a display name on purpose: the request must drop it and
        // carry a null tag.
        PlayerLeaderboardsRequest global = LeaderboardRequest.For(LogicGameMode.ZaveVodeze, TagType.Global, "全球", scoreTab1: true)!;
        Assert.Equal((LogicLeaderboardType.ZaveVodezeHighScoreGlobal, (string?)null), (global.Type, global.Tag));
    }

    [Fact]
    public void Answers_reach_the_listening_screen_through_the_facade_once_per_subscriber_and_the_last_wins()
    {
        GameManager game = _managers.Add<GameManager>();
        UserStateManager state = _managers.Add<UserStateManager>();
        LeaderboardManager boards = game.LeaderboardManager;
        var shown = new List<PlayerLeaderboardsResponse>();
        var tagLists = new List<List<string>>();
        // The delegate is kept in a variable so that the same one is added twice and later taken
        // off once.
        PlayerLeaderboardResponseEvent show = shown.Add;
        boards.OnPlayerLeaderboardResponse += show;
        boards.OnPlayerLeaderboardResponse += show;
        boards.OnPlayerTagsUpdatedResponse += tagLists.Add;

        var first = new PlayerLeaderboardsResponse { Scores = [new PlayerScore { Rank = 1 }] };
        var second = new PlayerLeaderboardsResponse { Scores = [] };
        state.OnLeaderboardsResponseReceived(first);
        state.OnLeaderboardsResponseReceived(second);
        state.OnTagsUpdated(["abc", "fast"]);

        // Two answers give two entries although the handler was added twice; an ordinary event
        // would have called it four times. The entries also keep the order of arrival.
        Assert.Equal([first, second], shown);
        Assert.Equal(["abc", "fast"], Assert.Single(tagLists));

        // A single removal must be enough. If the second subscription had been kept, the next
        // answer would raise the count to 3.
        boards.OnPlayerLeaderboardResponse -= show;
        state.OnLeaderboardsResponseReceived(first); // nobody listens: dropped
        Assert.Equal(2, shown.Count);
        Assert.False(boards.UserClaimedReward);
    }
}
