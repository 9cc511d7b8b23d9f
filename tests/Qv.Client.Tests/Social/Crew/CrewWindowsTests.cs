using Qv.Backend.Crew;
using Qv.Backend.Protocol;
using Qv.Client.App;
using Qv.Client.Localization;
using Qv.Client.Social.Crew;
using Qv.Client.Social.Emblems;
using Qv.Client.Tests.App;
using Qv.Client.UI;
using Qv.Engine.Scenes;
using Qv.Shared.Crew;
using Qv.Shared.Model;
using Qv.Shared.Values;

namespace Qv.Client.Tests.Social.Crew;

/// <summary>
/// The crew lobby's windows on a started offline session (the in-process server's crew service),
/// stepped on the host's clock: the popup registry, the form, the code box, the search wait, the
/// invite maker, the member card and the background fight's picks.
/// </summary>
[Collection(nameof(AloneTests))]
public sealed class CrewWindowsTests : IDisposable
{
    readonly OfflineSession _game = new();
    readonly CrewLobbyScene.Windows _lobby;

    public CrewWindowsTests()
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

    GuildClient Client => UserStateManager.Require().GuildClient!;

    static string T(string key) => LocalizationManager.Instance!.GetString(key);

    void Step(float seconds)
    {
        float end = _game.Host.World.Clock.Time + seconds;
        _game.Host.StepUntil(() => _game.Host.World.Clock.Time >= end, 100_000);
    }

    void Until(Func<bool> condition, string what) => CrewTestWorld.Until(_game, condition, what);

    GuildModel FoundCrewOfFive() => CrewTestWorld.FoundCrewOfFive(_game);

    [Fact]
    public void The_back_key_closes_only_the_window_opened_last_and_leaves_the_lobby_with_none_open()
    {
        CrewMenuController controller = _lobby.Controller;
        Until(() => _lobby.Manager.ActiveMenu == CrewMenuID.JoinCrewScreen, "the join screen");
        Assert.Empty(controller.Popups);

        _lobby.JoinMenu.ShowAvailableCrews();
        _lobby.AvailableCrews.OnAddSearchTagsButtonOnClick();
        Assert.Equal([_lobby.AvailableCrews.Object, _lobby.Tags.Object], controller.Popups);
        // A window registering again changes nothing.
        controller.AddPopup(_lobby.AvailableCrews.Object);
        Assert.Equal(2, controller.Popups.Count);

        // Two open: only the later one closes.
        Assert.False(controller.OnBackKey());
        Step(0.5f);
        Assert.False(_lobby.Tags.Object.ActiveSelf);
        Assert.True(_lobby.AvailableCrews.Object.ActiveSelf);
        Assert.Equal([_lobby.AvailableCrews.Object], controller.Popups);

        // One open: it closes and the lobby stays.
        Assert.False(controller.OnBackKey());
        Step(0.5f);
        Assert.False(_lobby.AvailableCrews.Object.ActiveSelf);
        Assert.Empty(controller.Popups);
        Assert.False(controller.LeftLobby);

        // None open: the lobby is left for the menu scene.
        Assert.True(controller.OnBackKey());
        Assert.True(controller.LeftLobby);
    }

    [Fact]
    public void The_form_accepts_names_of_five_to_twenty_characters_and_starts_empty()
    {
        CreateCrewForm form = _lobby.Form;
        _lobby.JoinMenu.ShowNewCrewEditor();
        Assert.Equal(CreateCrewForm.CrewFormMode.Create, form.Mode);
        Assert.Equal("", form.CrewName);
        Assert.False(form.CanAccept);
        Assert.Equal(0, form.JoinTypeSelection.SelectedIndex);
        Assert.Equal(0, form.TrophySelection.SelectedIndex);
        Assert.Empty(form.Tags);
        Assert.Equal(new Qv.Shared.Model.LogicEmblemData(), form.Emblem);

        foreach ((string name, bool allowed) in new[] { ("四个字符", false), ("五个字符啊", true), (new string('车', 20), true), (new string('车', 21), false) })
        {
            form.OnChangeCrewName(name);
            Assert.True(form.CanAccept == allowed, name);
        }

        form.OnCloseSearchTagEditor([GuildSearchTag.EveryoneWelcome, GuildSearchTag.Chill]);
        Assert.Equal("#" + T("everyonewelcome_tag") + "\n#" + T("chill_tag"), form.TagsText);
        form.TrophySelection.Set(3);
        form.JoinTypeSelection.Next();
        Assert.True(form.TryCreateGuildCreationParams(out GuildCreationRequestParams parameters));
        Assert.Equal((GuildJoinType.InviteOnly, 2500), (parameters.JoinType, parameters.TrophyRequirement));
        Assert.Equal([GuildSearchTag.EveryoneWelcome, GuildSearchTag.Chill], parameters.SearchTags);
    }

