using System.Collections;
using Qv.Client.App;
using Qv.Client.Match;
using Qv.Engine;
using Qv.Engine.Scenes;
using Qv.Engine.Time;
using Qv.Shared.Actions;
using Qv.Shared.Config;

namespace Qv.Client.Tutorial;

/// <summary>
/// The first battle a new player meets: a classic match against the computer with car 19 and helmet 1.
/// When it ends the tutorial is over and the menu opens on the arcade lobby. It stands in for the
/// guided first-battle tutorial until that is built.
/// </summary>
public sealed class FirstBattleScene : Component
{
    public const string Name = SplashScreen.TutorialSceneName;
    public const int CarId = 19;
    public const int HelmetId = 1;

    /// <summary>Real seconds the result stays on screen before the menu opens.</summary>
    public float menuDelaySeconds = 4f;

    public bool TutorialEnded { get; private set; }

    public static void Register(SceneRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        registry.Register(Name, Build);
    }

    static void Build(Scene scene)
    {
        MatchSettings settings = SingletonBase<MatchSettings>.Ensure(scene);
        settings.SetDefaultStatSettings(GameMode.Classic);
        settings.SetP1Cars([CarId]);
        settings.SetP2Cars([0]);
        settings.p1AIOn = false;
        settings.p2AIOn = true;
        settings.p1Helmet = HelmetId;
        settings.p2Helmet = 0;
        settings.level = 0;
        settings.gameMode = GameMode.Classic;
        settings.gameModeName = "classic-1p";
        settings.useMultipleCars = false;
        settings.demoMode = false;
        if (GameManager.Instance is { } game)
        {
            game.selectedGameMode = GameMode.Classic;
            game.selectedGameModeName = "classic-1p";
            game.activeScene = GameManager.Scenes.Main;
        }
        GameScene.Build(scene, null);
        scene.CreateObject("First Battle").AddComponent<FirstBattleScene>();
    }

    protected override void Start() => TimeManager.MeasureLoadingTime();

    protected override void OnEnable() => BaseScene.GameStateChanged += OnGameStateChanged;

    protected override void OnDisable() => BaseScene.GameStateChanged -= OnGameStateChanged;

    void OnGameStateChanged(GameStateEvent state)
    {
        if (state != GameStateEvent.GameEnded || TutorialEnded)
            return;
        TutorialEnded = true;
        // The first battle runs inside the start-up's session; without it the tutorial would never end.
        UserStateManager.Require().ExecuteAction(new LogicEndTutorialAction());
        GameManager.Require().SetMenuStackAsMenuOrder([LandingMenu()]);
        StartRoutine(OpenMenuLater());
    }

    // The configuration's landing menu, the arcade when it names none.
    static LogicMenuType LandingMenu()
    {
        string? landing = UserStateManager.Instance?.PlayerModel?.GameConfig.StartingSettings.LandingMenu;
        return !string.IsNullOrEmpty(landing) && Enum.TryParse(landing, out LogicMenuType menu) && Enum.IsDefined(menu)
            ? menu
            : LogicMenuType.Arcade;
    }

    IEnumerator OpenMenuLater()
    {
        yield return Wait.RealSeconds(menuDelaySeconds);
        Log.Info("#FirstBattleScene - First battle over; opening the menu");
        if (GameManager.Instance is { } game)
            game.activeScene = GameManager.Scenes.Menu;
        World.LoadScene(UI.MenuScene.Name);
    }
}
