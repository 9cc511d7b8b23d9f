using Qv.Client.App;
using Qv.Client.Debug;
using Qv.Client.UI;
using Qv.Engine;
using Qv.Engine.Scenes;
using Qv.Shared.Config;
using Qv.Shared.Model;
using Qv.Shared.Values;
using Qv.Client.Screens;
using Qv.Client.Screens.Splash;

namespace Qv.Client.Composition.Showcase;

/// <summary>
/// Smoke scene of the arena lobby's deck step, in a developer start: a player past the first battle is
/// given the fourth car that calls for it (the developer's unlock tool), reaches the battle lobby, and the
/// change-car step dims the screen, lifts the deck cards and shows its hint over and clear of them.
/// </summary>
public static class ArenaTutorialShowcase
{
    public const string SceneName = "ArenaTutorialDemo";

    public static void Register(SceneRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        registry.Register(SceneName, Build);
    }

    static void Build(Scene scene)
    {
        PartyModeInfoSeen.MarkIn(scene);
        MenuScene.Build(scene);
        scene.CreateObject(nameof(ArenaTutorialShowcaseDriver)).AddComponent<ArenaTutorialShowcaseDriver>();
    }
}

/// <summary>Once the session is up, gives the fourth car, saves the deck step and reloads the menu on the battle lobby.</summary>
public sealed class ArenaTutorialShowcaseDriver : Component
{
    bool _saved;

    /// <summary>A car a new player does not own, given as the fourth.</summary>
    public const int FourthCar = 12;

    protected override void Start() => Object.KeepAcrossLoads();

    protected override void Update()
    {
        if (AsyncMenuHandler.Instance is not { IsTransitionInProgress: false, CurrentMenu: not null } menus
            || UserStateManager.Instance is not { PlayerModel: { } model } users || !users.IsStateInitialized())
            return;
        if (!_saved)
        {
            // The start-up, which a scene opened on its own skips, starts the remote settings the step waits for.
            if (RemoteSettingsManager.Instance == null)
                World.CreateObject(nameof(RemoteSettingsManager)).AddComponent<RemoteSettingsManager>().Object.KeepAcrossLoads();
            if (RemoteSettingsManager.Instance is not { RemoteSettingsLoaded: true })
                return;
            _saved = true;
            SplashScreen.NameNewPlayer(users, GameManager.Instance);
            // The step comes with the fourth car; a start without the developer tools has no way to give it.
            if (!DeveloperTools.Run(new Qv.Shared.Actions.LogicUnlockCarDebugAction(LogicCarId.FromContentNumber(FourthCar)), out string outcome))
                Log.Warning("#ArenaTutorialShowcase - No fourth car: " + outcome);
            if (model.Tutorial.CurrentTutorialStep != LogicTutorialStep.ChangeCar)
                users.ExecuteAction(new Qv.Shared.Actions.LogicSetTutorialAction(LogicTutorialStep.ChangeCar, 0));
            // The menu comes back on the battle lobby, where the step resumes over the deck.
            GameManager.Instance?.SetMenuStackAsMenuOrder([LogicMenuType.BattleArena]);
            World.LoadScene(MenuScene.Name);
            return;
        }
        Object.Destroy();
    }
}