    [Fact]
    public void The_quick_emblem_form_opens_from_both_modes_of_the_crew_form_and_only_accept_changes_its_emblem()
    {
        SingletonBase<Qv.Client.Content.ResourceManagerMono>.Ensure(_game.Host.World.ActiveScene);
        CreateCrewForm form = _lobby.Form;
        EditCrewEmblemForm quick = form._editEmblemForm!;
        var chosen = new LogicEmblemData { BackgroundColor = 2, Pattern = 4, PatternColor = 7, Illustration = 3, Frame = 2 };

        // Create mode: the button under the emblem opens the form on the emblem shown, a picture per part of each layer.
        _lobby.JoinMenu.ShowNewCrewEditor();
        form.OnEmblemFormConfirmed(new LogicEmblemData { BackgroundColor = 1, Pattern = 1, PatternColor = 1, Illustration = 1, Frame = 1 });
        ClickChild(form.Object, "QuickEmblem");
        Assert.True(quick.Object.ActiveInHierarchy);
        Assert.Equal([8, 5, 8, 5, 3], quick.Layers.Select(layer => layer.OptionCount));
        Assert.All(quick.Layers, layer => Assert.NotNull(layer.GetSelectedOption()));
        // The pictures are the emblem's own parts: the colour layers' swatches carry the colours the emblem paints.
        EmblemAssetsScriptable art = EmblemAssetsScriptable.CreateDefault();
        Qv.Client.Content.ResourceManagerMono registry = Qv.Client.Content.ResourceManagerMono.Require();
        Assert.Equal(art.GetBackgroundColors(), registry.GetCrewEmblemSprites(0).Select(picture => picture.Fill));
        Assert.Equal(art.GetPatternColors(), registry.GetCrewEmblemSprites(2).Select(picture => picture.Fill));
        Assert.Equal(new LogicEmblemData { BackgroundColor = 1, Pattern = 1, PatternColor = 1, Illustration = 1, Frame = 1 }, quick.GetCurrentSelection());
        Assert.Contains(quick.Object, _lobby.Controller.Popups);

        // Stepping a selector repaints the form's own emblem at once; closing keeps the crew form's emblem.
        quick.Layers[1].Next();
        Assert.Equal(2, quick.FullEmblem!.GetLayerCurrentIndex(EmblemLayerTag.Pattern));
        ClickChild(quick.Object, "Close");
        Assert.False(quick.Object.ActiveSelf);
        Assert.Equal(1, form.Emblem.Pattern);

        // The back key is a close too.
        form.OpenEditEmblemForm();
        quick.Layers[0].Previous();
        Assert.False(_lobby.Controller.OnBackKey());
        Assert.False(quick.Object.ActiveSelf);
        Assert.Equal(1, form.Emblem.BackgroundColor);

        // Accept hands every layer back; the crew form shows it and sends it.
        form.OpenEditEmblemForm();
        Assert.Equal(1, quick.GetCurrentSelection().Pattern);
        SelectAll(quick, chosen);
        ClickChild(quick.Object, "Accept");
        Assert.False(quick.Object.ActiveSelf);
        Assert.Equal(chosen, form.Emblem);
        Assert.Equal(chosen, form._emblem!.GetEmblemData());
        form.OnChangeCrewName("极速先锋队");
        Assert.True(form.TryCreateGuildCreationParams(out GuildCreationRequestParams parameters));
        Assert.Equal(chosen, parameters.Emblem);

        // Edit mode: the form starts from the crew's emblem, and an accepted change reaches the crew with the save.
        form.CloseCreateCrewForm();
        FoundCrewOfFive();
        _lobby.OwnDetails.OpenCrewDetailsView();
        _lobby.OwnDetails.OnEditCrewDetailsButtonOnClick();
        Assert.Equal(CreateCrewForm.CrewFormMode.Edit, form.Mode);
        LogicEmblemData before = Client.GuildContext!.CommittedModel.Emblem ?? new LogicEmblemData();
        ClickChild(form.Object, "QuickEmblem");
        Assert.Equal(before, quick.GetCurrentSelection());
        SelectAll(quick, chosen);
        quick.Confirm();
        Assert.Equal(chosen, form.Emblem);
        form.OnAcceptButtonOnClick();
        Until(() => !form.Object.ActiveSelf, "the save confirmed");
        Assert.Equal(chosen, Client.GuildContext!.CommittedModel.Emblem);
    }

