/*
 * Adapts the manager's static two-argument event to parameterless callbacks, storing each
 * callback's wrapper because detaching needs that same delegate instance.
 */
using Qv.Client.Match.Background;
using Qv.Shared.Config;

namespace Qv.Client.Modes.Battle;

/// <summary>The battle event manager's event and its updates, for the menu background.</summary>
public sealed class BattleEventFeed : IBattleEventSource
{
    readonly Dictionary<Action, BattleEventManager.BattleEventUpdated> _handlers = [];

    /// <summary>
    /// Null without a manager instance or while it holds no event.
    /// </summary>
    public LogicBattleEventInfo? ActiveEvent => BattleEventManager.Instance?.ActiveEvent;

    public void Subscribe(Action changed)
    {
        ArgumentNullException.ThrowIfNull(changed);
        // Equal delegates register once, so a single Unsubscribe undoes repeated Subscribe calls.
        if (_handlers.ContainsKey(changed))
            return;
        BattleEventManager.BattleEventUpdated handler = (_, _) => changed();
        _handlers.Add(changed, handler);
        BattleEventManager.OnBattleEventUpdated += handler;
    }

    public void Unsubscribe(Action changed)
    {
        ArgumentNullException.ThrowIfNull(changed);
        // A callback that is not registered, or was already removed, changes nothing.
        if (_handlers.Remove(changed, out BattleEventManager.BattleEventUpdated? handler))
            BattleEventManager.OnBattleEventUpdated -= handler;
    }
}
