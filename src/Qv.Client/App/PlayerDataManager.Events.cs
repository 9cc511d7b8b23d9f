/*
 * Keeps one delegate slot for each event: subscribing and unsubscribing rewrite the slot's value,
 * and the matching internal method invokes it. The events have their own accessors, so they cannot
 * be invoked by name and the raising methods read the slots instead. No balance is stored or
 * checked here; handlers get exactly the number the caller passes. The events are static, so a
 * screen that subscribes should also unsubscribe, with the same handler.
 */
using Qv.Engine;

namespace Qv.Client.App;

/// <summary>
/// The currency-change events screens listen to. The client-state facade raises them from the
/// player model's notifications; each handler gets the change, new value minus old.
/// </summary>
public sealed partial class PlayerDataManager
{
    /// <summary>
    /// The change is signed: coins going from 120 to 100 arrive as -20.
    /// </summary>
    public delegate void ValueChanged(int change);

    /// <summary>
    /// The value is null while nobody is subscribed, and again once the last handler is removed.
    /// </summary>
    static readonly StateSlot<ValueChanged?> s_coinsChanged = new();
    public static event ValueChanged? CoinsChanged
    {
        // Adding the same handler twice makes it run twice for each change.
        add => s_coinsChanged.Value += value;
        // Removes one matching subscription, the latest; a handler that was never added changes
        // nothing.
        remove => s_coinsChanged.Value -= value;
    }

    static readonly StateSlot<ValueChanged?> s_ticketsChanged = new();
    public static event ValueChanged? TicketsChanged
    {
        add => s_ticketsChanged.Value += value;
        remove => s_ticketsChanged.Value -= value;
    }

    /// <summary>
    /// Separate from the slot for ordinary tickets, so handlers there do not hear of rift tickets.
    /// </summary>
    static readonly StateSlot<ValueChanged?> s_riftTicketsChanged = new();
    public static event ValueChanged? RiftTicketsChanged
    {
        add => s_riftTicketsChanged.Value += value;
        remove => s_riftTicketsChanged.Value -= value;
    }

    static readonly StateSlot<ValueChanged?> s_riftBoltsChanged = new();
    public static event ValueChanged? RiftBoltsChanged
    {
        add => s_riftBoltsChanged.Value += value;
        remove => s_riftBoltsChanged.Value -= value;
    }

    static readonly StateSlot<ValueChanged?> s_boltsChanged = new();
    public static event ValueChanged? BoltsChanged
    {
        add => s_boltsChanged.Value += value;
        remove => s_boltsChanged.Value -= value;
    }

    static readonly StateSlot<ValueChanged?> s_wrenchesChanged = new();
    public static event ValueChanged? WrenchesChanged
    {
        add => s_wrenchesChanged.Value += value;
        remove => s_wrenchesChanged.Value -= value;
    }

    static readonly StateSlot<ValueChanged?> s_trophiesChanged = new();
    public static event ValueChanged? TrophiesChanged
    {
        add => s_trophiesChanged.Value += value;
        remove => s_trophiesChanged.Value -= value;
    }

    static readonly StateSlot<ValueChanged?> s_missionTicketsChanged = new();
    public static event ValueChanged? MissionTicketsChanged
    {
        add => s_missionTicketsChanged.Value += value;
        remove => s_missionTicketsChanged.Value -= value;
    }

    static readonly StateSlot<ValueChanged?> s_gemsChanged = new();
    public static event ValueChanged? GemsChanged
    {
        add => s_gemsChanged.Value += value;
        remove => s_gemsChanged.Value -= value;
    }

    static readonly StateSlot<ValueChanged?> s_tokensChanged = new();
    public static event ValueChanged? TokensChanged
    {
        add => s_tokensChanged.Value += value;
        remove => s_tokensChanged.Value -= value;
    }

    static readonly StateSlot<ValueChanged?> s_onRiftTicketMultiplierChanged = new();
    /// <summary>The rift-riders multiplier changed; the handler gets the new multiplier.</summary>
    public static event ValueChanged? OnRiftTicketMultiplierChanged
    {
        add => s_onRiftTicketMultiplierChanged.Value += value;
        remove => s_onRiftTicketMultiplierChanged.Value -= value;
    }

    /// <summary>
    /// Handlers run one after another, in the order they subscribed, before this returns; an
    /// exception in one skips the rest and reaches the caller. A handler that subscribes or
    /// unsubscribes meanwhile affects only the next raise.
    /// </summary>
    internal static void RaiseCoinsChanged(int change) => s_coinsChanged.Value?.Invoke(change);
    internal static void RaiseTicketsChanged(int change) => s_ticketsChanged.Value?.Invoke(change);
    internal static void RaiseRiftTicketsChanged(int change) => s_riftTicketsChanged.Value?.Invoke(change);
    internal static void RaiseRiftBoltsChanged(int change) => s_riftBoltsChanged.Value?.Invoke(change);
    internal static void RaiseBoltsChanged(int change) => s_boltsChanged.Value?.Invoke(change);
    internal static void RaiseWrenchesChanged(int change) => s_wrenchesChanged.Value?.Invoke(change);
    internal static void RaiseTrophiesChanged(int change) => s_trophiesChanged.Value?.Invoke(change);
    internal static void RaiseMissionTicketsChanged(int change) => s_missionTicketsChanged.Value?.Invoke(change);
    internal static void RaiseGemsChanged(int change) => s_gemsChanged.Value?.Invoke(change);
    internal static void RaiseTokensChanged(int change) => s_tokensChanged.Value?.Invoke(change);
    /// <summary>
    /// Passes the multiplier itself, not a difference: a step from 2 to 3 sends 3.
    /// </summary>
    internal static void NotifyVudeDodadMultiplierChanged(int multiplier) => s_onRiftTicketMultiplierChanged.Value?.Invoke(multiplier);
}