    static void SelectAll(EditCrewEmblemForm quick, LogicEmblemData emblem)
    {
        int[] wanted = [emblem.BackgroundColor, emblem.Pattern, emblem.PatternColor, emblem.Illustration, emblem.Frame];
        // Through the arrows, as a player steps them.
        for (int i = 0; i < wanted.Length; i++)
        {
            while (quick.Layers[i].SelectedIndex != wanted[i])
                quick.Layers[i].Next();
        }
        Assert.Equal(emblem, quick.FullEmblem!.GetEmblemData());
    }

    static void ClickChild(SceneObject root, string name)
    {
        var buttons = new List<Qv.Engine.UI.Button>();
        root.GetComponentsInChildren(buttons);
        buttons.First(button => button.Object.Name == name).Click();
    }

    [Fact]
    public void The_code_box_groups_what_is_typed_and_parses_a_full_code()
    {
        AvailableCrewsViewController window = _lobby.AvailableCrews;
        _lobby.JoinMenu.ShowAvailableCrews();
        string code = CrewInviteCodes.Format(CrewInviteCodes.Generate());
        string plain = code.Replace("-", "", StringComparison.Ordinal);

        // Typed one character at a time, as the field reports each change.
        void Type(string text)
        {
            window._codeInputField!.Text = "";
            foreach (char c in text)
                window._codeInputField.Text += c;
        }

        Type(plain[..4]);
        Assert.Equal(plain[..4] + "-", window.CodeText);
        Type(plain[..4] + " " + plain[4..8]);
        Assert.Equal(plain[..4] + "-" + plain[4..8] + "-", window.CodeText);
        Assert.False(window.CanJoinWithInvite);
        // Erasing after a dash takes the dash too, so the text can be emptied.
        window._codeInputField!.Text = plain[..4];
        Assert.Equal(plain[..4], window.CodeText);

        Type(plain);
        Assert.Equal(code, window.CodeText);
        // A well-formed code nobody made: the server knows no invite.
        Until(() => window.CodeResult.Length > 0, "the inspection's answer");
        Assert.Equal(T("invite_code_expired"), window.CodeResult);
        Assert.False(window.CanJoinWithInvite);

        // Pasted whole: parsed at once; a paste that is no code empties the box.
        window._codeInputField.Text = code.ToLowerInvariant();
        Assert.Equal(code, window.CodeText);
        window._codeInputField.Text = "NOT-A-CODE-AT-ALL";
        Assert.Equal("", window.CodeText);
        Assert.Equal(T("invite_code_invalid"), window.CodeResult);
        Assert.Equal(window._invalidCodeColor, window.CodeResultColor);
    }

