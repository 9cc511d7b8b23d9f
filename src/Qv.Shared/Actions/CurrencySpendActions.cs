using Qv.Shared.Model;
using Qv.Shared.Serialization;

namespace Qv.Shared.Actions;

/// <summary>Spends coins; more than the balance is refused.</summary>
[MetaSerializable]
[MetaSerializableDerived(ActionCodes.LogicTakeCoinsDebugAction)]
public sealed partial class LogicTakeCoinsDebugAction : PlayerAction
{
    [MetaMember(1)] public int CoinCost;
    [MetaMember(2)] public string? Source;

    public LogicTakeCoinsDebugAction()
    {
    }

    public LogicTakeCoinsDebugAction(int coinCost, string source)
    {
        CoinCost = coinCost;
        Source = source;
    }

    public override MetaActionResult Execute(PlayerModel player, bool commit)
    {
        if (player.Inventory.NumCoins < CoinCost)
            return ActionResult.NotEnoughCoins;
        if (CoinCost < 0)
            return ActionResult.NegativeResourceCost;
        if (commit)
            player.Inventory.TakeCoins(player, CoinCost, Source ?? "");
        return ActionResult.Success;
    }
}

/// <summary>Spends gems; more than the balance is refused.</summary>
[MetaSerializable]
[MetaSerializableDerived(ActionCodes.LogicTakeGemsDebugAction)]
public sealed partial class LogicTakeGemsDebugAction : PlayerAction
{
    [MetaMember(1)] public int GemCost;
    [MetaMember(2)] public string? Source;

    public LogicTakeGemsDebugAction()
    {
    }

    public LogicTakeGemsDebugAction(int gemCost, string source)
    {
        GemCost = gemCost;
        Source = source;
    }

    public override MetaActionResult Execute(PlayerModel player, bool commit)
    {
        if (player.Inventory.NumGems < GemCost)
            return ActionResult.NotEnoughGems;
        if (GemCost < 0)
            return ActionResult.NegativeResourceCost;
        if (commit)
            player.Inventory.TakeGems(player, GemCost, Source ?? "");
        return ActionResult.Success;
    }
}

/// <summary>Spends wrenches (named "debug"); more than the balance is refused.</summary>
[MetaSerializable]
[MetaSerializableDerived(ActionCodes.LogicTakeWrenchesDebugAction)]
public sealed partial class LogicTakeWrenchesDebugAction : PlayerAction
{
    [MetaMember(1)] public int WrenchCost;

    public LogicTakeWrenchesDebugAction()
    {
    }

    public LogicTakeWrenchesDebugAction(int wrenchCost)
    {
        WrenchCost = wrenchCost;
    }

    public override MetaActionResult Execute(PlayerModel player, bool commit)
    {
        if (player.Inventory.NumWrenches < WrenchCost)
            return ActionResult.NotEnoughWrenches;
        if (WrenchCost < 0)
            return ActionResult.NegativeResourceCost;
        if (commit)
            player.Inventory.TakeWrenches(player, WrenchCost, DebugSource);
        return ActionResult.Success;
    }
}

/// <summary>Spends mission keys to unlock a mission; a full stock starts recharging one interval after the spend.</summary>
[MetaSerializable]
[MetaSerializableDerived(ActionCodes.LogicTakeMissionKeysDebugAction)]
public sealed partial class LogicTakeMissionKeysDebugAction : PlayerAction
{
    [MetaMember(1)] public int MissionKeysCost;
    [MetaMember(2)] public string? Source;

    public LogicTakeMissionKeysDebugAction()
    {
    }

    public LogicTakeMissionKeysDebugAction(int missionKeysCost, string source)
    {
        MissionKeysCost = missionKeysCost;
        Source = source;
    }

    public override MetaActionResult Execute(PlayerModel player, bool commit)
    {
        PlayerInventoryModel inventory = player.Inventory;
        if (inventory.NumMissionKeys < MissionKeysCost)
            return ActionResult.NotEnoughMissionKeys;
        if (MissionKeysCost < 0)
            return ActionResult.NegativeResourceCost;
        if (commit)
        {
            if (inventory.NumMissionKeys >= player.GameConfig.CurrencyPoolInfo.MissionKeysMax)
                inventory.ResetNextMissionTicketRechargeTime(player);
            inventory.TakeMissionKeys(player, MissionKeysCost, Source ?? "");
        }
        return ActionResult.Success;
    }
}

