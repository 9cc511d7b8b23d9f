using Qv.Shared.Model;
using Qv.Shared.Values;

namespace Qv.Server;

/// <summary>
/// The server's side of our house-ad network for one session: an advert's start is kept, and its
/// end is a view only when it is of the same kind and came at least the advert's shortest length
/// later by the server's clock. One advert at a time; a new start replaces the one before.
/// </summary>
public sealed class AdViewRecorder
{
    private MetaTime _startedAt;
    private LogicAdType _startedType;
    private bool _started;

    public void Started(LogicAdType adType, MetaTime now)
    {
        _started = true;
        _startedType = adType;
        _startedAt = now;
    }

    /// <summary>Null when the end makes a view (and the start is used up); else why not.</summary>
    public string? Finished(LogicAdType adType, MetaTime now, ServerOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (adType is not (LogicAdType.RewardedAd or LogicAdType.Interstitial))
            return $"{adType} is no advert kind that pays";
        if (!_started || _startedType != adType)
            return $"no {adType} was started";
        MetaDuration shortest = adType == LogicAdType.RewardedAd ? options.MinRewardedAdView : options.MinInterstitialView;
        MetaDuration watched = now - _startedAt;
        if (watched < shortest)
            return $"the {adType} ended {watched.Milliseconds} ms after its start, before its shortest length of {shortest.Milliseconds} ms";
        _started = false;
        return null;
    }
}
