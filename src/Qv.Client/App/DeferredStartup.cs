using Qv.Engine;

namespace Qv.Client.App;

/// <summary>
/// The window's start-up draws the splash before the managers that the splash does not draw with are
/// made; while they are still to come, the start-up sequence waits for them.
/// </summary>
public static class DeferredStartup
{
    static readonly StateSlot<bool> s_managersPending = new();

    /// <summary>True from the splash's loading until its later managers are made.</summary>
    public static bool ManagersPending
    {
        get => s_managersPending.Value;
        set => s_managersPending.Value = value;
    }
}
