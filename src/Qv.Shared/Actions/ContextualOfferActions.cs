using Qv.Shared.Config;
using Qv.Shared.Model;
using Qv.Shared.Serialization;

namespace Qv.Shared.Actions;

/// <summary>
/// Rolls a contextual trigger's chance (0 to 100) before the trigger is tried. A trigger without a
/// configuration row is refused with <c>ConfigsNotFound</c>, so made-up ids cannot pile up states.
/// </summary>
[MetaSerializable]
[MetaSerializableDerived(ActionCodes.PlayerRollContextualChanceAction)]
public sealed partial class PlayerRollContextualChanceAction : PlayerAction
{
    [MetaMember(1)] public LogicContextualTriggerId? TriggerId;

    public PlayerRollContextualChanceAction()
    {
    }

    public PlayerRollContextualChanceAction(LogicContextualTriggerId triggerId)
    {
        TriggerId = triggerId;
    }

    public override MetaActionResult Execute(PlayerModel player, bool commit)
    {
        if (TriggerId is null || !player.GameConfig.ContextualTriggers.ContainsKey(TriggerId))
            return ActionResult.ConfigsNotFound;
        if (commit)
            player.ContextualTriggers.RollChance(TriggerId);
        return ActionResult.Success;
    }
}

/// <summary>The offer whose last purchase was waiting to be shown has been shown.</summary>
[MetaSerializable]
[MetaSerializableDerived(ActionCodes.PlayerContextualOfferMarkLastClaimedAsSeenAction)]
public sealed partial class PlayerContextualOfferMarkLastClaimedAsSeenAction : PlayerAction
{
    public override MetaActionResult Execute(PlayerModel player, bool commit)
    {
        if (commit)
            player.ContextualTriggers.PendingLastClaimedOfferId = null;
        return ActionResult.Success;
    }
}

/// <summary>
/// Counts one forced showing of a generic offer. An offer without a configuration row is refused
/// with <c>ConfigsNotFound</c>, so made-up ids cannot grow the counts.
/// </summary>
[MetaSerializable]
[MetaSerializableDerived(ActionCodes.LogicIncrementGenericOfferForceShowCountAction)]
public sealed partial class LogicIncrementGenericOfferForceShowCountAction : PlayerAction
{
    [MetaMember(1)] public GenericOfferId? GenericOfferId;

    public LogicIncrementGenericOfferForceShowCountAction()
    {
    }

    public LogicIncrementGenericOfferForceShowCountAction(GenericOfferId genericOfferId)
    {
        GenericOfferId = genericOfferId;
    }

    public override MetaActionResult Execute(PlayerModel player, bool commit)
    {
        if (GenericOfferId is null || !player.GameConfig.GenericOffers.ContainsKey(GenericOfferId))
            return ActionResult.ConfigsNotFound;
        if (commit)
            player.InApps.IncrementOfferForceShowCount(GenericOfferId);
        return ActionResult.Success;
    }
}
