/*
 * Checks the menu handler's stack, transitions, payloads, black overlay and back key with menus
 * that record the calls they get. The tests start a MenuWorld from a menu order whose last entry
 * is the top menu, let it settle, then open, close or press back. A change runs over several
 * frames, so results are read after Settle, except where a test means to catch the handler in the
 * middle. RecordingMenu.Calls is one static list for all the menus, so a test clears it when it
 * wants only the calls of its next step.
 */
using Qv.Engine.Input;
using Qv.Client.Tests.Content;
using Qv.Client.UI;
using Qv.Shared.Config;

namespace Qv.Client.Tests.UI;

public sealed class MenuHandlerTests
{
    [Fact]
    public void A_menu_scene_rebuilds_the_stack_from_the_menu_order_and_opens_its_top()
    {
        using var menus = new MenuWorld(LogicMenuType.BattleArena, LogicMenuType.Settings);
        menus.Settle();

        Assert.Equal([LogicMenuType.BattleArena, LogicMenuType.Settings], menus.Handler.MenuStack);
        Assert.Equal(LogicMenuType.Settings, menus.Handler.CurrentMenuType);
        // Only the top menu is built: BattleArena is in the stack but gets no call. The order
        // matters too: the payload is set before the menu shows, and OnEnterMenu comes last.
        Assert.Equal(["Settings.Initialize", "Settings.SetPayload(none)", "Settings.Show", "Settings.OnEnterMenu"], RecordingMenu.Calls);
        Assert.Equal(0f, menus.Handler.OverlayAlpha);
    }

    [Fact]
    public void Lobby_menus_clear_the_stack_other_menus_stack_up_and_back_returns()
    {
        using var menus = new MenuWorld(LogicMenuType.ModeSelection, LogicMenuType.Settings);
        menus.Settle();

        // A lobby menu replaces the whole stack, so both starting entries go; Settings, opened
        // next, is put on top instead.
        menus.Handler.OpenMenu(LogicMenuType.BattleArena, null);
        menus.Settle();
        Assert.Equal([LogicMenuType.BattleArena], menus.Handler.MenuStack);

        menus.Handler.OpenMenu(LogicMenuType.Settings, null);
        menus.Settle();
        Assert.Equal([LogicMenuType.BattleArena, LogicMenuType.Settings], menus.Handler.MenuStack);
        // The game's menu order follows the stack on opening and on going back, so the next menu
        // scene starts from the same stack.
        Assert.Equal([LogicMenuType.BattleArena, LogicMenuType.Settings], menus.Game.InitialMenuOrder);

        RecordingMenu.Calls.Clear();
        menus.PressBack();
        menus.Settle();
        Assert.Equal(LogicMenuType.BattleArena, menus.Handler.CurrentMenuType);
        Assert.Equal([LogicMenuType.BattleArena], menus.Game.InitialMenuOrder);
        // The leaving menu is asked first through Back and then hidden. BattleArena is initialized
        // again because its earlier object went away when Settings opened.
        Assert.Equal(["Settings.Back", "Settings.Hide", "BattleArena.Initialize", "BattleArena.SetPayload(none)",
            "BattleArena.Show", "BattleArena.OnEnterMenu"], RecordingMenu.Calls);
        // The old menu is gone and its template let go.
        Assert.Equal(["BattleArena"], menus.LiveMenus());
        Assert.Contains(AsyncMenuHandler.MenuKey(LogicMenuType.Settings), menus.Templates.Released);
    }

