/*
 * Checks that QuitSignal turns Requested on when the exit listener reports ExitQuit, and that
 * after Dispose a later Application.Quit leaves a signal's Requested false.
 */
using Qv.Client.Services;

namespace Qv.Desktop.Tests;

public class QuitSignalTests
{
    [Fact]
    public void A_quit_the_game_asks_for_ends_the_frame_loop_and_a_disposed_signal_stops_listening()
    {
        var signal = new QuitSignal();
        Assert.False(signal.Requested);
        new JadeportExitListener().OnExitResult(JadeportApp.ExitQuit);
        Assert.True(signal.Requested);

        signal.Dispose();
        using var next = new QuitSignal();
        next.Dispose();
        Qv.Client.App.Application.Quit();
        Assert.False(next.Requested);
    }
}
