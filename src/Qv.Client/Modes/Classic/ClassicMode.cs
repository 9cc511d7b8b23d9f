using Qv.Client.App;
using Qv.Client.Match;
using Qv.Engine.Scenes;
using Qv.Engine.Storage;

namespace Qv.Client.Modes.Classic;

/// <summary>
/// Plugs the classic mode into the match scene: the loader attaches <see cref="ClassicScene"/> for
/// classic matches, with the match screen. Also the self-playing "ClassicDemo" scene, a classic match
/// of two computer drivers for smoke runs and screenshots.
/// </summary>
public static class ClassicMode
{
    public const string DemoSceneName = "ClassicDemo";

    /// <summary>The self-playing classic match in an arena dressed with random items and power-ups on.</summary>
    public const string ItemsDemoSceneName = "ClassicItemsDemo";

    public static void Register(SceneRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        Loader.Register(GameMode.Classic, AttachController);
        registry.Register(DemoSceneName, BuildDemo);
        registry.Register(ItemsDemoSceneName, BuildItemsDemo);
    }

    static BaseScene AttachController(SceneObject manager)
    {
        if (manager.World.FindComponent<GameUI>() == null)
            MatchHud.Build(manager.World);
        return manager.AddComponent<ClassicScene>();
    }

    // Fills the match settings as the lobby does for two computer drivers, then plays the match scene.
    static void BuildDemo(Scene scene)
    {
        MatchSettings settings = SingletonBase<MatchSettings>.Ensure(scene);
        settings.SetDefaultStatSettings(GameMode.Classic);
        settings.gameMode = GameMode.Classic;
        settings.gameModeName = "classic-1p";
        settings.SetP1Cars([19]);
        settings.SetP2Cars([5]);
        settings.p1Helmet = 1;
        settings.p2Helmet = 165;
        settings.p1AIOn = true;
        settings.p2AIOn = true;
        settings.level = 21;
        settings.useMultipleCars = false;
        settings.demoMode = false;
        scene.CreateObject("DemoStarter").AddComponent<DemoStarter>();
        GameScene.Build(scene, null);
    }

    // The knockback car against the armour car in the plain arena, with the lobby's two switches on.
    static void BuildItemsDemo(Scene scene)
    {
        if (scene.World.GetSystem<SettingsStore>() is { } store)
            store.SetInt(GameManager.RandomObjectsEnabledKey, 1);
        MatchSettings settings = SingletonBase<MatchSettings>.Ensure(scene);
        settings.SetDefaultStatSettings(GameMode.Classic);
        settings.gameMode = GameMode.Classic;
        settings.gameModeName = "classic-1p";
        settings.SetP1Cars([12]);
        settings.SetP2Cars([7]);
        settings.p1Helmet = 1;
        settings.p2Helmet = 165;
        settings.p1AIOn = true;
        settings.p2AIOn = true;
        settings.level = 1;
        settings.useMultipleCars = false;
        settings.demoMode = false;
        settings.ClassicModePowerUpsEnabled = true;
        scene.CreateObject("DemoStarter").AddComponent<DemoStarter>();
        GameScene.Build(scene, null);
    }

    /// <summary>Taps the start view half a second after the match screen is up, as a player would.</summary>
    sealed class DemoStarter : Component
    {
        float _shown;

        protected override void Update()
        {
            if (World.FindComponent<GameUI>() is not { } ui || ui.tutorialView is not { ActiveSelf: true })
                return;
            _shown += Clock.UnscaledDeltaTime;
            if (_shown < 0.5f)
                return;
            ui.OnTutorialButtonClick();
            Enabled = false;
        }
    }
}
