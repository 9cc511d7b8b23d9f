using Qv.Shared.Config;
using Qv.Shared.Model;
using Qv.Shared.Serialization;

namespace Qv.Shared.Actions;

/// <summary>Gives gems with a source text; a negative amount is refused.</summary>
[MetaSerializable]
[MetaSerializableDerived(ActionCodes.LogicGiveGemsDebugAction)]
public sealed partial class LogicGiveGemsDebugAction : PlayerAction, ICurrencyGrantAction
{
    [MetaMember(1)] public int GemAmount;
    [MetaMember(2)] public string? Source;

    public LogicGiveGemsDebugAction()
    {
    }

    public LogicGiveGemsDebugAction(int gemAmount, string source)
    {
        GemAmount = gemAmount;
        Source = source;
    }

    public LogicRewardType Currency => LogicRewardType.Gems;

    public int GrantAmount => GemAmount;

    public string? GrantSource => Source;

    public override MetaActionResult Execute(PlayerModel player, bool commit)
    {
        if (GemAmount < 0)
            return ActionResult.NegativeResourceGain;
        if (commit)
            player.Inventory.GiveGems(player, GemAmount, Source ?? "", "");
        return ActionResult.Success;
    }
}

/// <summary>Gives bolts with a source text; a negative amount is refused.</summary>
[MetaSerializable]
[MetaSerializableDerived(ActionCodes.LogicGiveBoltsDebugAction)]
public sealed partial class LogicGiveBoltsDebugAction : PlayerAction, ICurrencyGrantAction
{
    [MetaMember(1)] public int Amount;
    [MetaMember(2)] public string? Source;

    public LogicGiveBoltsDebugAction()
    {
    }

    public LogicGiveBoltsDebugAction(int amount, string source)
    {
        Amount = amount;
        Source = source;
    }

    public LogicRewardType Currency => LogicRewardType.Bolts;

    public int GrantAmount => Amount;

    public string? GrantSource => Source;

    public override MetaActionResult Execute(PlayerModel player, bool commit)
    {
        if (Amount < 0)
            return ActionResult.NegativeResourceGain;
        if (commit)
            player.Inventory.GiveBolts(player, Amount, Source ?? "", "");
        return ActionResult.Success;
    }
}

/// <summary>Gives rift bolts with a source text; a negative amount is refused.</summary>
[MetaSerializable]
[MetaSerializableDerived(ActionCodes.LogicGiveRiftBoltsDebugAction)]
public sealed partial class LogicGiveRiftBoltsDebugAction : PlayerAction, ICurrencyGrantAction
{
    [MetaMember(1)] public int Amount;
    [MetaMember(2)] public string? Source;

    public LogicGiveRiftBoltsDebugAction()
    {
    }

    public LogicGiveRiftBoltsDebugAction(int amount, string source)
    {
        Amount = amount;
        Source = source;
    }

    public LogicRewardType Currency => LogicRewardType.RiftBolts;

    public int GrantAmount => Amount;

    public string? GrantSource => Source;

    public override MetaActionResult Execute(PlayerModel player, bool commit)
    {
        if (Amount < 0)
            return ActionResult.NegativeResourceGain;
        if (commit)
            player.Inventory.GiveRiftBolts(player, Amount, Source ?? "", "");
        return ActionResult.Success;
    }
}

/// <summary>Gives basic tickets with a source text; a negative amount is refused.</summary>
[MetaSerializable]
[MetaSerializableDerived(ActionCodes.LogicGiveBasicTicketsDebugAction)]
public sealed partial class LogicGiveBasicTicketsDebugAction : PlayerAction, ICurrencyGrantAction
{
    [MetaMember(1)] public int Amount;
    [MetaMember(2)] public string? Source;

    public LogicGiveBasicTicketsDebugAction()
    {
    }

    public LogicGiveBasicTicketsDebugAction(int amount, string source)
    {
        Amount = amount;
        Source = source;
    }

    public LogicRewardType Currency => LogicRewardType.BasicTickets;

    public int GrantAmount => Amount;

    public string? GrantSource => Source;

    public override MetaActionResult Execute(PlayerModel player, bool commit)
    {
        if (Amount < 0)
            return ActionResult.NegativeResourceGain;
        if (commit)
            player.Inventory.GiveBasicTickets(player, Amount, Source ?? "", "");
        return ActionResult.Success;
    }
}

