/*
 * Checks how the dialog manager shows, queues, closes and discards dialogs in a simulated menu
 * world that the tests step frame by frame. The constructor settles that world first and then
 * hooks recorders to the manager's static events, so _events becomes one ordered log of fills,
 * openings, closings and the cleared signal. Tests open dialogs through Open, act on them, step
 * the host, and compare the log with the counters, the back-key id and the dimming. Dispose
 * unhooks the recorders, since static events outlive a single test.
 */
using Qv.Client.Tests.Content;
using Qv.Client.UI;
using Qv.Engine.Scenes;
using Qv.Shared.Config;
using static Qv.Client.UI.QVDialogManager;

namespace Qv.Client.Tests.UI;

public sealed class DialogManagerTests : IDisposable
{
    readonly MenuWorld _menus = new(LogicMenuType.Arcade);
    readonly List<string> _events = [];
    /// <summary>
    /// Kept in fields because removal needs the very delegate that was added; the same lambda
    /// written again in Dispose would be another delegate and leave this one hooked.
    /// </summary>
    readonly DialogAction _opened;
    readonly DialogAction _closed;
    readonly Action _cleared;

    public DialogManagerTests()
    {
        _menus.Settle();
        _opened = dialog => _events.Add("open " + dialog.Object.Name);
        _closed = dialog => _events.Add("close " + dialog.Object.Name);
        _cleared = () => _events.Add("cleared");
        OnDialogOpen += _opened;
        OnDialogClose += _closed;
        OnDialogsCleared.Add(_cleared);
    }

    public void Dispose()
    {
        OnDialogOpen -= _opened;
        OnDialogClose -= _closed;
        OnDialogsCleared.Remove(_cleared);
        _menus.Dispose();
    }

    QVDialogManager Dialogs => _menus.Dialogs;

    /// <summary>
    /// Reads Result after a single frame, so the template must not be held and no other open may be
    /// loading: an unfinished task would block the thread that steps the frames. The name is set
    /// after opening, so a dialog shown at once logs its fill and opening as "Dialog", while a
    /// queued one logs them later under its own name.
    /// </summary>
    QVDialog Open(string name, bool useQueue)
    {
        QVDialog? made = null;
        Task<QVDialog?> open = Dialogs.OpenDialogAsync(QVDialogType.GenericInfo, useQueue, dialog => _events.Add("fill " + dialog.Object.Name));
        _menus.Host.StepFrame();
        made = open.Result ?? throw new InvalidOperationException("the dialog did not open");
        made.Object.Name = name;
        return made;
    }

    [Fact]
    public void Queued_dialogs_wait_until_none_is_shown_and_immediate_ones_go_on_top()
    {
        QVDialog first = Open("first", useQueue: true);
        QVDialog queued = Open("queued", useQueue: true);
        QVDialog onTop = Open("onTop", useQueue: false);

        Assert.Same(onTop, Dialogs.GetCurrentDialog());
        Assert.Equal(2, Dialogs.ShownDialogCount);
        Assert.Equal(1, Dialogs.GetQueueLenght());
        Assert.False(queued.Object.ActiveSelf);
        // The number follows the dialogs on screen: two are shown here, and the id ends in 1 once
        // only the queued dialog is up.
        Assert.Equal("QVDialog_2", _menus.BackKeys.TopEscapeActionId);
        // The dimming sits directly beneath the current dialog.
        Assert.Equal(onTop.Transform.SiblingIndex - 1, Dialogs.FadeBackground!.Transform.SiblingIndex);

        _menus.PressBack();
        Assert.Same(first, Dialogs.GetCurrentDialog());
        Assert.Equal(first.Transform.SiblingIndex - 1, Dialogs.FadeBackground.Transform.SiblingIndex);
        first.Close();
        _menus.Host.StepFrame();
        Assert.Same(queued, Dialogs.GetCurrentDialog());
        Assert.Equal("QVDialog_1", _menus.BackKeys.TopEscapeActionId);
        queued.Close();
        // A queued dialog is filled when it is shown, not when it is asked for, so its fill is
        // logged after "close first". The cleared signal comes once, after the last close.
        _menus.Host.StepSeconds(1);

        // The open event of the first dialog also names its fill, which comes right before its opening.
        Assert.Equal(
        [
            "fill Dialog", "open Dialog", "fill Dialog", "open Dialog",
            "close onTop", "close first", "fill queued", "open queued", "close queued", "cleared",
        ], _events);
        Assert.False(Dialogs.IsFadeBackgroundActive);
        Assert.Equal(AsyncMenuHandler.BackKeyId, _menus.BackKeys.TopEscapeActionId);
        Assert.True(first.IsDestroyed && queued.IsDestroyed && onTop.IsDestroyed);
    }