/// <summary>Sets the gem balance: all gems are taken, then the amount is given.</summary>
[MetaSerializable]
[MetaSerializableDerived(ActionCodes.LogicSetGemsAmountDebugAction)]
public sealed partial class LogicSetGemsAmountDebugAction : PlayerAction
{
    [MetaMember(1)] public int Amount;

    public LogicSetGemsAmountDebugAction()
    {
    }

    public LogicSetGemsAmountDebugAction(int amount)
    {
        Amount = amount;
    }

    public override MetaActionResult Execute(PlayerModel player, bool commit)
    {
        if (Amount < 0)
            return ActionResult.NegativeResourceGain;
        if (commit)
        {
            player.Inventory.TakeGems(player, player.Inventory.NumGems, DebugSource);
            player.Inventory.GiveGems(player, Amount, DebugSource, "");
        }
        return ActionResult.Success;
    }
}

/// <summary>Puts every balance back to a new player's (tokens stay), with fresh pools; the tutorial restart runs it.</summary>
[MetaSerializable]
[MetaSerializableDerived(ActionCodes.LogicResetAllCurrenciesDebugAction)]
public sealed partial class LogicResetAllCurrenciesDebugAction : PlayerAction
{
    public LogicResetAllCurrenciesDebugAction()
    {
    }

    public override MetaActionResult Execute(PlayerModel player, bool commit)
    {
        if (commit)
            Reset(player);
        return ActionResult.Success;
    }

    private const int StartingTickets = 5;

    private static void Reset(PlayerModel player)
    {
        PlayerInventoryModel inventory = player.Inventory;
        inventory.TakeGems(player, inventory.NumGems, DebugSource);
        inventory.TakeCoins(player, inventory.NumCoins, DebugSource);
        inventory.TakeWrenches(player, inventory.NumWrenches, DebugSource);
        inventory.TakeBolts(player, inventory.NumBolts, DebugSource);
        inventory.TakeRiftBolts(player, inventory.NumRiftBolts, DebugSource);
        inventory.TakeBasicTickets(player, inventory.NumBasicTickets, DebugSource);
        inventory.GiveBasicTickets(player, StartingTickets, DebugSource, "");
        inventory.TakeRiftTickets(player, inventory.NumRiftTickets, DebugSource);
        inventory.GiveRiftTickets(player, StartingTickets, DebugSource, "");
        inventory.TakeMissionKeys(player, inventory.NumMissionKeys, DebugSource);
        inventory.GiveMissionKeys(player, player.GameConfig.CurrencyPoolInfo.MissionKeysMax, DebugSource, "");
        // The next key is due two intervals from now.
        inventory.SetPreviousMissionTicketRechargeTime(player, player.CurrentTime + player.GameConfig.CurrencyPoolInfo.MissionKeysRechargeInterval);
        inventory.CoinPool = new LogicCoinPool(player);
        inventory.TokenPool = new LogicTokenPool(player);
        inventory.RiftTicketPool = new LogicRiftTicketPool(player);
        inventory.CarPartPools = new LogicCarPartPools(player);
    }
}

/// <summary>
/// The spends with an amount and a source text (tags 1 and 2): a negative amount and more than the
/// balance are refused, in the order each spend checks them; a commit takes under the source.
/// </summary>
public abstract partial class AmountAndSourceTakeAction : PlayerAction
{
    [MetaMember(1)] public int Amount;
    [MetaMember(2)] public string? Source;

    protected AmountAndSourceTakeAction()
    {
    }

    protected AmountAndSourceTakeAction(int amount, string source)
    {
        Amount = amount;
        Source = source;
    }

    /// <summary>Whether the sign is checked before the balance (it is for every spend but tokens).</summary>
    protected virtual bool ChecksSignFirst => true;

    protected abstract MetaActionResult NotEnough { get; }

    /// <summary>Why this spend may not happen at all, before its amount is looked at; null when it may.</summary>
    protected virtual MetaActionResult? Refusal(PlayerModel player) => null;

    public sealed override MetaActionResult Execute(PlayerModel player, bool commit)
    {
        if (Refusal(player) is { } refused)
            return refused;
        bool negative = Amount < 0;
        bool shortOfFunds = Balance(player.Inventory) < Amount;
        if (ChecksSignFirst && negative)
            return ActionResult.NegativeResourceCost;
        if (shortOfFunds)
            return NotEnough;
        if (negative)
            return ActionResult.NegativeResourceCost;
        if (commit)
            Take(player, Amount, Source ?? "");
        return ActionResult.Success;
    }

    protected abstract int Balance(PlayerInventoryModel inventory);

    protected abstract void Take(PlayerModel player, int amount, string source);
}

