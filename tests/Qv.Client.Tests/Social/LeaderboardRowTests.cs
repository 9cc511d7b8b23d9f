/*
 * Drives a LeaderboardMenu in a headless host and checks its rows through their public state, with
 * boards passed straight to OnLeaderboardUpdated. The constructor builds and initializes the menu,
 * then each test fills it with ShowBoard or calls Setup on one row, taps with OnClickListener and
 * steps the host so that animations advance. Rows are looked up by slot, meaning their place on
 * the visible page, not by rank. Dispose releases the host after each test.
 */
using Qv.Backend.Protocol;
using Qv.Client.Social.Leaderboards;
using Qv.Engine.Scenes;
using Qv.Engine.Time;
using Qv.Engine.UI;
using Qv.Shared.Config;
using Qv.Shared.Model;

namespace Qv.Client.Tests.Social;

/// <summary>The menu's rows on a board handed in directly: opening, closing, crews and the own row.</summary>
public sealed class LeaderboardRowTests : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so the host and its active scene are
    /// there when the menu is built.
    /// </summary>
    readonly HeadlessHost _host = FreshGame.Host();
    readonly LeaderboardMenu _menu;

    public LeaderboardRowTests()
    {
        SceneObject root = _host.World.ActiveScene.CreateObject("Leaderboards");
        root.AddComponent<Canvas>();
        root.AddComponent<RectLayout>().Stretch();
        _menu = root.AddComponent<LeaderboardMenu>();
        _menu.Initialize();
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The lookup goes by object path and is made anew on each call. It has to find hidden rows
    /// too, since tests read ActiveSelf of a row that has been switched off.
    /// </summary>
    LeaderboardRowView Row(int slot) => _menu.Object.Transform.Find("List/Row" + slot)!.Object.GetComponent<LeaderboardRowView>()!;

    LeaderboardRowView OwnRow => _menu.Object.Transform.Find("OwnEntry")!.Object.GetComponent<LeaderboardRowView>()!;

    /// <summary>
    /// Scores fall as ranks rise: rank 1 has 999 points and the name "p1", rank 2 has 998.
    /// </summary>
    static PlayerScore Score(int rank, LogicPlayerCrewData? crew = null) =>
        new() { Rank = rank, Score = 1000 - rank, PlayerName = "p" + rank, CrewData = crew };

    /// <summary>
    /// Ranks start at 1 and slots at 0, so on the first page slot 0 shows rank 1. Leaving out own
    /// gives a response without a current player's score, which leaves the own row without data.
    /// </summary>
    void ShowBoard(int rows, PlayerScore? own = null) =>
        _menu.OnLeaderboardUpdated(new PlayerLeaderboardsResponse { Scores = [.. Enumerable.Range(1, rows).Select(r => Score(r))], CurrentPlayerScore = own });

    /// <summary>
    /// Y grows upward here: a row pushed down by an opened one has a smaller value.
    /// </summary>
    float Y(int slot) => Row(slot).GetComponent<RectLayout>()!.AnchoredPosition.Y;

    [Fact]
    public void A_row_opens_over_its_animation_pushes_the_rows_below_and_a_second_one_closes_the_first()
    {
        ShowBoard(10);
        float below = Y(1);
        LeaderboardRowView first = Row(0);
        first.OnClickListener();
        Assert.Equal(0, _menu.OpenIndex);
        Assert.True(first.CarStripShown);
        // The list makes room at once; the row itself grows over 0.2 s with a smooth step.
        Assert.Equal(below - first.TargetHeight, Y(1));
        // Three frames land inside the animation, so the height must lie at least 1 away from both
        // its closed and its fully open value.
        _host.StepFrames(3);
        Assert.InRange(first.Height, first.BaseHeight + 1f, first.BaseHeight + first.TargetHeight - 1f);
        _host.StepSeconds(0.3);
        Assert.Equal((int)(first.BaseHeight + first.TargetHeight), (int)first.Height);
        Assert.False(first.IsAnimating);
        // An open row needs the room of a last row: that row waits for the next page.
        Assert.False(Row(LeaderboardMenu.VisibleRows - 1).Object.ActiveSelf);

        // No frame is stepped between this tap and the checks on the first row: it must collapse
        // at once, without a closing animation.
        Row(2).OnClickListener();
        Assert.Equal(2, _menu.OpenIndex);
        Assert.True(first.IsCollapsed);
        Assert.Equal(first.BaseHeight, first.Height);
        Assert.False(first.CarStripShown);

        // Closing the open row gives the room back once its animation ends.
        Row(2).OnClickListener();
        // The row still counts as open while it shrinks; the index turns to -1 only when the
        // animation is over.
        Assert.Equal(2, _menu.OpenIndex);
        _host.StepSeconds(0.3);
        Assert.Equal(-1, _menu.OpenIndex);
        Assert.Equal(below, Y(1));
        Assert.True(Row(LeaderboardMenu.VisibleRows - 1).Object.ActiveSelf);
    }

    [Fact]
    public void An_open_row_paged_away_and_back_is_still_open()
    {
        ShowBoard(20);
        Row(1).OnClickListener();
        _host.StepSeconds(0.3);
        // Scrolling by a whole page gives the same row objects to other entries, so none of them
        // may keep the open state of the entry that left.
        _menu.Scroll(LeaderboardMenu.VisibleRows);
        Assert.All(Enumerable.Range(0, LeaderboardMenu.VisibleRows), slot => Assert.True(Row(slot).IsCollapsed || !Row(slot).Object.ActiveSelf));
        _menu.Scroll(-LeaderboardMenu.VisibleRows);
        Assert.False(Row(1).IsCollapsed);
        // No time passes after scrolling back, so the full height must be restored directly and
        // not animated again.
        Assert.Equal(Row(1).BaseHeight + Row(1).TargetHeight, Row(1).Height);
    }

    [Fact]
    public void A_cleared_own_row_ignores_a_tap_but_an_open_one_without_data_still_closes()
    {
        ShowBoard(3);
        Assert.False(OwnRow.HasData);
        OwnRow.OnClickListener();
        Assert.True(OwnRow.IsCollapsed);

        ShowBoard(3, Score(2));
        Assert.True(OwnRow.HasData);
        OwnRow.OnClickListener();
        _host.StepSeconds(0.3);
        Assert.False(OwnRow.IsCollapsed);
        // Clearing takes the data away but leaves the row open. The tap that follows must still
        // close it, or an empty open row would stay on screen.
        OwnRow.Clear();
        OwnRow.OnClickListener();
        _host.StepSeconds(0.3);
        Assert.True(OwnRow.IsCollapsed);
        Assert.False(OwnRow.CarStripShown);
    }

    [Fact]
    public void A_player_without_a_crew_shows_the_no_crew_mark_and_a_crewed_one_later_the_crew()
    {
        LeaderboardRowView row = Row(0);
        // Setup is called twice on the same row, as happens when rows are reused, so each call
        // must also undo what the previous one showed.
        row.Setup(Score(5), false, LogicGameMode.BattleArena);
        Assert.True(row.NoCrewShown);
        Assert.Equal("", row.CrewShown);
        row.Setup(Score(5, new LogicPlayerCrewData { Name = "Road Kings" }), false, LogicGameMode.BattleArena);
        Assert.False(row.NoCrewShown);
        Assert.Equal("Road Kings", row.CrewShown);
    }

    /// <summary>
    /// Between 10 and 50 the halfway point gives 30. Values of t outside 0 to 1 give the nearer
    /// end: -1 gives 10 and 2 gives 50.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f)]
    [InlineData(0.5f, 30f)]
    [InlineData(1f, 50f)]
    [InlineData(-1f, 10f)]
    [InlineData(2f, 50f)]
    public void The_smooth_step_is_clamped(float t, float expected) =>
        Assert.Equal(expected, LeaderboardRowView.SmoothStep(10f, 50f, t), 3);

    [Theory]
    [InlineData("DE", "")]          // its own flag
    [InlineData("br", "BR")]        // in the table, drawn neutral: its letters tell it apart
    [InlineData("gb-sct", "GB-SCT")]
    [InlineData("xx", "XX")]        // outside the table
    [InlineData(null, "")]          // no country: the plain neutral flag
    public void A_country_without_a_flag_of_its_own_shows_its_letters_on_the_neutral_one(string? country, string letters)
    {
        // The loaded state is static and outlives one test case, so the sprites are loaded only by
        // the first case that needs them.
        if (!FlagSpriteUtility.FlagSpritesLoaded)
            FlagSpriteUtility.LoadFlagSprites();
        LeaderboardRowView row = Row(0);
        row.Setup(new PlayerScore { Rank = 1, Country = country }, false, LogicGameMode.BattleArena);
        Assert.Equal(letters, row.FlagLettersShown);
        Assert.NotNull(row.FlagShown);
    }
}
