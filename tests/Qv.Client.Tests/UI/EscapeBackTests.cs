/*
 * Plays the menu client headless and checks where the back key leads. Lobby brings a player to the
 * arcade lobby, Open moves on to a menu and Escape presses the key; the tests then read the
 * current menu, the depth of the menu stack, the dialogs on show and whether the quit popup came
 * up. Menu changes run over many frames, so a test has to wait until no transition is in progress
 * before it presses a key or judges the result. Menus and Dialogs supply the case tables.
 */
using Qv.Client.App;
using Qv.Client.App.Missions;
using Qv.Client.Modes.Classic;
using Qv.Client.Tests.Modes;
using Qv.Client.UI;
using Qv.Engine.Input;
using Qv.Shared.Actions;
using Qv.Shared.Config;
using Qv.Client.Screens;
using Qv.Client.Screens.Classic;

namespace Qv.Client.Tests.UI;

/// <summary>Escape goes back exactly one screen, from every menu and window a player past the first battle reaches.</summary>
public sealed class EscapeBackTests
{
    // A player past the first battle: with the menu steps done, or with one still running (its dim
    // cleared away), Escape answers the same.
    static ClassicWorld Lobby(bool stepRunning = false)
    {
        var world = new ClassicWorld();
        // The tutorial state is settled before the menu scene loads, so the lobby comes up with it
        // already in force.
        if (stepRunning)
            UserStateManager.Require().ExecuteAction(new LogicSetTutorialAction(Qv.Shared.Model.LogicTutorialStep.ChangeCar, 0));
        else
            UserStateManager.Require().ExecuteAction(new LogicEndTutorialAction());
        // The offline tutorial and the guide item are marked as done before loading as well, so
        // that neither is still pending when the lobby opens.
        world.Store.SetInt(ArcadeMenu.OfflineTutorialKey, 1);
        UserStateManager.Require().ExecuteAction(new LogicMarkGuideItemSeenAction(ArcadeMenu.Info2PGuideItem));
        world.World.LoadScene(MenuScene.Name);
        // The property pattern is simply false while Instance is null, so polling can begin before
        // the handler exists. The caller owns the returned world and must dispose it.
        Assert.True(world.StepUntilLoaded(() => AsyncMenuHandler.Instance is { IsTransitionInProgress: false, CurrentMenu: ArcadeMenu }), "no lobby");
        return world;
    }

    /// <summary>
    /// Opens a menu on top of the current one and returns only when the transition is over, the
    /// menu is current and no dialog covers it; a dialog left open would take the next Escape in
    /// the menu's place. The last five frames let the screen settle.
    /// </summary>
    static void Open(ClassicWorld world, LogicMenuType menu)
    {
        AsyncMenuHandler.Instance!.OpenMenu(menu, null);
        Assert.True(world.StepUntilLoaded(() => AsyncMenuHandler.Instance is { IsTransitionInProgress: false } handler && handler.CurrentMenuType == menu
            && QVDialogManager.Instance?.GetCurrentDialog() is null), $"{menu} did not open");
        world.Host.StepFrames(5);
    }

    /// <summary>
    /// The key is down for one frame, and one more frame lets the screens react. A change of menu
    /// takes longer than that, so callers wait for it themselves.
    /// </summary>
    static void Escape(ClassicWorld world)
    {
        world.PressForOneFrame(Key.Escape);
        world.Host.StepFrame();
    }

    /// <summary>
    /// Builds the path from the topmost parent down by recursion; it serves only to make a failure
    /// message readable.
    /// </summary>
    static string PathOf(Qv.Engine.Scenes.SceneObject o) => o.Transform.Parent is { } parent ? PathOf(parent.Object) + "/" + o.Name : o.Name;

    /// <summary>
    /// True only while the current popup's object is the quit popup; a missing handler or popup
    /// counts as not asked.
    /// </summary>
    static bool QuitAsked => MenuHandler.Instance?.CurrentPopup?.Object is { Name: "QuitGamePopup" };

