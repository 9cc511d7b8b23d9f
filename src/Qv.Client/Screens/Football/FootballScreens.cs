using Qv.Client.App;
using Qv.Client.Match;
using Qv.Client.Modes.Football;
using Qv.Engine.Scenes;

namespace Qv.Client.Screens.Football;

/// <summary>
/// Plugs football into the match scene: the loader attaches <see cref="FootballScene"/> with the
/// match screen and its football panel. Also the self-playing "FootballDemo", two computer drivers
/// on the football pitch.
/// </summary>
public static class FootballScreens
{
    public const string DemoSceneName = "FootballDemo";

    /// <summary>The same pitch kicked to full time, for the end panel and its bars.</summary>
    public const string EndDemoSceneName = "FootballEndDemo";

    /// <summary>The arena a football match is played on when the chosen one has no pitch.</summary>
    public const int PitchArenaId = 96;

    public static void Register(SceneRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        Loader.Register(GameMode.Football, AttachController);
        registry.Register(DemoSceneName, scene => BuildDemo(scene, toFullTime: false));
        registry.Register(EndDemoSceneName, scene => BuildDemo(scene, toFullTime: true));
    }

    static BaseScene AttachController(SceneObject manager)
    {
        GameUI ui = manager.World.FindComponent<GameUI>() ?? MatchHud.Build(manager.World);
        if (ui.Object.GetComponentInChildren<FootballModeUI>() == null)
            FootballModeUI.Build(ui.Object, ui.panelSliders);
        return manager.AddComponent<FootballScene>();
    }

    static void BuildDemo(Scene scene, bool toFullTime)
    {
        MatchSettings settings = MatchSettings.Require();
        settings.SetDefaultStatSettings(GameMode.Football);
        settings.gameMode = GameMode.Football;
        settings.gameModeName = "football";
        settings.SetP1Cars([19]);
        settings.SetP2Cars([5]);
        settings.p1Helmet = 1;
        settings.p2Helmet = 2;
        settings.p1AIOn = true;
        settings.p2AIOn = true;
        settings.level = PitchArenaId;
        settings.useMultipleCars = false;
        settings.demoMode = false;
        settings.ClassicModePowerUpsEnabled = false;
        scene.CreateObject("DemoStarter").AddComponent<MatchDemoStarter>();
        scene.CreateObject("DemoKick").AddComponent<DemoKick>().untilFullTime = toFullTime;
        GameScene.Build(scene, null);
    }
}

/// <summary>
/// Shortly after kick-off rolls the ball toward the right goal, so the demo shows a goal in its first
/// seconds; kicked until full time, it does so again each time the ball is back on its spot.
/// </summary>
sealed class DemoKick : Component
{
    public bool untilFullTime;
    float _played;

    protected override void Update()
    {
        if (BaseScene.instance is not { roundOver: false, Level: { } arena } match || match.Paused || match.GameOver)
            return;
        if (arena.Object.GetComponentInChildren<ScoreCounter>() is not { ball: { } ball } pitch || !pitch.BallInPlay)
        {
            _played = 0f;
            return;
        }
        _played += Clock.DeltaTime;
        if (_played < 1f)
            return;
        if (ball.GetComponent<Qv.Engine.Physics.RigidBody>() is { } body)
        {
            body.Teleport(new System.Numerics.Vector2(150f, -50f), 0f);
            body.Velocity = new System.Numerics.Vector2(160f, 20f);
        }
        // A kick that missed is tried again a few seconds later.
        _played = -3f;
        if (!untilFullTime)
            Enabled = false;
    }
}

/// <summary>Taps the match's start view half a second after it shows, as a player would.</summary>
public sealed class MatchDemoStarter : Component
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
