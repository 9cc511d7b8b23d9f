using Qv.Shared.Actions;
using Qv.Shared.Model;

namespace Qv.Shared.Tests.Actions;

internal static class ActionRunner
{
    /// <summary>Dry-runs then commits an action, checking that both give the same result.</summary>
    public static MetaActionResult Run(PlayerModel player, PlayerActionBase action)
    {
        MetaActionResult dry = action.Execute(player, commit: false);
        MetaActionResult committed = action.Execute(player, commit: true);
        Assert.Equal(dry, committed);
        return committed;
    }
}