    // (the menu the screen is opened from, the screen, whether a menu step still runs): every menu with a template.
    public static TheoryData<LogicMenuType, LogicMenuType, bool> Menus()
    {
        // Eleven pairs, each with and without a running menu step, make 22 rows. Collection is
        // opened from both lobbies, which shows that Escape returns to the opener and not to one
        // fixed lobby.
        var data = new TheoryData<LogicMenuType, LogicMenuType, bool>();
        foreach (bool running in new[] { false, true })
        {
            data.Add(LogicMenuType.Arcade, LogicMenuType.ModeSelection, running);
            data.Add(LogicMenuType.Arcade, LogicMenuType.Collection, running);
            data.Add(LogicMenuType.BattleArena, LogicMenuType.Collection, running);
            data.Add(LogicMenuType.BattleArena, LogicMenuType.CarUpgrade, running);
            data.Add(LogicMenuType.BattleArena, LogicMenuType.Leaderboards, running);
            data.Add(LogicMenuType.BattleArena, LogicMenuType.TrophyRoad, running);
            data.Add(LogicMenuType.Arcade, LogicMenuType.Settings, running);
            data.Add(LogicMenuType.Arcade, LogicMenuType.Statistics, running);
            data.Add(LogicMenuType.Arcade, LogicMenuType.ProgressiveAds, running);
            data.Add(LogicMenuType.Arcade, LogicMenuType.LegacyInventory, running);
            data.Add(LogicMenuType.Arcade, LogicMenuType.Missions, running);
        }
        return data;
    }

    [Fact]
    public void The_table_holds_every_menu_that_has_a_template()
    {
        // The saga map's menu lives in its own scene, whose back key the desktop's scene table covers.
        var listed = Menus().Select(row => (LogicMenuType)row[1]).Concat([LogicMenuType.Arcade, LogicMenuType.BattleArena, LogicMenuType.BossHunt, LogicMenuType.LegacyCarSelection, LogicMenuType.SagaMap, LogicMenuType.MissionCards, LogicMenuType.Calendar])
            // The rift lobby needs a running event; its back is tested with one in RiftLobbyTests.
            .Append(LogicMenuType.ZaveVodeze).ToHashSet();
        string folder = Path.Combine(AppContext.BaseDirectory, "content", "Assets", "Menus");
        // Each file name must be a LogicMenuType name, because Enum.Parse throws on any other and
        // so fails the test.
        var templates = Directory.EnumerateFiles(folder, "*.json").Select(f => Enum.Parse<LogicMenuType>(Path.GetFileNameWithoutExtension(f))).ToHashSet();
        // Assert.Subset takes the larger set first: every template must be listed, while a listed
        // menu may lack one. Adding a menu template therefore means adding a row to Menus or an
        // exemption above.
        Assert.Subset(listed, templates);
    }

    [Theory]
    [MemberData(nameof(Menus))]
    public void Escape_on_a_menu_goes_back_to_the_one_it_was_opened_from(LogicMenuType from, LogicMenuType menu, bool stepRunning)
    {
        using ClassicWorld world = Lobby(stepRunning);
        // Lobby already ends on the arcade menu, so only another opener has to be opened first.
        if (from != LogicMenuType.Arcade)
            Open(world, from);
        // Measured on the opener, so the test does not depend on how deep the stack is there.
        int depth = AsyncMenuHandler.Instance!.StackSize();
        Open(world, menu);
        // One entry more shows that the menu was put on top of its opener and did not start a new
        // stack.
        Assert.Equal(depth + 1, AsyncMenuHandler.Instance.StackSize());

        Escape(world);
        Assert.True(world.StepUntilLoaded(() => AsyncMenuHandler.Instance is { IsTransitionInProgress: false } handler && handler.CurrentMenuType == from, 600),
            $"Escape on {menu} went to {AsyncMenuHandler.Instance.CurrentMenuType}, not back to {from}");
        // The depth has to match as well as the menu: opening the former menu afresh on top would
        // show the right screen but leave the stack longer.
        Assert.Equal(depth, AsyncMenuHandler.Instance.StackSize());
        Assert.False(QuitAsked);
    }

    [Theory]
    [InlineData(LogicMenuType.Arcade)]
    [InlineData(LogicMenuType.BattleArena)]
    public void Escape_on_a_lobby_asks_to_quit(LogicMenuType lobby)
    {
        using ClassicWorld world = Lobby();
        if (lobby != LogicMenuType.Arcade)
            Open(world, lobby);
        Escape(world);
        world.Host.StepFrames(3);
        // The popup has to come up while the lobby stays the current menu beneath it.
        Assert.True(QuitAsked);
        Assert.Equal(lobby, AsyncMenuHandler.Instance!.CurrentMenuType);
    }

