using Qv.Client.App;
using Qv.Client.Car;
using Qv.Client.Content;
using Qv.Client.Match;
using Qv.Engine.Scenes;
using Qv.Engine.Storage;
using Qv.Engine.UI;

namespace Qv.Client.Modes.Classic;

/// <summary>
/// Plugs the classic mode into the match scene: the loader attaches <see cref="ClassicScene"/> for
/// classic matches, with the match screen. Also the self-playing "ClassicDemo" scene, a classic match
/// of two computer drivers for smoke runs and screenshots.
/// </summary>
public static class ClassicMode
{
    public const string DemoSceneName = "ClassicDemo";

    /// <summary>The same match with power-ups on and both cars carrying every head gadget.</summary>
    public const string PowerUpsDemoSceneName = "ClassicPowerUpsDemo";

    /// <summary>What each demo car carries: four saws, three zappers, a launcher, a pulse and a tyre hook.</summary>
    public static readonly (PowerUpId PowerUp, int Count)[] DemoGadgets =
    [
        (PowerUpId.SpinningSaw, 4), (PowerUpId.Zapper, 3), (PowerUpId.Missile, 1), (PowerUpId.JellyShockBlast, 1), (PowerUpId.TyreHook, 1),
    ];

    /// <summary>The self-playing classic match in an arena dressed with random items and power-ups on.</summary>
    public const string ItemsDemoSceneName = "ClassicItemsDemo";

    /// <summary>A one-point match for a player whose tutorial is done, so that its end shows the reward bars.</summary>
    public const string GameOverDemoSceneName = "ClassicGameOverDemo";

    /// <summary>The same match recorded, so that its end also offers the replay of it.</summary>
    public const string ReplayBarDemoSceneName = "ClassicReplayBarDemo";

    /// <summary>The one-point match lost, then the rematch tapped on its end panel: its start view waits with no play behind it.</summary>
    public const string RematchDemoSceneName = "ClassicRematchDemo";

    public static void Register(SceneRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        Loader.Register(GameMode.Classic, AttachController);
        registry.Register(RematchDemoSceneName, scene =>
        {
            BuildGameOverDemo(scene);
            scene.CreateObject("RematchTapper").AddComponent<RematchTapper>();
        });
        registry.Register(DemoSceneName, scene => BuildDemo(scene, false));
        registry.Register(PowerUpsDemoSceneName, scene => BuildDemo(scene, true));
        registry.Register(ItemsDemoSceneName, BuildItemsDemo);
        registry.Register(GameOverDemoSceneName, BuildGameOverDemo);
        registry.Register(ReplayBarDemoSceneName, scene =>
        {
            scene.World.GetSystem<SettingsStore>()?.SetInt(Services.Video.VideoRecordingManager.RecordMatchesKey, 1);
            // The splash, skipped here, starts the remote settings that the replay's advert waits for.
            if (RemoteSettingsManager.Instance == null)
                scene.World.CreateObject(nameof(RemoteSettingsManager)).AddComponent<RemoteSettingsManager>();
            BuildGameOverDemo(scene);
        });
    }

    static void BuildGameOverDemo(Scene scene)
    {
        // The player's session: the end of the match reads their tutorial and rewards.
        GameManager.Require().EnterMenuSide();
        BuildMatch(scene, 19, 5, 21, powerUps: false, gadgets: false);
        scene.CreateObject("GameOverDemo").AddComponent<OnePointMatch>();
    }

    static BaseScene AttachController(SceneObject manager)
    {
        if (manager.World.FindComponent<GameUI>() == null)
            MatchHud.Build(manager.World);
        return manager.AddComponent<ClassicScene>();
    }

    static void BuildDemo(Scene scene, bool powerUps) => BuildMatch(scene, 19, 5, 21, powerUps, powerUps);

