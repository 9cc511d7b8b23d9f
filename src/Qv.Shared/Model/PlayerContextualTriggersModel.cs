using Qv.Shared.Config;
using Qv.Shared.Rules;
using Qv.Shared.Serialization;
using Qv.Shared.Values;

namespace Qv.Shared.Model;

using Qv.Shared.Collections;

/// <summary>One contextual trigger's last activation, the offers it started then and its last chance roll.</summary>
[MetaSerializable]
public sealed partial class ContextualTriggerState
{
    [MetaMember(1)] public LogicContextualTriggerId? TriggerId;
    [MetaMember(2)] public MetaTime LastActivationTime;
    [MetaMember(3)] public List<ShopOfferId>? LastActivatedOffers = [];
    [MetaMember(4)] public int LastRolledChance;
}

/// <summary>
/// Contextual triggers: a state per trigger, when any trigger last fired, the generator of the
/// chance rolls, and the offer whose last purchase is still to be shown.
/// </summary>
[MetaSerializable]
public sealed partial class PlayerContextualTriggersModel : PlayerSubModel
{
    // Kept in insertion order so that client and server write the same bytes and checksum alike.
    [MetaMember(1)] public OrderedDictionary<LogicContextualTriggerId, ContextualTriggerState>? TriggerStates = new();
    [MetaMember(2)] public MetaTime LastTriggerActivationTime;
    [MetaMember(3)] public RandomPCG? Random = new();
    [MetaMember(4)] public ShopOfferId? PendingLastClaimedOfferId;

    /// <summary>The stored state, or a new one that is stored.</summary>
    public ContextualTriggerState GetOrAddTriggerState(LogicContextualTriggerId triggerId)
    {
        TriggerStates ??= new();
        if (TriggerStates.TryGetValue(triggerId, out ContextualTriggerState? state) && state != null)
            return state;
        state = new ContextualTriggerState { TriggerId = triggerId };
        TriggerStates.AddOrReplace(triggerId, state);
        return state;
    }

    /// <summary>The stored state, or a new one that is not stored.</summary>
    public ContextualTriggerState GetTriggerState(LogicContextualTriggerId triggerId) =>
        TriggerStates != null && TriggerStates.TryGetValue(triggerId, out ContextualTriggerState? state) && state != null
            ? state
            : new ContextualTriggerState { TriggerId = triggerId };

    /// <summary>The last roll is strictly below the trigger's chance and its cooldown has passed.</summary>
    public bool CanActivateTrigger(LogicContextualTriggerInfo info, MetaTime now)
    {
        ContextualTriggerState state = GetTriggerState(info.TriggerId!);
        return state.LastRolledChance < info.Chance && state.LastActivationTime + info.Cooldown <= now;
    }

    public void ActivateTrigger(LogicContextualTriggerInfo info, MetaTime now)
    {
        GetOrAddTriggerState(info.TriggerId!).LastActivationTime = now;
        LastTriggerActivationTime = now;
    }

    /// <summary>Rolls the trigger's chance, 0 to 100, and keeps it on its state.</summary>
    public int RollChance(LogicContextualTriggerId triggerId)
    {
        int roll = (Random ??= new()).NextInt(101);
        GetOrAddTriggerState(triggerId).LastRolledChance = roll;
        return roll;
    }
    /// <summary>The first offer the trigger last started that still has a row and runs; null when none.</summary>
    public static ShopOfferId? GetActiveOfferIdFromTriggerState(PlayerModel player, ContextualTriggerState? state)
    {
        ArgumentNullException.ThrowIfNull(player);
        if (state == null)
        {
            player.Log.Warning("#C - Trigger state is null");
            return null;
        }
        if (state.LastActivatedOffers is not { Count: > 0 } offers)
        {
            player.Log.Warning($"#C - LastActivatedOffers is null or empty: {state.TriggerId}");
            return null;
        }
        foreach (ShopOfferId id in offers)
        {
            if (id != null && player.GameConfig.ShopOffers.ContainsKey(id) && player.Offers.IsActive(id, player))
                return id;
        }
        return null;
    }
}
