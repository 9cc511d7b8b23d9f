using Qv.Client.App;
using Qv.Client.App.Missions;
using Qv.Client.Garage;
using Qv.Client.Match;
using Qv.Client.Screens;
using Qv.Client.Screens.Classic;
using Qv.Client.Screens.Raid;
using Qv.Client.UI;
using Qv.Engine;
using Qv.Engine.Scenes;
using Qv.Shared.Actions;
using Qv.Shared.Config;
using Qv.Shared.Model;

namespace Qv.Client.Composition.Showcase;

/// <summary>
/// Smoke scenes of the boss hunt, each reached from the landing lobby as a player would: the lobby,
/// a fight (and its phase won), the chest opened after the last phase, the hunt-or-wait popup and
/// the hunt's information popup. The hunt's state is reached through the game's own actions: the
/// mode's peek tickets, then the start and win of each phase.
/// </summary>
public static class RaidShowcase
{
    public const string LobbyScene = "RaidLobbyDemo";
    public const string FightScene = "RaidFightDemo";
    public const string PhaseWonScene = "RaidPhaseWonDemo";
    public const string LootScene = "RaidLootDemo";
    public const string HuntOrWaitScene = "RaidHuntOrWaitDemo";
    public const string InfoPopupScene = "RaidInfoPopupDemo";
    public const string CarPickerScene = "RaidCarPickerDemo";
    public const string DragonScene = "RaidDragonDemo";

    public static void Register(SceneRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        registry.Register(LobbyScene, scene => Build(scene, RaidShowcaseDriver.Route.Lobby));
        registry.Register(FightScene, scene => Build(scene, RaidShowcaseDriver.Route.Fight));
        registry.Register(PhaseWonScene, scene => Build(scene, RaidShowcaseDriver.Route.PhaseWon));
        registry.Register(LootScene, scene => Build(scene, RaidShowcaseDriver.Route.Loot));
        registry.Register(HuntOrWaitScene, scene => Build(scene, RaidShowcaseDriver.Route.HuntOrWait));
        registry.Register(InfoPopupScene, scene => Build(scene, RaidShowcaseDriver.Route.InfoPopup));
        registry.Register(CarPickerScene, scene => Build(scene, RaidShowcaseDriver.Route.CarPicker));
        registry.Register(DragonScene, scene => Build(scene, RaidShowcaseDriver.Route.Dragon));
    }

    static void Build(Scene scene, RaidShowcaseDriver.Route route)
    {
        PartyModeInfoSeen.MarkIn(scene);
        MenuScene.Build(scene);
        SceneObject driver = scene.CreateObject("RaidShowcaseDriver");
        driver.AddComponent<RaidShowcaseDriver>().route = route;
        driver.KeepAcrossLoads();
    }
}

/// <summary>Presses, once the landing lobby is up, what a player would to reach the shown boss-hunt screen.</summary>
public sealed class RaidShowcaseDriver : Component
{
    public enum Route
    {
        Lobby,
        Fight,
        PhaseWon,
        Loot,
        HuntOrWait,
        InfoPopup,
        CarPicker,
        Dragon,
    }

    public Route route;
    bool _pressed;
    bool _played;
    bool _won;
    float _fightSeconds;
    float _tapWait;