    // The waiting screen's dots run in real time, so they keep their rhythm while the game is paused.
    [Fact]
    public void The_waiting_screen_steps_its_dots_in_real_time_and_hides_them_when_not_asked()
    {
        LoadingScreenController loading = _lobby.Loading;
        loading.ShowLoadingScreen("等待", showLoadingDots: true);
        _game.Host.World.Clock.TimeScale = 0f;
        var runs = new List<(string Text, int Frames)>();
        for (int frame = 0; frame < 150; frame++)
        {
            _game.Host.StepFrame();
            string text = loading._loadingDots!.Text;
            if (runs.Count > 0 && runs[^1].Text == text)
                runs[^1] = (text, runs[^1].Frames + 1);
            else
                runs.Add((text, 1));
        }
        _game.Host.World.Clock.TimeScale = 1f;

        // A whole cycle: one to four dots, then none; the fourth held three times as long as the others.
        int four = runs.FindIndex(1, r => r.Text == "....");
        Assert.True(four is > 0 and < 6, string.Join(" ", runs));
        Assert.Equal(["....", "", ".", "..", "..."], runs.Skip(four).Take(5).Select(r => r.Text));
        Assert.InRange(runs[four].Frames, 43, 47);
        Assert.InRange(runs[four + 2].Frames, 13, 17);

        loading.ShowLoadingScreen("等待", showLoadingDots: false);
        Assert.False(loading._loadingDots!.Object.ActiveSelf);
    }

    [Fact]
    public void A_search_waits_for_its_own_answer_for_at_least_a_second_and_drops_one_after_ten()
    {
        AvailableCrewsViewController window = _lobby.AvailableCrews;
        _lobby.JoinMenu.ShowAvailableCrews();

        // An empty answer at once: the waiting screen stays just over a second, then the no-match note.
        window.BeginSearch(Task.FromResult(new GuildSearchResponse { Results = [] }));
        Step(0.9f);
        Assert.True(window.IsWaiting);
        Assert.True(_lobby.Loading.IsShown);
        Step(0.3f);
        Assert.False(window.IsWaiting);
        Assert.True(window.NoMatchShown);

        // A second search right after waits for its own answer, not a second.
        var late = new TaskCompletionSource<GuildSearchResponse>();
        window.BeginSearch(late.Task);
        Step(2f);
        Assert.True(window.IsWaiting);
        Step(8.2f);
        Assert.False(window.IsWaiting);
        Assert.True(window.NoMatchShown);
        // Its answer after ten seconds is dropped.
        late.SetResult(new GuildSearchResponse { Results = [new GuildDiscoveryInfo(EntityId.None, "迟到的车队", 1, 15)] });
        Step(0.2f);
        Assert.Empty(window.ResultList.Crews);
        Assert.True(window.NoMatchShown);

        // Pressing twice quickly sends one request: the second press finds the first waiting.
        window._searchInputField!.Text = "车队";
        window.OnSearchButtonOnClick();
        Assert.True(window.IsSearching);
        window.OnSearchButtonOnClick();
        Assert.True(window.IsWaiting);
        Until(() => !window.IsWaiting, "the real search's answer");
    }

    [Fact]
    public void Chosen_tags_show_in_order_and_the_picker_never_holds_more_than_its_slots()
    {
        AvailableCrewsViewController window = _lobby.AvailableCrews;
        window.OnSearchTagsUpdated([]);
        Assert.False(window.TagsRowShown);
        window.OnSearchTagsUpdated([GuildSearchTag.Chill, GuildSearchTag.Dog]);
        Assert.Equal("#" + T("chill_tag") + " #" + T("dog_tag") + " ", window.TagsRowText);

        SearchTagsDialog picker = _lobby.Tags;
        picker.Initialise();
        List<GuildSearchTag>? handedBack = null;
        picker.OpenSearchTagsDialog([GuildSearchTag.Chill], tags => handedBack = tags);
        picker.OpenSearchTagsDialog([GuildSearchTag.Chill], tags => handedBack = tags);
        Assert.Equal(42, picker.TagList.Tags.Count);
        Assert.DoesNotContain((GuildSearchTag)10, picker.TagList.Tags);
        Assert.Equal(picker.TagList.Tags.OrderBy(t => (int)t), picker.TagList.Tags);

        SelectedSearchTagController chosen = picker.TagController;
        GuildSearchTag[] more = [GuildSearchTag.Action, GuildSearchTag.Bling, GuildSearchTag.Casual, GuildSearchTag.Club, GuildSearchTag.Crazy, GuildSearchTag.Easy];
        foreach (GuildSearchTag tag in more)
        {
            chosen.AddSelectedTag(tag);
            Assert.True(chosen.CurrentSelectedTagAmount <= chosen.MaxTagItemCount);
        }
        // Full: each new tag replaced the oldest, and the newest shows last.
        Assert.Equal(SearchTagsDialog.SlotCount, chosen.CurrentSelectedTagAmount);
        Assert.Equal(GuildSearchTag.Easy, chosen.ShownSlots.Last().SearchTag);
        Assert.DoesNotContain(GuildSearchTag.Chill, chosen.GetSelectedTags());
        Assert.Equal(string.Format(System.Globalization.CultureInfo.InvariantCulture, T("selected_tags_label"), 5, 5), chosen.CounterText);
        // A tag already chosen changes nothing, not even the order.
        List<GuildSearchTag> order = [.. chosen.ShownSlots.Select(s => s.SearchTag)];
        chosen.AddSelectedTag(GuildSearchTag.Bling);
        Assert.Equal(order, chosen.ShownSlots.Select(s => s.SearchTag));

        picker.CloseWindow();
        Step(0.5f);
        Assert.Equal(order.OrderBy(t => t), handedBack!.OrderBy(t => t));
    }

