/*
 * Covers opens that are asked for while another dialog's template is still loading. Each test
 * holds a template key or lets a fill ask for more, issues further opens, then finishes or
 * abandons the load and steps the host. The _filled list records the type and dialog of each fill
 * in order, which shows when a dialog was really set up, while the returned tasks show what the
 * caller got. The cases run from plain ordering and queue rules to failed loads, throwing fills
 * and teardown.
 */
using Qv.Client.Tests.Content;
using Qv.Client.UI;
using Qv.Shared.Config;
using static Qv.Client.UI.QVDialogManager;

namespace Qv.Client.Tests.UI;

/// <summary>Opens asked for while another dialog's template loads wait their turn instead of being lost.</summary>
public sealed class DialogQueueTests : IDisposable
{
    readonly MenuWorld _menus = new(LogicMenuType.Arcade);
    readonly List<(QVDialogType Type, QVDialog Dialog)> _filled = [];

    public DialogQueueTests() => _menus.Settle();

    /// <summary>
    /// Set by the test that disposes of the world itself, so that Dispose does not do it a second
    /// time.
    /// </summary>
    bool _tornDown;

    public void Dispose()
    {
        if (!_tornDown)
            _menus.Dispose();
    }

    QVDialogManager Dialogs => _menus.Dialogs;

    /// <summary>Asks for <paramref name="type"/> one of three ways: "open" (fire and forget), "async" (the task) or "routine".</summary>
    Task<QVDialog?>? Ask(string how, QVDialogType type, bool useQueue = false)
    {
        Action<QVDialog> fill = dialog => _filled.Add((type, dialog));
        switch (how)
        {
            // Only the "async" way hands back a task. The other two return null, which callers
            // take as nothing to check.
            case "open":
                Dialogs.OpenDialog(type, useQueue, fill);
                return null;
            case "async":
                return Dialogs.OpenDialogAsync(type, useQueue, fill);
            case "routine":
                Dialogs.StartRoutine(Dialogs.OpenDialogRoutine(type, useQueue, fill));
                return null;
            default:
                throw new ArgumentOutOfRangeException(nameof(how), how, null);
        }
    }

    /// <summary>What a task that must have completed gave.</summary>
    static QVDialog? Done(Task<QVDialog?>? task)
    {
        // Checking completion before reading Result keeps a stuck open from blocking the test
        // thread. A task that completed with null passes, so callers have to check the dialog
        // themselves.
        Assert.NotNull(task);
        Assert.True(task.IsCompletedSuccessfully, "the open has not completed");
        return task.Result;
    }

    /// <summary>
    /// The position in this array is the order of asking: the first type is the one whose template
    /// is held, and a case can list no more than three ways.
    /// </summary>
    static readonly QVDialogType[] Types = [QVDialogType.GenericInfo, QVDialogType.RateUs, QVDialogType.Info2P];

    [Theory]
    [InlineData("open", "open")]
    [InlineData("async", "async")]
    [InlineData("open", "open", "open")]
    [InlineData("async", "async", "async")]
    [InlineData("async", "open", "routine")]
    [InlineData("routine", "async", "open")]
    [InlineData("open", "routine", "async")]
    public void Opens_asked_for_in_one_frame_while_the_first_loads_all_open_in_the_order_asked(params string[] ways)
    {
        using var log = new LogCapture();
        // Only the first type is held. The others could load at once, so anything opening early
        // would show that the order is not kept.
        _menus.Templates.Held.Add(DialogKey(Types[0]));
        // ToArray makes the requests now and once; a lazy Select would ask again each time it was
        // enumerated.
        Task<QVDialog?>?[] tasks = ways.Select((how, i) => Ask(how, Types[i])).ToArray();
        Assert.Equal(0, Dialogs.ShownDialogCount);
        Assert.True(Dialogs.IsOpeningInProgress);
        // A way without a task counts as not completed, so it passes here.
        Assert.All(tasks, task => Assert.False(task?.IsCompleted ?? false));

        _menus.Templates.Finish(DialogKey(Types[0]));
        _menus.Host.StepFrame();

        Assert.Equal(Types.Take(ways.Length), _filled.Select(fill => fill.Type));
        Assert.Equal(ways.Length, Dialogs.ShownDialogCount);
        // None of these opens uses the dialog queue, so each goes on top of the one before and the
        // last one asked for ends up current.
        Assert.Same(_filled[^1].Dialog, Dialogs.GetCurrentDialog());
        for (int i = 0; i < ways.Length; i++)
        {
            if (tasks[i] is { } task)
                Assert.Same(_filled[i].Dialog, Done(task));
        }
        Assert.False(Dialogs.IsOpeningInProgress);
        Assert.DoesNotContain(log.Warnings, line => line.Contains("Can't open dialog", StringComparison.Ordinal));
        Assert.Equal($"QVDialog_{ways.Length}", _menus.BackKeys.TopEscapeActionId);
    }

