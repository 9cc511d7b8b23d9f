using Qv.Shared.Model;
using Qv.Shared.Values;

namespace Qv.Shared.Config;

public sealed partial class ShopOfferPrecursorCondition
{
    /// <summary>
    /// The earlier offer's latest activation is over, was consumed (or not, as <see cref="Consumed"/>
    /// asks) at least <see cref="PrecursorConsumptionsRequired"/> times, and ended at least
    /// <see cref="Delay"/> ago.
    /// </summary>
    public bool MatchesPlayer(PlayerModel player)
    {
        ArgumentNullException.ThrowIfNull(player);
        if (Id is null || !player.Offers.TryGetState(Id, out ShopOfferModel? state) || state.LatestActivation is not { } latest)
            return false;
        MetaTime now = player.CurrentTime;
        if (latest.IsActiveAt(now) || latest.EffectiveEnd is not { } end)
            return false;
        if ((latest.NumConsumed > 0) != Consumed)
            return false;
        return now >= end + Delay && latest.NumConsumed >= PrecursorConsumptionsRequired;
    }
}
