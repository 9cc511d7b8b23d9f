/*
 * Runs the crew leaderboard of a built lobby against an in-process server. The test framework
 * makes a new instance for each test, so each begins with its own session, a player in no crew and
 * a fresh lobby, and Dispose ends that session. The tests drive the board through its button
 * handlers, or hand it scores or an answer directly, and step frames with Until where a result
 * comes later. List rows and the pinned own row are the same component type, so a search for rows
 * has to leave the pinned one out.
 */
using Qv.Backend.Crew;
using Qv.Client.App;
using Qv.Client.Localization;
using Qv.Client.Social.Crew;
using Qv.Client.Social.Crew.Leaderboards;
using Qv.Client.Tests.App;
using Qv.Client.UI;
using Qv.Engine.Scenes;
using Qv.Shared.Crew;
using Qv.Shared.Model;
using Qv.Shared.Values;
using Qv.Client.Composition.Showcase;

namespace Qv.Client.Tests.Social.Crew;

/// <summary>The crew boards in the crew lobby, against the in-process server's boards.</summary>
[Collection(nameof(AloneTests))]
public sealed class CrewBoardTests : IDisposable
{
    readonly OfflineSession _game = new();
    readonly CrewLobbyScene.Windows _lobby;

    /// <summary>
    /// The managers are ensured before the lobby is built, and the wait lets the crew client reach
    /// NoGuild first; its condition tolerates a user state or client that is not there yet. The
    /// last frame gives the new lobby one step before a test touches it.
    /// </summary>
    public CrewBoardTests()
    {
        Scene scene = _game.Host.World.ActiveScene;
        SingletonBase<InputManager>.Ensure(scene);
        SingletonBase<GameManager>.Ensure(scene);
        SingletonBase<LocalizationManager>.Ensure(scene);
        _game.Host.StepUntil(() => UserStateManager.Instance?.GuildClient?.Phase == CrewClientPhase.NoGuild, 3000);
        _lobby = CrewLobbyScene.Build(scene, backgroundFight: false);
        _game.Host.StepFrame();
    }

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Looked up on each use rather than kept in a field; it counts on the constructor's wait
    /// having seen a client.
    /// </summary>
    GuildClient Client => UserStateManager.Require().GuildClient!;

    void Until(Func<bool> condition, string what) => CrewTestWorld.Until(_game, condition, what);

    [Fact]
    public void Without_a_crew_the_board_offers_the_search_and_with_one_pins_the_crew_under_the_list()
    {
        CrewLeaderboardController boards = _lobby.Boards;
        _lobby.JoinMenu.ShowLeaderboards();
        Assert.True(boards.IsFindCrewShown);
        Assert.False(boards.Own.Object.ActiveSelf);
        Assert.Equal(LogicLeaderboardType.CrewPassLevel, boards.ActiveLeaderboard);
        Assert.True(boards.IsSeasonShown);
        Assert.True(boards.IsTabLit(LogicLeaderboardType.CrewPassLevel));
        Assert.False(boards.IsTabLit(LogicLeaderboardType.CrewTotalTrophies));
        boards.ShowAvailableCrews();
        Assert.True(_lobby.AvailableCrews.Object.ActiveSelf);
        boards.Close();

        CrewTestWorld.FoundCrewOfFive(_game);
        // The board must be seen closed before the grounds open it again, so the later checks look
        // at a new showing.
        Until(() => boards.Object.ActiveSelf == false, "the board closed");

        _lobby.Grounds.OpenLeaderboards();
        boards.OnTotalTrophiesLeaderboardButtonClicked();
        // An own crew without a score has rank 0, so a rank above 0 together with a filled list
        // shows that the answer has arrived.
        Until(() => boards.Own.Score is { Rank: > 0 } && boards.List.Shown.Any(), "the trophy board");
        Assert.False(boards.IsFindCrewShown);
        Assert.False(boards.IsSeasonShown);
        // The lit button follows the board shown.
        Assert.True(boards.IsTabLit(LogicLeaderboardType.CrewTotalTrophies));
        Assert.False(boards.IsTabLit(LogicLeaderboardType.CrewPassLevel));
        Assert.Equal(Client.GuildContext!.CommittedModel.GuildId, boards.Own.Score!.GuildId);
        Assert.True(boards.Own.IsCurrentCrew);
        Assert.Contains(boards.List.Shown, s => s.GuildId == boards.Own.Score.GuildId);
    }