    [Fact]
    public void Opens_and_closes_that_cannot_run_are_refused_with_the_reason()
    {
        using var menus = new MenuWorld(LogicMenuType.Arcade);
        using var log = new LogCapture();
        menus.Settle();

        // The five requests come with no frame between them. The first two are refused without
        // starting anything; Shop starts a transition, and that one blocks the Settings opening
        // and the close after it. So there are four warnings, and only Shop joins the stack.
        menus.Handler.OpenMenu(LogicMenuType.Arcade, null);
        menus.Handler.OpenMenu(LogicMenuType.Unknown, null);
        menus.Handler.OpenMenu(LogicMenuType.Shop, null);
        menus.Handler.OpenMenu(LogicMenuType.Settings, null);
        menus.Handler.CloseMenu(null, 1);
        menus.Settle();
        Assert.Equal(
        [
            "Menu Arcade already open, can't transition to self!",
            "Invalid menu type Unknown, unable to open menu",
            "Menu transition already in progress, unable to open menu Settings",
            "Menu transition still in progress, unable to close menu",
        ], log.Warnings);
        Assert.Equal([LogicMenuType.Arcade, LogicMenuType.Shop], menus.Handler.MenuStack);

        // Going back further than the stack reaches empties it and stays on the menu.
        menus.Handler.CloseMenu(null, 5);
        menus.Settle();
        Assert.Contains("No previous menu, unable to close the menu!", log.Errors);
        Assert.Empty(menus.Handler.MenuStack);
        Assert.Equal(LogicMenuType.Shop, menus.Handler.CurrentMenuType);
    }

    [Fact]
    public void A_menu_reopened_without_a_payload_gets_its_last_payload_also_after_a_scene_load()
    {
        using var menus = new MenuWorld(LogicMenuType.BattleArena);
        menus.Settle();
        menus.Handler.OpenMenu(LogicMenuType.CarUpgrade, "car 5");
        menus.Settle();
        menus.Handler.CloseMenu(null, 1);
        menus.Settle();
        // A null payload asks for the last one given to this menu type. The first opening left
        // "car 5", and it outlives both the close and the scene load below, though the menu object
        // is built anew each time.
        menus.Handler.OpenMenu(LogicMenuType.CarUpgrade, null);
        menus.Settle();
        Assert.Equal("car 5", ((RecordingMenu)menus.Handler.CurrentMenu!).Payload);

        // A match replaces the menu scene; coming back rebuilds the stack and reopens the top menu.
        menus.Host.World.LoadScene(AsyncMenuHandler.MenuSceneName);
        menus.Host.StepFrame();
        menus.Settle();
        Assert.Equal([LogicMenuType.BattleArena, LogicMenuType.CarUpgrade], menus.Handler.MenuStack);
        Assert.Equal(LogicMenuType.CarUpgrade, menus.Handler.CurrentMenuType);
        Assert.Equal("car 5", ((RecordingMenu)menus.Handler.CurrentMenu!).Payload);
        Assert.Equal(["CarUpgrade"], menus.LiveMenus());
    }

    [Fact]
    public void A_slow_menu_load_keeps_the_screen_black_for_three_seconds_at_most()
    {
        using var menus = new MenuWorld(LogicMenuType.BattleArena);
        menus.Settle();
        string key = AsyncMenuHandler.MenuKey(LogicMenuType.Shop);
        // A held template does not finish loading until Finish is called with its key, which makes
        // the load as slow as the test needs.
        menus.Templates.Held.Add(key);

        menus.Handler.OpenMenu(LogicMenuType.Shop, null);
        double start = menus.Host.World.Clock.TimeAsDouble;
        double? black = null, lifting = null, clear = null;
        // Notes the first time of three stages in turn: fully black, then partly clear, then fully
        // clear. The ??= keeps the first value, and the partial alpha on the way to black is
        // passed over because black is still null then.
        while (menus.Host.World.Clock.TimeAsDouble - start < 5.0)
        {
            menus.Host.StepFrame();
            double t = menus.Host.World.Clock.TimeAsDouble - start;
            float alpha = menus.Handler.OverlayAlpha;
            if (alpha >= 1f)
                black ??= t;
            else if (black is not null && alpha > 0f)
                lifting ??= t;
            else if (lifting is not null && alpha <= 0f)
                clear ??= t;
        }
        // The overlay takes about 0.2 s to turn black, begins to lift 3 s after the request and
        // needs another 0.2 s to clear, hence 3.2 s; the ranges leave room for a few frames.
        Assert.InRange(black!.Value, 0.19, 0.22);
        Assert.InRange(lifting!.Value, 3.0, 3.05);
        Assert.InRange(clear!.Value, 3.18, 3.22);
        // The old menu stays hidden; the change is still waiting for its menu.
        Assert.True(menus.Handler.IsTransitionInProgress);
        Assert.Equal("BattleArena.Hide", RecordingMenu.Calls[^1]);

        // The waiting change picks up the late template and runs to its end without a second
        // OpenMenu.
        menus.Templates.Finish(key);
        menus.Settle();
        Assert.Equal(LogicMenuType.Shop, menus.Handler.CurrentMenuType);
        Assert.Equal(0f, menus.Handler.OverlayAlpha);
    }

