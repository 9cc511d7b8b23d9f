/*
 * Runs the profile window, its statistics rows and the text dialogs opened over it against an
 * offline session with its own server. Each test opens the window through Open, acts on it as a
 * button or key would, and steps frames until the change shows. A new name is held by the window
 * and becomes the player's only when the window is left, so the rename tests look at the window,
 * the client's model and the server's model separately. The dialogs are reached through the dialog
 * manager's singleton, which the constructor puts in the active scene together with the input and
 * text managers.
 */
using Qv.Client.App;
using Qv.Client.Social;
using Qv.Client.Tests.App;
using Qv.Client.UI;
using Qv.Engine.Input;
using Qv.Engine.Scenes;
using Qv.Shared.Model;

namespace Qv.Client.Tests.Social;

/// <summary>The profile window on a started offline session: id, statistics, rename and how the window is left.</summary>
public sealed class PlayerProfileTests : IDisposable
{
    readonly OfflineSession _game = new();
    /// <summary>
    /// Serves as both keyboard and clipboard: the input system is built on it, and the copied
    /// player id is read back from it.
    /// </summary>
    readonly HeadlessInputBackend _keys = new();
    /// <summary>
    /// Counts name update events. xUnit makes a new instance for each test, so the count starts at
    /// zero every time.
    /// </summary>
    int _nameEvents;

    public PlayerProfileTests()
    {
        _game.Host.World.AddSystem(InputBindings.CreateInput(_keys, _game.Host.World.Clock));
        Scene scene = _game.Host.World.ActiveScene;
        SingletonBase<InputManager>.Ensure(scene);
        SingletonBase<Qv.Client.Localization.LocalizationManager>.Ensure(scene);
        SingletonBase<QVDialogManager>.Ensure(scene);
        // TextInputDialog only serves to name its assembly here; the component types of that whole
        // assembly are registered.
        ComponentTypes.RegisterAssembly(typeof(TextInputDialog).Assembly);
        QvCommandEvents.OnPlayerNameUpdated += () => _nameEvents++;
    }

    public void Dispose() => _game.Dispose();

    PlayerModel Player => _game.Users.PlayerModel!;

    /// <summary>
    /// Steps one frame before handing the window back, so that tests read it after the world has
    /// run once with it open.
    /// </summary>
    PlayerProfileController Open()
    {
        PlayerProfileController profile = PlayerProfileController.Open(_game.Host.World.ActiveScene);
        _game.Host.StepFrame();
        return profile;
    }

    [Fact]
    public void The_window_shows_the_name_and_the_id_and_copies_the_id_with_its_kind()
    {
        PlayerProfileController profile = Open();

        Assert.Equal(Player.PlayerName ?? "", profile.ShownName);
        Assert.Matches("^ID: [0-9A-Za-z]{10}$", profile.ShownId);
        profile.CopyPlayerId();
        // The shown id carries a four-character prefix, which is cut off before comparing. A
        // window showing "ID: 0123456789" must therefore put the kind, a colon and 0123456789 on
        // the clipboard.
        Assert.Equal(Player.PlayerId.Kind + ":" + profile.ShownId["ID: ".Length..], _keys.Clipboard);
        Assert.Equal(UIBuild.Text("player_id_copied"), profile.ShownNotice);
        // The message window fades in and out within its time, then hides; a second copy shows it again.
        Assert.True(_game.Host.StepUntil(() => profile.ShownNotice == "", 200), "the notice stayed");
        profile.CopyPlayerId();
        // Ten frames are enough for the notice to appear again, and few enough that it has not yet
        // faded out.
        _game.Host.StepFrames(10);
        Assert.Equal(UIBuild.Text("player_id_copied"), profile.ShownNotice);
    }