    [Fact]
    public void Emptying_the_queue_destroys_shown_and_waiting_dialogs_without_events()
    {
        QVDialog[] dialogs = [Open("shown", true), Open("waiting", true), Open("onTop", false), Open("waiting2", true)];
        // Drops the fills and openings of the setup, so the empty log below speaks for EmptyQueue
        // alone.
        _events.Clear();

        Dialogs.EmptyQueue();
        _menus.Host.StepSeconds(1);
        Assert.Empty(_events);
        Assert.All(dialogs, dialog => Assert.True(dialog.IsDestroyed));
        Assert.Equal(0, Dialogs.ShownDialogCount);
        Assert.Equal(0, Dialogs.GetQueueLenght());
        Assert.False(Dialogs.IsFadeBackgroundActive);
        Assert.Equal(AsyncMenuHandler.BackKeyId, _menus.BackKeys.TopEscapeActionId);
        Assert.Equal(LogicMenuType.Arcade, _menus.Handler.CurrentMenuType);
    }

    [Fact]
    public void A_second_open_while_one_loads_waits_for_it_and_a_missing_template_frees_the_next_open()
    {
        using var log = new LogCapture();
        string key = DialogKey(QVDialogType.GenericInfo);
        _menus.Templates.Held.Add(key);
        Dialogs.OpenDialog(QVDialogType.GenericInfo, true, null);
        // Asked for while the first template is held, this open has to wait. After the load it
        // goes to the dialog queue, as the first dialog is on screen: one shown, one queued.
        Dialogs.OpenDialog(QVDialogType.RateUs, true, null);
        Assert.Empty(log.Warnings);
        _menus.Templates.Finish(key);
        _menus.Host.StepFrame();
        Assert.Equal(1, Dialogs.ShownDialogCount);
        Assert.Equal(1, Dialogs.GetQueueLenght());

        Dialogs.EmptyQueue();
        // This template loads but holds no dialog component, so the open fails after loading; the
        // template must still be released and the opening flag cleared, or the next open would be
        // stuck.
        _menus.Templates.Add(DialogKey(QVDialogType.RateUs), """{ "name": "Empty", "components": [] }""");
        Dialogs.OpenDialog(QVDialogType.RateUs, true, null);
        _menus.Host.StepFrame();
        Assert.Contains(log.Errors, line => line.Contains("RateUs") && line.Contains("not found"));
        Assert.Contains(DialogKey(QVDialogType.RateUs), _menus.Templates.Released);
        Assert.False(Dialogs.IsOpeningInProgress);
        Open("next", useQueue: false);
        Assert.Equal(1, Dialogs.ShownDialogCount);
    }

    [Fact]
    public void Dialogs_and_their_dimming_stop_the_pointer_from_reaching_the_menu()
    {
        SceneObject menuButton = _menus.Host.World.CreateObject("MenuButton", _menus.Handler.CurrentMenu!.Transform);
        // The button covers the whole 1280 by 720 area, so only something lying above it can keep
        // the second click away.
        menuButton.AddComponent<Qv.Engine.UI.RectLayout>().SizeDelta = new System.Numerics.Vector2(1280, 720);
        menuButton.AddComponent<Qv.Engine.UI.UIImage>();
        var button = menuButton.AddComponent<Qv.Engine.UI.Button>();
        int clicks = 0;
        button.Clicked += () => clicks++;

        Click(640, 600);
        Assert.Equal(1, clicks);

        Open("shown", useQueue: true);
        _menus.Host.StepSeconds(0.5);
        Click(640, 600);
        Assert.Equal(1, clicks);
    }

    /// <summary>
    /// Each pointer change gets its own frame, so the move, the press and the release are seen as
    /// separate states.
    /// </summary>
    void Click(float x, float y)
    {
        _menus.Keys.MovePointer(new System.Numerics.Vector2(x, y));
        _menus.Host.StepFrame();
        _menus.Keys.PressPointer();
        _menus.Host.StepFrame();
        _menus.Keys.ReleasePointer();
        _menus.Host.StepFrame();
    }
}
