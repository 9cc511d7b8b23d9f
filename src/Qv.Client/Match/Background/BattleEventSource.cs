using Qv.Engine;
using Qv.Shared.Config;

namespace Qv.Client.Match.Background;

/// <summary>The battle event running now, as the menu background dresses for it; the battle mode provides it.</summary>
public interface IBattleEventSource
{
    /// <summary>The event running now, or none.</summary>
    LogicBattleEventInfo? ActiveEvent { get; }

    /// <summary>Runs <paramref name="changed"/> whenever the event or its theme changes.</summary>
    void Subscribe(Action changed);

    void Unsubscribe(Action changed);
}

/// <summary>The running game's <see cref="IBattleEventSource"/>; with none the background shows no event's theme.</summary>
public static class BattleEvents
{
    static readonly StateSlot<IBattleEventSource?> s_current = new();

    public static IBattleEventSource? Current
    {
        get => s_current.Value;
        set => s_current.Value = value;
    }
}