    [Fact]
    public void Waiting_opens_keep_what_the_dialog_queue_means()
    {
        _menus.Templates.Held.Add(DialogKey(Types[0]));
        Task<QVDialog?>? first = Ask("async", Types[0], useQueue: true);
        Task<QVDialog?>? second = Ask("async", Types[1], useQueue: true);
        Task<QVDialog?>? onTop = Ask("async", Types[2], useQueue: false);
        _menus.Templates.Finish(DialogKey(Types[0]));
        _menus.Host.StepFrame();

        // The queued second waits behind the first on screen; the immediate one goes on top of it.
        Assert.Equal(2, Dialogs.ShownDialogCount);
        Assert.Equal(1, Dialogs.GetQueueLenght());
        Assert.Same(Done(onTop), Dialogs.GetCurrentDialog());
        // The task of a queued open completes with its dialog although that dialog is still
        // inactive; completion means it was made, not that it is on screen.
        Assert.NotNull(Done(second));
        Assert.False(Done(second)!.Object.ActiveSelf);

        // The top dialog goes first and then the one beneath it. Only with none left on screen may
        // the queued dialog appear.
        Dialogs.CloseCurrentDialog();
        Done(first)!.Close();
        _menus.Host.StepFrame();
        Assert.Same(Done(second), Dialogs.GetCurrentDialog());
        // Fills follow the order of showing, not of asking: the immediate third type is filled
        // before the second, which waited in the queue.
        Assert.Equal([Types[0], Types[2], Types[1]], _filled.Select(fill => fill.Type));
    }

    [Theory]
    [InlineData("missing")]
    [InlineData("no dialog in it")]
    [InlineData("routine timeout")]
    public void A_first_open_that_fails_still_lets_the_ones_waiting_behind_it_open(string failure)
    {
        using var log = new LogCapture();
        // A type without a template loads as nothing.
        QVDialogType first = failure == "missing" ? (QVDialogType)999 : Types[0];
        string key = DialogKey(first);
        if (failure == "no dialog in it")
            _menus.Templates.Add(key, """{ "name": "Empty", "components": [] }""");
        // Holding the key in all three cases makes the later two opens wait behind the failing
        // one, rather than start after it has already failed.
        _menus.Templates.Held.Add(key);
        Task<QVDialog?>? failing = Ask(failure == "routine timeout" ? "routine" : "async", first);
        Task<QVDialog?> second = Dialogs.OpenDialogAsync(Types[1], false, dialog => _filled.Add((Types[1], dialog)));
        Dialogs.OpenDialog(Types[2], false, dialog => _filled.Add((Types[2], dialog)));

        // The routine gives up by itself when its load never ends, and 5.2 simulated seconds are
        // enough for that. In the other cases the load does end, with nothing usable in it.
        if (failure == "routine timeout")
            _menus.Host.StepSeconds(5.2);
        else
            _menus.Templates.Finish(key);
        _menus.Host.StepFrame();

        // The routine way gave no task, so only the awaited cases can be seen to end in null
        // rather than in an exception.
        if (failing is not null)
            Assert.Null(Done(failing));
        // A failed open must still let go of the template it asked for.
        Assert.Contains(key, _menus.Templates.Released);
        Assert.Equal([Types[1], Types[2]], _filled.Select(fill => fill.Type));
        Assert.Same(_filled[0].Dialog, Done(second));
        Assert.Equal(2, Dialogs.ShownDialogCount);
        Assert.False(Dialogs.IsOpeningInProgress);
        Assert.NotEmpty(log.Errors);

        // A late end of the timed-out load opens nothing.
        _menus.Templates.Finish(key);
        // This frame would give a late load the chance to open its dialog; the count must stay at
        // the two that waited.
        _menus.Host.StepFrame();
        Assert.Equal(2, Dialogs.ShownDialogCount);
    }

    [Fact]
    public void A_fill_that_throws_faults_its_own_open_and_the_next_one_still_opens()
    {
        using var log = new LogCapture();
        _menus.Templates.Held.Add(DialogKey(Types[0]));
        // This fill records nothing, so _filled holds only the next dialog and Single below also
        // proves that no other fill ran.
        Task<QVDialog?> throwing = Dialogs.OpenDialogAsync(Types[0], false, _ => throw new InvalidOperationException("fill failed"));
        Task<QVDialog?> next = Dialogs.OpenDialogAsync(Types[1], false, dialog => _filled.Add((Types[1], dialog)));
        _menus.Templates.Finish(DialogKey(Types[0]));
        _menus.Host.StepFrame();

        // An exception from the caller's own fill reaches the caller through the task, unlike a
        // failed load, which completes with null.
        Assert.True(throwing.IsFaulted);
        Assert.Contains(log.Errors, line => line.Contains("Opening dialog GenericInfo failed", StringComparison.Ordinal));
        Assert.Same(_filled.Single().Dialog, Done(next));
        Assert.False(Dialogs.IsOpeningInProgress);
    }

