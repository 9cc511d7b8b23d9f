/*
 * Plays the first battle without a player, for two smoke scenes that start in the menu and differ
 * only in where they stop. Build puts the menu and a driver into the scene, and the driver then
 * loads the tutorial itself. Its Update is a state machine: at most one step is taken per call,
 * and a step that finds its screen not ready returns and is tried again on the next call. The
 * route matters only in the last step, where one scene stays on the black screen and the other
 * clicks on.
 */
using Qv.Client.App;
using Qv.Client.Match;
using Qv.Client.UI;
using Qv.Engine.Scenes;
using Qv.Client.Screens;
using Qv.Client.Tutorial;

namespace Qv.Client.Composition.Showcase;

/// <summary>
/// Smoke scenes of the first battle past its loot box: a player taps through to the stage-2 screen, or on to
/// the prize chest.
/// </summary>
public static class TutorialShowcase
{
    public const string StageScene = "TutorialStageDemo";
    public const string PrizeScene = "TutorialPrizeDemo";

    public static void Register(SceneRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        registry.Register(StageScene, scene => Build(scene, TutorialShowcaseDriver.Route.Stage));
        registry.Register(PrizeScene, scene => Build(scene, TutorialShowcaseDriver.Route.Prize));
    }

    // The menu scene brings the session whose player the first battle presents its car to.
    static void Build(Scene scene, TutorialShowcaseDriver.Route route)
    {
        PartyModeInfoSeen.MarkIn(scene);
        MenuScene.Build(scene);
        SceneObject driver = scene.CreateObject(nameof(TutorialShowcaseDriver));
        driver.AddComponent<TutorialShowcaseDriver>().route = route;
        // Step 0 loads another scene, and the driver has to outlive that load to carry out the
        // later steps.
        driver.KeepAcrossLoads();
    }
}

/// <summary>Does what a player would in the first battle, step by step, until the shown screen is up.</summary>
public sealed class TutorialShowcaseDriver : Component
{
    public enum Route
    {
        Stage,
        Prize,
    }

    public Route route;
    /// <summary>
    /// Runs from 0 to 6; no case handles 6, so the driver is idle from then on.
    /// </summary>
    int _step;

    protected override void Update()
    {
        // Null while the current scene is not the tutorial, so the steps after 0 each test it.
        TutorialScene? scene = BaseScene.instance as TutorialScene;
        switch (_step)
        {
            case 0:
                if (!UserStateManager.TryGetPlayer(out _) || AsyncMenuHandler.Instance is not { IsTransitionInProgress: false, CurrentMenu: not null })
                    return;
                World.LoadScene(TutorialScene.Name);
                _step = 1;
                break;
            case 1:
                if (scene == null)
                    return;
                scene.OnClickOpenLootbox();
                _step = 2;
                break;
            case 2:
                // Either the item dialog is closed here or the how-to-play popup is already up;
                // both lead to step 3.
                if (World.FindComponent<BoughtItemDialog>() is { } popup)
                {
                    popup.Close();
                    _step = 3;
                }
                else if (scene?._howToPlayPopup is { ActiveSelf: true })
                    _step = 3;
                break;
            case 3:
                if (scene?._howToPlayPopup is not { ActiveSelf: true })
                    return;
                scene.CloseHowToPlayPopup();
                _step = 4;
                break;
            case 4:
                // The hit needs a restarted arena with both cars in it, visible controls and a
                // helmet on car 2.
                if (scene is not { IsRestarting: false, cars.Count: 2 } || scene._controls is not { ActiveSelf: true }
                    || scene.GetPlayerCar(2)?.Helmet is not { } head)
                    return;
                scene.HelmetHit(2, true, head.Object);
                _step = 5;
                break;
            case 5:
                if (route == Route.Stage || scene is not { IsInBlackScreen: true })
                    return;
                scene.PlayerClickedBlackScreen();
                // Stages is read after the click: above 0 another round follows and the driver
                // returns to step 4 to hit again, at 0 it is finished.
                _step = scene.Stages > 0 ? 4 : 6;
                break;
        }
    }
}
