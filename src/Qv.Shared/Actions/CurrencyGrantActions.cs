/*
 * Gives a player currency, one action type per currency, and refuses negative amounts.
 * AmountAndSourceGrantAction holds the shared path: its Execute checks the sign, then on commit
 * consumes the grant's proof and calls the subclass's Give, which credits the matching inventory
 * balance. The gem action stands apart from that base, with its own fields and its own Execute.
 * All of them expose currency, amount and source through ICurrencyGrantAction, so other code can
 * examine a grant without knowing its concrete type.
 */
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
    /// <summary>
    /// May be null; Execute then reports the gems under an empty text.
    /// </summary>
    [MetaMember(2)] public string? Source;

    public LogicGiveGemsDebugAction()
    {
    }

    public LogicGiveGemsDebugAction(int gemAmount, string source)
    {
        GemAmount = gemAmount;
        Source = source;
    }

    /// <summary>
    /// This property and the two below present the action's own fields under the interface's common
    /// names; they are computed on each read.
    /// </summary>
    public LogicRewardType Currency => LogicRewardType.Gems;

    public int GrantAmount => GemAmount;

    public string? GrantSource => Source;

    public override MetaActionResult Execute(PlayerModel player, bool commit)
    {
        // Only the sign is tested, so zero passes and a commit calls GiveGems with 0. A negative
        // amount would otherwise turn a gift into a deduction.
        if (GemAmount < 0)
            return ActionResult.NegativeResourceGain;
        if (commit)
            player.Inventory.GiveGems(player, GemAmount, Source ?? "", "");
        return ActionResult.Success;
    }
}

/// <summary>
/// The grants with an amount and a source text (tags 1 and 2): a negative amount is refused, a
/// commit gives the currency under the source with an empty product id.
/// </summary>
public abstract partial class AmountAndSourceGrantAction : PlayerAction, ICurrencyGrantAction
{
    /// <summary>
    /// Defaults to 0, which Execute accepts as a grant of nothing.
    /// </summary>
    [MetaMember(1)] public int Amount;
    [MetaMember(2)] public string? Source;
    /// <summary>What the server knows happened that pays this grant (see <see cref="GrantProofs"/>); empty for developer grants.</summary>
    [MetaMember(3)] public string? Proof;

    protected AmountAndSourceGrantAction()
    {
    }

    /// <summary>
    /// The subclasses here pass only amount and source, so Proof stays null on actions built
    /// through their constructors unless it is set afterwards.
    /// </summary>
    protected AmountAndSourceGrantAction(int amount, string source, string? proof = null)
    {
        Amount = amount;
        Source = source;
        Proof = proof;
    }

    /// <summary>
    /// Must name the same currency that Give credits; code that examines the grant sees this value,
    /// not the inventory call.
    /// </summary>
    public abstract LogicRewardType Currency { get; }

    public int GrantAmount => Amount;

    public string? GrantSource => Source;

    public string? GrantProof => Proof;

    /// <summary>
    /// Sealed so that a subclass cannot skip the sign check or the proof step; it supplies only
    /// Currency and Give. For example, Amount 5 with a null Source reaches Give as 5 and an empty
    /// text, while Amount -1 returns NegativeResourceGain before anything is consumed.
    /// </summary>
    public sealed override MetaActionResult Execute(PlayerModel player, bool commit)
    {
        if (Amount < 0)
            return ActionResult.NegativeResourceGain;
        if (commit)
        {
            // Runs only on commit, so a trial call does not use up the proof. It comes before
            // Give, so if it throws, no currency has been handed out. The whole action is passed,
            // which lets it read the currency, amount and source as well as the proof.
            GrantProofs.Consume(player, this);
            Give(player, Amount, Source ?? "");
        }
        return ActionResult.Success;
    }

    /// <summary>
    /// Called only from Execute on a commit, with an amount of zero or more and a source that is
    /// not null, so implementations need not check either again.
    /// </summary>
    protected abstract void Give(PlayerModel player, int amount, string source);
}

/// <summary>Gives bolts with a source text.</summary>
[MetaSerializable]
[MetaSerializableDerived(ActionCodes.LogicGiveBoltsDebugAction)]
public sealed partial class LogicGiveBoltsDebugAction : AmountAndSourceGrantAction
{
    public LogicGiveBoltsDebugAction()
    {
    }

    public LogicGiveBoltsDebugAction(int amount, string source)
        : base(amount, source)
    {
    }

    public override LogicRewardType Currency => LogicRewardType.Bolts;

    /// <summary>
    /// The last argument is the product id, left empty because the grant does not come from a
    /// product.
    /// </summary>
    protected override void Give(PlayerModel player, int amount, string source) => player.Inventory.GiveBolts(player, amount, source, "");
}

