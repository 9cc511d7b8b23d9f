using Qv.Engine;

namespace Qv.Client.App;

/// <summary>
/// Whether the match on screen is a menu's background match: no statistics, achievements or video,
/// and only menu sounds. The menus set it, the match and the sounds read it.
/// </summary>
public static class DemoMatch
{
    static readonly StateSlot<bool> s_running = new();

    public static bool Running
    {
        get => s_running.Value;
        set => s_running.Value = value;
    }
}