    // The hunt's lobby stands alone (the menu stack starts again there): its back road leads to the mode select.
    [Fact]
    public void Escape_on_the_boss_hunt_lobby_goes_to_the_mode_select()
    {
        using ClassicWorld world = Lobby();
        // The hunt's first-visit guides would take the press first.
        UserStateManager.Require().ExecuteAction(new LogicMarkGuideItemSeenAction(Qv.Client.Screens.Raid.RaidBossMenu.TutorialGuide1));
        UserStateManager.Require().ExecuteAction(new LogicMarkGuideItemSeenAction(Qv.Client.Screens.Raid.RaidBossMenu.TutorialGuide2));
        Open(world, LogicMenuType.BossHunt);
        Escape(world);
        // The player never opened the mode select here, so this destination cannot come from the
        // menus visited before.
        Assert.True(world.StepUntilLoaded(() => AsyncMenuHandler.Instance is { IsTransitionInProgress: false, CurrentMenuType: LogicMenuType.ModeSelection }, 600), "the mode select");
        Assert.False(QuitAsked);
    }

    [Fact]
    public void Escape_asks_to_quit_on_a_lobby_a_tutorial_step_opened_before_the_menu_scene_started()
    {
        using ClassicWorld world = Lobby();
        // As a menu step does when the menu scene comes back: it enters its lobby before the scene's first frame.
        world.World.LoadScene(MenuScene.Name);
        // No frame may be stepped between loading the scene and this call, or the scene would
        // start first and the case would be lost. The lobby has to survive that start, which the
        // wait below checks.
        AsyncMenuHandler.Instance!.OpenMenu(LogicMenuType.BattleArena, null);
        Assert.True(world.StepUntilLoaded(() => AsyncMenuHandler.Instance is { IsTransitionInProgress: false, CurrentMenuType: LogicMenuType.BattleArena }
            && QVDialogManager.Instance?.GetCurrentDialog() is null, 600), "no arena lobby");
        world.Host.StepFrames(5);

        Escape(world);
        world.Host.StepFrames(3);
        Assert.True(QuitAsked);
        // Checks that asking to quit has not also moved the player off the arena lobby.
        Assert.Equal(LogicMenuType.BattleArena, AsyncMenuHandler.Instance!.CurrentMenuType);
    }

    [Fact]
    public void Back_from_the_mission_cards_is_the_stadium_menu_and_back_from_there_the_lobby()
    {
        using ClassicWorld world = Lobby();
        // The mission pools are set up before the menu that enters one of them is opened.
        PlayerDataManager.Require().SetupMissionPools();
        Open(world, LogicMenuType.Missions);
        ((Qv.Client.Screens.Missions.MissionPoolMenu)AsyncMenuHandler.Instance!.CurrentMenu!).EnterSelectedMissionPool();
        Assert.True(world.StepUntilLoaded(() => AsyncMenuHandler.Instance is { IsTransitionInProgress: false, CurrentMenuType: LogicMenuType.MissionCards }, 600), "no mission cards");
        // The cards are a lobby: the only entry of the stack.
        Assert.Equal(1, AsyncMenuHandler.Instance.StackSize());

        Escape(world);
        // With a single entry on the stack there was nothing to pop, so the way back to the
        // stadium menu has to be chosen by the cards' screen.
        Assert.True(world.StepUntilLoaded(() => AsyncMenuHandler.Instance is { IsTransitionInProgress: false, CurrentMenuType: LogicMenuType.Missions }, 600), "the stadium menu");
        Escape(world);
        // The expected lobby is asked for and not written down, since it depends on the player's
        // preferred main menu.
        LogicMenuType lobby = GameManager.Require().GetPreferredMainMenu();
        Assert.True(world.StepUntilLoaded(() => AsyncMenuHandler.Instance is { IsTransitionInProgress: false } handler && handler.CurrentMenuType == lobby, 600), "the lobby");
        Assert.False(QuitAsked);
    }