/// <summary>Spends basic tickets (event play); more than the balance is refused.</summary>
[MetaSerializable]
[MetaSerializableDerived(ActionCodes.LogicTakeBasicTicketsDebugAction)]
public sealed partial class LogicTakeBasicTicketsDebugAction : AmountAndSourceTakeAction
{
    public LogicTakeBasicTicketsDebugAction()
    {
    }

    public LogicTakeBasicTicketsDebugAction(int amount, string source)
        : base(amount, source)
    {
    }

    protected override MetaActionResult NotEnough => ActionResult.NotEnoughBasicTickets;

    protected override int Balance(PlayerInventoryModel inventory) => inventory.NumBasicTickets;

    protected override void Take(PlayerModel player, int amount, string source) => player.Inventory.TakeBasicTickets(player, amount, source);
}

/// <summary>Spends bolts (content bought with bolts); more than the balance is refused.</summary>
[MetaSerializable]
[MetaSerializableDerived(ActionCodes.LogicTakeBoltsDebugAction)]
public sealed partial class LogicTakeBoltsDebugAction : AmountAndSourceTakeAction
{
    public LogicTakeBoltsDebugAction()
    {
    }

    public LogicTakeBoltsDebugAction(int amount, string source)
        : base(amount, source)
    {
    }

    protected override MetaActionResult NotEnough => ActionResult.NotEnoughBolts;

    protected override int Balance(PlayerInventoryModel inventory) => inventory.NumBolts;

    protected override void Take(PlayerModel player, int amount, string source) => player.Inventory.TakeBolts(player, amount, source);
}

/// <summary>Spends rift bolts (content bought with rift bolts); more than the balance is refused.</summary>
[MetaSerializable]
[MetaSerializableDerived(ActionCodes.LogicTakeRiftBoltsDebugAction)]
public sealed partial class LogicTakeRiftBoltsDebugAction : AmountAndSourceTakeAction
{
    public LogicTakeRiftBoltsDebugAction()
    {
    }

    public LogicTakeRiftBoltsDebugAction(int amount, string source)
        : base(amount, source)
    {
    }

    protected override MetaActionResult NotEnough => ActionResult.NotEnoughRiftBolts;

    protected override int Balance(PlayerInventoryModel inventory) => inventory.NumRiftBolts;

    protected override void Take(PlayerModel player, int amount, string source) => player.Inventory.TakeRiftBolts(player, amount, source);
}

/// <summary>Spends rift tickets (a rift-riders mission), which the rift-ticket pool hears of; more than the balance is refused.</summary>
[MetaSerializable]
[MetaSerializableDerived(ActionCodes.LogicTakeRiftTicketsDebugAction)]
public sealed partial class LogicTakeRiftTicketsDebugAction : AmountAndSourceTakeAction
{
    public LogicTakeRiftTicketsDebugAction()
    {
    }

    public LogicTakeRiftTicketsDebugAction(int amount, string source)
        : base(amount, source)
    {
    }

    protected override MetaActionResult NotEnough => ActionResult.NotEnoughRiftTickets;

    // Rift tickets pay rift runs only, and the rift opens at its level.
    protected override MetaActionResult? Refusal(PlayerModel player) =>
        player.PlayerLevel < player.GameConfig.ZaveVodezeSettings.UnlockLevel ? ActionResult.GameModeNotUnlocked : null;

    protected override int Balance(PlayerInventoryModel inventory) => inventory.NumRiftTickets;

    protected override void Take(PlayerModel player, int amount, string source)
    {
        player.Inventory.TakeRiftTickets(player, amount, source);
        // A paid run may record its result; a spend below the run's price pays no run.
        if (amount >= PlayerEventModel.GetRiftTicketCost(player.GameConfig))
            player.Events.OpenZaveVodezeRun();
    }
}

/// <summary>Spends tokens; more than the balance is refused.</summary>
[MetaSerializable]
[MetaSerializableDerived(ActionCodes.LogicTakeTokensDebugAction)]
public sealed partial class LogicTakeTokensDebugAction : AmountAndSourceTakeAction
{
    public LogicTakeTokensDebugAction()
    {
    }

    public LogicTakeTokensDebugAction(int amount, string source)
        : base(amount, source)
    {
    }

    protected override bool ChecksSignFirst => false;

    protected override MetaActionResult NotEnough => ActionResult.NotEnoughTokens;

    protected override int Balance(PlayerInventoryModel inventory) => inventory.NumTokens;

    protected override void Take(PlayerModel player, int amount, string source) => player.Inventory.TakeTokens(player, amount, source);
}