    [Theory]
    [InlineData(PlayerInfoViewMode.RoleEdit, GuildMemberRole.Leader, false, GuildMemberRole.MiddleTier, true, true, "demote_label")]
    [InlineData(PlayerInfoViewMode.RoleEdit, GuildMemberRole.Leader, false, GuildMemberRole.LowTier, true, true, "promote_label")]
    [InlineData(PlayerInfoViewMode.RoleEdit, GuildMemberRole.Leader, true, GuildMemberRole.Leader, false, false, null)]
    [InlineData(PlayerInfoViewMode.RoleEdit, GuildMemberRole.MiddleTier, false, GuildMemberRole.LowTier, false, true, null)]
    [InlineData(PlayerInfoViewMode.RoleEdit, GuildMemberRole.MiddleTier, false, GuildMemberRole.MiddleTier, false, false, null)]
    [InlineData(PlayerInfoViewMode.RoleEdit, GuildMemberRole.MiddleTier, false, GuildMemberRole.Leader, false, false, null)]
    [InlineData(PlayerInfoViewMode.RoleEdit, GuildMemberRole.LowTier, false, GuildMemberRole.LowTier, false, false, null)]
    [InlineData(PlayerInfoViewMode.RoleEdit, GuildMemberRole.LowTier, false, GuildMemberRole.Leader, false, false, null)]
    [InlineData(PlayerInfoViewMode.View, GuildMemberRole.Leader, false, GuildMemberRole.LowTier, false, false, null)]
    public void The_role_buttons_follow_the_viewer_and_the_member(PlayerInfoViewMode mode, GuildMemberRole viewer, bool self, GuildMemberRole shown,
        bool promote, bool kick, string? label)
    {
        Assert.Equal((promote, kick, label), PlayerInfoController.RoleButtons(mode, viewer, self, shown));
        // A viewer outside the crew leaves the buttons as they were.
        Assert.Null(PlayerInfoController.RoleButtons(PlayerInfoViewMode.RoleEdit, null, false, shown));
    }

    [Fact]
    public void A_member_shows_online_hours_away_or_nothing_under_a_minute()
    {
        var now = new DateTime(2027, 1, 10, 12, 0, 0, DateTimeKind.Utc);
        var online = new GuildMember { IsOnline = true };
        var hours = new GuildMember { LastOnlineAt = Qv.Shared.Values.MetaTime.FromDateTime(now.AddHours(-3).AddMinutes(-10)) };
        var moment = new GuildMember { LastOnlineAt = Qv.Shared.Values.MetaTime.FromDateTime(now.AddSeconds(-40)) };
        Assert.Equal(T("online_status"), CrewMemberEntry.StatusOf(online, now));
        Assert.Equal("3 " + T("hours"), CrewMemberEntry.StatusOf(hours, now));
        Assert.Equal("", CrewMemberEntry.StatusOf(moment, now));
    }

