using Qv.Client.App;
using Qv.Client.App.Missions;
using Qv.Client.Garage;
using Qv.Client.Match;
using Qv.Client.Modes.Classic;
using Qv.Client.Screens.Football;
using Qv.Client.Screens.Classic;
using Qv.Client.UI;
using Qv.Engine;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using Qv.Shared.Config;
using Qv.Shared.Model;
using Qv.Client.Screens.Missions;
using Qv.Client.Screens;

namespace Qv.Client.Composition.Showcase;

/// <summary>
/// Smoke scenes of the missions, each reached from the arcade lobby as a player reaches it: the mode
/// select's missions button, the stadium ring, the classic stadium's cards, its first mission opened
/// with a ticket and played, and that mission won to its reward bar.
/// </summary>
public static class MissionShowcase
{
    public const string StadiumsScene = "MissionStadiumsDemo";
    public const string NextStadiumScene = "MissionStadiumsNextDemo";
    public const string CardsScene = "MissionCardsDemo";
    public const string MatchScene = "MissionMatchDemo";
    public const string RewardScene = "MissionRewardDemo";

    /// <summary>A stadium mission won by holding out, played with its clock counting down.</summary>
    public const string ClockScene = "MissionClockDemo";

    public static void Register(SceneRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        registry.Register(StadiumsScene, scene => Build(scene, MissionShowcaseDriver.Stop.Stadiums));
        registry.Register(NextStadiumScene, scene => Build(scene, MissionShowcaseDriver.Stop.NextStadium));
        registry.Register(CardsScene, scene => Build(scene, MissionShowcaseDriver.Stop.Cards));
        registry.Register(MatchScene, scene => Build(scene, MissionShowcaseDriver.Stop.Match));
        registry.Register(RewardScene, scene => Build(scene, MissionShowcaseDriver.Stop.Reward));
        registry.Register(ClockScene, BuildClock);
    }

    // The first timed mission of the stadiums, started as its card's Play starts it, the player's car kept in.
    static void BuildClock(Scene scene)
    {
        GameManager.Require().EnterMenuSide();
        PlayerDataManager.Require().SetupMissionPools();
        MissionManager missions = MissionManager.Require();
        RuntimeMission? timed = null;
        foreach (RuntimeMissionPool pool in PlayerDataManager.Require().GetSortedMissionPools())
        {
            timed = pool.missions.Find(m => m is { WinByTime: true, ShowTimer: true });
            if (timed != null)
                break;
        }
        MatchSettings settings = MatchSettings.Require();
        settings.SetDefaultStatSettings(GameMode.Koth);
        settings.SetP1Cars([19]);
        settings.p1Helmet = 1;
        settings.p1AIOn = false;
        settings.p2AIOn = true;
        settings.useMultipleCars = false;
        settings.demoMode = false;
        if (timed != null)
            missions.SetUp(timed);
        else
            Log.Warning("#MissionShowcase - No timed mission in the stadiums");
        scene.CreateObject("DemoStarter").AddComponent<MatchDemoStarter>();
        scene.CreateObject("Shield").AddComponent<MissionShield>();
        GameScene.Build(scene, null);
    }

    static void Build(Scene scene, MissionShowcaseDriver.Stop stop)
    {
        // The first-visit explanation would cover the lobby.
        PartyModeInfoSeen.MarkIn(scene);
        MenuScene.Build(scene);
        scene.CreateObject("MissionShowcaseDriver").AddComponent<MissionShowcaseDriver>().stop = stop;
    }
}

/// <summary>Presses, screen after screen, the buttons a player would to reach the shown mission screen.</summary>
public sealed class MissionShowcaseDriver : Component
{
    public enum Stop
    {
        Stadiums,
        NextStadium,
        Cards,
        Match,
        Reward,
    }

    public Stop stop;
    int _step;
    float _wait;

