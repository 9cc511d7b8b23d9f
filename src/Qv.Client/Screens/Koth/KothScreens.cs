using Qv.Client.App;
using Qv.Client.Match;
using Qv.Client.Modes.Koth;
using Qv.Client.Screens.Football;
using Qv.Engine.Scenes;

namespace Qv.Client.Screens.Koth;

/// <summary>
/// Plugs king of the hill into the match scene: the loader attaches <see cref="KothScene"/> for
/// king of the hill and for the raid boss fight, which runs on it; the king-of-the-hill panel joins
/// the match screen in its own mode. Also the self-playing "KothDemo".
/// </summary>
public static class KothScreens
{
    public const string DemoSceneName = "KothDemo";

    /// <summary>The demo played to its end: the player's head goes once it has smashed <see cref="EndDemoScore"/> heads.</summary>
    public const string EndDemoSceneName = "KothEndDemo";

    public const int EndDemoScore = 6;

    public static void Register(SceneRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        Loader.Register(GameMode.Koth, AttachController);
        Loader.Register(GameMode.RaidBoss, AttachController);
        registry.Register(DemoSceneName, scene => BuildDemo(scene, endAtScore: 0));
        registry.Register(EndDemoSceneName, scene => BuildDemo(scene, EndDemoScore));
    }

    static BaseScene AttachController(SceneObject manager)
    {
        GameUI ui = manager.World.FindComponent<GameUI>() ?? MatchHud.Build(manager.World);
        if (MatchSettings.Instance is { gameMode: GameMode.Koth } && ui.Object.GetComponentInChildren<KothModeUI>() == null)
        {
            // The classic scoreboard has nothing to count here.
            ui.panelClassicModeUI?.SetActive(false);
            ui.panelClassicModeUI = null;
            KothModeUI.Build(ui.Object, ui.panelSliders);
        }
        if (MatchSettings.Instance is { gameMode: GameMode.RaidBoss } && ui.Object.GetComponentInChildren<Raid.RaidBossUI>() == null)
        {
            // The boss hunt's own panel takes the scoreboard's place; its rules bring the phase's boss.
            ui.panelClassicModeUI?.SetActive(false);
            ui.panelClassicModeUI = null;
            Raid.RaidBossUI.Build(ui.Object);
            manager.AddComponent<Modes.Raid.RaidBossRules>();
        }
        return manager.AddComponent<KothScene>();
    }

    static void BuildDemo(Scene scene, int endAtScore)
    {
        // The player's session: enemies are drawn from the player's catalogue and the best is theirs.
        GameManager.Require().EnterMenuSide();
        MatchSettings settings = MatchSettings.Require();
        settings.SetDefaultStatSettings(GameMode.Koth);
        settings.gameMode = GameMode.Koth;
        settings.gameModeName = "KOTH";
        settings.SetP1Cars([19]);
        settings.SetP2Cars([0]);
        settings.p1Helmet = 1;
        settings.p2Helmet = 0;
        settings.p1AIOn = true;
        settings.p2AIOn = true;
        settings.level = 1;
        settings.useMultipleCars = false;
        settings.demoMode = false;
        settings.ClassicModePowerUpsEnabled = false;
        scene.CreateObject("DemoStarter").AddComponent<MatchDemoStarter>();
        scene.CreateObject("DemoShield").AddComponent<DemoShield>().endAtScore = endAtScore;
        GameScene.Build(scene, null);
    }

    /// <summary>Keeps the demo's own car in the game, so the enemies keep arriving on screen, until its score ends the demo.</summary>
    sealed class DemoShield : Component
    {
        public int endAtScore;

        protected override void Update()
        {
            if (BaseScene.instance is not KothScene { roundOver: false } match || match.GetPlayerCar(1)?.HelmetBehaviour is not { IsDestroyed: false } head)
                return;
            if (endAtScore > 0 && match.score >= endAtScore)
            {
                head.SetImmunity(false, Car.HelmetImmunitySource.Mission);
                match.HelmetHit(1, false, head.Object);
                Enabled = false;
                return;
            }
            if (!head.IsImmune())
                head.SetImmunity(true, Car.HelmetImmunitySource.Mission);
        }
    }
}