    [Fact]
    public void The_back_key_closes_the_top_dialog_before_the_menu_and_asks_to_quit_at_the_root()
    {
        using var menus = new MenuWorld(LogicMenuType.BattleArena, LogicMenuType.Settings);
        using var log = new LogCapture();
        menus.Settle();
        menus.Dialogs.OpenDialog(QVDialogManager.QVDialogType.GenericInfo, true, null);
        menus.Host.StepFrame();
        Assert.Equal(1, menus.Dialogs.ShownDialogCount);
        // The dialog's entry lies above the handler's, so the next press closes the dialog alone
        // and leaves Settings open.
        Assert.Equal("QVDialog_1", menus.BackKeys.TopEscapeActionId);

        menus.PressBack();
        Assert.Equal(0, menus.Dialogs.ShownDialogCount);
        Assert.Equal(LogicMenuType.Settings, menus.Handler.CurrentMenuType);
        Assert.Equal(AsyncMenuHandler.BackKeyId, menus.BackKeys.TopEscapeActionId);

        // A menu that handles the key keeps its place.
        ((RecordingMenu)menus.Handler.CurrentMenu!).HandlesBack = true;
        menus.PressBack();
        menus.Settle();
        Assert.Equal(LogicMenuType.Settings, menus.Handler.CurrentMenuType);
        ((RecordingMenu)menus.Handler.CurrentMenu!).HandlesBack = false;

        // With the menu no longer taking the key, the same press goes back to BattleArena, the
        // root.
        menus.PressBack();
        menus.Settle();
        Assert.Equal(LogicMenuType.BattleArena, menus.Handler.CurrentMenuType);

        // Checked before the last press, so the message found afterwards can only come from
        // pressing back at the root.
        Assert.DoesNotContain(log.Infos, line => line.Contains("ShowQuitGamePopup"));
        menus.PressBack();
        Assert.Contains(log.Infos, line => line.Contains("#MenuHandler - ShowQuitGamePopup"));
        // The handler's entry stays for the next press.
        Assert.Equal(AsyncMenuHandler.BackKeyId, menus.BackKeys.TopEscapeActionId);
    }

    [Fact]
    public void The_back_key_never_reaches_a_menu_that_is_still_fading_in()
    {
        using var menus = new MenuWorld(LogicMenuType.BattleArena);
        menus.Settle();
        menus.Handler.OpenMenu(LogicMenuType.Settings, null);
        // Stops at the first frame of the fade-in, within 600 frames; Settle would run past the
        // moment under test.
        Assert.True(menus.Host.StepUntil(() => menus.Handler.Status == TransitionStatus.FadeToWhite, 600), "the fade-in did not start");

        // The new menu is on screen but not entered: the handler has no current menu yet.
        Assert.Null(menus.Handler.CurrentMenu);
        // The menu is looked up in the world because the handler does not give it out yet. The
        // list is cleared so that a Back call found below could only come from this key press.
        menus.Host.World.FindComponent<RecordingMenu>()!.HandlesBack = true;
        RecordingMenu.Calls.Clear();
        menus.Keys.Press(Key.Escape);
        menus.Host.StepFrame();
        menus.Keys.Release(Key.Escape);
        Assert.DoesNotContain("Settings.Back", RecordingMenu.Calls);

        menus.Settle();
        // The early press is dropped, not kept for later: the menu finishes opening and stays.
        Assert.Equal(LogicMenuType.Settings, menus.Handler.CurrentMenuType);
        Assert.Equal("Settings", ((RecordingMenu)menus.Handler.CurrentMenu!).MenuName);
    }
}
