using Qv.Shared.Config;
using Qv.Shared.Model;
using Qv.Shared.Serialization;

namespace Qv.Shared.Actions;

/// <summary>Grants any reward row for free (a redeemed promotional code); the server runs it only for developers until it checks codes itself.</summary>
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
