/*
 * Drives the whole leaderboard menu against an in-process server, from the first board to adding,
 * leaving and sharing tags. The constructor builds the scene and initializes the menu; each test
 * then calls the menu's handlers and reads its state or the views below it. Board answers, tag
 * updates and the word check arrive later, so tests step frames until a condition holds or let the
 * session settle before they look at the player model. The menu keeps tags as typed, while the
 * model stores them in upper case, which is why the two are compared with different texts.
 */
using Qv.Client.App;
using Qv.Client.Social.Leaderboards;
using Qv.Client.Tests.App;
using Qv.Client.UI;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using Qv.Shared.Config;
using Qv.Shared.Model;

namespace Qv.Client.Tests.Social;

/// <summary>The leaderboard menu on a started offline session: the in-process server ranks the player itself.</summary>
public sealed class LeaderboardMenuTests : IDisposable
{
    /// <summary>
    /// The session is created by the field initializer, which runs before the constructor body, so
    /// its world and active scene already exist there.
    /// </summary>
    readonly OfflineSession _game = new();
    readonly LeaderboardMenu _menu;

    /// <summary>
    /// The managers are put into the scene before the menu is added and initialized, because the
    /// menu works with them from its first call on.
    /// </summary>
    public LeaderboardMenuTests()
    {
        Scene scene = _game.Host.World.ActiveScene;
        SingletonBase<Qv.Client.Localization.LocalizationManager>.Ensure(scene);
        SingletonBase<QVDialogManager>.Ensure(scene);
        SingletonBase<GameManager>.Ensure(scene);
        SceneObject root = scene.CreateObject("Leaderboards");
        root.AddComponent<Canvas>();
        root.AddComponent<RectLayout>().Stretch();
        _menu = root.AddComponent<LeaderboardMenu>();
        _menu.Initialize();
    }

    public void Dispose() => _game.Dispose();

    PlayerModel Player => _game.Users.PlayerModel!;

    /// <summary>
    /// Rows are found by object path and asserted non-null, so renaming "List" or "RowN" in the
    /// menu's layout breaks these tests with a null reference.
    /// </summary>
    LeaderboardRowView Row(int index) => _menu.Object.Transform.Find("List/Row" + index)!.Object.GetComponent<LeaderboardRowView>()!;

    LeaderboardRowView OwnRow => _menu.Object.Transform.Find("OwnEntry")!.Object.GetComponent<LeaderboardRowView>()!;

    /// <summary>
    /// The short sleep gives the server's work real time between frames. Waiting for a non-empty
    /// list means this helper would time out on a board that has no players.
    /// </summary>
    void WaitForBoard() => Assert.True(_game.Host.StepUntil(() =>
    {
        Thread.Sleep(1);
        return _menu.Scores.Count > 0;
    }, 3000), "the board's answer");

    [Fact]
    public void The_battle_boards_story_character_stands_beside_it_and_goes_with_the_menu()
    {
        Qv.Client.UI.Characters.CharacterRenderer shown = Assert.IsType<Qv.Client.UI.Characters.CharacterRenderer>(_menu.ShownCharacter);
        Assert.Equal(_menu.FindConfig(LogicGameMode.BattleArena).character, shown.Character);
        Assert.Equal(Qv.Client.UI.Characters.CharacterType.HappyDriver, shown.Character);
        _game.Host.StepFrames(2);
        Assert.NotNull(_menu.Object.Transform.Find("Character")!.Object.GetComponent<UIImage>()!.Sprite);

        _menu.Object.Destroy();
        // The character is checked only after another frame has run, once the destruction of the
        // menu has been carried through.
        _game.Host.StepFrame();
        Assert.True(shown.Object.IsDestroyed);
    }

    // The reward progress writes the score over the next tier on two lines; at its first size they ran onto
    // the bar's top and bottom edges.
    [Fact]
    public void The_progress_bars_two_lines_stand_inside_its_outline()
    {
        UIText text = _menu.Object.Transform.Find("Progress/Text")!.Object.GetComponent<UIText>()!;
        // This guards the measurement below: with a single line the height would be smaller and
        // the test could pass without proving anything about two lines.
        Assert.Contains("\n", text.Text, StringComparison.Ordinal);
        // The label is centred in the bar: its lines reach half their height either side of its offset.
        float bar = _menu.Object.Transform.Find("Progress")!.Object.GetComponent<RectLayout>()!.SizeDelta.Y;
        // The label may be shifted up or down, so its offset counts in full and its height by
        // half. An offset of 2 and a height of 40 reach 22 from the middle, which needs a bar at
        // least 52 high.
        float reach = Math.Abs(text.Object.GetComponent<RectLayout>()!.AnchoredPosition.Y) + text.PreferredSize.Y / 2f;
        // Clear of the bar's 3-unit outline with a little air.
        Assert.True(reach <= bar / 2f - 4f, $"the lines reach {reach} from the middle of a bar {bar} high");
    }

