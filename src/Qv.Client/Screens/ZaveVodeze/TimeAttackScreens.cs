using Qv.Client.App;
using Qv.Client.Match;
using Qv.Client.Modes.TimeAttack;
using Qv.Engine.Scenes;

namespace Qv.Client.Screens.ZaveVodeze;

/// <summary>
/// Plugs the timed survival (rift) run into the match scene: the loader attaches <see cref="TimeAttackScene"/>
/// for the mode, and the match screen gets the run's HUD as its timed survival panel.
/// </summary>
public static class TimeAttackScreens
{
    public static void Register(SceneRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        Loader.Register(GameMode.TimeAttack, AttachController);
        RiftDemos.Register(registry);
    }

    /// <summary>The HUD on the match screen, then the run's controller on the scene manager object.</summary>
    public static BaseScene AttachController(SceneObject manager)
    {
        ArgumentNullException.ThrowIfNull(manager);
        GameUI ui = manager.World.FindComponent<GameUI>() ?? MatchHud.Build(manager.World);
        TimeAttackUI hud = EnsureHud(ui);
        TimeAttackScene scene = manager.AddComponent<TimeAttackScene>();
        scene.SetHud(hud);
        return scene;
    }

    /// <summary>The match screen's timed survival HUD, built once.</summary>
    public static TimeAttackUI EnsureHud(GameUI ui)
    {
        ArgumentNullException.ThrowIfNull(ui);
        if (ui.panelTimeAttackUI?.GetComponent<TimeAttackUI>() is { } existing)
            return existing;
        // The classic scoreboard has nothing to count in a run.
        ui.panelClassicModeUI?.SetActive(false);
        ui.panelClassicModeUI = null;
        return TimeAttackUI.Build(ui);
    }
}