    // The knockback car against the armour car in the plain arena, with the lobby's two switches on.
    static void BuildItemsDemo(Scene scene)
    {
        if (scene.World.GetSystem<SettingsStore>() is { } store)
            store.SetInt(GameManager.RandomObjectsEnabledKey, 1);
        BuildMatch(scene, 12, 7, 1, powerUps: true, gadgets: false);
    }

    // Fills the match settings as the lobby does for two computer drivers, then plays the match scene.
    static void BuildMatch(Scene scene, int p1Car, int p2Car, int level, bool powerUps, bool gadgets)
    {
        MatchSettings settings = MatchSettings.Require();
        settings.SetDefaultStatSettings(GameMode.Classic);
        settings.gameMode = GameMode.Classic;
        settings.gameModeName = "classic-1p";
        settings.SetP1Cars([p1Car]);
        settings.SetP2Cars([p2Car]);
        settings.p1Helmet = 1;
        settings.p2Helmet = 165;
        settings.p1AIOn = true;
        settings.p2AIOn = true;
        settings.level = level;
        settings.useMultipleCars = false;
        settings.demoMode = false;
        settings.ClassicModePowerUpsEnabled = powerUps;
        scene.CreateObject("DemoStarter").AddComponent<DemoStarter>()._gadgets = gadgets;
        GameScene.Build(scene, null);
    }

    /// <summary>Once the session is up: ends a running tutorial (as finishing it would), makes the match one point long and holds its end's offer.</summary>
    sealed class OnePointMatch : Component
    {
        protected override void Update()
        {
            if (UserStateManager.Instance is not { } users || !users.IsStateInitialized() || BaseScene.instance is not ClassicScene match)
                return;
            if (users.PlayerModel is { } player && player.Tutorial.IsTutorialRunning())
                users.ExecuteAction(new Qv.Shared.Actions.LogicEndTutorialAction());
            match.winLimit = 1;
            // The end screen is what the scene shows: no chance-rolled offer in front of it.
            match.contextualOffersEnabled = false;
            Enabled = false;
        }
    }

    /// <summary>
    /// Reads the end panel for two seconds, taps its rematch button as a player would, and lets the
    /// computer's car take the overcharge as the rematch comes up (its strike once set play running).
    /// </summary>
    sealed class RematchTapper : Component
    {
        float _read;

        protected override void Update()
        {
            if (World.FindComponent<GameUI>() is not { panelGameOverMenu.ActiveSelf: true, retryButton: { } retry })
                return;
            _read += Clock.UnscaledDeltaTime;
            if (_read < 2f)
                return;
            retry.GetComponent<Button>()?.Click();
            BaseScene.instance?.ActivatePowerUp(PowerUpId.GodMode, 2, true, false, null);
            Enabled = false;
        }
    }

    /// <summary>Taps the start view half a second after the match screen is up, as a player would.</summary>
    sealed class DemoStarter : Component
    {
        public bool _gadgets;
        float _shown;
        readonly HashSet<CarBehavior> _equipped = new();

        protected override void Update()
        {
            if (_gadgets)
                Equip();
            if (World.FindComponent<GameUI>() is not { } ui || ui.tutorialView is not { ActiveSelf: true })
                return;
            _shown += Clock.UnscaledDeltaTime;
            if (_shown < 0.5f)
                return;
            ui.OnTutorialButtonClick();
            Enabled = _gadgets;
            _shown = float.NegativeInfinity;
        }

        // Every car of every round gets the full set once.
        void Equip()
        {
            if (BaseScene.instance is not { } match)
                return;
            foreach (CarBehavior car in match.cars)
            {
                if (car.IsDestroyed || car.HelmetBehaviour == null || !_equipped.Add(car))
                    continue;
                foreach ((PowerUpId powerUp, int count) in DemoGadgets)
                    for (int i = 0; i < count; i++)
                        match.ActivatePowerUp(powerUp, car.Player, i == 0, false, null);
            }
            _equipped.RemoveWhere(static car => car.IsDestroyed);
        }
    }
}