    [Fact]
    public void A_new_name_is_held_until_the_window_is_left_and_the_back_key_commits_it()
    {
        PlayerProfileController profile = Open();
        profile.OnChangePlayerName("新名字7");
        Assert.True(profile.IsShown);
        Assert.Equal(("新名字7", true), (profile.ShownName, profile.IsDirty));
        // Until the window is left, only the window knows the new name; the player's model must
        // still hold the old one.
        Assert.NotEqual("新名字7", Player.PlayerName);

        InputManager.Instance!.OnEscapeAction();
        // The rename has to travel to the offline server and back, so the session is settled
        // before either model is read.
        _game.Settle();

        Assert.Equal("新名字7", Player.PlayerName);
        // The server's own copy is read as well, because the client's name alone would not show
        // that the rename arrived there.
        Assert.Equal("新名字7", _game.Manager.OfflineServer!.PlayerModel!.PlayerName);
        Assert.Equal(1, _nameEvents);
        Assert.False(PlayerProfileController.IsActive);
    }

    [Fact]
    public void Discarding_keeps_the_old_name()
    {
        string? before = Player.PlayerName;
        PlayerProfileController profile = Open();
        profile.OnChangePlayerName("别的名字");
        profile.DiscardChanges();
        _game.Host.StepFrame();
        Assert.Equal((before, 0), (Player.PlayerName, _nameEvents));
    }

    [Fact]
    public void A_rename_answered_after_the_session_is_lost_brings_the_window_back_and_says_why()
    {
        PlayerProfileController profile = Open();
        // Ends the session under the open window, so the name change that follows finds nobody to
        // answer it.
        UserStateManager.Instance!.Dispose();
        _game.Host.StepFrame();

        profile.OnChangePlayerName("新名字");

        Assert.True(profile.IsShown);
        // The window is no longer dirty after the failure, so the name that could not be sent is
        // not held for another try on leaving.
        Assert.False(profile.IsDirty);
        Assert.Equal(UIBuild.Text("no_internet_short"), profile.ShownNotice);
    }

    [Fact]
    public void The_statistics_list_sixteen_rows_in_order_with_bars_only_on_the_collections()
    {
        List<PlayerStatEntry> entries = PlayerStatsView.OwnEntries(Player);

        Assert.Equal(16, entries.Count);
        // Rows 0 to 2 are the collections, with cars first and arenas at index 2; the other tests
        // rely on these positions too.
        Assert.Equal([true, true, true], entries.Take(3).Select(entry => entry.ShowProgressBar));
        Assert.DoesNotContain(entries.Skip(3), entry => entry.ShowProgressBar);
        Assert.Equal(UIBuild.Text("cars_collected_title"), entries[0].StatNameString);
        Assert.Equal(UIBuild.Text("boss_season_high_position_title"), entries[15].StatNameString);
    }

    [Theory]
    [InlineData(-1, "")]
    [InlineData(0, "")]
    [InlineData(1, "1")]
    [InlineData(1234, "1234")]
    public void A_rank_row_shows_a_place_from_one_and_nothing_for_no_rank(int position, string shown)
    {
        // Gives the three ranking stats the same position, then reads rows 11, 12 and 15, which
        // show them. A position of 1 gives "1", while 0 and -1 both mean no rank and give an empty
        // text.
        Player.Stats.BattleArenaBestTeamGlobalPosition = position;
        Player.Stats.BattleArenaTotalTrophiesGlobalPosition = position;
        Player.Stats.BossFightCurrentSeasonGlobalPosition = position;
        List<PlayerStatEntry> entries = PlayerStatsView.OwnEntries(Player);
        Assert.Equal([shown, shown, shown], new[] { entries[11], entries[12], entries[15] }.Select(entry => entry.StatValueString));
    }

    [Fact]
    public void A_new_player_whom_no_board_has_ranked_sees_no_rank_on_the_profile()
    {
        // No stat is set here, unlike in the theory above: the values are those a new player
        // starts with.
        List<PlayerStatEntry> entries = PlayerStatsView.OwnEntries(Player);
        Assert.Equal(UIBuild.Text("battle_arena_total_trophies_title"), entries[12].StatNameString);
        Assert.Equal(["", ""], new[] { entries[11], entries[12] }.Select(entry => entry.StatValueString));
    }

