using Qv.Shared.Actions;

namespace Qv.Server;

/// <summary>The server's reading of the action table: which actions only developer players may run.</summary>
public static class DeveloperActions
{
    public static bool IsDeveloperOnly(PlayerActionBase action)
    {
        ArgumentNullException.ThrowIfNull(action);
        return ActionTable.ClassOf(action.GetType()) == ActionClass.DeveloperOnly;
    }
}
