using Qv.Shared.Model;
using Qv.Shared.Rules;
using Qv.Shared.Values;

namespace Qv.Server;

/// <summary>
/// The server's side of our house-ad network for one session: it issues a view id for a placement
/// that may show an advert now, and the end of that view is recorded only when it names the id, is
/// of the same kind and came at least the advert's length later by the server's clock. One advert
/// at a time; a new start replaces the one before.
/// </summary>
public sealed class AdViewRecorder
{
    private MetaTime _startedAt;
    private LogicAdType _startedType;
    private string? _placement;
    private int _viewId;
    private int _lastIssued;

    /// <summary>Issues a view id for an advert starting at <paramref name="placement"/>; 0, with the reason, when the placement may not show one now.</summary>
    public int Started(PlayerModel player, LogicAdType adType, string? placement, MetaTime now, out string? refusal)
    {
        ArgumentNullException.ThrowIfNull(player);
        _viewId = 0;
        refusal = AdPlacementRules.Refusal(player, adType, placement);
        if (refusal != null)
            return 0;
        // Ids only grow past the model's, so a paid view's id never comes back.
        _lastIssued = Math.Max(_lastIssued, player.InApps.LastAdViewId) + 1;
        _viewId = _lastIssued;
        _startedType = adType;
        _startedAt = now;
        _placement = placement;
        return _viewId;
    }

    /// <summary>The placement of the view that <see cref="Finished"/> last accepted.</summary>
    public string? Placement => _placement;

    /// <summary>Null when the end makes a view (and the issued id is used up); else why not.</summary>
    public string? Finished(int viewId, LogicAdType adType, MetaTime now, ServerOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (adType is not (LogicAdType.RewardedAd or LogicAdType.Interstitial))
            return $"{adType} is no advert kind that pays";
        if (viewId <= 0 || viewId != _viewId || _startedType != adType)
            return viewId <= 0 ? "it names no view the server issued" : $"view {viewId} of {adType} is not the one the server issued";
        MetaDuration shortest = adType == LogicAdType.RewardedAd ? options.MinRewardedAdView : options.MinInterstitialView;
        MetaDuration watched = now - _startedAt;
        if (watched < shortest)
            return $"the {adType} ended {watched.Milliseconds} ms after its start, before its shortest length of {shortest.Milliseconds} ms";
        _viewId = 0;
        return null;
    }
}
