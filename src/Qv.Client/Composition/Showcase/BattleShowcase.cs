using Qv.Client.App;
using Qv.Client.Match;
using Qv.Client.Match.EndScreen;
using Qv.Client.Screens.Battle.EndScreen;
using Qv.Client.Shop.EndOptions;
using Qv.Client.UI;
using Qv.Engine.Scenes;
using Qv.Shared.Actions;
using Qv.Shared.Config;
using Qv.Client.Modes.Battle;
using Qv.Client.Screens;
using Qv.Client.Screens.Battle;
using Qv.Client.Screens.Splash;

namespace Qv.Client.Composition.Showcase;

/// <summary>
/// Scenes for smoke runs and screenshots: the game as a player reaches each battle screen, the lobby,
/// the intro against a matchmade opponent, a round, the victory and the summary, driven by taps.
/// </summary>
public static class BattleShowcase
{
    public const string LobbyScene = "BattleLobbyDemo";
    public const string IntroScene = "BattleIntroDemo";
    public const string RoundScene = "BattleRoundDemo";
    public const string VictoryScene = "BattleVictoryDemo";
    public const string SummaryScene = "BattleSummaryDemo";
    public const string PoolsScene = "BattlePoolsDemo";
    public const string SpinnerScene = "BattleSpinnerDemo";
    public const string ResultsScene = "BattleResultsDemo";
    public const string DefeatScene = "BattleDefeatDemo";
    public const string StuntProgressScene = "BattleStuntProgressDemo";

    public static void Register(SceneRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        registry.Register(LobbyScene, scene => Build(scene, BattleShowcaseDriver.Route.Lobby));
        registry.Register(IntroScene, scene => Build(scene, BattleShowcaseDriver.Route.Intro));
        registry.Register(RoundScene, scene => Build(scene, BattleShowcaseDriver.Route.Round));
        registry.Register(VictoryScene, scene => Build(scene, BattleShowcaseDriver.Route.Victory));
        registry.Register(SummaryScene, scene => Build(scene, BattleShowcaseDriver.Route.Summary));
        registry.Register(PoolsScene, scene => Build(scene, BattleShowcaseDriver.Route.Pools));
        registry.Register(SpinnerScene, scene => Build(scene, BattleShowcaseDriver.Route.Spinner));
        registry.Register(ResultsScene, scene => Build(scene, BattleShowcaseDriver.Route.Results));
        registry.Register(DefeatScene, scene => Build(scene, BattleShowcaseDriver.Route.Defeat));
        registry.Register(StuntProgressScene, scene => Build(scene, BattleShowcaseDriver.Route.StuntProgress));
    }

    static void Build(Scene scene, BattleShowcaseDriver.Route route)
    {
        PartyModeInfoSeen.MarkIn(scene);
        MenuScene.Build(scene);
        // The splash, skipped here, is what starts the remote settings that the adverts wait for.
        if (route == BattleShowcaseDriver.Route.Spinner && RemoteSettingsManager.Instance == null)
            scene.World.CreateObject(nameof(RemoteSettingsManager)).AddComponent<RemoteSettingsManager>();
        SceneObject driver = scene.CreateObject("BattleShowcaseDriver");
        driver.AddComponent<BattleShowcaseDriver>().route = route;
        // The driver follows the player from the lobby into the match and its end screens.
        driver.KeepAcrossLoads();
    }
}

/// <summary>Does what a player would, step by step, until the shown screen is up.</summary>
public sealed class BattleShowcaseDriver : Component
{
    public enum Route
    {
        Lobby,
        Intro,
        Round,
        Victory,
        Summary,
        Pools,
        Spinner,
        Results,
        Defeat,
        StuntProgress,
    }

    public Route route;
    int _step;