    // A mode chosen on the mode select is left back to the mode select, by Escape and by 返回 alike
    // (its screens once asked to quit, or went to the arcade lobby), and the mode select's own back then
    // leads to the lobby it was opened from.
    [Theory]
    [InlineData(LogicGameMode.KOTH, LogicMenuType.LegacyCarSelection, false)]
    [InlineData(LogicGameMode.KOTH, LogicMenuType.LegacyCarSelection, true)]
    [InlineData(LogicGameMode.Missions, LogicMenuType.MissionCards, false)]
    [InlineData(LogicGameMode.Missions, LogicMenuType.MissionCards, true)]
    [InlineData(LogicGameMode.Calendar, LogicMenuType.Calendar, false)]
    [InlineData(LogicGameMode.SagaMap, LogicMenuType.SagaMap, false)]
    [InlineData(LogicGameMode.SagaMap, LogicMenuType.SagaMap, true)]
    public void Leaving_a_mode_chosen_on_the_mode_select_goes_back_to_the_mode_select(LogicGameMode mode, LogicMenuType screen, bool backButton)
    {
        using ClassicWorld world = Lobby();
        PlayerDataManager.Require().SetupMissionPools();
        Open(world, LogicMenuType.ModeSelection);
        // Goes through the same static call for every mode, on top of the mode select opened
        // above.
        Qv.Client.Garage.GameModeContainer.OpenModeLobby(mode);
        // The road trip is ready only when its map has placed nodes and the menu handler has
        // settled too. The other modes need only the handler, and Missions first lands on the
        // stadium menu, not on the cards.
        if (mode == LogicGameMode.SagaMap)
            world.WaitUntilLoaded(() => world.World.FindComponent<Qv.Client.Screens.Saga.SagaMap>() is { placedNodes.Count: > 0 }
                && AsyncMenuHandler.Instance is { IsTransitionInProgress: false, CurrentMenuType: LogicMenuType.SagaMap }, "the road-trip map");
        else
            world.WaitUntilLoaded(() => AsyncMenuHandler.Instance is { IsTransitionInProgress: false } handler
                && handler.CurrentMenuType == (mode == LogicGameMode.Missions ? LogicMenuType.Missions : screen), $"{mode}'s menu");
        // In the Missions rows the screen finally left is the stadium menu, after this detour. The
        // row's MissionCards value is then used only in the failure message.
        if (mode == LogicGameMode.Missions)
        {
            // Into a stadium's cards and back out: the stadium menu has only the cards under it then.
            ((Qv.Client.Screens.Missions.MissionPoolMenu)AsyncMenuHandler.Instance!.CurrentMenu!).EnterSelectedMissionPool();
            world.WaitUntilLoaded(() => AsyncMenuHandler.Instance is { IsTransitionInProgress: false, CurrentMenuType: LogicMenuType.MissionCards }, "the mission cards");
            Escape(world);
            world.WaitUntilLoaded(() => AsyncMenuHandler.Instance is { IsTransitionInProgress: false, CurrentMenuType: LogicMenuType.Missions }, "the stadium menu");
        }
        world.Host.StepFrames(5);

        // The car selection and the road-trip map have their own back handlers, so those are
        // called where present; the remaining screens use the one on the current menu.
        if (!backButton)
            Escape(world);
        else if (AsyncMenuHandler.Instance!.CurrentMenu is Qv.Client.Garage.CarSelectionMenu cars)
            cars.OnClickBack();
        else if (world.World.FindComponent<Qv.Client.Screens.Saga.SagaMap>() is { } map)
            map.OnClickBack();
        else
            AsyncMenuHandler.Instance!.CurrentMenu!.OnClickBackButtonClick();
        world.WaitUntilLoaded(() => AsyncMenuHandler.Instance is { IsTransitionInProgress: false, CurrentMenuType: LogicMenuType.ModeSelection }, $"back from {screen} to the mode select");
        Assert.False(QuitAsked);
        world.Host.StepFrames(5);
        // The second press shows that the mode select still knows the lobby beneath it after the
        // trip into a mode.
        Escape(world);
        LogicMenuType lobby = GameManager.Require().GetPreferredMainMenu();
        world.WaitUntilLoaded(() => AsyncMenuHandler.Instance is { IsTransitionInProgress: false } handler && handler.CurrentMenuType == lobby, "the lobby under the mode select");
    }

