using Qv.Client.App;
using Qv.Client.App.Missions;
using Qv.Client.Bosses;
using Qv.Client.Bosses.Monsters;
using Qv.Client.Bosses.Robot;
using Qv.Client.Match;
using Qv.Client.Modes.Raid;
using Qv.Client.Screens.Raid;
using Qv.Client.Tests.App;
using Qv.Client.Tests.Modes;
using Qv.Client.UI;
using Qv.Shared.Actions;
using Qv.Shared.Config;
using Qv.Shared.Model;

namespace Qv.Client.Tests.Raid;

/// <summary>A whole boss hunt, as a player plays it with computer-driven cars: lobby, payment, each phase's fight, and the chest.</summary>
[Collection(nameof(AloneTests))]
public sealed class RaidHuntTests : IDisposable
{
    readonly ClassicWorld _world = new();

    public RaidHuntTests() => RaidWorld.OpenMenu(_world);

    public void Dispose() => _world.Dispose();

    PlayerModel Player => _world.Player;

    void Fight(RaidBossMenu lobby, int missionId) => RaidWorld.Fight(_world, lobby, missionId);

    RaidBossMenu BackToLobby()
    {
        _world.World.FindComponent<GameUI>()!.OnClickBack();
        _world.WaitUntilLoaded(() => AsyncMenuHandler.Instance is { IsTransitionInProgress: false, CurrentMenu: RaidBossMenu }, "the lobby again");
        _world.Host.StepFrame();
        return (RaidBossMenu)AsyncMenuHandler.Instance!.CurrentMenu!;
    }

    [Fact]
    public void A_hunt_is_paid_fought_phase_by_phase_and_ends_in_the_opened_chest()
    {
        RaidWorld.TakePeekTickets();
        RaidBossMenu lobby = RaidWorld.OpenLobby(_world);
        Assert.True(Player.Events.TryGetCurrentBossHuntEvent(Player, out LogicBossHuntEventInfo? hunt));
        Assert.Equal(hunt.GetHealthForStage(0) + "/" + hunt.GetHealthForStage(0), lobby.HealthText);
        Assert.Equal("1", lobby.CostText);

        // Phase 1: the Frost Giant comes as the mission's boss car; worn down and hit, it dies and the hunt moves on.
        Fight(lobby, hunt.GetMissionIdForStage(0));
        RaidBossRules rules = _world.World.FindComponent<RaidBossRules>()!;
        _world.WaitUntil(() => rules.Boss?.Object.GetComponentInChildren<BossController>() is { IsImmune: false }, 1200, "the boss fights");
        BossController giant = rules.Boss!.Object.GetComponentInChildren<BossController>()!;
        while (giant.GetHealth() > 1)
            giant.DecreaseHealth();
        giant.TakeHit(1f, false);
        RaidBossUI hud = _world.World.FindComponent<RaidBossUI>()!;
        _world.WaitUntil(() => BaseScene.instance!.roundOver, 1200, "the phase's end");
        Assert.Equal(0, rules.WinsReported);
        Assert.Equal(1, Player.Events.BossHuntCurrentStage);
        Assert.False(Player.IsBattleActive);
        Assert.Equal(string.Format(Qv.Client.UI.UIBuild.Text("phase_x_completed"), 1), hud._messageBox!.Headline);
        RaidWorld.Settle(_world);

        // Phase 2: the robot stands in its arena and reports its kill on the mission only; the fight runs the hunt's win.
        lobby = BackToLobby();
        Assert.Equal("1/1", lobby.HealthText);
        Fight(lobby, hunt.GetMissionIdForStage(1));
        Assert.Equal(95, MatchSettings.Require().level);
        _world.Host.StepSeconds(1.0);
        RobotMission.CountBossKill();
        _world.WaitUntil(() => BaseScene.instance!.roundOver, 600, "the robot phase's end");
        rules = _world.World.FindComponent<RaidBossRules>()!;
        Assert.Equal(1, rules.WinsReported);
        Assert.Equal(2, Player.Events.BossHuntCurrentStage);
        Assert.False(Player.Events.BossHuntEventCompleted);
        hud = _world.World.FindComponent<RaidBossUI>()!;
        Assert.Equal(string.Format(Qv.Client.UI.UIBuild.Text("phase_x_completed"), 2), hud._messageBox!.Headline);
        RaidWorld.Settle(_world);

        // The last phase, with one point of health left: the dragon takes its last hit, reports the win itself and the hunt is done.
        int last = hunt.MissionIds!.Count - 1;
        DeveloperSetup.Run(_world.Host, new LogicBossHuntSetStageDebugAction { Stage = last });
        DeveloperSetup.Run(_world.Host, new LogicBossHuntSetHealthDebugAction { Health = 1 });
        lobby = BackToLobby();
        Fight(lobby, hunt.GetMissionIdForStage(last));
        _world.WaitUntil(() => _world.World.FindComponent<DragonMonsterHelmetBehaviour>() is { Immune: false }, 1200, "the dragon");
        _world.World.FindComponent<DragonMonsterHelmetBehaviour>()!.KillPlayer();
        _world.WaitUntil(() => BaseScene.instance!.roundOver, 1200, "the last phase's end");
        Assert.True(Player.Events.BossHuntEventCompleted);
        hud = _world.World.FindComponent<RaidBossUI>()!;
        Assert.Equal(Qv.Client.UI.UIBuild.Text("you_win"), hud._messageBox!.Headline);
        RaidWorld.Settle(_world);

        // Back in the lobby: free play, and the win popup opens the chest into the reward screens.
        lobby = BackToLobby();
        Assert.Equal(Qv.Client.UI.UIBuild.Text("free_play"), lobby.ReadyText);
        Assert.Equal("0", lobby.CostText);
        _world.WaitUntil(() => MenuHandler.Instance?.CurrentPopup is Popup { } p && p.Object.Name.StartsWith("BossRaidWinPopup", StringComparison.Ordinal), 600, "the win popup");
        int gems = Player.Inventory.NumGems;
        ((Popup)MenuHandler.Instance!.CurrentPopup!).OnButton1Click();
        Assert.True(Player.Events.HasCollectedBossHuntReward);
        Assert.Equal(gems + (hunt.Reward!.MaybeRef!.Gems), Player.Inventory.NumGems);
        Assert.Equal("helmet_40", lobby._lootPanel!.LastUnlockText);
        _world.WaitUntil(() => !lobby._lootPanel!.Opening, 600, "the chest's opening");
        Assert.False(lobby._lootPanel!.Object.ActiveSelf);
        RaidWorld.Settle(_world);
    }
}
