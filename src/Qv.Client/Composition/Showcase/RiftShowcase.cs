using Qv.Client.App;
using Qv.Client.Match;
using Qv.Client.Match.EndScreen;
using Qv.Client.Modes.TimeAttack;
using Qv.Client.Screens;
using Qv.Client.Screens.Splash;
using Qv.Client.Screens.ZaveVodeze;
using Qv.Client.UI;
using Qv.Engine.Scenes;
using Qv.Shared.Actions;
using Qv.Shared.Config;

namespace Qv.Client.Composition.Showcase;

/// <summary>
/// Scenes for smoke runs and screenshots of the rift screens: the lobby (and its first visit), the
/// refill dialog from the play button without tickets, the next-week prize popup, and the end screens
/// of a finished run (the run-over picture and the game-over panel).
/// </summary>
public static class RiftShowcase
{
    public const string LobbyScene = "RiftLobbyDemo";
    public const string FirstVisitScene = "RiftFirstVisitDemo";
    public const string RefillScene = "RiftRefillDemo";
    public const string NextWeekPrizeScene = "RiftNextWeekPrizeDemo";
    public const string BattleOverScene = "RiftBattleOverDemo";
    public const string GameOverScene = "RiftGameOverDemo";
    public const string VersusScene = "RiftVersusDemo";
    public const string LeaderboardScene = "RiftLeaderboardDemo";

    public static void Register(SceneRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        registry.Register(LobbyScene, scene => Build(scene, RiftShowcaseDriver.Route.Lobby));
        registry.Register(FirstVisitScene, scene => Build(scene, RiftShowcaseDriver.Route.FirstVisit));
        registry.Register(RefillScene, scene => Build(scene, RiftShowcaseDriver.Route.Refill));
        registry.Register(NextWeekPrizeScene, scene => Build(scene, RiftShowcaseDriver.Route.NextWeekPrize));
        registry.Register(BattleOverScene, scene => Build(scene, RiftShowcaseDriver.Route.BattleOver));
        registry.Register(GameOverScene, scene => Build(scene, RiftShowcaseDriver.Route.GameOver));
        registry.Register(VersusScene, scene => Build(scene, RiftShowcaseDriver.Route.Versus));
        registry.Register(LeaderboardScene, scene => Build(scene, RiftShowcaseDriver.Route.Leaderboard));
    }

    static void Build(Scene scene, RiftShowcaseDriver.Route route)
    {
        PartyModeInfoSeen.MarkIn(scene);
        MenuScene.Build(scene);
        // The splash, skipped here, is what starts the remote settings the popups read their rewards from.
        if (RemoteSettingsManager.Instance == null)
            scene.World.CreateObject(nameof(RemoteSettingsManager)).AddComponent<RemoteSettingsManager>();
        SceneObject driver = scene.CreateObject(nameof(RiftShowcaseDriver));
        driver.AddComponent<RiftShowcaseDriver>().route = route;
        driver.KeepAcrossLoads();
    }
}

/// <summary>Does what a player would, step by step, until the shown rift screen is up.</summary>
public sealed class RiftShowcaseDriver : Component
{
    public enum Route
    {
        Lobby,
        FirstVisit,
        Refill,
        NextWeekPrize,
        BattleOver,
        GameOver,
        Versus,
        Leaderboard,
    }

    public Route route;
    int _step;