    protected override void Update()
    {
        switch (_step)
        {
            case 0:
                if (AsyncMenuHandler.Instance is not { IsTransitionInProgress: false, CurrentMenu: not null } menus)
                    return;
                // The start-up, skipped here, is what names a new player.
                if (UserStateManager.Instance is { } named)
                    SplashScreen.NameNewPlayer(named, GameManager.Instance);
                menus.OpenMenu(LogicMenuType.BattleArena, null);
                _step = 1;
                break;
            case 1:
                if (route == Route.Lobby || AsyncMenuHandler.Instance is not { IsTransitionInProgress: false, CurrentMenu: BattleModeMenu })
                    return;
                BattleModeMenu.StartBattleArena();
                if (MatchSettings.Instance is { } settings)
                {
                    settings.p1AIOn = true;
                    // One knockout decides the shown battles that go on to their end screens.
                    if (route is not (Route.Lobby or Route.Intro or Route.Round))
                        settings.BattleModeWinLimit = 1;
                }
                _step = 2;
                break;
            case 2:
                if (route == Route.Intro || World.FindComponent<BattleModeUI>() is not { matchMakingReady: true } hud)
                    return;
                hud.StartGame();
                _step = 3;
                break;
            case 3:
                if (route == Route.Round || BaseScene.instance is not HealthBattleScene { cars.Count: 2, roundOver: false } scene
                    || scene.GetPlayerCar(2)?.Helmet is not { } head)
                    return;
                if (route == Route.Defeat && scene.GetPlayerCar(1)?.Helmet is { } own)
                    scene.HelmetHit(1, true, own.Object);
                else
                    scene.HelmetHit(2, true, head.Object);
                _step = 4;
                break;
            case 4:
                if (route == Route.Defeat || World.FindComponent<BAGameOverGameState>() is not { Listening: true } gameOver)
                    return;
                gameOver.Touched();
                if (route == Route.Results)
                {
                    _step = 5;
                    return;
                }
                gameOver.Touched();
                _step = 5;
                break;
            case 5:
                if (route is not (Route.Summary or Route.Pools or Route.Spinner or Route.StuntProgress)
                    || World.FindComponent<BattleArenaEndScreenManager>()?.ActiveState is not BattleArenaVictoryState victory)
                    return;
                if (route == Route.StuntProgress)
                    RecordShownQuests();
                // The wheel needs a loaded advert, as it would for a player.
                if (route == Route.Spinner && Services.AdsHelper.Instance?.IsAdReady("rewardSpinner") != true)
                    return;
                // The wheel is the first row's win option: shown as the match after a full round of rows.
                if (route == Route.Spinner && UserStateManager.Instance is { PlayerModel: { } player } users)
                    users.ExecuteAction(new EndScreenFlowProgressAction(player.GameConfig.EndScreenFlow.Values.Max(r => r.Ordinal)));
                victory.Touched();
                _step = 6;
                break;
            case 6:
                // The wheel comes after the pools' count-up, as a player would continue past it.
                if (route is not (Route.Spinner or Route.Summary)
                    || World.FindComponent<BattleArenaEndScreenManager>()?.ActiveState is not CarPartPoolsGameState { AnimationOnGoing: false } pools)
                    return;
                pools.MoveToNextGameState();
                _step = 7;
                break;
        }
    }

    // An offline player has no pass quests; the shown screen lists two that a battle would move on.
    static void RecordShownQuests()
    {
        if (Progression.StuntProgressRecorder.Instance is not { } recorder || !UserStateManager.TryGetPlayer(out var player))
            return;
        var conditions = player.GameConfig.QuestConditionInfos.Values.ToList();
        if (conditions.Count < 2)
            return;
        recorder.Report(new Qv.Shared.Model.LogicBattlePassQuest(QuestType.BattlePassDaily, conditions[0], null, LogicGameMode.BattleArena,
            null, null, null, 5, null, "shown_win", false, false) { CurrentCompletions = 3 }, 1);
        recorder.Report(new Qv.Shared.Model.LogicBattlePassQuest(QuestType.BattlePassDaily, conditions[1], null, LogicGameMode.BattleArena,
            null, null, null, 10, null, "shown_play", true, false) { CurrentCompletions = 6 }, 1);
    }
}
