using Qv.Shared.Config;
using Qv.Shared.Model;
using Qv.Shared.Serialization;

namespace Qv.Shared.Actions;

/// <summary>Grants a reward row for free: any row for developers, otherwise a row of a promotional code the server validated.</summary>
[MetaSerializable]
[MetaSerializableDerived(ActionCodes.ClaimRewardDebugAction)]
public sealed partial class ClaimRewardDebugAction : PlayerAction
{
    [MetaMember(1)] public RewardData? RewardData;

    public ClaimRewardDebugAction()
    {
    }

    public ClaimRewardDebugAction(RewardData reward)
    {
        RewardData = reward;
    }

    public override MetaActionResult Execute(PlayerModel player, bool commit)
    {
        if (commit && RewardData != null)
            player.ClaimRewardData(RewardData, InAppCurrencyType.Free, 0, "debug");
        return ActionResult.Success;
    }
}
