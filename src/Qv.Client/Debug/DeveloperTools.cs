using Qv.Client.App;
using Qv.Client.Match;
using Qv.Engine;
using Qv.Engine.Scenes;
using Qv.Shared.Actions;

namespace Qv.Client.Debug;

/// <summary>
/// The developer build's tools, attached by the composition root in a developer's start only: the
/// log capture, the console, the debug tools menu, the frame-rate counter and the match overrides,
/// each made once and kept across scene loads. A release start attaches none, and each of them also
/// removes itself when made in a release build.
/// </summary>
public static class DeveloperTools
{
    public static void Attach(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (!DevelopmentBuild.Enabled)
            return;
        Ensure(world.ActiveScene);
        world.SceneLoaded += (scene, _) => Ensure(scene);
    }

    static void Ensure(Scene scene)
    {
        SingletonBase<DebugManager>.Ensure(scene);
        SingletonBase<LogManager>.Ensure(scene);
        SingletonBase<MatchDebugSettings>.Ensure(scene);
        SingletonBase<QVConsole>.Ensure(scene);
        SingletonBase<DebugToolsBehaviour>.Ensure(scene);
        SingletonBase<FpsCounter>.Ensure(scene);
        // The splash screen carries the build's block: version, commit, server and mismatch warnings.
        if (string.Equals(scene.Name, Screens.Splash.SplashScene.Name, StringComparison.OrdinalIgnoreCase))
        {
            SceneObject canvas = scene.CreateObject("DebugSplashInfoCanvas");
            DebugUI.Overlay(canvas, DebugToolsBehaviour.CanvasSortOrder - 1);
            DebugSplashInfo.Build(canvas).Transform.SetAsLastSibling();
        }
    }

    /// <summary>
    /// Runs a tool's action the way the game runs any: dry-run first (its failure logged), then run on
    /// the model and sent to the server, which runs it again and refuses it from a player not on its
    /// developer list. False, with the reason, when nothing ran.
    /// </summary>
    public static bool Run(PlayerAction action, out string outcome)
    {
        ArgumentNullException.ThrowIfNull(action);
        string name = action.GetType().Name;
        if (UserStateManager.Instance is not { } users)
        {
            outcome = name + ": no session";
            Log.Warning("#DebugTools - " + outcome);
            return false;
        }
        if (!users.DryExecuteAction(action, out MetaActionResult result))
        {
            outcome = name + ": " + result;
            Log.Warning("#DebugTools - " + outcome);
            return false;
        }
        if (users.ExecuteAction(action) == null)
        {
            outcome = name + ": not sent";
            return false;
        }
        outcome = name + ": OK";
        Log.Info("#DebugTools - " + outcome);
        return true;
    }

    /// <summary>As <see cref="Run(PlayerAction, out string)"/>, for a button that shows nothing of the outcome.</summary>
    public static bool Run(PlayerAction action) => Run(action, out _);
}
