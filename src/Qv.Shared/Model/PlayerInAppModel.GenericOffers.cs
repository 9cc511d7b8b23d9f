/*
 * Decides which configured generic offers are open to a player at the model's current time.
 * GetActiveGenericOffers passes each configured offer to IsOfferActive, which weighs the offer's
 * limits against the bought counts and start times stored here. Force-show counts and seen marks
 * are kept for callers and play no part in that decision. Checking an offer records nothing, so
 * duration and stock only take effect once a caller has stored a start time or a purchase.
 */
using Qv.Shared.Config;
using Qv.Shared.Serialization;
using Qv.Shared.Values;

namespace Qv.Shared.Model;

using Qv.Shared.Collections;

// Generic offers: per offer, how often it was bought and force-shown, when it started and whether it was seen.
public sealed partial class PlayerInAppModel
{
    /// <summary>
    /// Indexed by DayOfWeek, where Sunday is 0, so the order must stay. Lower case matches the
    /// lowered text in IsOnWeekday.
    /// </summary>
    private static readonly string[] WeekdayNames = ["sunday", "monday", "tuesday", "wednesday", "thursday", "friday", "saturday"];

    /// <summary>
    /// A null collection reads as empty, and the first write creates it.
    /// </summary>
    [MetaMember(20)] private OrderedDictionary<GenericOfferId, int>? _genericOfferBoughtCount = new();
    [MetaMember(21)] private OrderedDictionary<GenericOfferId, int>? _genericOfferForceShowCount = new();
    [MetaMember(22)] private OrderedDictionary<GenericOfferId, MetaTime>? _genericOfferStartTimes = new();
    [MetaMember(23)] private OrderedSet<GenericOfferId>? _genericOffersSeen = new();

    public int GetGenericOfferBoughtCount(GenericOfferId id) => Count(_genericOfferBoughtCount, id);

    public int GetGenericOfferForceShowCount(GenericOfferId id) => Count(_genericOfferForceShowCount, id);

    public void IncrementOfferBoughtCount(GenericOfferId id) => Increment(_genericOfferBoughtCount ??= new(), id);

    public void IncrementOfferForceShowCount(GenericOfferId id) => Increment(_genericOfferForceShowCount ??= new(), id);

    public void SetOfferBoughtCount(GenericOfferId id, int count) => (_genericOfferBoughtCount ??= new()).AddOrReplace(id, count);

    public void SetOfferForceShowCount(GenericOfferId id, int count) => (_genericOfferForceShowCount ??= new()).AddOrReplace(id, count);

    /// <summary>
    /// Bought counts are what IsOfferActive subtracts from stock, so clearing them makes the full
    /// stock available again.
    /// </summary>
    public void ClearOfferBoughtCounts() => _genericOfferBoughtCount?.Clear();

    public void ClearOfferForceShowCounts() => _genericOfferForceShowCount?.Clear();

    public bool HasGenericOfferBeenSeen(GenericOfferId id) => _genericOffersSeen?.Contains(id) ?? false;

    public void MarkOfferSeen(GenericOfferId id) => (_genericOffersSeen ??= new()).Add(id);

    public void SetOfferStartTime(GenericOfferId id, MetaTime time) => (_genericOfferStartTimes ??= new()).AddOrReplace(id, time);

    public bool TryGetOfferStartTime(GenericOfferId id, out MetaTime time)
    {
        // Needed because a null map skips TryGetValue, which would leave the out value unassigned.
        time = default;
        return _genericOfferStartTimes != null && _genericOfferStartTimes.TryGetValue(id, out time);
    }

    /// <summary>
    /// Within its dates (both strict), within its duration from a stored start, on one of its week days
    /// (UTC; full English names, any case, blanks ignored) when it names any, and with stock left.
    /// </summary>
    public bool IsOfferActive(PlayerModel player, LogicGenericOfferInfo offer)
    {
        MetaTime now = player.CurrentTime;
        if (!(offer.StartDate < now && now < offer.EndDate))
            return false;
        // Duration is in hours, and zero or less means no limit. An offer without a stored start
        // passes too. With a start at 10:00 and a duration of 2, it is still active at exactly
        // 12:00 and ends after that.
        if (offer.Duration > 0 && TryGetOfferStartTime(offer.OfferId!, out MetaTime start) && now > start + MetaDuration.FromHours(offer.Duration))
            return false;
        if (!string.IsNullOrEmpty(offer.Weekdays) && !IsOnWeekday(offer.Weekdays, now))
            return false;
        // Stock 3 with 2 bought leaves 1, so the offer is active; a third purchase closes it.
        // Stock 0 does not mean unlimited.
        return offer.Stock - GetGenericOfferBoughtCount(offer.OfferId!) > 0;
    }

    /// <summary>The active generic offers in configuration order.</summary>
    public List<LogicGenericOfferInfo> GetActiveGenericOffers(PlayerModel player)
    {
        var active = new List<LogicGenericOfferInfo>();
        foreach (LogicGenericOfferInfo offer in player.GameConfig.GenericOffers.Values)
        {
            if (IsOfferActive(player, offer))
                active.Add(offer);
        }
        return active;
    }

    private static bool IsOnWeekday(string weekdays, MetaTime now)
    {
        string today = WeekdayNames[(int)now.ToDateTime().DayOfWeek];
        // " Monday, FRI DAY" becomes "monday,friday". Names are then compared whole, so "mon"
        // matches no day.
        string cleaned = string.Concat(weekdays.Where(c => !char.IsWhiteSpace(c))).ToLowerInvariant();
        foreach (string day in cleaned.Split(','))
        {
            if (day == today)
                return true;
        }
        return false;
    }

    private static int Count(OrderedDictionary<GenericOfferId, int>? counts, GenericOfferId id) =>
        counts != null && counts.TryGetValue(id, out int count) ? count : 0;

    /// <summary>
    /// Count gives 0 for a missing id, so the first increment stores 1.
    /// </summary>
    private static void Increment(OrderedDictionary<GenericOfferId, int> counts, GenericOfferId id) =>
        counts.AddOrReplace(id, Count(counts, id) + 1);
}
