using System.Runtime.ExceptionServices;
using Qv.Client.App;
using Qv.Client.Modes.Classic;
using Qv.Client.Screens;
using Qv.Client.Screens.Classic;
using Qv.Client.Shop;
using Qv.Shared.Config;

namespace Qv.Client.Tests.Modes;

/// <summary>
/// What this host runs once a process before its first game with a session: the offer a match's end
/// may open. A won or lost match rolls for it a few times in ten, and this host compiles every method
/// fully at its first call, so the dialog's first opening costs about a sixth of a second of compiling
/// and would land in whichever whole match first rolled it. Played here in games of its own (its own
/// thread, game state, session and data folder), it leaves the matches that follow as they were.
/// </summary>
static class MatchHostWarmUp
{
    // Far from the seeds tests play, so the warm-up never plays a test's own match.
    const int Seed = 1_000_001;
    const int Games = 2;
    // Each try passes its chance roll three times in ten; a hundred that all fail do not happen.
    const int MaxTries = 100;
    // The dialog's opening and its first frames on screen.
    const int OpenFrames = 30;

    static readonly Lazy<bool> s_once = new(Run, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>Runs the warm-up unless this process already has; true when its offer opened.</summary>
    public static bool EnsureRun() => s_once.Value;

    /// <summary>Runs the warm-up's game on a thread of its own and waits for it; true when its offer opened.</summary>
    public static bool Run()
    {
        bool opened = false;
        ExceptionDispatchInfo? failure = null;
        Thread thread;
        // The caller's game state must not flow into the warm-up's thread, nor the warm-up's back.
        using (ExecutionContext.SuppressFlow())
        {
            thread = new Thread(() =>
            {
                try
                {
                    opened = OpenMatchEndOffer();
                }
                catch (Exception e)
                {
                    failure = ExceptionDispatchInfo.Capture(e);
                }
            })
            { Name = "Match host warm-up", IsBackground = true };
            thread.Start();
        }
        thread.Join();
        failure?.Throw();
        return opened;
    }

    // In two games one after the other: the first reads and draws what the games of a process share
    // (the character presenter's template, the currency icons' picture), the second takes the path
    // every later game takes to them, whose code is compiled then too.
    static bool OpenMatchEndOffer()
    {
        bool opened = true;
        for (int game = 0; game < Games; game++)
        {
            using var world = ClassicWorld.WithoutWarmUp(Seed + game);
            opened &= OpenMatchEndOffer(world);
        }
        return opened;
    }

    /// <summary>
    /// In the lobby of <paramref name="world"/>, fires the trigger a won single-player match fires, through
    /// the path a match's end takes, until its offer opens; shows it a moment and closes it. True when it opened.
    /// </summary>
    internal static bool OpenMatchEndOffer(ClassicWorld world)
    {
        // As a match's lobby opens it, without the first-visit dialog.
        world.Store.SetInt(ArcadeMenu.OfflineTutorialKey, 1);
        world.World.LoadScene(MenuScene.Name);
        world.Host.StepFrames(2);
        LogicContextualTriggerId trigger = LogicContextualTriggerId.FromString(ClassicScene.ContextualTriggerId(is2P: false, won: true))!;
        GameManager manager = GameManager.Require();
        bool shown = false;
        for (int i = 0; i < MaxTries && !shown; i++)
            shown = manager.TryShowTriggeredContextualOffer(world.Player, trigger);
        if (!shown || world.World.FindComponent<ContextualOfferDialog>() is not { } dialog)
            return false;
        world.Host.StepFrames(OpenFrames);
        dialog.Close();
        world.Host.StepFrames(2);
        return true;
    }
}