/// <summary>Gives rift tickets (up to the pool's cap) with a source text; a negative amount is refused.</summary>
[MetaSerializable]
[MetaSerializableDerived(ActionCodes.LogicGiveRiftTicketsDebugAction)]
public sealed partial class LogicGiveRiftTicketsDebugAction : PlayerAction, ICurrencyGrantAction
{
    [MetaMember(1)] public int Amount;
    [MetaMember(2)] public string? Source;

    public LogicGiveRiftTicketsDebugAction()
    {
    }

    public LogicGiveRiftTicketsDebugAction(int amount, string source)
    {
        Amount = amount;
        Source = source;
    }

    public LogicRewardType Currency => LogicRewardType.RiftTickets;

    public int GrantAmount => Amount;

    public string? GrantSource => Source;

    public override MetaActionResult Execute(PlayerModel player, bool commit)
    {
        if (Amount < 0)
            return ActionResult.NegativeResourceGain;
        if (commit)
            player.Inventory.GiveRiftTickets(player, Amount, Source ?? "", "");
        return ActionResult.Success;
    }
}

/// <summary>Gives wrenches with a source text; a negative amount is refused.</summary>
[MetaSerializable]
[MetaSerializableDerived(ActionCodes.LogicGiveWrenchesDebugAction)]
public sealed partial class LogicGiveWrenchesDebugAction : PlayerAction, ICurrencyGrantAction
{
    [MetaMember(1)] public int Amount;
    [MetaMember(2)] public string? Source;

    public LogicGiveWrenchesDebugAction()
    {
    }

    public LogicGiveWrenchesDebugAction(int amount, string source)
    {
        Amount = amount;
        Source = source;
    }

    public LogicRewardType Currency => LogicRewardType.Wrenches;

    public int GrantAmount => Amount;

    public string? GrantSource => Source;

    public override MetaActionResult Execute(PlayerModel player, bool commit)
    {
        if (Amount < 0)
            return ActionResult.NegativeResourceGain;
        if (commit)
            player.Inventory.GiveWrenches(player, Amount, Source ?? "", "");
        return ActionResult.Success;
    }
}

/// <summary>Gives mission keys with a source text; a negative amount is refused.</summary>
[MetaSerializable]
[MetaSerializableDerived(ActionCodes.LogicGiveMissionKeysDebugAction)]
public sealed partial class LogicGiveMissionKeysDebugAction : PlayerAction, ICurrencyGrantAction
{
    [MetaMember(1)] public int Amount;
    [MetaMember(2)] public string? Source;

    public LogicGiveMissionKeysDebugAction()
    {
    }

    public LogicGiveMissionKeysDebugAction(int amount, string source)
    {
        Amount = amount;
        Source = source;
    }

    public LogicRewardType Currency => LogicRewardType.MissionKeys;

    public int GrantAmount => Amount;

    public string? GrantSource => Source;

    public override MetaActionResult Execute(PlayerModel player, bool commit)
    {
        if (Amount < 0)
            return ActionResult.NegativeResourceGain;
        if (commit)
            player.Inventory.GiveMissionKeys(player, Amount, Source ?? "", "");
        return ActionResult.Success;
    }
}

/// <summary>Gives tokens with a source text; a negative amount is refused.</summary>
[MetaSerializable]
[MetaSerializableDerived(ActionCodes.LogicGiveTokensDebugAction)]
public sealed partial class LogicGiveTokensDebugAction : PlayerAction, ICurrencyGrantAction
{
    [MetaMember(1)] public int Amount;
    [MetaMember(2)] public string? Source;

    public LogicGiveTokensDebugAction()
    {
    }

    public LogicGiveTokensDebugAction(int amount, string source)
    {
        Amount = amount;
        Source = source;
    }

    public LogicRewardType Currency => LogicRewardType.Tokens;

    public int GrantAmount => Amount;

    public string? GrantSource => Source;

    public override MetaActionResult Execute(PlayerModel player, bool commit)
    {
        if (Amount < 0)
            return ActionResult.NegativeResourceGain;
        if (commit)
            player.Inventory.GiveTokens(player, Amount, Source ?? "", "");
        return ActionResult.Success;
    }
}
