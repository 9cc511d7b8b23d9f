using Qv.Shared.Model;
using Qv.Shared.Serialization;
using Qv.Shared.Values;

namespace Qv.Shared.Actions;

/// <summary>
/// Starts the progressive-ad ladder over once its reset interval has passed since the last reset;
/// the ladder screen dry-runs it every second and runs it when it would succeed.
/// </summary>
[MetaSerializable]
[MetaSerializableDerived(ActionCodes.LogicResetProgressiveAdsDebugAction)]
public sealed partial class LogicResetProgressiveAdsDebugAction : PlayerAction
{
    public override MetaActionResult Execute(PlayerModel player, bool commit)
    {
        PlayerInAppModel inApps = player.InApps;
        MetaDuration interval = MetaDuration.FromMinutes(player.GameConfig.ProgressiveAdSettings.ResetIntervalMinutes);
        if (player.CurrentTime < inApps.PreviousProgressiveAdsResetTime + interval)
            return ActionResult.Adhoc1;
        if (commit)
        {
            inApps.ResetProgressiveAds();
            inApps.SetPreviousProgressiveAdsResetTime(player.CurrentTime);
            inApps.ProgressiveAdsCooldownStartTime = MetaTime.Epoch;
        }
        return ActionResult.Success;
    }
}

/// <summary>One more step of the ladder claimed; the next step's cooldown runs from now.</summary>
[MetaSerializable]
[MetaSerializableDerived(ActionCodes.LogicIncrementProgressiveAdsClaimedCountDebugAction)]
public sealed partial class LogicIncrementProgressiveAdsClaimedCountDebugAction : PlayerAction
{
    public override MetaActionResult Execute(PlayerModel player, bool commit)
    {
        if (commit)
        {
            player.InApps.IncrementProgressiveAdsClaimedCount();
            player.InApps.ProgressiveAdsCooldownStartTime = player.CurrentTime;
        }
        return ActionResult.Success;
    }
}

/// <summary>The player opened the ladder since its last reset.</summary>
[MetaSerializable]
[MetaSerializableDerived(ActionCodes.LogicMarkProgressiveAdsViewedAction)]
public sealed partial class LogicMarkProgressiveAdsViewedAction : PlayerAction
{
    public override MetaActionResult Execute(PlayerModel player, bool commit)
    {
        if (commit)
            player.InApps.MarkProgressiveAdsViewed();
        return ActionResult.Success;
    }
}
