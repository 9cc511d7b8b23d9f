using Qv.Client.App;
using Qv.Client.UI;
using Qv.Engine.Scenes;
using Qv.Shared.Model;
using Qv.Client.Screens;
using Qv.Client.Screens.Splash;
using Qv.Client.Tutorial;

namespace Qv.Client.Composition.Showcase;

/// <summary>
/// Smoke scene of the menu tutorial: a new player whose first battle has just handed over (the
/// the step the first battle saves) arrives in the lobby, where the menu
/// tutorial's first step dims the screen, lifts the battle pass and shows its hint.
/// </summary>
public static class MenuTutorialShowcase
{
    public const string SceneName = "MenuTutorialDemo";

    public static void Register(SceneRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        registry.Register(SceneName, Build);
    }

    static void Build(Scene scene)
    {
        PartyModeInfoSeen.MarkIn(scene);
        MenuScene.Build(scene);
        scene.CreateObject(nameof(MenuTutorialShowcaseDriver)).AddComponent<MenuTutorialShowcaseDriver>();
    }
}

/// <summary>Once the session is up, saves the step the first battle hands over with and loads the menu, as the hand-over does.</summary>
public sealed class MenuTutorialShowcaseDriver : Component
{
    bool _done;

    protected override void Update()
    {
        if (_done || AsyncMenuHandler.Instance is not { IsTransitionInProgress: false, CurrentMenu: not null }
            || UserStateManager.Instance is not { PlayerModel: { } model } users || !users.IsStateInitialized())
            return;
        _done = true;
        SplashScreen.NameNewPlayer(users, GameManager.Instance);
        // The step the first battle's hand-over saves (its experience grant is the hand-over's own).
        if (model.Tutorial.CurrentTutorialStep == LogicTutorialStep.InitialTutorial)
            users.ExecuteAction(new Qv.Shared.Actions.LogicSetTutorialAction(LogicTutorialStep.BattlePassTutorial, 0));
        // As the first battle hands over: the menu scene loads, and its resume starts the saved step.
        World.LoadScene(MenuScene.Name);
    }
}
