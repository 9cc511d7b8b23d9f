/*
 * Checks that an exit answer given on a worker thread opens the quit popup only once the main
 * thread steps a frame, and that an unknown answer throws to its caller.
 */
using Qv.Client.Services;
using Qv.Client.Tests.UI;
using Qv.Client.UI;
using Qv.Engine.Assets;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using Qv.Shared.Config;

namespace Qv.Client.Tests.Services;

public sealed class JadeportExitListenerTests : IDisposable
{
    readonly MenuWorld _menus = new(LogicMenuType.Arcade);

    public void Dispose() => _menus.Dispose();

    [Fact]
    public void An_answer_from_a_worker_thread_shows_the_quit_popup_on_the_main_thread()
    {
        _menus.Host.World.AddSystem(new AssetStore(_menus.Host.World, AssetStore.DefaultContentRoot));
        SceneObject popups = _menus.Host.World.CreateObject("MenuHandler");
        popups.AddComponent<Canvas>().SortOrder = 1000;
        var legacy = popups.AddComponent<MenuHandler>();
        _menus.Settle();

        SynchronizationContext? previous = SynchronizationContext.Current;
        // The main thread's context is current only while the listener is constructed, so the
        // listener has to pick it up there. The previous context is then restored for the rest of
        // the test.
        SynchronizationContext.SetSynchronizationContext(_menus.Host.World.MainThread);
        var listener = new JadeportExitListener();
        SynchronizationContext.SetSynchronizationContext(previous);

        OnWorker(() => listener.OnExitResult(JadeportApp.ExitGameMustAsk));
        Assert.Null(legacy.CurrentPopup);
        _menus.Host.StepFrame();
        Popup quit = Assert.IsType<Popup>(legacy.CurrentPopup);
        Assert.Equal("prompt_exit", quit.titleObj!.GetComponent<UIText>()!.Text);

        // The exception is recorded inside the worker, because one left unhandled on a plain
        // thread would end the test process.
        Exception? thrown = null;
        OnWorker(() => thrown = Record.Exception(() => listener.OnExitResult(3)));
        Assert.IsType<ArgumentOutOfRangeException>(thrown);
        popups.Destroy();
    }

    static void OnWorker(Action work)
    {
        var thread = new Thread(() => work());
        thread.Start();
        thread.Join();
    }
}
