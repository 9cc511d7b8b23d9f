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

    // The progressive-ad ladder is driven by the client in ordinary play; the offer and purchase
    // tools would let anyone start offers or pose as a paying player.
    public static TheoryData<PlayerActionBase, bool> AdAndOfferCases() => new()
    {
        { new LogicResetProgressiveAdsDebugAction(), false },
        { new LogicIncrementProgressiveAdsClaimedCountDebugAction(), false },
        { new LogicMarkProgressiveAdsViewedAction(), false },
        { new PlayerClaimVideoPlacementReward(), false },
        { new LogicSetGenericOfferStartTimeDebugAction(), true },
        { new LogicIncrementGenericOfferBoughtCountDebugAction(), true },
        { new LogicMarkGenericOfferSeenDebugAction(), true },
        { new LogicSetStarterPackStartTimeDebugAction(), true },
        { new DebugRemoteInterstitialsAction(), true },
    };

    [Theory]
    [MemberData(nameof(AdAndOfferCases))]
    public void Ad_ladder_actions_stay_open_and_offer_tools_need_a_developer(PlayerActionBase action, bool developerOnly) =>
        Assert.Equal(developerOnly, DeveloperActions.IsDeveloperOnly(action));
}
