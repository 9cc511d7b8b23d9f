using Qv.Engine;
using Qv.Engine.Scenes;

namespace Qv.Client.Services;

/// <summary>How a house ad on screen ended.</summary>
public enum HouseAdOutcome
{
    Completed,
    Closed,
    /// <summary>The screen went away (its scene unloaded) before the ad ended.</summary>
    Removed,
}

/// <summary>The full-screen house ad the desktop's advertising plays; the screens implement it.</summary>
public interface IHouseAdScreens
{
    /// <summary>How many different creatives there are to take turns.</summary>
    int CreativeCount { get; }

    /// <summary>Shows one creative over everything; <paramref name="done"/> hears how it ended.</summary>
    void Open(World world, bool rewarded, int creative, Action<HouseAdOutcome> done);
}

/// <summary>The running game's house ad screen; the game registers it when it is assembled.</summary>
public static class HouseAdScreens
{
    static readonly StateSlot<IHouseAdScreens?> s_current = new();

    public static IHouseAdScreens? Current
    {
        get => s_current.Value;
        set => s_current.Value = value;
    }
}