/// <summary>Gives rift bolts with a source text.</summary>
[MetaSerializable]
[MetaSerializableDerived(ActionCodes.LogicGiveRiftBoltsDebugAction)]
public sealed partial class LogicGiveRiftBoltsDebugAction : AmountAndSourceGrantAction
{
    public LogicGiveRiftBoltsDebugAction()
    {
    }

    public LogicGiveRiftBoltsDebugAction(int amount, string source)
        : base(amount, source)
    {
    }

    public override LogicRewardType Currency => LogicRewardType.RiftBolts;

    /// <summary>
    /// Credits the rift bolt balance, which is separate from ordinary bolts; Currency has to differ
    /// in the same way.
    /// </summary>
    protected override void Give(PlayerModel player, int amount, string source) => player.Inventory.GiveRiftBolts(player, amount, source, "");
}

/// <summary>Gives basic tickets with a source text.</summary>
[MetaSerializable]
[MetaSerializableDerived(ActionCodes.LogicGiveBasicTicketsDebugAction)]
public sealed partial class LogicGiveBasicTicketsDebugAction : AmountAndSourceGrantAction
{
    public LogicGiveBasicTicketsDebugAction()
    {
    }

    public LogicGiveBasicTicketsDebugAction(int amount, string source)
        : base(amount, source)
    {
    }

    public override LogicRewardType Currency => LogicRewardType.BasicTickets;

    protected override void Give(PlayerModel player, int amount, string source) => player.Inventory.GiveBasicTickets(player, amount, source, "");
}

/// <summary>Gives rift tickets (up to the pool's cap) with a source text.</summary>
[MetaSerializable]
[MetaSerializableDerived(ActionCodes.LogicGiveRiftTicketsDebugAction)]
public sealed partial class LogicGiveRiftTicketsDebugAction : AmountAndSourceGrantAction
{
    public LogicGiveRiftTicketsDebugAction()
    {
    }

    public LogicGiveRiftTicketsDebugAction(int amount, string source)
        : base(amount, source)
    {
    }

    public override LogicRewardType Currency => LogicRewardType.RiftTickets;

    /// <summary>
    /// The one grant here with a second effect: besides the tickets, it may add to the player's
    /// count of rift ticket ads.
    /// </summary>
    protected override void Give(PlayerModel player, int amount, string source)
    {
        player.Inventory.GiveRiftTickets(player, amount, source, "");
        // Decided from the action itself, not from how many tickets were added, so an ad grant
        // counts even when the pool's cap cuts it short. As Give runs only on commit, a trial call
        // is not counted.
        if (ClientGrantLimits.IsRiftTicketAd(this))
            player.Events.CountRiftTicketAd(player);
    }
}

/// <summary>Gives wrenches with a source text.</summary>
[MetaSerializable]
[MetaSerializableDerived(ActionCodes.LogicGiveWrenchesDebugAction)]
public sealed partial class LogicGiveWrenchesDebugAction : AmountAndSourceGrantAction
{
    public LogicGiveWrenchesDebugAction()
    {
    }

    public LogicGiveWrenchesDebugAction(int amount, string source)
        : base(amount, source)
    {
    }

    public override LogicRewardType Currency => LogicRewardType.Wrenches;

    /// <summary>
    /// Takes the sign check and proof step from the base class, so only the inventory call is
    /// specific to wrenches.
    /// </summary>
    protected override void Give(PlayerModel player, int amount, string source) => player.Inventory.GiveWrenches(player, amount, source, "");
}

/// <summary>Gives mission keys with a source text.</summary>
[MetaSerializable]
[MetaSerializableDerived(ActionCodes.LogicGiveMissionKeysDebugAction)]
public sealed partial class LogicGiveMissionKeysDebugAction : AmountAndSourceGrantAction
{
    public LogicGiveMissionKeysDebugAction()
    {
    }

    public LogicGiveMissionKeysDebugAction(int amount, string source)
        : base(amount, source)
    {
    }

    public override LogicRewardType Currency => LogicRewardType.MissionKeys;

    /// <summary>
    /// Only gives the keys; this action does not itself set any recharge time.
    /// </summary>
    protected override void Give(PlayerModel player, int amount, string source) => player.Inventory.GiveMissionKeys(player, amount, source, "");
}

/// <summary>Gives tokens with a source text.</summary>
[MetaSerializable]
[MetaSerializableDerived(ActionCodes.LogicGiveTokensDebugAction)]
public sealed partial class LogicGiveTokensDebugAction : AmountAndSourceGrantAction
{
    public LogicGiveTokensDebugAction()
    {
    }

    public LogicGiveTokensDebugAction(int amount, string source)
        : base(amount, source)
    {
    }

    public override LogicRewardType Currency => LogicRewardType.Tokens;

    /// <summary>
    /// A new currency follows this same pattern: its own action code, a Currency value and a Give
    /// that calls the matching inventory method.
    /// </summary>
    protected override void Give(PlayerModel player, int amount, string source) => player.Inventory.GiveTokens(player, amount, source, "");
}
