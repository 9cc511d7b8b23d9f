/*
 * Plays one stadium mission from unlocking to payout and checks that the win is recorded and paid
 * once. The mission is bought with a ticket, given to the MissionManager while the menu is still
 * up, and won in a classic match by hitting player 2's head each round. The slider panel then
 * shows its reward bar, whose two buttons share a single payout. Amounts are read just before the
 * step that changes them, so the order of the reads matters.
 */
using Qv.Client.App;
using Qv.Client.App.Missions;
using Qv.Client.Composition;
using Qv.Client.Match;
using Qv.Client.Screens.Missions;
using Qv.Client.Tests.Modes;
using Qv.Shared.Actions;
using Qv.Shared.Config;
using Qv.Shared.Model;

namespace Qv.Client.Tests.Missions;

/// <summary>A stadium mission played as a classic match to its reward bar, on the offline session.</summary>
public sealed class MissionMatchTests
{
    [Fact]
    public void A_won_stadium_mission_is_recorded_once_and_its_reward_bar_pays_the_first_win_coins_once()
    {
        using var world = new ClassicWorld(managers: GameManagers.Missions | GameManagers.PlayerData);
        UserStateManager users = UserStateManager.Require();
        users.ExecuteAction(new LogicSetTutorialAction(LogicTutorialStep.BattlePassTutorial, 0));
        // Fills the mission pools before any status is read; the first stadium mission is then
        // expected to be Unlockable.
        PlayerDataManager.Require().SetupMissionPools();
        MissionManager missions = MissionManager.Require();
        RuntimeMission first = missions.GetStadiumMissions(LogicMissionPoolType.ClassicStadium)[0];
        RuntimeMission second = missions.GetStadiumMissions(LogicMissionPoolType.ClassicStadium)[1];
        Assert.Equal(LogicMissionStatus.Unlockable, missions.GetMissionStatus(first.BackendCompliantId));
        int tickets = world.Player.Inventory.NumMissionKeys;
        // Unlocking spends one ticket and moves the mission from Unlockable to Uncompleted, the
        // state in which a win can be recorded.
        Assert.True(missions.UnlockStadiumMissionWithTicket(first, out _));
        Assert.Equal((LogicMissionStatus.Uncompleted, tickets - 1), (missions.GetMissionStatus(first.BackendCompliantId), world.Player.Inventory.NumMissionKeys));
        // Must be read before the match: the win is recorded before the bar appears, and a
        // completed mission is no longer worth the same.
        int firstWinCoins = missions.CoinRewardAmount(first);
        Assert.True(firstWinCoins > 0);

        // The card's Play: the mission is the manager's when the match loads.
        world.LoadMatch(19, 5, p1Ai: false, p2Ai: true, inMenu: () => missions.SetUp(first));
        // As the mode select names it for the stadiums.
        world.Settings.gameModeName = "mission-stadiums";
        world.Ui.OnTutorialButtonClick();
        SliderPanel panel = world.Ui.panelSliders!.GetComponent<SliderPanel>()!;
        ChooseMissionReward chooser = panel.missionCompleteBar!.Object.GetComponent<ChooseMissionReward>()!;
        world.HitHeadEachRound(loser: 2, points: world.Scene.winLimit, maxFrames: 60 * 10, ai: true, driveSeconds: 1f);
        bool shown = world.StepUntil(() => panel.missionCompleteBar.Object.ActiveSelf, 60 * 5);
        Assert.True(shown, $"the mission's reward bar: complete {missions.IsCurrentlyComplete()} status {missions.GetMissionStatus(first.BackendCompliantId)} mission {missions.Mission?.MissionID} coins {missions.LastCompletionCoins} win {world.Scene.winLimit} over {world.Scene.roundOver} winprizes {panel.winPrizesBar?.Object.ActiveSelf}");

        // The bar offers what the win was worth before it was recorded; the next mission is offered.
        Assert.Equal(firstWinCoins, chooser.NormalReward);
        Assert.Equal(LogicMissionStatus.Completed, missions.GetMissionStatus(first.BackendCompliantId));
        Assert.Equal(LogicMissionStatus.Unlockable, missions.GetMissionStatus(second.BackendCompliantId));
        // Taken after the bar is up and before a button is pressed, so the difference below is the
        // bar's payment alone.
        int coins = world.Player.Inventory.NumCoins;
        int experience = world.Player.Avatar.NumExperience;
        // Both buttons are pressed in turn. The first pays and the second must add nothing.
        chooser.OnClickNormalReward();
        chooser.OnClickDoubleReward();
        // Without a GameManager instance the multiplier counts as 1.
        Assert.Equal(coins + firstWinCoins * (GameManager.Instance?.GetRewardMultiplier() ?? 1), world.Player.Inventory.NumCoins);
        Assert.Equal(experience, world.Player.Avatar.NumExperience);
        int last = users.PlayerContext!.Journal.LastOperationIndex;
        // The short sleep gives the server real time to answer between frames; without it the 2000
        // steps could run out too soon.
        Assert.True(world.StepUntil(() => { Thread.Sleep(1); return users.PlayerContext!.Journal.ConfirmedOperationIndex >= last; }, 2000), "the server confirms");
        Assert.False(users.PlayerContext!.IsDesynchronized);
    }
}
