/*
 * Checks what the back key does to the stack of escape actions, to the quit popup and, separately,
 * how a dialog whose load hangs is given up. Each test runs on a settled MenuWorld opened at the
 * Arcade menu. Presses go through PressBack to the InputManager, which runs its top action, while
 * the dialog test holds and finishes template loads by key and moves time forward by hand.
 */
using Qv.Client.Tests.Content;
using Qv.Client.UI;
using Qv.Engine.Assets;
using Qv.Engine.Input;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using Qv.Shared.Config;
using static Qv.Client.UI.QVDialogManager;

namespace Qv.Client.Tests.UI;

public sealed class BackKeyTests : IDisposable
{
    readonly MenuWorld _menus = new(LogicMenuType.Arcade);

    /// <summary>
    /// Lets the menu world settle first, so that a test's presses and timings do not mix with its
    /// opening.
    /// </summary>
    public BackKeyTests() => _menus.Settle();

    public void Dispose() => _menus.Dispose();

    InputManager Keys => _menus.BackKeys;

    [Fact]
    public void Only_the_top_entry_runs_and_unregistering_reaches_only_the_top()
    {
        using var log = new LogCapture();
        var calls = new List<string>();
        Keys.RegisterEscapeAction(new InputAction("A", () => { calls.Add("A"); return true; }));
        Keys.RegisterEscapeAction(new InputAction("A", () => true));
        Keys.RegisterEscapeAction(new InputAction("B", () => { calls.Add("B"); return false; }));
        // An id is refused only when it is already on top. With B in between, a second A is
        // accepted, so the stack is A, B, A from the bottom up.
        Keys.RegisterEscapeAction(new InputAction("A", () => { calls.Add("A2"); return true; }));
        Keys.RegisterEscapeAction(new InputAction("C", null));
        Assert.Contains("Escape action with id A already registered", log.Warnings);
        Assert.Contains("Can't register null escape action", log.Warnings);

        Keys.UnregisterEscapeAction("B"); // A is on top: nothing goes
        Assert.Equal("A", Keys.TopEscapeActionId);
        _menus.PressBack();
        Assert.Equal(["A2"], calls);
        // Returning true removed A2, so B is now on top. B returns false and stays, which is why
        // two presses run it twice.
        _menus.PressBack();
        _menus.PressBack();
        Assert.Equal(["A2", "B", "B"], calls);
        Assert.Equal("B", Keys.TopEscapeActionId);

        // A failing action is dropped and the press counts as handled.
        Keys.RegisterEscapeAction(new InputAction("Broken", () => throw new InvalidOperationException("boom")));
        _menus.PressBack();
        Assert.Equal("B", Keys.TopEscapeActionId);

        // With the back button off, Escape does nothing at all.
        var pressed = 0;
        // Kept in a variable so that the same delegate can be removed: KeyDown is static and would
        // otherwise go on calling this test's counter.
        InputManager.KeyDownEventHandler count = _ => pressed++;
        InputManager.KeyDown += count;
        try
        {
            Keys.EnableAndroidBackButton(false);
            _menus.PressBack();
            Assert.Equal(0, pressed);
            Keys.EnableAndroidBackButton(true);
            _menus.PressBack();
            Assert.Equal(1, pressed);
        }
        finally
        {
            InputManager.KeyDown -= count;
        }
    }

    [Fact]
    public void Escape_at_the_root_queues_the_quit_popup_and_a_second_escape_dismisses_it()
    {
        _menus.Host.World.AddSystem(new AssetStore(_menus.Host.World, AssetStore.DefaultContentRoot));
        SceneObject popups = _menus.Host.World.CreateObject("MenuHandler");
        popups.AddComponent<Canvas>().SortOrder = 1000;
        var legacy = popups.AddComponent<MenuHandler>();

        _menus.PressBack();
        Popup quit = Assert.IsType<Popup>(legacy.CurrentPopup);
        Assert.True(quit.Object.ActiveSelf);
        Assert.Equal("prompt_exit", quit.titleObj!.GetComponent<UIText>()!.Text);
        Assert.Equal(1, legacy.GetPopupQueueLength());

        _menus.PressBack();
        // The popup is dismissed by the press but is only checked after a frame, once the queue
        // has moved on.
        _menus.Host.StepFrame();
        Assert.Null(legacy.CurrentPopup);
        Assert.Equal(0, legacy.GetPopupQueueLength());
        Assert.Equal(LogicMenuType.Arcade, _menus.Handler.CurrentMenuType);
        popups.Destroy();
    }

    [Fact]
    public void A_routine_open_gives_up_after_five_seconds_of_a_held_load()
    {
        using var log = new LogCapture();
        string key = DialogKey(QVDialogType.GenericInfo);
        // A held key keeps its template load from finishing, so the routine can only end by its
        // timeout.
        _menus.Templates.Held.Add(key);
        _menus.Dialogs.StartRoutine(_menus.Dialogs.OpenDialogRoutine(QVDialogType.GenericInfo, true, null));
        _menus.Host.StepSeconds(4.9);
        Assert.True(_menus.Dialogs.IsOpeningInProgress);
        // Total 5.1 seconds, just past the limit, where 4.9 was still waiting.
        _menus.Host.StepSeconds(0.2);
        Assert.False(_menus.Dialogs.IsOpeningInProgress);
        Assert.Contains("Failed to load dialog of type GenericInfo!", log.Errors);
        Assert.Contains(key, _menus.Templates.Released);

        // The load finishes after it was given up. Exactly one dialog shown afterwards means the
        // late result opened nothing extra and did not block the second attempt.
        _menus.Templates.Finish(key);
        _menus.Dialogs.StartRoutine(_menus.Dialogs.OpenDialogRoutine(QVDialogType.GenericInfo, true, null));
        _menus.Host.StepFrame();
        Assert.Equal(1, _menus.Dialogs.ShownDialogCount);
    }
}