    [Fact]
    public void The_global_board_shows_the_player_ranked_first_in_the_list_and_the_own_row()
    {
        WaitForBoard();

        PlayerScore first = Assert.Single(_menu.Scores);
        Assert.Equal(1, first.Rank);
        Assert.True(Row(0).HasData);
        Assert.True(Row(0).IsCurrentPlayer);
        Assert.True(Row(0).MedalShown);
        Assert.Equal((0, "1"), (Row(0).BackgroundSlot, Row(0).RankShown));
        Assert.False(Row(1).Object.ActiveSelf);
        Assert.True(OwnRow.HasData);
        Assert.Equal(LeaderboardFormat.Score(first.Score), OwnRow.ScoreShown);
    }

    [Fact]
    public void A_score_tab_empties_the_list_until_its_answer_arrives()
    {
        WaitForBoard();
        // No frame is stepped between the click and the next three checks, so they see the emptied
        // state before the new answer can be shown.
        _menu.OnClickScore2Button();
        Assert.Empty(_menu.Scores);
        Assert.False(OwnRow.HasData);
        Assert.Equal("-", OwnRow.ScoreShown);
        WaitForBoard();
        Assert.True(OwnRow.HasData);
    }

    [Fact]
    public void An_added_tag_is_committed_selected_and_its_board_lists_the_follower()
    {
        WaitForBoard();
        // The listener is added before the tag, so no answer is missed. The menu's own list cannot
        // be waited on here, because it already holds the global board's scores.
        var answers = new List<Qv.Backend.Protocol.PlayerLeaderboardsResponse>();
        GameManager.Require().LeaderboardManager.OnPlayerLeaderboardResponse += answers.Add;
        Assert.True(_menu.AddTag("fast"));
        _game.Settle();

        Assert.Equal(["FAST"], Player.LeaderboardModel.Tags);
        Assert.Equal((TagType.Custom, "fast"), (_menu.SelectedTag, _menu.SelectedTagName));
        Assert.True(_game.Host.StepUntil(() =>
        {
            Thread.Sleep(1);
            return answers.Count > 0;
        }, 3000), "the tag board's answer");
        // The tag was saved with the model before the board was asked for, so the follower is on it.
        Assert.Equal(1, Assert.Single(answers[^1].Scores!).Rank);
        // The menu shows the very list of the last answer, not an earlier board that happens to
        // look alike.
        Assert.Same(answers[^1].Scores, _menu.Scores);
    }

    [Fact]
    public void Tags_stop_at_three_refuse_exact_duplicates_and_leaving_the_selected_one_returns_to_global()
    {
        // Duplicates are compared case-sensitively: "Abc" is accepted beside "abc", and only the
        // second "abc" is refused. "four" is refused for the count alone, and the add button is
        // dimmed while three tags are held.
        Assert.True(_menu.AddTag("abc"));
        Assert.True(_menu.AddTag("Abc"));
        Assert.False(_menu.AddTag("abc"));
        Assert.True(_menu.AddTag("xyz"));
        Assert.False(_menu.AddTag("four"));
        Assert.Equal(["abc", "Abc", "xyz"], _menu.Tags);
        Assert.Equal(0.6f, _menu.AddButtonAlpha);
        // The last added tag is selected once the server has announced the new list.
        Assert.True(_game.Host.StepUntil(() =>
        {
            Thread.Sleep(1);
            return _menu.SelectedTagName == "xyz";
        }, 3000), "the tags-updated notification");

        // RemoveTag acts at once; the question to the player comes only on the path through
        // OnLeaveTagPressed.
        _menu.RemoveTag("xyz");
        Assert.Equal((TagType.Global, (string?)null), (_menu.SelectedTag, _menu.SelectedTagName));
        Assert.Equal(1f, _menu.AddButtonAlpha);
        _game.Settle();
        // The tag action keeps its own normalised (upper-case) form of the list.
        Assert.Equal(["ABC", "ABC"], Player.LeaderboardModel.Tags);
    }