    [Fact]
    public void A_member_row_reads_the_last_seen_time_against_the_game_s_clock()
    {
        // A pinned game clock (a fixed-clock run's) far from the real time: the row's text follows the game's.
        var pinned = new DateTime(2031, 6, 1, 12, 0, 0, DateTimeKind.Utc);
        OnlineManager.Instance!.Now = () => MetaTime.FromDateTime(pinned);
        Qv.Engine.UI.RectLayout parent = _game.Host.World.ActiveScene.CreateObject("Rows").AddComponent<Qv.Engine.UI.RectLayout>();
        CrewMemberEntry row = CrewMemberEntry.Create(parent, new IntSize(400, 60));
        row.UpdateCrewMemberInfo(new GuildMember { DisplayName = "mate", LastOnlineAt = MetaTime.FromDateTime(pinned.AddHours(-3).AddMinutes(-10)) });
        Assert.Equal("3 " + T("hours"), row.StatusText);
    }

    [Fact]
    public void A_second_invite_code_is_not_shown_as_the_first_while_its_answer_is_missing()
    {
        FoundCrewOfFive();
        CrewInviteEditorController editor = _lobby.Invite;
        editor.OpenCrewInviteEditor();
        // A crew of 12 of 15 offers 1 to 3 uses; this crew of 5 offers 10.
        Assert.Equal(10, editor.UseOptionCount);
        Assert.Equal(7, editor.DayChoice.OptionCount);

        editor.OnCreateInvitationCodeOnClick();
        Assert.Equal(CrewInviteEditorController.InviteView.CodeRequest, editor.ShownView);
        // Even a fast answer keeps the request panel up a second.
        Step(0.5f);
        Assert.Equal(CrewInviteEditorController.InviteView.CodeRequest, editor.ShownView);
        Until(() => editor.ShownView == CrewInviteEditorController.InviteView.CodeResult, "the first code");
        string first = editor.CodeLabel;
        Assert.Matches("^[0-9A-Z]{4}-[0-9A-Z]{4}-[0-9A-Z]{4}$", first);
        Assert.NotNull(CrewInviteCodes.Normalize(first));

        // The second creation's answer never comes: after a second the old code is not offered as new,
        // and after three seconds the result says it failed.
        editor.OnRetryCodeButtonOnClick();
        editor.BeginCreation(new TaskCompletionSource<CrewCreateInviteResponse>().Task);
        Step(1.3f);
        Assert.Equal(CrewInviteEditorController.InviteView.CodeRequest, editor.ShownView);
        Step(2f);
        Assert.Equal(CrewInviteEditorController.InviteView.CodeResult, editor.ShownView);
        Assert.Equal("", editor.CodeLabel);
        Assert.True(editor.ErrorShown);
        Assert.True(editor.RetryShown);
        Assert.False(editor.CopyShown);
    }

    [Fact]
    public void An_edit_that_the_crew_never_confirms_gives_up_after_ten_seconds_and_keeps_the_form()
    {
        FoundCrewOfFive();
        _lobby.OwnDetails.OpenCrewDetailsView();
        Assert.True(_lobby.OwnDetails.EditShown);
        Assert.True(_lobby.OwnDetails.InviteShown);
        _lobby.OwnDetails.OnEditCrewDetailsButtonOnClick();
        CreateCrewForm form = _lobby.Form;
        Assert.Equal(CreateCrewForm.CrewFormMode.Edit, form.Mode);
        Assert.Equal("极速先锋队", form.CrewName);

        // A save the crew confirms at once still keeps the overlay a second, then the form closes.
        form.OnChangeCrewName("极速先锋队二号");
        form.OnAcceptButtonOnClick();
        Assert.True(form.IsUpdating);
        Step(0.6f);
        Assert.True(_lobby.Loading.IsShown);
        Assert.True(form.Object.ActiveSelf);
        Until(() => !form.Object.ActiveSelf, "the form closed after the crew's confirmation");
        Assert.Equal("极速先锋队二号", Client.GuildContext!.CommittedModel.DisplayName);

        // The crew is lost while the form is open: nothing can confirm the save.
        _lobby.OwnDetails.OnEditCrewDetailsButtonOnClick();
        Assert.True(Client.LeaveCrew());
        Until(() => Client.Phase == CrewClientPhase.NoGuild, "the leave");
        Step(0.5f);
        form.OnAcceptButtonOnClick();
        Step(9.5f);
        Assert.True(form.IsUpdating);
        Assert.Equal(T("saving_crew_changes"), _lobby.Loading.ShownText);
        Step(0.7f);
        Assert.False(form.IsUpdating);
        Assert.Equal(T("crew_save_failed"), _lobby.Loading.ShownText);
        Assert.True(form.Object.ActiveSelf);
        Step(1.5f);
        Assert.False(_lobby.Loading.IsShown);
        // Another try is possible.
        form.OnAcceptButtonOnClick();
        Assert.True(form.IsUpdating);
    }

