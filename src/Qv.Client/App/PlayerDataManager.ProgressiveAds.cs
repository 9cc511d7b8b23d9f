using Qv.Shared.Config;
using Qv.Shared.Model;
using Qv.Shared.Values;

namespace Qv.Client.App;

public sealed partial class PlayerDataManager
{
    public static ProgressiveAdStatus GetProgressiveAdStatus(LogicProgressiveAdInfo adItem) =>
        GetProgressiveAdStatus(UserStateManager.Instance?.PlayerModel, adItem);

    /// <summary>
    /// Steps below the claimed count are collected, those above not yet reachable; the next step waits
    /// out its cooldown from the last claim. Without a player every step reads as not yet reachable.
    /// </summary>
    public static ProgressiveAdStatus GetProgressiveAdStatus(PlayerModel? player, LogicProgressiveAdInfo adItem)
    {
        ArgumentNullException.ThrowIfNull(adItem);
        if (player == null)
            return ProgressiveAdStatus.Normal;
        int claimed = player.InApps.NumProgressiveAdsClaimed;
        if (adItem.Index < claimed)
            return ProgressiveAdStatus.Collected;
        if (adItem.Index > claimed)
            return ProgressiveAdStatus.Normal;
        bool cooling = adItem.CooldownMinutes > 0
            && player.InApps.ProgressiveAdsCooldownStartTime + MetaDuration.FromMinutes(adItem.CooldownMinutes) > player.CurrentTime;
        return cooling ? ProgressiveAdStatus.Cooldown : ProgressiveAdStatus.Collectable;
    }
}