    [Fact]
    public void The_board_showcase_outwaits_a_founding_begun_before_it_then_founds_the_others_and_its_own_crew()
    {
        // A founding still on its way when the showcase starts, as a slow earlier run leaves it: the
        // player lands in a crew the showcase did not found.
        Task<bool> founding = Client.CreateCrew(new GuildCreationRequestParams { DisplayName = "先来的车队", Description = "", SearchTags = [GuildSearchTag.Friends] });
        var driver = _game.Host.World.ActiveScene.CreateObject("CrewShowcaseDriver").AddComponent<CrewLobbyShowcaseDriver>();
        // No frame is stepped before the wait below, so the driver has both its scene and its
        // lobby when frames run.
        driver.Scene = CrewLobbyShowcase.LeaderboardScene;
        driver.Lobby = _lobby;

        // Being in an active crew is not enough, since the earlier founding also puts the player
        // in one; the name tells the showcase's own crew apart.
        Until(() => _lobby.Boards.Object.ActiveSelf && Client.IsInActiveCrew && Client.GuildContext!.CommittedModel.DisplayName == CrewLobbyShowcase.OwnCrewName,
            "the own crew's board");

        Assert.True(founding.IsCompletedSuccessfully);
        string[] names = _game.Server.Crews.List().Select(c => c.Name).ToArray();
        // The crew it landed in was left (and, empty, closed) before the showcase founded its own.
        Assert.All(CrewLobbyShowcase.OtherCrews, crew => Assert.Contains(crew, names));
        Assert.DoesNotContain("先来的车队", names);
    }

    [Fact]
    public void Rows_show_medals_for_the_top_three_and_only_the_own_crew_gets_its_backgrounds()
    {
        EntityId own = EntityId.Create(Qv.Backend.Session.EntityKinds.Guild, 7);
        EntityId other = EntityId.Create(Qv.Backend.Session.EntityKinds.Guild, 8);
        // Ranks 1, 2, 2 and 4 cover a tie and a place without a medal. The last number of each
        // score is its member count.
        GuildScore[] scores =
        [
            new GuildScore(EntityId.Create(Qv.Backend.Session.EntityKinds.Guild, 1), 1, 1_234_567, "一号", new LogicEmblemData(), 15),
            new GuildScore(own, 2, 900, "我们", new LogicEmblemData(), 5),
            new GuildScore(other, 2, 900, "同名次", new LogicEmblemData(), 4),
            new GuildScore(EntityId.Create(Qv.Backend.Session.EntityKinds.Guild, 9), 4, 12, "四号", new LogicEmblemData(), 3),
        ];
        var rows = new List<CrewLeaderboardEntry>();
        var list = _lobby.Boards.List;
        // The board is made active first, because the search below skips inactive objects.
        _lobby.Boards.Object.SetActive(true);
        list.Setup(scores, scores[1], LogicLeaderboardType.CrewTotalTrophies);
        list.Initialize();
        list.Refresh();
        Until(() =>
        {
            // Rows from the previous poll are dropped, so the count is for this pass alone; the
            // final pass stays in the list for Row to search.
            rows.Clear();
            _game.Host.World.FindComponents(rows, includeInactive: false);
            return rows.Count(r => r.Score != null && r != _lobby.Boards.Own) == 4;
        }, "four rows");
        // The pinned row can carry the own crew's name as well, so it is left out; Single then
        // fails on a missing or doubled name.
        CrewLeaderboardEntry Row(string name) => rows.Single(r => r.Score?.CrewName == name && r != _lobby.Boards.Own);

        // (name, medal index or -1, rank text, background index, own)
        foreach ((string name, int medal, string rank, int background, bool isOwn) in new[]
        {
            ("一号", 0, "", 0, false), ("我们", 1, "", 1, true), ("同名次", 1, "", 1, false), ("四号", -1, "4", 3, false),
        })
        {
            CrewLeaderboardEntry row = Row(name);
            // A medal replaces the rank number: rank 2 gives medal 1, no text and background 1,
            // while rank 4 gives -1, the text 4 and background 3. The two crews ranked 2 have
            // equal scores too, so neither rank nor score can decide IsCurrentCrew.
            Assert.Equal(medal, row.MedalShown);
            Assert.Equal(rank, row.RankText);
            Assert.Equal(background, row.BackgroundIndex);
            Assert.Equal(isOwn, row.IsCurrentCrew);
        }
        Assert.Equal("1 234 567", Row("一号").ScoreText);
        Assert.Equal(string.Format(LocalizationManager.Instance!.GetString("members_count_label"), 4, 15), Row("同名次").MembersText);

        // A tap opens the crew's details, fetched afresh.
        Row("同名次").OnClick();
        Until(() => _lobby.Details.Object.ActiveSelf, "the crew's details");
    }

    [Fact]
    public void An_answer_without_an_own_crew_leaves_the_own_row_empty()
    {
        CrewLeaderboardEntry own = _lobby.Boards.Own;
        // The answer is handed to the board directly, without the server. A missing own score
        // becomes a score of rank 0 instead of null, and rank 0 is drawn like a place beyond the
        // medals, with background 3, but with its rank text left empty.
        _lobby.Boards.OnLeaderboardUpdated(new Qv.Backend.Protocol.GuildLeaderboardsResponse { Scores = [], CurrentCrewScore = null });
        Assert.Equal(0, own.Score!.Rank);
        Assert.Equal(-1, own.MedalShown);
        Assert.Equal("", own.RankText);
        Assert.Equal(3, own.BackgroundIndex);
        Assert.Equal("0", own.ScoreText);
    }
}
