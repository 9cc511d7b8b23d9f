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
