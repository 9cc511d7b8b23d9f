using Qv.Shared.Model;
using Qv.Shared.Serialization;

namespace Qv.Shared.Actions;

/// <summary>Developer tool: one more advert spin of the reward spinner.</summary>
[MetaSerializable]
[MetaSerializableDerived(ActionCodes.LogicIncrementRewardSpinnerAdRollsDebugAction)]
public sealed partial class LogicIncrementRewardSpinnerAdRollsDebugAction : PlayerAction
{
    public override MetaActionResult Execute(PlayerModel player, bool commit)
    {
        if (commit)
            player.RewardSpinner.AdRewardSpinnerRolls++;
        return ActionResult.Success;
    }
}

/// <summary>Developer tool: one more free spin of the reward spinner.</summary>
[MetaSerializable]
[MetaSerializableDerived(ActionCodes.LogicIncrementRewardSpinnerRollsDebugAction)]
public sealed partial class LogicIncrementRewardSpinnerRollsDebugAction : PlayerAction
{
    public override MetaActionResult Execute(PlayerModel player, bool commit)
    {
        if (commit)
            player.RewardSpinner.RewardSpinnerRolls++;
        return ActionResult.Success;
    }
}

/// <summary>Developer tool: ends the current rent now, as if its time were up.</summary>
[MetaSerializable]
[MetaSerializableDerived(ActionCodes.PlayerRentACarExpireDebugAction)]
public sealed partial class PlayerRentACarExpireDebugAction : PlayerAction
{
    public override MetaActionResult Execute(PlayerModel player, bool commit)
    {
        if (commit)
            player.RentACar.FinishRentAndEnableOffer(player);
        return ActionResult.Success;
    }
}

/// <summary>Developer tool: rolls another car to rent.</summary>
[MetaSerializable]
[MetaSerializableDerived(ActionCodes.PlayerRentACarRandomizeAvailableCarDebugAction)]
public sealed partial class PlayerRentACarRandomizeAvailableCarDebugAction : PlayerAction
{
    public override MetaActionResult Execute(PlayerModel player, bool commit)
    {
        if (commit)
            player.RentACar.RefreshRandomAvailableCar(player);
        return ActionResult.Success;
    }
}
