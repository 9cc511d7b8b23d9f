using Qv.Shared.Actions;
using Qv.Shared.Serialization;

namespace Qv.Server;

/// <summary>
/// Actions that only developer tools or operators issue: the server runs them only for developer
/// players. Grant and spend actions that ordinary play uses (ad rewards, match-end coins, ticket
/// spends) are not listed and stay open to everyone.
/// </summary>
public static class DeveloperActions
{
    private static readonly HashSet<int> s_codes =
    [
        ActionCodes.PlayerForceDesync,
        ActionCodes.LogicGiveTokensDebugAction,
        ActionCodes.LogicTakeCoinsDebugAction,
        ActionCodes.LogicTakeGemsDebugAction,
        ActionCodes.LogicTakeTokensDebugAction,
        ActionCodes.LogicTakeWrenchesDebugAction,
        ActionCodes.LogicSetGemsAmountDebugAction,
        ActionCodes.LogicLockCarDebugAction,
        ActionCodes.LogicLockHelmetDebugAction,
        ActionCodes.LogicLockArenaDebugAction,
        ActionCodes.LogicLockAllMissionsDebugAction,
        ActionCodes.PlayerSetPeekGameModeReward,
        ActionCodes.PlayerRemoveGameMode,
        ActionCodes.ClaimIAPRewardsDebugAction,
        // Any reward row on the client's word; an ordinary player gets only the rows of a promotional code the server validated.
        ActionCodes.ClaimRewardDebugAction,
        ActionCodes.LogicAddTrophiesToCarDebugAction,
        ActionCodes.PlayerSetCarToMaxLevelDebug,
        ActionCodes.PlayerResetCarLevelsDebugAction,
        ActionCodes.PlayerGiveCarPartsToOwnedCarsDebugAction,
        ActionCodes.PlayerGiveCarPartsToAllCarsDebugAction,
        ActionCodes.LogicChangePowerpointBalanceDebugAction,
        ActionCodes.LogicSetLevelDebugAction,
        ActionCodes.PlayerIncrementAllBattlePassQuestCompletionsDebugAction,
        ActionCodes.LogicUnlockTrophyRoadRewardsDebugAction,
        ActionCodes.LogicGiveFreeGachaRollDebugAction,
        ActionCodes.LogicTakeFreeGachaRollDebugAction,
        ActionCodes.LogicIncrementGachaUseCountDebugAction,
        ActionCodes.LogicIncrementRewardSpinnerRollsDebugAction,
        ActionCodes.LogicIncrementRewardSpinnerAdRollsDebugAction,
        ActionCodes.DebugRemoteInterstitialsAction,
        ActionCodes.LogicSetStarterPackStartTimeDebugAction,
        ActionCodes.LogicSetGenericOfferStartTimeDebugAction,
        ActionCodes.LogicIncrementGenericOfferBoughtCountDebugAction,
        ActionCodes.LogicMarkGenericOfferSeenDebugAction,
        ActionCodes.DebugForceStartOfferAction,
        ActionCodes.DebugForceEndOfferAction,
        ActionCodes.LogicLockMissionDebugAction,
        ActionCodes.LogicBossHuntSetStageDebugAction,
        ActionCodes.LogicBossHuntSetHealthDebugAction,
        ActionCodes.LogicBossHuntSetHealDebugAction,
        ActionCodes.LogicBossHuntCompleteDebugAction,
        ActionCodes.LogicBossHuntUncompleteDebugAction,
        ActionCodes.PlayerRentACarExpireDebugAction,
        ActionCodes.PlayerRentACarRandomizeAvailableCarDebugAction,
        ActionCodes.DebugResetPlayerAction,
        ActionCodes.DebugShowMigrationDialog,
        ActionCodes.PlayerRunGachaTestDebugAction,
        ActionCodes.PlayerForceRefreshShopDebugAction,
    ];

    public static bool IsDeveloperOnly(PlayerActionBase action)
    {
        ArgumentNullException.ThrowIfNull(action);
        return s_codes.Contains(MetaSerializerTypeRegistry.GetTypeCode(action.GetType()));
    }
}