    protected override void Update()
    {
        if (!_pressed)
        {
            if (AsyncMenuHandler.Instance is not { IsTransitionInProgress: false, CurrentMenu: ArcadeMenu } || !UserStateManager.TryGetPlayer(out PlayerModel? player))
                return;
            _pressed = true;
            Open(player);
            return;
        }
        if (route == Route.CarPicker && !_played
            && AsyncMenuHandler.Instance is { IsTransitionInProgress: false, CurrentMenu: RaidBossMenu picking } && MenuHandler.Instance?.CurrentPopup == null)
        {
            // Two slots filled, then the scrolling picker opened on the first, which shows its car.
            _played = true;
            int[] team = [19, 1];
            for (int i = 0; i < team.Length; i++)
                picking._carButtons[i].SetCar(Content.ResourceManagerMono.Instance?.GetCarContentInfo(team[i]), false);
            picking._carButtons[0].OnClickQuickPick();
            return;
        }
        if (route is Route.Fight or Route.PhaseWon or Route.Dragon && !_played
            && AsyncMenuHandler.Instance is { IsTransitionInProgress: false, CurrentMenu: RaidBossMenu lobby } && MenuHandler.Instance?.CurrentPopup == null)
        {
            _played = true;
            // The team as a player picks it: the starting cars, the first twice.
            int[] team = [19, 1, 5, 19];
            for (int i = 0; i < lobby._carButtons.Count; i++)
                lobby._carButtons[i].SetCar(Content.ResourceManagerMono.Instance?.GetCarContentInfo(team[i]), false);
            lobby.OnClickPlay();
            // The demo's own cars drive themselves.
            if (MatchSettings.Instance is { } settings)
                settings.p1AIOn = true;
            return;
        }
        if (route == Route.Loot && !_played && MenuHandler.Instance?.CurrentPopup is Popup { } win && win.Object.Name.StartsWith("BossRaidWinPopup", StringComparison.Ordinal))
        {
            // The win popup's button, pressed after a moment: the chest opens into the reward screens.
            _tapWait += Clock.UnscaledDeltaTime;
            if (_tapWait > 1f)
            {
                _played = true;
                win.OnButton1Click();
            }
            return;
        }
        if (route is Route.Fight or Route.PhaseWon or Route.Dragon && _played && World.FindComponent<GameUI>() is { tutorialView: { ActiveSelf: true } } ui)
        {
            // The match's start view, tapped as the player would.
            _tapWait += Clock.UnscaledDeltaTime;
            if (_tapWait > 0.5f)
                ui.OnTutorialButtonClick();
            return;
        }
        if (route == Route.PhaseWon && _played && !_won && BaseScene.instance is { Level: not null, roundOver: false })
        {
            _fightSeconds += Clock.DeltaTime;
            // The boss worn down to its last point, then the last hit lands as a head kill does.
            if (_fightSeconds > 2f && World.FindComponent<Bosses.BossController>() is { IsImmune: false } boss)
            {
                _won = true;
                while (boss.GetHealth() > 1)
                    boss.DecreaseHealth();
                boss.TakeHit(1f, false);
            }
        }
    }

    void Open(PlayerModel player)
    {
        UserStateManager users = UserStateManager.Require();
        foreach (string guide in new[] { RaidBossMenu.TutorialGuide1, RaidBossMenu.TutorialGuide2 })
        {
            if (!player.Tutorial.HasSeenGuideItem(guide))
                users.ExecuteAction(new LogicMarkGuideItemSeenAction(guide));
        }
        TakePeekTickets(users);
        switch (route)
        {
            case Route.HuntOrWait:
                HuntBossDialog.ShowHuntOrWait();
                return;
            case Route.InfoPopup:
                RaidPopups.Open(Popups.raidBossEventInfoPopup, UI.UIBuild.Text("raid_event_info_title"), UI.UIBuild.Text("raid_event_info_body"), null);
                return;
            case Route.Loot:
                WinEveryPhase(users);
                break;
            case Route.Dragon:
                // The dragon is the last phase, reached with the developer's phase tool (a developer start).
                users.ExecuteAction(new LogicBossHuntSetStageDebugAction { Stage = Math.Max(0, PhaseCount(player) - 1) });
                break;
        }
        GameModeContainer.OpenModeLobby(LogicGameMode.BossHunt);
    }

    // The mode's first opening pays its peek tickets, as its button's reveal does.
    static void TakePeekTickets(UserStateManager users)
    {
        if (users.DryExecuteAction(new PlayerClaimGameMode(LogicGameMode.BossHunt)))
            users.ExecuteAction(new PlayerClaimGameMode(LogicGameMode.BossHunt));
        if (users.DryExecuteAction(new PlayerClaimPeekGameModeReward(LogicGameMode.BossHunt)))
            users.ExecuteAction(new PlayerClaimPeekGameModeReward(LogicGameMode.BossHunt));
    }

    static int PhaseCount(PlayerModel player) =>
        player.Events.TryGetCurrentBossHuntEvent(player, out LogicBossHuntEventInfo? hunt) ? hunt.StageHealths?.Count ?? 1 : 1;

    // Each phase paid and won through the hunt's own actions, until the hunt is completed.
    static void WinEveryPhase(UserStateManager users)
    {
        for (int guard = 0; guard < 16 && !UserStateManager.RequirePlayer().Events.BossHuntEventCompleted; guard++)
        {
            if (!users.DryExecuteAction(new LogicBossHuntStartBattleAction()))
                break;
            users.ExecuteAction(new LogicBossHuntStartBattleAction());
            while (UserStateManager.RequirePlayer().Events.BossHuntCurrentHealth > 0)
                users.ExecuteAction(new LogicBossHuntDealDamageAction());
            users.ExecuteAction(new LogicBossHuntBattleWinAction());
        }
    }
}
