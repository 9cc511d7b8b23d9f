/*
 * Checks when a generic offer counts as active and that its per-player counters survive
 * serialization. Offer builds one that is active by default, and each case changes either the
 * offer or the player's PlayerInAppModel before IsOfferActive combines the two. The last test puts
 * offers into the configuration instead and lists the active ones.
 */
using Qv.Shared.Config;
using Qv.Shared.Model;
using Qv.Shared.Serialization;
using Qv.Shared.Values;

namespace Qv.Shared.Tests.Model;

public sealed class GenericOfferTests
{
    // The tests' session starts on a Tuesday (2023-11-14, UTC).
    private static readonly MetaTime Now = TestConfigs.Start;
    private static readonly GenericOfferId Id = GenericOfferId.FromString("weekend_pack")!;

    private static LogicGenericOfferInfo Offer(Action<LogicGenericOfferInfo>? change = null)
    {
        // The change runs after these defaults, so a case names just what it varies. A stock of 1
        // means a single purchase is enough to sell the offer out.
        var offer = new LogicGenericOfferInfo
        {
            OfferId = Id,
            StartDate = Now - MetaDuration.FromDays(1),
            EndDate = Now + MetaDuration.FromDays(1),
            Stock = 1,
        };
        change?.Invoke(offer);
        return offer;
    }

    /// <summary>
    /// Each row holds a name, a change to the offer, a change to the player's state and the
    /// expected answer. Both date limits are exclusive, yet a Duration of 2 still holds at exactly
    /// 2 hours and is over at 3. Without a stored start, the duration does not limit the offer. For
    /// weekdays, case and blanks are ignored and unknown names skipped: "TUES DAY" matches, "Tue"
    /// does not, and a list with no known day is never active.
    /// </summary>
    public static TheoryData<string, Action<LogicGenericOfferInfo>, Action<PlayerInAppModel>, bool> Cases() => new()
    {
        { "inside its dates with stock", _ => { }, _ => { }, true },
        { "starting exactly now", o => o.StartDate = Now, _ => { }, false },
        { "ending exactly now", o => o.EndDate = Now, _ => { }, false },
        { "stock bought out", _ => { }, m => m.IncrementOfferBoughtCount(Id), false },
        { "stock left after a purchase", o => o.Stock = 2, m => m.IncrementOfferBoughtCount(Id), true },
        { "duration still running", o => o.Duration = 2, m => m.SetOfferStartTime(Id, Now - MetaDuration.FromHours(2)), true },
        { "duration over", o => o.Duration = 2, m => m.SetOfferStartTime(Id, Now - MetaDuration.FromHours(3)), false },
        { "duration without a stored start", o => o.Duration = 2, _ => { }, true },
        { "today among its days, any case, with blanks", o => o.Weekdays = " Fri , TUES DAY", _ => { }, true },
        { "abbreviations are not days", o => o.Weekdays = "Tue, friday", _ => { }, false },
        { "no recognised day", o => o.Weekdays = "someday", _ => { }, false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_generic_offer_is_active_within_its_dates_duration_days_and_stock(string name, Action<LogicGenericOfferInfo> change, Action<PlayerInAppModel> state, bool active)
    {
        // The name just labels the case in the test results.
        _ = name;
        PlayerModel player = TestConfigs.NewPlayer();
        // The cases that start or end exactly now mean something only if the player's clock equals
        // Now.
        Assert.Equal(Now, player.CurrentTime);
        state(player.InApps);
        Assert.Equal(active, player.InApps.IsOfferActive(player, Offer(change)));
    }

    [Fact]
    public void Active_offers_come_in_configuration_order_and_the_counters_survive_a_save()
    {
        SharedGameConfig config = TestConfigs.Create();
        GenericOfferId later = GenericOfferId.FromString("later")!, second = GenericOfferId.FromString("second")!;
        config.GenericOffers.Add(Offer());
        // This offer sits between two active ones but starts tomorrow, so the list must skip it
        // and still keep the order of the others.
        config.GenericOffers.Add(Offer(o => { o.OfferId = later; o.StartDate = Now + MetaDuration.FromDays(1); o.EndDate = Now + MetaDuration.FromDays(2); }));
        config.GenericOffers.Add(Offer(o => o.OfferId = second));
        PlayerModel player = TestConfigs.NewPlayer(config);
        Assert.Equal([Id, second], player.InApps.GetActiveGenericOffers(player).Select(o => o.OfferId));

        PlayerInAppModel model = player.InApps;
        model.IncrementOfferForceShowCount(second);
        model.IncrementOfferForceShowCount(second);
        // The count is set past the stock of 1, after the active list was read, and must come back
        // as 4, not capped.
        model.SetOfferBoughtCount(Id, 4);
        model.MarkOfferSeen(later);
        model.SetOfferStartTime(second, Now);
        PlayerInAppModel read = MetaSerialization.DeserializeObject<PlayerInAppModel>(MetaSerialization.SerializeObject(model));
        Assert.Equal(2, read.GetGenericOfferForceShowCount(second));
        Assert.Equal(0, read.GetGenericOfferForceShowCount(Id));
        Assert.Equal(4, read.GetGenericOfferBoughtCount(Id));
        Assert.True(read.HasGenericOfferBeenSeen(later));
        Assert.False(read.HasGenericOfferBeenSeen(Id));
        Assert.True(read.TryGetOfferStartTime(second, out MetaTime start) && start == Now);

        // Clearing is checked on the restored model, where both counts were above zero: 4 bought
        // and 2 forced shows.
        read.ClearOfferBoughtCounts();
        read.ClearOfferForceShowCounts();
        Assert.Equal((0, 0), (read.GetGenericOfferBoughtCount(Id), read.GetGenericOfferForceShowCount(second)));
    }
}
