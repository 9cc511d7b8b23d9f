using System.Diagnostics;
using Qv.Client.App;
using Qv.Client.Composition;
using Qv.Client.Tests.Garage;
using Qv.Client.Tests.Modes;
using Qv.Shared.Actions;

namespace Qv.Client.Tests.Social;

/// <summary>The menus of a player past the first battle, and waits for work done off the frame thread.</summary>
static class HubWorld
{
    public static ClassicWorld Menu()
    {
        var world = new ClassicWorld(managers: GameManagers.DeepLinks);
        GarageLobby.Open(world);
        if (world.Player.Tutorial.IsTutorialRunning())
            UserStateManager.Require().ExecuteAction(new LogicEndTutorialAction());
        return world;
    }

    /// <summary>Steps frames until <paramref name="condition"/> holds, for up to 30 s of real time (pictures are drawn on other threads).</summary>
    public static void WaitReal(ClassicWorld world, Func<bool> condition, string what)
    {
        var real = Stopwatch.StartNew();
        while (!condition() && real.Elapsed < TimeSpan.FromSeconds(30))
        {
            world.Host.StepFrame();
            Thread.Sleep(1);
        }
        Assert.True(condition(), what);
    }
}