    protected override void Update()
    {
        _wait -= Clock.UnscaledDeltaTime;
        if (_wait > 0f || AsyncMenuHandler.Instance is not { IsTransitionInProgress: false } menus)
            return;
        switch (_step)
        {
            case 0 when menus.CurrentMenu is ArcadeMenu lobby && UserStateManager.Instance?.IsStateInitialized() == true:
                // Opened on its own, the menu has not had the start-up that builds the stadiums.
                PlayerDataManager.Instance?.SetupMissionPools();
                // A player reaches the missions after the first battle; the match's end reads it.
                if (UserStateManager.Instance?.PlayerModel is { } player && player.Tutorial.IsTutorialRunning())
                    UserStateManager.Instance.ExecuteAction(new Qv.Shared.Actions.LogicEndTutorialAction());
                lobby.Object.GetComponentInChildren<ModeSelectionButton>()?.Object.GetComponent<Button>()?.Click();
                Next(0.6f);
                break;
            case 1 when menus.CurrentMenu is ModeSelectionMenu select:
                PressMissions(select);
                Next(0.6f);
                break;
            case 2 when menus.CurrentMenu is MissionPoolMenu pools:
                if (stop is Stop.Stadiums or Stop.NextStadium)
                {
                    // The ring turned one stadium on: its arena replaces the first one's behind the ring.
                    if (stop == Stop.NextStadium && pools.ringView is { } ring && ring.Pools.Count > 1)
                        ring.CurrentItem = (ring.CurrentItem + 1) % ring.Pools.Count;
                    Enabled = false;
                    return;
                }
                pools.EnterSelectedMissionPool();
                Next(1f);
                break;
            case 3 when menus.CurrentMenu is MissionMenu cards:
                if (stop == Stop.Cards)
                {
                    Enabled = false;
                    return;
                }
                PlayFirstMission(cards);
                break;
        }
    }

    void Next(float wait)
    {
        _step++;
        _wait = wait;
    }

    static void PressMissions(ModeSelectionMenu select) => PressMode(select, LogicGameMode.Missions);

    /// <summary>The mode's button when the mode is open to this player; a fresh one has not played the battle that opens it yet.</summary>
    public static void PressMode(ModeSelectionMenu select, LogicGameMode mode)
    {
        var buttons = new List<GameModeButton>();
        select.Object.GetComponentsInChildren(buttons);
        GameModeButton? button = buttons.Find(b => b.GameMode == mode);
        if (button != null && button.CheckGameModeStatus() == GameModeButtonStatusType.OPEN)
            button.OnGameButtonClick();
        else
            select.Object.World.FindComponent<GameModeContainer>()?.GoToMenu(mode);
    }

    void PlayFirstMission(MissionMenu cards)
    {
        if (MissionManager.Instance is not { Mission: { } mission } missions)
            return;
        if (missions.GetMissionStatus(mission.BackendCompliantId) == LogicMissionStatus.Unlockable)
        {
            cards.UnlockSelectedMission();
            _wait = 1f;
            return;
        }
        Enabled = false;
        MatchHelpers.Stop = stop;
        Object.World.SceneLoaded -= MatchHelpers.OnSceneLoaded;
        Object.World.SceneLoaded += MatchHelpers.OnSceneLoaded;
        cards.PlaySelectedMission();
    }

    // The match scene replaces this one: its helpers join it as it loads.
    static class MatchHelpers
    {
        public static Stop Stop;

        public static void OnSceneLoaded(Scene scene, SceneLoadMode mode)
        {
            if (scene.Name != GameScene.Name)
                return;
            scene.World.SceneLoaded -= OnSceneLoaded;
            scene.CreateObject("DemoStarter").AddComponent<MatchDemoStarter>();
            if (Stop == Stop.Reward)
                scene.CreateObject("OneWin").AddComponent<MissionOneWin>();
        }
    }
}

/// <summary>Keeps the player's head in the game, so the mission's clock runs on.</summary>
public sealed class MissionShield : Component
{
    protected override void Update()
    {
        if (BaseScene.instance?.GetPlayerCar(1)?.HelmetBehaviour is { IsDestroyed: false } head && !head.IsImmune())
            head.SetImmunity(true, Qv.Client.Car.HelmetImmunitySource.Mission);
    }
}

/// <summary>Wins the mission match's deciding point for the player once it is under way, so the reward bar shows.</summary>
public sealed class MissionOneWin : Component
{
    float _played;

    protected override void Update()
    {
        if (BaseScene.instance is not ClassicScene match || match.GetPlayerCar(2)?.HelmetBehaviour is not { } enemyHead)
            return;
        _played += Clock.UnscaledDeltaTime;
        if (_played < 2f)
            return;
        match.winLimit = 1;
        match.HelmetHit(2, true, enemyHead.Object);
        Enabled = false;
    }
}