    protected override void Update()
    {
        switch (_step)
        {
            case 0:
                if (AsyncMenuHandler.Instance is not { IsTransitionInProgress: false, CurrentMenu: not null } menus
                    || UserStateManager.Instance is not { PlayerModel: { } player } users)
                    return;
                if (!ReachRiftLevel(users, player))
                    return;
                SplashScreen.NameNewPlayer(users, GameManager.Instance);
                PrepareRiftPlayer(users, player, route);
                if (route is Route.BattleOver or Route.GameOver)
                {
                    MatchSettings settings = MatchSettings.Require();
                    TimeAttackRun.ApplyMatchSettings(settings, player.GameConfig.ZaveVodezeSettings,
                        [.. player.GameModes.GetBattleDeck(LogicGameMode.ZaveVodeze).Select(LegacyId.GetFor)], helmet: 2, level: settings.level);
                    World.LoadSceneAsync(EndScreenManager.SceneName, SceneLoadMode.Additive);
                    _step = 10;
                    return;
                }
                if (route == Route.NextWeekPrize)
                {
                    // The popup the menu shows once when the next event is announced with its prize.
                    Content.ContentInfoScriptable? prize = Content.ResourceManagerMono.Instance?.GetHelmetContentInfo(Math.Max(1, player.GameConfig.ZaveVodezeSettings.NextItemReward));
                    Presenters.Menus?.ShowNextEventPrize(prize?.LocalizedName ?? "", prize?.Thumb);
                    _step = 99;
                    return;
                }
                menus.OpenMenu(LogicMenuType.ZaveVodeze, null);
                _step = 1;
                break;
            case 1:
                if (AsyncMenuHandler.Instance is not { IsTransitionInProgress: false, CurrentMenu: TimeAttackMenu { IsSetUp: true } lobby })
                    return;
                if (route is Route.Refill or Route.Versus)
                    lobby.OnClickPlay();
                else if (route == Route.Leaderboard)
                    lobby.OnClickLeaderBoards();
                _step = route == Route.Versus ? 20 : 99;
                break;
            case 20:
                // The intro holds for the picture; a player would see it close on its own.
                if (World.FindComponent<BossVersusScreenBehaviour>() is not { TimelineStarted: true } versus)
                    return;
                versus._closeAt = 600f;
                _step = 99;
                break;
            case 10:
                if (route != Route.GameOver || World.FindComponent<RiftBattleOverGameState>() is not { Listening: true } over)
                    return;
                over.Touched();
                _step = 11;
                break;
            case 11:
                if (World.FindComponent<RiftSummaryGameState>() is not { Listening: true } summary)
                    return;
                summary.Touched();
                _step = 99;
                break;
        }
    }

    /// <summary>
    /// The shown screens are past the rift's level: the showcase's offline session moves both of its
    /// models there at once, when nothing the server has not confirmed is under way. False while it waits.
    /// </summary>
    bool ReachRiftLevel(UserStateManager users, Qv.Shared.Model.PlayerModel player)
    {
        int level = player.GameConfig.ZaveVodezeSettings.UnlockLevel;
        if (player.PlayerLevel >= level)
            return true;
        if (users.PlayerContext is not { Journal.UnconfirmedCount: 0 } || OnlineManager.Instance?.OfflineServer?.Server is not { } server)
            return false;
        server.ReadSessionModel(player.PlayerId, model => model.Avatar.Level = level);
        player.Avatar.Level = level;
        // Not a level the player earned: no level-up popup over the shown screen.
        World.FindComponent<Screens.Sidebar.SidebarPlayer>()?.Refresh(useCachedValues: false);
        return true;
    }

    /// <summary>One run paid and recorded at rage level 2 as its end screen would, so the event's boards hold the player.</summary>
    static void RecordRun(UserStateManager users, Qv.Shared.Model.PlayerModel player)
    {
        IReadOnlyList<LogicZaveVodezeEvolutionData> rows = player.GameConfig.GetSortedZaveVodezeEvolutionData();
        if (rows.Count < 3)
            return;
        var pay = new LogicTakeRiftTicketsDebugAction(Qv.Shared.Model.PlayerEventModel.GetRiftTicketCost(player.GameConfig), "rift_start");
        var run = new LogicGiveZaveVodezePointsAction(rows[1].RequiredScore + 120, 2);
        if (users.DryExecuteAction(pay, logFailed: true))
            users.ExecuteAction(pay);
        if (users.DryExecuteAction(run, logFailed: true))
            users.ExecuteAction(run);
    }

    /// <summary>A deck of three cars, and for the refill no tickets; the first visit keeps its popups unseen, the others have seen them.</summary>
    static void PrepareRiftPlayer(UserStateManager users, Qv.Shared.Model.PlayerModel player, Route route)
    {
        List<LogicCarId> deck = [.. player.GameModes.GetBattleDeck(LogicGameMode.ZaveVodeze)];
        foreach (LogicCarId car in player.Inventory.UnlockedCars.Keys.Where(player.Inventory.IsCarUnlocked))
        {
            if (deck.Count >= TimeAttackMenu.DeckSize)
                break;
            if (!deck.Contains(car))
                deck.Add(car);
        }
        var change = new PlayerChangeBattleDeck(LogicGameMode.ZaveVodeze, deck);
        if (users.DryExecuteAction(change, logFailed: true))
            users.ExecuteAction(change);
        if (route != Route.FirstVisit && player.Events.TryGetCurrentZaveVodezeEvent(player, out LogicZaveVodezeEventInfo? rift))
            users.ExecuteAction(new LogicMarkGuideItemSeenAction(TimeAttackMenu.FirstVisitGuidePrefix + rift.EventId));
        if (route == Route.Leaderboard)
            RecordRun(users, player);
        if (route == Route.Refill && player.Inventory.NumRiftTickets > 0)
            users.ExecuteAction(new LogicTakeRiftTicketsDebugAction(player.Inventory.NumRiftTickets, "showcase"));
    }
}
