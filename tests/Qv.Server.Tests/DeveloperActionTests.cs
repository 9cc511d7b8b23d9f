using Qv.Server;
using Qv.Shared.Actions;

namespace Qv.Server.Tests;

public sealed class DeveloperActionTests
{
    // Setting or removing a peek reward, together with its claim, would mint rewards without end;
    // the tutorial restart resets the trophy road and the pass, so those stay open.
    public static TheoryData<PlayerActionBase, bool> Cases() => new()
    {
        { new PlayerSetPeekGameModeReward(), true },
        { new PlayerRemoveGameMode(), true },
        { new LogicAddTrophiesToCarDebugAction(), true },
        { new LogicUnlockTrophyRoadRewardsDebugAction(), true },
        { new LogicLockAllMissionsDebugAction(), true },
        { new PlayerClaimPeekGameModeReward(), false },
        { new PlayerClaimGameMode(), false },
        { new PlayerStartBattle(), false },
        { new LogicResetTrophyRoadDebugAction(), false },
        { new PlayerBattlePassResetProgressDebugAction(), false },
        { new LogicSetMissionStatusDebugAction(), false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Battle_road_actions_that_could_mint_rewards_need_a_developer(PlayerActionBase action, bool developerOnly) =>
        Assert.Equal(developerOnly, DeveloperActions.IsDeveloperOnly(action));
}