    [Fact]
    public void Back_on_the_calendar_closes_its_mission_card_then_the_event_calendar_then_goes_to_the_lobby()
    {
        using ClassicWorld world = Lobby();
        Open(world, LogicMenuType.Calendar);
        var calendar = (Qv.Client.Screens.Calendar.CalendarMenu)AsyncMenuHandler.Instance!.CurrentMenu!;
        // The calendar is a lobby: the only entry of the stack.
        Assert.Equal(1, AsyncMenuHandler.Instance.StackSize());
        // Three layers are stacked up here: the calendar menu, the event calendar over it and a
        // daily mission card on top. Each Escape below must take away exactly one.
        calendar.OpenEventCalendar();
        calendar.eventCalendar!.SelectedQVSlot = null;
        // The mission is looked up for the current UTC day, so it changes with the date; the test
        // relies only on the card being open, not on what it shows.
        calendar.eventCalendar.dailyMissionCard!.OpenDailyMissionCard(MissionManager.Require().GetDailyMission(DateTime.UtcNow.Date, CalendarType.SuperStar)!);

        Escape(world);
        Assert.False(calendar.eventCalendar.dailyMissionCard.IsOpen);
        // Both halves count: the card is gone and the event calendar under it is still shown.
        Assert.True(calendar.EventShown);
        Escape(world);
        Assert.False(calendar.EventShown);
        // The second press closes the event calendar without leaving the menu; only the third one
        // leaves it.
        Assert.Equal(LogicMenuType.Calendar, AsyncMenuHandler.Instance.CurrentMenuType);
        Escape(world);
        LogicMenuType lobby = GameManager.Require().GetPreferredMainMenu();
        Assert.True(world.StepUntilLoaded(() => AsyncMenuHandler.Instance is { IsTransitionInProgress: false } handler && handler.CurrentMenuType == lobby, 600), "the lobby");
        Assert.False(QuitAsked);
    }

    [Fact]
    public void Escape_on_the_leaderboards_reward_road_closes_the_road_only_and_the_focus_stays_on_it()
    {
        using ClassicWorld world = Lobby();
        Open(world, LogicMenuType.BattleArena);
        Open(world, LogicMenuType.Leaderboards);
        var leaderboards = (Qv.Client.Social.Leaderboards.LeaderboardMenu)AsyncMenuHandler.Instance!.CurrentMenu!;
        // Claiming opens the reward road over the leaderboards, which stay the current menu
        // throughout.
        leaderboards.OnClickClaimReward();
        world.Host.StepFrames(3);
        Assert.NotNull(leaderboards.RewardRoad);
        // Keys move the focus among the road's own buttons, not the leaderboards' behind it.
        Engine.UI.UISystem ui = world.World.GetSystem<Engine.UI.UISystem>()!;
        // One vertical and one horizontal move, each followed by a frame, try the ways in which
        // focus could slip to a button behind the road.
        world.PressForOneFrame(Key.Down);
        world.Host.StepFrame();
        world.PressForOneFrame(Key.Right);
        world.Host.StepFrame();
        // Having no focus at all is accepted. If something is focused, it must have the road's
        // popup among its parents.
        if (ui.Focused is { } focused)
            Assert.True(focused.Object.GetComponentInParent<Qv.Client.Social.Leaderboards.LeaderboardRewardRoadPopup>() is not null,
                $"the focus went to {PathOf(focused.Object)} behind the road");

        Escape(world);
        world.Host.StepFrames(3);
        Assert.Null(leaderboards.RewardRoad);
        // Comparing the instance, not the type, shows that the leaderboards were left open and not
        // closed and opened again.
        Assert.Same(leaderboards, AsyncMenuHandler.Instance.CurrentMenu);
        Escape(world);
        Assert.True(world.StepUntilLoaded(() => AsyncMenuHandler.Instance is { IsTransitionInProgress: false, CurrentMenuType: LogicMenuType.BattleArena }, 600));
        Assert.False(QuitAsked);
    }

    [Fact]
    public void Escape_in_the_emblem_editor_goes_back_to_the_profile_and_then_closes_the_profile()
    {
        using ClassicWorld world = Lobby();
        // The profile is opened on the active scene and not through the menu handler, so the
        // arcade menu remains current beneath it, as the last checks confirm.
        Qv.Client.Social.PlayerProfileController profile = Qv.Client.Social.PlayerProfileController.Open(world.World.ActiveScene);
        world.Host.StepFrames(3);
        profile.OpenEmblemEditor();
        world.Host.StepFrames(3);
        Assert.NotNull(world.World.FindComponent<Qv.Client.Social.Emblems.PlayerEmblemEditor>());

        Escape(world);
        world.Host.StepFrames(2);
        Assert.Null(world.World.FindComponent<Qv.Client.Social.Emblems.PlayerEmblemEditor>());
        // The first press may remove only the editor; the profile beneath has to wait for the
        // second.
        Assert.True(Qv.Client.Social.PlayerProfileController.IsActive, "Escape on the emblem editor closed the profile too");

        Escape(world);
        world.Host.StepFrames(2);
        Assert.False(Qv.Client.Social.PlayerProfileController.IsActive);
        Assert.IsType<ArcadeMenu>(AsyncMenuHandler.Instance!.CurrentMenu);
        Assert.False(QuitAsked);
    }

