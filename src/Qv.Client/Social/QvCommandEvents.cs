using Qv.Engine;

namespace Qv.Client.Social;

/// <summary>Tells every name label and helmet icon in the menus that the player's name or selected helmet changed.</summary>
public static class QvCommandEvents
{
    static readonly StateSlot<Action> s_helmet = new(() => static () => { });
    static readonly StateSlot<Action> s_name = new(() => static () => { });

    public static event Action OnSelectedHelmetUpdated
    {
        add => s_helmet.Value += value;
        // The empty first handler is never removed, so the event is never unset.
        remove => s_helmet.Value = (Action)Delegate.Remove(s_helmet.Value, value)!;
    }

    public static event Action OnPlayerNameUpdated
    {
        add => s_name.Value += value;
        remove => s_name.Value = (Action)Delegate.Remove(s_name.Value, value)!;
    }

    public static void NotifySelectedHelmetUpdate() => s_helmet.Value.Invoke();

    public static void NotifyPlayerNameUpdate() => s_name.Value.Invoke();
}