    [Fact]
    public void A_dialog_that_asks_for_another_while_it_fills_gets_it_after_itself()
    {
        // Assigned inside the fill below, so it stays null unless that fill runs; Done would
        // report that as a failure.
        Task<QVDialog?> follower = null!;
        Task<QVDialog?> first = Dialogs.OpenDialogAsync(Types[0], false, dialog =>
        {
            _filled.Add((Types[0], dialog));
            // The first open is still in progress here, so this one has to wait. It is filled
            // after the first and ends up on top, all within the one frame stepped below.
            follower = Dialogs.OpenDialogAsync(Types[1], false, next => _filled.Add((Types[1], next)));
        });
        _menus.Host.StepFrame();

        Assert.Equal([Types[0], Types[1]], _filled.Select(fill => fill.Type));
        Assert.Same(_filled[1].Dialog, Done(follower));
        Assert.Same(Done(follower), Dialogs.GetCurrentDialog());
        Assert.NotNull(Done(first));
    }

    [Theory]
    [InlineData("manager destroyed")]
    [InlineData("world torn down")]
    public void Teardown_while_opens_wait_completes_their_tasks_with_null(string teardown)
    {
        using var log = new LogCapture();
        string key = DialogKey(Types[0]);
        _menus.Templates.Held.Add(key);
        Task<QVDialog?> loading = Dialogs.OpenDialogAsync(Types[0], false, dialog => _filled.Add((Types[0], dialog)));
        Task<QVDialog?> waiting = Dialogs.OpenDialogAsync(Types[1], true, dialog => _filled.Add((Types[1], dialog)));
        // With the two tasks above, this leaves one open loading and three waiting, covering each
        // way of asking.
        Ask("open", Types[2]);
        Ask("routine", Types[1]);
        // Taken before the teardown, so the same manager can still be questioned after its object
        // or its world is gone.
        QVDialogManager dialogs = Dialogs;

        if (teardown == "manager destroyed")
        {
            dialogs.Object.Destroy();
            _menus.Host.StepFrame();
        }
        else
        {
            // Set before disposing, so the world is not disposed of again even if that call
            // throws.
            _tornDown = true;
            _menus.Dispose();
        }

        Assert.True(loading.IsCompletedSuccessfully && waiting.IsCompletedSuccessfully);
        Assert.Null(Done(loading));
        Assert.Null(Done(waiting));
        Assert.False(dialogs.IsOpeningInProgress);

        // The load that ends after the manager is gone is let go, and nothing opens.
        _menus.Templates.Finish(key);
        // Only the surviving world can still be stepped. Six seconds is longer than the wait that
        // makes an unfinished routine give up, so a routine left running would show itself here.
        if (teardown == "manager destroyed")
            _menus.Host.StepSeconds(6);
        Assert.Empty(_filled);
        Assert.Contains(key, _menus.Templates.Released);
        // Only the held key was ever loaded, apart from the dimming background: the waiting opens
        // were dropped before they began to load.
        Assert.Equal([key], _menus.Templates.Loaded.Where(loaded => loaded.StartsWith(DialogKeyPrefix, StringComparison.Ordinal)
            && loaded != FadeBackgroundKey));
        // Teardown counts as an ordinary end of an open, not as a failure worth logging.
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void An_offline_notice_asked_for_while_another_dialog_loads_opens_after_it_and_only_once()
    {
        _menus.Templates.Held.Add(DialogKey(QVDialogType.GenericInfo));
        Ask("open", QVDialogType.GenericInfo);
        Assert.True(Qv.Client.Screens.Dialogs.OfflineDialog.ShowRecoveryNotice("title", "description", goodNews: true));
        // A second notice while the first is on its way is not doubled.
        Assert.False(Qv.Client.Screens.Dialogs.OfflineDialog.ShowRecoveryNotice("title", "again", goodNews: false));

        _menus.Templates.Finish(DialogKey(QVDialogType.GenericInfo));
        // A few frames leave time for a wrongly doubled notice to turn up as a third dialog.
        _menus.Host.StepFrames(3);

        // The test's templates make plain dialogs: the notice is the second one on screen, and no third came.
        Assert.Equal(2, Dialogs.ShownDialogCount);
        Assert.False(Dialogs.IsOpeningInProgress);
    }
}
