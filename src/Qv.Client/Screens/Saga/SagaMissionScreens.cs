using System.Text;
using Qv.Client.App;
using Qv.Client.Content;
using Qv.Client.Match;
using Qv.Client.Saga;
using Qv.Engine.Scenes;
using Qv.Shared.Config;
using Qv.Shared.Model;

namespace Qv.Client.Screens.Saga;

/// <summary>
/// Plugs saga missions into the match scene: the loader attaches <see cref="SagaMissionScene"/> with its
/// HUD in the mode <see cref="GameMode.SagaMission"/>. Also the self-playing "SagaMissionDemo" (a kill
/// mission in play with its HUD), "SagaResultDemo" (the win screen with its medals) and "SagaWavesDemo"
/// (the arena's scripted waves started at once, since the demo's own car is computer-driven) and
/// "SagaCarChangeDemo" (the win screen's car selection, open). Nobody plays them, so a window in the
/// background does not pause them.
/// </summary>
public static class SagaMissionScreens
{
    public const string DemoSceneName = "SagaMissionDemo";
    public const string ResultDemoSceneName = "SagaResultDemo";
    public const string WavesDemoSceneName = "SagaWavesDemo";
    public const string CarChangeDemoSceneName = "SagaCarChangeDemo";
    public const string DemoScript = "saga_kills_1";
    public const string WavesDemoScript = "saga_waves_1";

    public static void Register(SceneRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        Loader.Register(GameMode.SagaMission, AttachController);
        registry.Register(DemoSceneName, scene => BuildDemo(scene, false, DemoScript, "saga_mission_kills_1"));
        registry.Register(ResultDemoSceneName, scene => BuildDemo(scene, true, DemoScript, "saga_mission_kills_1"));
        registry.Register(WavesDemoSceneName, scene => BuildDemo(scene, false, WavesDemoScript, "saga_mission_waves_1"));
        registry.Register(CarChangeDemoSceneName, scene => BuildDemo(scene, true, DemoScript, "saga_mission_kills_1", changeCar: true));
    }

    static BaseScene AttachController(SceneObject manager)
    {
        GameUI ui = manager.World.FindComponent<GameUI>() ?? MatchHud.Build(manager.World);
        ui.panelClassicModeUI?.SetActive(false);
        SagaMissionUI hud = manager.World.FindComponent<SagaMissionUI>() ?? SagaMissionUI.Build(manager.World);
        SagaMissionScene scene = manager.AddComponent<SagaMissionScene>();
        scene.Hud = hud;
        return scene;
    }

    /// <summary>The mission the demos play: the template with the demo's script over it.</summary>
    public static SagaMissionInfo DemoMission(MatchSettings settings, string script = DemoScript, string missionName = "saga_mission_kills_1")
    {
        SagaMissionInfo info = (settings.SagaMissionInfoTemplate ?? new SagaMissionInfo()).Copy();
        // A demo opened straight from the command line comes before the session: it reads the shipped configuration.
        SharedGameConfig? config = SharedGameConfig.Current ?? ShippedConfig();
        if (config?.MissionData is { } data)
            MissionScriptReader.SetValues(info, script, data);
        info.MissionName = missionName;
        return info;
    }

    static SharedGameConfig? ShippedConfig()
    {
        if (!File.Exists(OnlineManager.DefaultShippedConfigPath))
            return null;
        GlobalOptions.Install();
        return Qv.Shared.Config.Archive.SharedGameConfigImporter.Import(Qv.Shared.Config.Archive.ConfigArchive.FromFile(OnlineManager.DefaultShippedConfigPath));
    }

    internal static void BuildDemo(Scene scene, bool result, string script, string missionName, bool changeCar = false)
    {
        GameManager.Require().EnterMenuSide();
        MatchSettings settings = MatchSettings.Require();
        settings.SetDefaultStatSettings(GameMode.SagaMission);
        settings.gameMode = GameMode.SagaMission;
        settings.gameModeName = "sagaMap";
        settings.SagaMissionInfoCurrent = DemoMission(settings, script, missionName);
        settings.SetP1Cars([19]);
        settings.SetP2Cars([0]);
        settings.p1Helmet = 1;
        settings.p2Helmet = 0;
        settings.p1AIOn = true;
        settings.p2AIOn = true;
        settings.level = 0;
        settings.useMultipleCars = false;
        settings.demoMode = false;
        SagaDemo demo = scene.CreateObject("SagaDemo").AddComponent<SagaDemo>();
        demo.ShowResult = result;
        demo.StartWaves = script == WavesDemoScript;
        demo.ChangeCar = changeCar;
        GameScene.Build(scene, null);
    }

    /// <summary>Closes the start screen, keeps the demo's car in play and, for the result demo, shows the win screen.</summary>
    sealed class SagaDemo : Component
    {
        public bool ShowResult;
        public bool StartWaves;
        public bool ChangeCar;
        bool _shown;
        bool _noBackgroundPause;

        protected override void Update()
        {
            if (BaseScene.instance is not SagaMissionScene scene || scene.Hud is not SagaMissionUI hud)
                return;
            // Nobody plays the demo: a window left in the background must not pause it over what it shows.
            if (!_noBackgroundPause && World.FindComponent<GameUI>() is { } ui)
            {
                ui.PauseWhenInBackground = false;
                _noBackgroundPause = true;
            }
            if (hud.StartScreenShown)
                hud.CloseStartMissionScreen();
            if (scene.PlayerCar?.HelmetBehaviour is { IsDestroyed: false } head && !head.IsImmune())
                head.SetImmunity(true, Car.HelmetImmunitySource.Mission);
            if (ShowResult && !_shown && scene.State == SagaMissionState.Running && scene.Info is { } info)
            {
                _shown = true;
                hud.SetupMedals(info, [PlayerSagaMapChallengeType.ClearLevel, PlayerSagaMapChallengeType.DareDevil]);
                hud.ShowRetryScreen(scene, true, 42.5f);
                if (ChangeCar)
                    hud.OpenCarSelection();
            }
            if (StartWaves && !_shown && scene.State == SagaMissionState.Running && scene.SagaTriggers.Count > 0)
            {
                _shown = true;
                scene.SagaTriggers[0].Activate();
            }
        }
    }
}