    [Theory]
    [InlineData(3, 5, "3/5    60.0%", 0.6f)]
    [InlineData(1, 3, "1/3    33.3%", 1f / 3f)]
    [InlineData(0, 0, "0/0    0.0%", 0f)]
    public void A_collection_shows_count_total_and_share(int current, int total, string value, float progress)
    {
        // The share is current divided by total, to one decimal in the text: 1 of 3 gives 33.3%. A
        // total of 0 must give a share of 0, not the result of dividing by zero.
        PlayerStatEntry entry = PlayerStatsView.Fraction("cars_collected_title", current, total);
        Assert.Equal(value, entry.StatValueString);
        Assert.Equal(progress, entry.StatProgress, 4);
    }

    [Fact]
    public void A_collection_counts_what_is_owned_against_what_can_be_had_never_past_all_of_it()
    {
        // Arenas handed out at the start are not in any box, yet they are part of the collection.
        string arenas = PlayerStatsView.OwnEntries(Player)[2].StatValueString;
        (int owned, int total) = Qv.Client.Content.ResourceManagerMono.CollectionCount(Qv.Client.Content.ItemType.Level, Player, Qv.Client.Content.ResourceManagerMono.Instance);
        // The lower bound rests on the arenas a new player starts with; with none owned, the check
        // on the share would say little.
        Assert.True(owned > 0 && owned <= total, arenas);
        // The space after the total is part of the check: without it an expected 3/1 would also
        // match a row reading 3/12.
        Assert.StartsWith(owned + "/" + total + " ", arenas);
    }

    [Fact]
    public void A_row_clamps_its_bar_and_hides_it_when_asked()
    {
        var row = _game.Host.World.CreateObject("Row").AddComponent<SimplePlayerStatUIEntry>();
        // A progress of 1.5 must fill the bar to exactly 1, not past its end.
        row.UpdateValue("a", "b", 1.5f, true);
        Assert.Equal((1f, true), (row.BarFill, row.BarShown));
        row.UpdateValue("a", "b", 0.5f, false);
        Assert.False(row.BarShown);
    }

    /// <summary>
    /// Clicks the rename button and returns the dialog once it is the current one. The profile must
    /// hide at once, while the dialog may take up to 600 frames. The short sleep in each frame
    /// gives work on other threads real time to finish.
    /// </summary>
    TextInputDialog OpenRename(PlayerProfileController profile)
    {
        profile.OnChangePlayerNameOnClick();
        Assert.False(profile.IsShown);
        Assert.True(_game.Host.StepUntil(() =>
        {
            Thread.Sleep(1);
            return QVDialogManager.Instance!.GetCurrentDialog() is TextInputDialog;
        }, 600), "the rename dialog");
        return (TextInputDialog)QVDialogManager.Instance!.GetCurrentDialog()!;
    }

    /// <summary>
    /// The first name has 13 characters against a limit of 12, and the empty one falls short of the
    /// minimum of 1. A space or an exclamation mark is refused with a message that takes no number,
    /// hence the null limit.
    /// </summary>
    [Theory]
    [InlineData("一二三四五六七八九十一二三", "player_name_max_limit_msg", "12")]
    [InlineData("", "player_name_min_limit_msg", "1")]
    [InlineData("new name", "player_name_special_characters_msg", null)]
    [InlineData("名字!", "player_name_special_characters_msg", null)]
    public void A_name_the_rules_refuse_keeps_the_dialog_open_with_the_reason(string name, string key, string? limit)
    {
        PlayerProfileController profile = Open();
        TextInputDialog dialog = OpenRename(profile);

        dialog._inputField!.SetText(name);
        dialog.OnSendButtonOnClick();
        _game.Host.StepFrames(3);

        string expected = limit == null ? UIBuild.Text(key)
            : Qv.Client.Localization.LocalizationManager.Instance!.GetFormattedString(key, limit, false);
        Assert.Equal(expected, dialog.ShownError);
        Assert.Same(dialog, QVDialogManager.Instance!.GetCurrentDialog());
        // The refused name must not have reached the profile, or leaving the window would commit
        // it.
        Assert.False(profile.IsDirty);
    }

