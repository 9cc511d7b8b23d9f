using Qv.Shared.Config;
using Qv.Shared.Model;
using Qv.Shared.Serialization;

namespace Qv.Shared.Actions;

/// <summary>Gives coins with a source text (match ends, ad rewards, replays); a negative amount is refused.</summary>
[MetaSerializable]
[MetaSerializableDerived(ActionCodes.LogicGiveCoinsDebugAction)]
public sealed partial class LogicGiveCoinsDebugAction : AmountAndSourceGrantAction
{
    public LogicGiveCoinsDebugAction()
    {
    }

    public LogicGiveCoinsDebugAction(int amount, string source)
        : base(amount, source)
    {
    }

    public override LogicRewardType Currency => LogicRewardType.Coins;

    protected override void Give(PlayerModel player, int amount, string source) => player.Inventory.GiveCoins(player, amount, source, "");
}
