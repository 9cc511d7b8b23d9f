using Qv.Client.App;
using Qv.Client.Garage;
using Qv.Client.Screens.Raid;
using Qv.Client.Tests.Garage;
using Qv.Client.Tests.Modes;
using Qv.Client.UI;
using Qv.Shared.Actions;
using Qv.Shared.Config;
using Qv.Shared.Model;

namespace Qv.Client.Tests.Raid;

/// <summary>The boss hunt tests' start: the menu scene with its session, tickets to pay with, and the hunt's lobby on demand.</summary>
static class RaidWorld
{
    public static readonly int[] Team = [19, 1, 5, 19];

    public static void OpenMenu(ClassicWorld world, bool markTutorials = true)
    {
        GarageLobby.Open(world);
        UserStateManager users = UserStateManager.Require();
        if (markTutorials)
        {
            users.ExecuteAction(new LogicMarkGuideItemSeenAction(RaidBossMenu.TutorialGuide1));
            users.ExecuteAction(new LogicMarkGuideItemSeenAction(RaidBossMenu.TutorialGuide2));
        }
    }

    /// <summary>The tickets the mode's first opening gives, taken as its button would.</summary>
    public static void TakePeekTickets()
    {
        UserStateManager users = UserStateManager.Require();
        if (users.DryExecuteAction(new PlayerClaimGameMode(LogicGameMode.BossHunt)))
            users.ExecuteAction(new PlayerClaimGameMode(LogicGameMode.BossHunt));
        if (users.DryExecuteAction(new PlayerClaimPeekGameModeReward(LogicGameMode.BossHunt)))
            users.ExecuteAction(new PlayerClaimPeekGameModeReward(LogicGameMode.BossHunt));
    }

    public static RaidBossMenu OpenLobby(ClassicWorld world)
    {
        GameModeContainer.OpenModeLobby(LogicGameMode.BossHunt);
        world.WaitUntilLoaded(() => AsyncMenuHandler.Instance is { IsTransitionInProgress: false, CurrentMenu: RaidBossMenu }, "the boss hunt's lobby");
        world.Host.StepFrame();
        return (RaidBossMenu)AsyncMenuHandler.Instance!.CurrentMenu!;
    }

    /// <summary>Play pays the entry and loads the phase's fight with the player's car driven by the computer.</summary>
    public static void Fight(ClassicWorld world, RaidBossMenu lobby, int missionId)
    {
        PlayerModel player = world.Player;
        PickTeam(lobby);
        int tickets = player.Inventory.NumBasicTickets;
        lobby.OnClickPlay();
        Assert.True(lobby.LastStartLoaded);
        Qv.Client.Match.MatchSettings.Require().p1AIOn = true;
        Assert.Equal(tickets - player.GameConfig.BossHuntSettings.PlayTicketCost, player.Inventory.NumBasicTickets);
        Assert.True(player.IsBattleActive);
        Assert.Equal(missionId, Qv.Client.App.Missions.MissionManager.Require().Mission!.MissionID);
        world.WaitUntilLoaded(() => Qv.Client.Match.BaseScene.instance is { Level: not null } && world.World.FindComponent<RaidBossUI>() != null, "the fight");
        if (world.World.FindComponent<Qv.Client.Match.GameUI>() is { tutorialView: { ActiveSelf: true } } ui)
            ui.OnTutorialButtonClick();
        world.WaitUntil(() => Qv.Client.Match.BaseScene.instance is { roundOver: false, Level: not null }, 600, "the round");
        // The mission's round keeps the player's team.
        Assert.Equal(Team, Qv.Client.Match.MatchSettings.Require().GetP1Cars());
    }

    public static void PickTeam(RaidBossMenu lobby)
    {
        for (int i = 0; i < 4; i++)
            lobby._carButtons[i].SetCar(Qv.Client.Content.ResourceManagerMono.Instance!.GetCarContentInfo(Team[i]), false);
    }

    /// <summary>Waits until the server has confirmed every action sent so far and both sides agree.</summary>
    public static void Settle(ClassicWorld world)
    {
        UserStateManager users = UserStateManager.Require();
        int last = users.PlayerContext!.Journal.LastOperationIndex;
        Assert.True(world.StepUntil(() => users.PlayerContext!.Journal.ConfirmedOperationIndex >= last, 2000), "the server confirms");
        Assert.False(users.PlayerContext!.IsDesynchronized);
    }
}