    [Fact]
    public void Cancelling_the_rename_shows_the_profile_again_unchanged()
    {
        PlayerProfileController profile = Open();
        string name = profile.ShownName;
        TextInputDialog dialog = OpenRename(profile);
        // The dialog starts out with the name the profile shows, not with an empty field.
        Assert.Equal(name, dialog._inputField!.GetText());

        dialog.OnCloseButtonOnClick();

        Assert.True(profile.IsShown);
        Assert.Equal((name, false), (profile.ShownName, profile.IsDirty));
    }

    [Fact]
    public void An_invalid_promo_code_is_refused_in_the_dialog_which_stays_and_a_valid_one_closes_it()
    {
        // Put straight into the server's store, so GOOD1 is known there while NOSUCHCODE is not.
        // The time given lies one day after the session's start.
        _game.Server.Store.SavePromoCode(new Qv.Server.StoredPromoCode("GOOD1", ["reward_coins_small"], 5,
            (OfflineSession.Start + Qv.Shared.Values.MetaDuration.FromDays(1)).MillisecondsSinceEpoch));
        // A concurrent queue lets the listener add a result from any thread while the test polls
        // for it.
        var results = new System.Collections.Concurrent.ConcurrentQueue<Qv.Backend.Protocol.PromoCodeResultCode>();
        // The code dialog the assembled game registers.
        Qv.Client.Services.PromoCodeDialogs.Current = new Qv.Client.Screens.PromoCodeDialogsOfGame();
        Assert.True(Qv.Client.Services.JadeportPromoCodes.ShowDefaultPromoCodeDialog(new Qv.Client.Services.PromoCodeListener(r => results.Enqueue(r.ResultCode))));
        Assert.True(_game.Host.StepUntil(() => QVDialogManager.Instance!.GetCurrentDialog() is TextInputDialog, 600), "the code dialog");
        var dialog = (TextInputDialog)QVDialogManager.Instance!.GetCurrentDialog()!;
        Assert.Equal(UIBuild.Text("promo_code_placeholder"), dialog._inputField!.tmpInputField!.Placeholder!.Text);

        dialog._inputField.SetText("NOSUCHCODE");
        dialog.OnSendButtonOnClick();
        Assert.True(_game.Host.StepUntil(() => { Thread.Sleep(1); return !results.IsEmpty; }, 3000), "the server's answer");
        // The result reaches the listener first; two more frames let the dialog show its error
        // before it is read.
        _game.Host.StepFrames(2);
        Assert.Equal(Qv.Backend.Protocol.PromoCodeResultCode.INVALID, Assert.Single(results));
        Assert.Equal(UIBuild.Text("promo_code_result_invalid"), dialog.ShownError);
        Assert.Same(dialog, QVDialogManager.Instance.GetCurrentDialog());

        // Emptied so that the wait below sees only the second answer and Assert.Single does not
        // count the first.
        results.Clear();
        dialog._inputField.SetText("GOOD1");
        dialog.OnSendButtonOnClick();
        Assert.True(_game.Host.StepUntil(() => { Thread.Sleep(1); return !results.IsEmpty; }, 3000), "the server's answer");
        _game.Host.StepFrames(30);
        Assert.Equal(Qv.Backend.Protocol.PromoCodeResultCode.VALID, Assert.Single(results));
        Assert.NotSame(dialog, QVDialogManager.Instance.GetCurrentDialog());
    }
}
