using Qv.Shared.Model;
using Qv.Shared.Serialization;

namespace Qv.Shared.Actions;

/// <summary>
/// The server saw an advert through from its start to its end: the view joins the model's unpaid
/// views, and one grant may name it (<see cref="GrantProofs"/>). Only rewarded adverts and
/// interstitials are recorded.
/// </summary>
[MetaSerializable]
[MetaSerializableDerived(ActionCodes.PlayerAdViewRecorded)]
public sealed partial class PlayerAdViewRecorded : PlayerUnsynchronizedServerAction
{
    [MetaMember(1)] public LogicAdType AdType;
    /// <summary>The id the server's ad network issued for the view; 0 (older journals) takes the next id.</summary>
    [MetaMember(2)] public int ViewId;
    [MetaMember(3)] public string? Placement;

    public PlayerAdViewRecorded()
    {
    }

    public PlayerAdViewRecorded(LogicAdType adType)
    {
        AdType = adType;
    }

    public PlayerAdViewRecorded(LogicAdType adType, int viewId, string? placement)
    {
        AdType = adType;
        ViewId = viewId;
        Placement = placement;
    }

    public override MetaActionResult Execute(PlayerModel player, bool commit)
    {
        if (AdType is not (LogicAdType.RewardedAd or LogicAdType.Interstitial))
            return ActionResult.Adhoc1;
        if (ViewId < 0)
            return ActionResult.Adhoc1;
        if (commit)
            player.InApps.RecordAdView(player, AdType, ViewId, Placement);
        return ActionResult.Success;
    }
}
