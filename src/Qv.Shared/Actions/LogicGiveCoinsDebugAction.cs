using Qv.Shared.Config;
using Qv.Shared.Model;
using Qv.Shared.Serialization;

namespace Qv.Shared.Actions;

/// <summary>Gives coins with a source text (match ends, ad rewards, replays); a negative amount is refused.</summary>
[MetaSerializable]
[MetaSerializableDerived(ActionCodes.LogicGiveCoinsDebugAction)]
public sealed partial class LogicGiveCoinsDebugAction : PlayerAction, ICurrencyGrantAction
{
    [MetaMember(1)] public int Amount;
    [MetaMember(2)] public string? Source;

    public LogicGiveCoinsDebugAction()
    {
    }

    public LogicGiveCoinsDebugAction(int amount, string source)
    {
        Amount = amount;
        Source = source;
    }

    public LogicRewardType Currency => LogicRewardType.Coins;

    public int GrantAmount => Amount;

    public string? GrantSource => Source;

    public override MetaActionResult Execute(PlayerModel player, bool commit)
    {
        if (Amount < 0)
            return ActionResult.NegativeResourceGain;
        if (commit)
            player.Inventory.GiveCoins(player, Amount, Source ?? "", "");
        return ActionResult.Success;
    }
}