    [Fact]
    public void The_add_field_drops_a_leading_hash_and_shows_an_error_once_per_run_of_bad_input()
    {
        InputField field = _menu.Object.Transform.Find("AddTagDialog/Input")!.Object.GetComponent<InputField>()!;
        // Assigning the text runs the menu's change handling within the same call, so the stripped
        // text can be read straight away without a frame.
        field.Text = "#abc";
        Assert.Equal("abc", field.Text);
        Assert.Null(_menu.TagErrorKey);

        field.Text = "a b";
        Assert.Equal("add_tag_error_text_validation", _menu.TagErrorKey);
        field.Text = "ab";
        Assert.Null(_menu.TagErrorKey);

        // Letters of other scripts would be stripped by the tag action: refused, nothing added.
        _menu.OnAddTagConfirmed("标签");
        Assert.Equal("add_tag_error_text_validation", _menu.TagErrorKey);
        _menu.OnAddTagConfirmed("");
        Assert.Equal("add_tag_error_min_chars", _menu.TagErrorKey);
        _menu.OnAddTagConfirmed("abcdefghijklm");
        Assert.Equal("add_tag_error_char_limit", _menu.TagErrorKey);
        // None of the three refused texts got as far as the tag list.
        Assert.Empty(_menu.Tags);

        // A clean text goes through the word check, then the player confirms it.
        _menu.OnAddTagConfirmed("speed");
        // The word check ends later than the call that starts it. Until the player confirms, the
        // tag exists only in the popup's text and not in the list.
        Assert.True(_game.Host.StepUntil(() =>
        {
            Thread.Sleep(1);
            return !_menu.WordCheckPending;
        }, 3000), "the word check");
        Assert.Null(_menu.TagErrorKey);
        Assert.True(_menu.ConfirmationShown);
        Assert.Contains("#speed", _menu.ConfirmationContent, StringComparison.Ordinal);
        Assert.Empty(_menu.Tags);
        _menu.OnConfirmationConfirmed();
        Assert.False(_menu.ConfirmationShown);
        Assert.Equal(["speed"], _menu.Tags);
    }

    [Fact]
    public void Leaving_a_tag_asks_first_and_a_cancelled_leave_keeps_it()
    {
        Assert.True(_menu.AddTag("abc"));
        _menu.OnLeaveTagPressed("abc");
        Assert.True(_menu.ConfirmationShown);
        Assert.Contains("#abc", _menu.ConfirmationContent, StringComparison.Ordinal);
        // Hiding the popup also drops the action waiting in it, so the confirm call that follows
        // finds nothing to run.
        _menu.HideConfirmationPopup();
        Assert.Equal(["abc"], _menu.Tags);
        // A later opening runs only its own action.
        _menu.OnConfirmationConfirmed();
        Assert.Equal(["abc"], _menu.Tags);

        _menu.OnLeaveTagPressed("abc");
        // The back button closes the open popup first and reports the press as handled; the tag
        // stays.
        Assert.True(_menu.OnClickBackButtonClick());
        Assert.False(_menu.ConfirmationShown);
        Assert.Equal(["abc"], _menu.Tags);
        _menu.OnLeaveTagPressed("abc");
        _menu.OnConfirmationConfirmed();
        Assert.Empty(_menu.Tags);
    }

    [Fact]
    public void The_first_tag_marks_the_guide_item_and_a_selected_custom_tag_can_be_shared()
    {
        Assert.True(_menu.AddTagHighlightShown);
        Assert.False(_menu.ShareButtonShown);
        Assert.True(_menu.AddTag("fast"));
        // The mark is kept in the player's tutorial model, and the highlight on the add button
        // goes with it.
        Assert.True(Player.Tutorial.HasSeenGuideItem(LeaderboardMenu.LeaderboardTutorialId));
        Assert.False(_menu.AddTagHighlightShown);

        _menu.SelectTag("fast");
        Assert.True(_menu.ShareButtonShown);
        // An input system with a headless backend is added to the world so that sharing has a
        // clipboard whose text can be read back.
        var input = new Qv.Engine.Input.InputSystem(new Qv.Engine.Input.HeadlessInputBackend(), _game.Host.World.Clock, [], []);
        _game.Host.World.AddSystem(input);
        _menu.OnShareButtonPressed();
        Assert.Equal("#fast", input.ClipboardText);
        // Null selects no custom tag, so there is nothing to share and the button goes.
        _menu.SelectTag(null);
        Assert.False(_menu.ShareButtonShown);
    }
}
