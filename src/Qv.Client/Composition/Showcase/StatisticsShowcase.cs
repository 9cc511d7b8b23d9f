/*
 * Registers a scene that builds the menu and adds a driver, which walks through the screens by
 * clicking real buttons. The driver checks on each update whether the menu is ready, opens the
 * profile and clicks its statistics button, then clicks share once the statistics menu has become
 * the current one.
 */
using Qv.Client.App;
using Qv.Client.UI;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using Qv.Client.Screens.Statistics;
using Qv.Client.Screens;

namespace Qv.Client.Composition.Showcase;

/// <summary>Smoke scene: the profile's statistics button pressed as a player would, then the share button.</summary>
public static class StatisticsShowcase
{
    public const string Scene = "StatisticsDemo";

    public static void Register(SceneRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        registry.Register(Scene, scene =>
        {
            PartyModeInfoSeen.MarkIn(scene);
            MenuScene.Build(scene);
            scene.CreateObject("StatisticsShowcaseDriver").AddComponent<StatisticsShowcaseDriver>();
        });
    }
}

public sealed class StatisticsShowcaseDriver : Component
{
    bool _profile;
    bool _shared;

    protected override void Update()
    {
        // Nothing is clicked while a menu transition runs or before the user state is initialized.
        if (AsyncMenuHandler.Instance is not { IsTransitionInProgress: false } handler || UserStateManager.Instance?.IsStateInitialized() != true)
            return;
        if (!_profile && handler.CurrentMenu is not null)
        {
            // Set before the click, so the step is not repeated on later updates, even when the
            // button is not found.
            _profile = true;
            Social.PlayerProfileController profile = Social.PlayerProfileController.Open(Object.Scene);
            profile.Object.Transform.Find("Window/Statistics")?.Object.GetComponent<Button>()?.Click();
        }
        // Reached on every ready update, so it keeps waiting until the statistics menu is current.
        if (_profile && !_shared && handler.CurrentMenu is StatisticsMenu menu)
        {
            _shared = true;
            menu.Object.Transform.Find("Screen/Share")?.Object.GetComponent<Button>()?.Click();
        }
    }
}