    [Fact]
    public void A_kick_queued_from_the_member_card_raises_the_kick_event_and_the_row_leaves()
    {
        GuildModel crew = FoundCrewOfFive();
        _lobby.Grounds.OpenCrewMembersWindow();
        CrewMembersDynamicList list = _lobby.Members.List;
        Assert.Equal(5, list.Members.Count);
        Assert.Equal(string.Format(System.Globalization.CultureInfo.InvariantCulture, T("members_count_label"), 5, 15), _lobby.Members.CountText);
        GuildMember mate = list.Members.First(m => m.PlayerId != Client.PlayerId);

        var kicked = new List<GuildMember>();
        _lobby.PlayerInfo.OnPlayerKicked += kicked.Add;
        list.OnCrewMemberEntryOnClick(mate);
        Assert.True(_lobby.PlayerInfo.PromoteShown);
        Assert.True(_lobby.PlayerInfo.KickShown);
        Assert.Equal(T("promote_label"), _lobby.PlayerInfo.PromoteLabel);
        _lobby.PlayerInfo.OnPlayerBeingKicked(true);
        Assert.Equal([mate], kicked);
        Assert.Equal(4, list.Members.Count);
        Until(() => Client.GuildContext!.CommittedModel.MemberCount == 4, "the server's kick");
        Assert.False(Client.GuildContext!.CommittedModel.TryGetMember(mate.PlayerId, out _));
        _ = crew;
    }

    [Fact]
    public void The_background_fight_picks_two_fixed_sides_or_never_the_other_sides_car_and_rebuilds_after_a_round()
    {
        SceneObject o = _game.Host.World.ActiveScene.CreateObject("CrewBackground");
        var background = o.AddComponent<CrewBackgroundScene>();

        // Not in a crew: the two default cars, unnamed.
        background.GetCars();
        Assert.Equal(2, background.sceneCars.Length);
        Assert.All(background.MemberNames, name => Assert.Equal("", name));
        for (int i = 0; i < 4; i++)
        {
            background.GetNextCarAndHelmet(1, out int car1, out int helmet1);
            background.GetNextCarAndHelmet(2, out int car2, out _);
            Assert.Equal((0, 0, 1), (car1, helmet1, car2));
        }

        // In a crew of five whose mates drive cars: never the entry the other side shows.
        FoundCrewOfFive();
        background.GetCars();
        Assert.Equal(5, background.sceneCars.Length);
        Assert.Contains(background.MemberNames, name => name.EndsWith("疾风车手", StringComparison.Ordinal));
        int other = -1;
        for (int i = 0; i < 40; i++)
        {
            int side = i % 2 + 1;
            background.GetNextCarAndHelmet(side, out int car, out int helmet);
            Assert.Equal(car, helmet);
            Assert.NotEqual(other, car);
            other = car;
        }

        // A crew whose lists hold no car still shows the two default cars.
        background.sceneCars = [];
        Assert.True(Client.LeaveCrew());
        Until(() => Client.Phase == CrewClientPhase.NoGuild, "the leave");
        background.GetCars();
        Assert.Equal(2, background.sceneCars.Length);
    }
}