    // Every dialog with a template, opened over the lobby on top of another one: Escape closes the top one only.
    public static TheoryData<QVDialogManager.QVDialogType, bool> Dialogs()
    {
        var data = new TheoryData<QVDialogManager.QVDialogType, bool>();
        string folder = Path.Combine(AppContext.BaseDirectory, "content", "Assets", "Dialogs");
        // Sorted by ordinal comparison so that the cases come in the same order whatever order the
        // file system lists them in.
        foreach (string file in Directory.EnumerateFiles(folder, "*.json").Order(StringComparer.Ordinal))
        {
            // Files whose names are not dialog types are passed over here, so a new dialog
            // template joins the cases on its own. The second value says whether Escape should
            // close the dialog, which is true unless it is listed in HoldsTheKey.
            if (Enum.TryParse(Path.GetFileNameWithoutExtension(file), out QVDialogManager.QVDialogType type) && type != OpensOnlyWithAPromotion)
                data.Add(type, !HoldsTheKey.Contains(type));
        }
        return data;
    }

    // Dialogs a player must answer (the identity check, a damaged configuration, no connection, the save conflict): the back key leaves them open.
    static readonly HashSet<QVDialogManager.QVDialogType> HoldsTheKey =
    [
        QVDialogManager.QVDialogType.RidCheckDialog,
        QVDialogManager.QVDialogType.ConfigDamaged,
        QVDialogManager.QVDialogType.OfflineDialog,
        QVDialogManager.QVDialogType.SaveFileConflict,
    ];

    // Closes itself at once when the season holds no unclaimed promotion, as a new player's does.
    const QVDialogManager.QVDialogType OpensOnlyWithAPromotion = QVDialogManager.QVDialogType.BattlePassUnclaimedPromotionDialog;

    [Theory]
    [MemberData(nameof(Dialogs))]
    public void Escape_on_a_dialog_closes_that_dialog_only(QVDialogManager.QVDialogType type, bool closes)
    {
        using ClassicWorld world = Lobby();
        QVDialogManager dialogs = QVDialogManager.Require();
        // Remembered so that the end of the test can show the menu under the dialogs is still the
        // same instance.
        AsyncMenuBase menu = AsyncMenuHandler.Instance!.CurrentMenu!;
        // A dialog beneath is needed to tell closing the top one from closing them all.
        dialogs.OpenDialog(QVDialogManager.QVDialogType.GenericInfo, false, null);
        Assert.True(world.StepUntilLoaded(() => dialogs.GetCurrentDialog() is { DialogType: QVDialogManager.QVDialogType.GenericInfo }, 600), "no dialog beneath");
        dialogs.OpenDialog(type, false, null);
        // The count is checked along with the type because GenericInfo is itself a case: its type
        // is already on top before the second one opens, and only the count of 2 shows that it has
        // arrived.
        Assert.True(world.StepUntilLoaded(() => dialogs.ShownDialogCount == 2 && dialogs.GetCurrentDialog()!.DialogType == type, 600), $"{type} did not open");
        world.Host.StepFrames(3);

        Escape(world);
        // Thirty frames give a closing dialog time to go, and give one that should stay open time
        // to show that it does.
        world.Host.StepFrames(30);
        // A closing dialog takes the count from 2 to 1 and uncovers GenericInfo; one that holds
        // the key leaves the count at 2 with itself still on top.
        Assert.Equal(closes ? 1 : 2, dialogs.ShownDialogCount);
        Assert.Equal(closes ? QVDialogManager.QVDialogType.GenericInfo : type, dialogs.GetCurrentDialog()!.DialogType);
        Assert.Same(menu, AsyncMenuHandler.Instance.CurrentMenu);
        Assert.False(QuitAsked);
    }
}
