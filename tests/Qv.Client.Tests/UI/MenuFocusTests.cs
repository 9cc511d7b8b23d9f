/*
 * Walks the arcade lobby by key presses and checks after each which control has the focus. The
 * test loads the menu scene, waits for the lobby, raises the info dialog and closes it by key,
 * then climbs from the play button to the arena slot and opens its picker. Loads and closings take
 * a varying number of frames, so each is waited for before the next key is sent.
 */
using Qv.Client.Garage;
using Qv.Client.Modes.Classic;
using Qv.Client.Tests.Content;
using Qv.Client.Tests.Modes;
using Qv.Client.UI;
using Qv.Engine.Input;
using Qv.Engine.UI;
using Qv.Client.Screens;
using Qv.Client.Screens.Classic;

namespace Qv.Client.Tests.UI;

/// <summary>The arcade lobby and its two-player info dialog played with the keyboard only.</summary>
public sealed class MenuFocusTests : IDisposable
{
    public MenuFocusTests() => ClearSelections();

    public void Dispose() => ClearSelections();

    /// <summary>
    /// The choices are static and outlive a world, so they are cleared both before and after a
    /// test: none comes in from an earlier test and none is left for a later one.
    /// </summary>
    static void ClearSelections()
    {
        ArcadeMenu.Player1CarId = ArcadeMenu.Player2CarId = null;
        ArcadeMenu.Player1HelmetId = ArcadeMenu.Player2HelmetId = null;
        ArcadeMenu.ArenaId = null;
    }

    /// <summary>
    /// Holds the key through one frame so that the game sees it down, then gives the release two
    /// frames to take effect before the caller reads the focus.
    /// </summary>
    static void Tap(ClassicWorld world, Key key)
    {
        world.Keys.Press(key);
        world.Host.StepFrame();
        world.Keys.Release(key);
        world.Host.StepFrames(2);
    }

    [Fact]
    public void The_keys_close_the_info_dialog_then_move_through_the_lobby_and_press_its_buttons()
    {
        using var world = new ClassicWorld(session: false);
        world.Store.SetInt(ArcadeMenu.OfflineTutorialKey, 1);
        world.World.LoadScene(MenuScene.Name);
        // Waits for the right menu and for the end of its transition; while there is no handler
        // the pattern just fails and the wait goes on. The cast below relies on this.
        world.WaitUntilLoaded(() => AsyncMenuHandler.Instance is { CurrentMenu: ArcadeMenu, IsTransitionInProgress: false }, "the lobby's opening");
        ((ArcadeMenu)AsyncMenuHandler.Instance!.CurrentMenu!).ShowPartyModeInfo();
        world.WaitUntilLoaded(() => QVDialogManager.Instance?.GetCurrentDialog() is { DialogType: QVDialogManager.QVDialogType.Info2P }, "the two-player info's opening");
        world.Host.StepSeconds(0.5);
        UISystem ui = world.World.GetSystem<UISystem>()!;
        // Focus stays unseen until a key is used: the first Left brings it up on Close, and the
        // second finds nowhere else to go.
        Assert.False(ui.IsFocusVisible);

        // Behind the dialog the lobby's buttons take no focus: the dialog's only button has it.
        Tap(world, Key.Left);
        Assert.True(ui.IsFocusVisible);
        Assert.Equal("Close", ui.Focused?.Object.Name);
        Tap(world, Key.Left);
        Assert.Equal("Close", ui.Focused?.Object.Name);
        Tap(world, Key.Enter);
        world.WaitUntil(() => QVDialogManager.Instance?.GetCurrentDialog() is null, 120, "the dialog's closing");
        world.Host.StepSeconds(0.5);

        // The lobby starts on play; up goes to the arena-items and power-up switches and the arena slot, which opens the arena picker.
        Assert.Equal("Play", ui.Focused?.Object.Name);
        Tap(world, Key.Up);
        Assert.Equal("RandomObjects", ui.Focused?.Object.Name);
        Tap(world, Key.Up);
        Assert.Equal("PowerUps", ui.Focused?.Object.Name);
        Tap(world, Key.Up);
        Assert.Equal("Arena", ui.Focused?.Object.Name);
        // Space presses the focused button here, as Enter did in the dialog.
        Tap(world, Key.Space);
        world.WaitUntilLoaded(() => AsyncMenuHandler.Instance is { CurrentMenu: BattleModeCarSelectionMenu, IsTransitionInProgress: false }, "the arena picker's opening");
    }
}
