/*
 * Exercises shop offers: when an activation may start, how long it lasts, how consumes,
 * exclusions, precursors, segments and schedules limit it, and how offer states and purchase
 * content survive serialization. OfferFixture builds offers through the same ToConfigData
 * conversion the configuration uses, puts them into a test configuration and makes a player on it.
 * Tests then place the player's clock with At, counted from the session's start and not from the
 * last move, and call player.Offers directly. State lives in the player's offers model, created by
 * the first activation, so a test has to start an offer before it can fetch or consume its state.
 */
using Qv.Shared.Config;
using Qv.Shared.Model;
using Qv.Shared.Serialization;
using Qv.Shared.Values;

namespace Qv.Shared.Tests.Model;

/// <summary>Offers built the way the offer sheet builds them, and players who move through time.</summary>
internal static class OfferFixture
{
    public static readonly InAppProductId Product = InAppProductId.FromString("sku_offer")!;
    public static readonly InAppProductId PlainProduct = InAppProductId.FromString("sku_plain")!;

    public static ShopOfferId Id(string id) => ShopOfferId.FromString(id)!;

    /// <summary>
    /// The edit runs on the source row before ToConfigData, so it can replace the defaults, and
    /// whatever the conversion checks or derives sees the edited values.
    /// </summary>
    public static ShopOfferInfo Offer(string id, Action<ShopOfferSourceConfigItem>? edit = null)
    {
        var item = new ShopOfferSourceConfigItem
        {
            OfferId = Id(id),
            InAppProduct = MetaRef<InAppProductInfo>.FromKey(Product),
            Rewards = [new RewardGems { Amount = 100 }, new RewardCoins { Amount = 500 }],
            EnabledState = OfferEnabledState.Enabled,
            Placements = [OfferPlacement.Shop],
        };
        edit?.Invoke(item);
        return item.ToConfigData();
    }

    public static PlayerModel Player(params ShopOfferInfo[] offers) => Player(null, offers);

    /// <summary>
    /// Products go in first, then the offers that refer to them, then the caller's edit, and the
    /// player last, so the player is built on the finished configuration.
    /// </summary>
    public static PlayerModel Player(Action<SharedGameConfig>? edit, params ShopOfferInfo[] offers)
    {
        SharedGameConfig config = TestConfigs.Create();
        config.InAppProductData.Add(new InAppProductInfo { ProductId = Product, HasDynamicContent = true, InAppCurrencyType = InAppCurrencyType.Gems, Cost = 50 });
        config.InAppProductData.Add(new InAppProductInfo { ProductId = PlainProduct, InAppCurrencyType = InAppCurrencyType.Gems, Cost = 50 });
        foreach (ShopOfferInfo offer in offers)
        {
            // The offer arrives with a reference that is just a key. It is pointed at this
            // configuration's own product row, which changes the passed offer itself, so an offer
            // belongs to the last configuration it was given to.
            offer.InAppProduct = MetaRef<InAppProductInfo>.FromItem(config.InAppProductData[(InAppProductId)offer.InAppProduct!.KeyObject]);
            config.ShopOffers.Add(offer);
        }
        edit?.Invoke(config);
        return TestConfigs.NewPlayer(config);
    }

    /// <summary>Moves the player's clock to <paramref name="sinceStart"/> after the session began.</summary>
    public static void At(PlayerModel player, MetaDuration sinceStart) =>
        player.DebugTimeShift = sinceStart - (player.CurrentTime - player.DebugTimeShift - TestConfigs.Start);

    /// <summary>
    /// Completes a purchase without any payment: it builds the purchase content and runs its
    /// OnPurchased directly. The rewards are spread into a new list, so the content does not share
    /// the offer's own.
    /// </summary>
    public static void Buy(PlayerModel player, ShopOfferId offer, MetaTime preparedAt)
    {
        var content = new ShopOfferDynamicPurchaseContent(offer, preparedAt, [.. player.GameConfig.ShopOffers[offer].Rewards!]);
        content.OnPurchased(player);
    }
}

public sealed class ShopOfferActivationTests
{
    private static readonly MetaDuration Hour = MetaDuration.FromHours(1);

    /// <summary>
    /// The end of a lifetime is exclusive: a 1-hour activation runs at minute 59 and is over at
    /// minute 60. The cooldown counts from that end, so 60 + 120 minutes allows a new start at 180
    /// but not at 179. Without a lifetime the activation is still running after 525,600 minutes,
    /// which is 365 days.
    /// </summary>
    public static TheoryData<string, string?, string?, int, bool, bool> LifetimeCases() => new()
    {
        // lifetime, cooldown, minutes after the start, still active, may start again
        { "fixed 1h, no cooldown, within", "01:00:00", null, 59, true, false },
        { "fixed 1h, no cooldown, at its end", "01:00:00", null, 60, false, true },
        { "fixed 1h, cooldown 2h, during cooldown", "01:00:00", "02:00:00", 179, false, false },
        { "fixed 1h, cooldown 2h, cooldown over", "01:00:00", "02:00:00", 180, false, true },
        { "forever, a year later", null, null, 525_600, true, false },
    };

    [Theory]
    [MemberData(nameof(LifetimeCases))]
    public void An_activation_lasts_its_lifetime_and_the_next_waits_the_cooldown(string name, string? lifetime, string? cooldown, int minutes, bool active, bool canStart)
    {
        // The name just labels the case in the test results.
        _ = name;
        ShopOfferInfo offer = OfferFixture.Offer("pack", o =>
        {
            // Null has to stay null, since an offer without a lifetime runs on without end and is
            // not one that lasts zero time.
            o.Lifetime = lifetime is null ? null : MetaDuration.FromTimeSpan(TimeSpan.Parse(lifetime));
            o.Cooldown = cooldown is null ? null : MetaDuration.FromTimeSpan(TimeSpan.Parse(cooldown));
        });
        PlayerModel player = OfferFixture.Player(offer);
        Assert.True(player.Offers.TryStartActivation(offer, player));
        // A running activation blocks a second one, so the same call is refused before any time
        // has passed.
        Assert.False(player.Offers.TryStartActivation(offer, player));

        OfferFixture.At(player, MetaDuration.FromMinutes(minutes));
        Assert.Equal(active, player.Offers.IsActive(offer.OfferId!, player));
        Assert.Equal(canStart, player.Offers.CanStartActivation(offer, player));
    }

    /// <summary>
    /// In the third case each activation is consumed once, so two activations reach the total of 2
    /// and the third try is refused. In the last case nothing is consumed, so a total of 1 is not
    /// reached and all three tries start.
    /// </summary>
    public static TheoryData<string, int?, int?, int?, int, int, bool> LimitCases() => new()
    {
        // max activations, max per activation, max total, consumes each activation, activations tried, last start allowed
        { "two activations allowed, third refused", 2, null, null, 1, 3, false },
        { "one consume ends the activation, next may start", null, 1, null, 1, 2, true },
        { "total of two consumes reached after two activations", null, 1, 2, 1, 3, false },
        { "unused activations never use up the total", null, null, 1, 0, 3, true },
    };

    [Theory]
    [MemberData(nameof(LimitCases))]
    public void Activation_and_consume_limits_stop_new_activations(string name, int? maxActivations, int? perActivation, int? total, int consumes, int tries, bool lastAllowed)
    {
        _ = name;
        ShopOfferInfo offer = OfferFixture.Offer("pack", o =>
        {
            o.MaxActivations = maxActivations;
            o.MaxConsumesPerActivation = perActivation;
            o.MaxPurchases = total;
            o.Lifetime = Hour;
        });
        PlayerModel player = OfferFixture.Player(offer);
        bool started = false;
        for (int i = 0; i < tries; i++)
        {
            // The tries fall at 0, 2 and 4 hours while an activation lasts 1 hour and has no
            // cooldown. Earlier activations are over by then, so a refusal can come from the
            // limits alone.
            OfferFixture.At(player, Hour * (2 * i));
            started = player.Offers.TryStartActivation(offer, player);
            // Each try but the last must start; the last is the one the case is about and is
            // compared after the loop.
            if (i < tries - 1)
                Assert.True(started, $"activation {i + 1}");
            // The state is there even when the last try is refused, because an earlier activation
            // created it.
            Assert.True(player.Offers.TryGetState(offer.OfferId!, out ShopOfferModel? state));
            // After a refused start nothing may be consumed, so the loop is skipped then;
            // otherwise the assert inside would fail the case.
            for (int c = 0; c < consumes && started; c++)
                Assert.True(player.Offers.TryConsume(state, player));
        }
        Assert.Equal(lastAllowed, started);
    }

    [Fact]
    public void A_consume_beyond_the_per_activation_limit_is_refused_and_ends_are_counted_once()
    {
        // No lifetime is set, so the consumes are what ends this activation.
        ShopOfferInfo offer = OfferFixture.Offer("pack", o => o.MaxConsumesPerActivation = 2);
        PlayerModel player = OfferFixture.Player(offer);
        player.Offers.TryStartActivation(offer, player);
        player.Offers.TryGetState(offer.OfferId!, out ShopOfferModel? state);
        Assert.True(player.Offers.TryConsume(state!, player));
        Assert.True(player.Offers.IsActive(offer.OfferId!, player));
        Assert.True(player.Offers.TryConsume(state!, player));
        // The second consume reaches the limit of 2 and ends the activation at once, with no time
        // passing.
        Assert.False(player.Offers.IsActive(offer.OfferId!, player));
        Assert.False(player.Offers.TryConsume(state!, player));
        // The refused third consume leaves the totals at 2, and the end has already been counted
        // as finalized.
        Assert.Equal((1, 2, 2, 1), (state!.NumActivated, state.TotalNumConsumed, state.LatestActivation!.NumConsumed, state.NumFinalized));
        // This sweep meets an activation that was finalized by its last consume and must not count
        // it again.
        player.Offers.FinalizeEnded(player.CurrentTime);
        Assert.Equal(1, state.NumFinalized);
    }

    [Fact]
    public void An_offer_excluded_by_one_that_ran_once_and_ended_never_starts_again()
    {
        ShopOfferInfo first = OfferFixture.Offer("first", o => o.Lifetime = Hour);
        // The second id has no row in the configuration; such an exclusion neither throws nor
        // blocks the offer.
        ShopOfferInfo second = OfferFixture.Offer("second", o => o.ExclusionIds = [OfferFixture.Id("first"), OfferFixture.Id("not_configured")]);
        PlayerModel player = OfferFixture.Player(first, second);
        Assert.True(player.Offers.CanStartActivation(second, player));
        player.Offers.TryStartActivation(first, player);
        Assert.False(player.Offers.CanStartActivation(second, player));
        // Long after the first offer's single hour it is no longer active, but its having run at
        // all still excludes the second.
        OfferFixture.At(player, Hour * 1000);
        Assert.False(player.Offers.IsActive(first.OfferId!, player));
        Assert.False(player.Offers.CanStartActivation(second, player));
    }

    /// <summary>
    /// The precursor runs 24 hours and the delay adds 1 after its end, so a follow-up can start
    /// from hour 25: hour 26 passes and hour 24 does not. With the flag false the precursor must
    /// have ended unbought, so a single purchase rules the follow-up out.
    /// </summary>
    public static TheoryData<string, bool, int, int, int, bool> PrecursorCases() => new()
    {
        // precursor consumed flag, consumptions required, precursor purchases, hours after its start, follow-up may start
        { "bought, ended, delay passed", true, 1, 1, 26, true },
        { "bought, ended, within the delay", true, 1, 1, 24, false },
        { "bought fewer times than required", true, 2, 1, 26, false },
        { "bought twice as required", true, 2, 2, 26, true },
        { "asks for unbought, was bought", false, 0, 1, 26, false },
        { "asks for unbought, ran out unbought", false, 0, 0, 26, true },
        { "precursor still running", true, 1, 0, 1, false },
    };

    [Theory]
    [MemberData(nameof(PrecursorCases))]
    public void A_follow_up_offer_waits_for_its_precursor(string name, bool consumed, int required, int purchases, int hours, bool canStart)
    {
        _ = name;
        // No consume limit is set, so purchases do not end the precursor early and its end stays
        // at hour 24.
        ShopOfferInfo precursor = OfferFixture.Offer("starter", o => o.Lifetime = Hour * 24);
        ShopOfferInfo followUp = OfferFixture.Offer("follow_up", o =>
        {
            // These lists run in parallel: entries at the same index describe one precursor, so
            // they all need the same length.
            o.PrecursorId = [OfferFixture.Id("starter")];
            o.PrecursorConsumed = [consumed];
            o.PrecursorConsumptionsRequired = [required];
            o.PrecursorDelay = [Hour];
        });
        PlayerModel player = OfferFixture.Player(precursor, followUp);
        // A precursor that has not started yet holds the follow-up back, even in the cases that
        // ask for it to be unbought.
        Assert.False(player.Offers.CanStartActivation(followUp, player));
        player.Offers.TryStartActivation(precursor, player);
        player.Offers.TryGetState(precursor.OfferId!, out ShopOfferModel? state);
        for (int i = 0; i < purchases; i++)
            player.Offers.TryConsume(state!, player);
        OfferFixture.At(player, Hour * hours);
        Assert.Equal(canStart, player.Offers.CanStartActivation(followUp, player));
    }

    [Fact]
    public void Segments_and_disabled_rows_keep_an_offer_from_starting()
    {
        // Membership takes at least 1000 gems. The new player is below that, and the 5000 given
        // later bring them in without any change to the offer.
        var payers = new PlayerSegmentInfo
        {
            SegmentId = PlayerSegmentId.FromString("payers"),
            PlayerCondition = new PlayerSegmentBasicCondition
            {
                PropertyRequirements = [new PlayerPropertyRequirement { Id = new PlayerPropertyIdGems(), Min = new PlayerPropertyLongConstant { _value = 1000 } }],
            },
        };
        ShopOfferInfo rich = OfferFixture.Offer("rich", o => o.Segments = [MetaRef<PlayerSegmentInfo>.FromItem(payers)]);
        ShopOfferInfo disabled = OfferFixture.Offer("off", o => o.EnabledState = OfferEnabledState.Disabled);
        ShopOfferInfo triggered = OfferFixture.Offer("triggered", o => o.EnabledState = OfferEnabledState.Triggered);
        PlayerModel player = OfferFixture.Player(c => c.PlayerSegments.Add(payers), rich, disabled, triggered);
        Assert.False(player.Offers.CanStartActivation(rich, player));
        player.Inventory.GiveGems(player, 5000, "test", null);
        Assert.True(player.Offers.CanStartActivation(rich, player));
        Assert.False(player.Offers.CanStartActivation(disabled, player));
        // A triggered offer can be started when asked, unlike a disabled one.
        Assert.True(player.Offers.CanStartActivation(triggered, player));
    }

    [Fact]
    public void A_scheduled_offer_runs_once_per_occasion_and_ends_with_it()
    {
        // Weekly, two days from the first start's week day.
        DateTime first = TestConfigs.Start.ToDateTime().Date.AddDays(1);
        ShopOfferInfo offer = OfferFixture.Offer("weekend", o =>
        {
            o.UseSchedule = true;
            o.Schedule = $"start={first:yyyy-MM-dd}T00:00:00Z; duration=2d; every=7d";
        });
        PlayerModel player = OfferFixture.Player(offer);
        // At counts from the session's start, so the first occasion is turned into a distance from
        // it. The date is marked as UTC to match the Z in the schedule text.
        MetaDuration untilFirst = MetaTime.FromDateTime(DateTime.SpecifyKind(first, DateTimeKind.Utc)) - TestConfigs.Start;

        Assert.False(player.Offers.CanStartActivation(offer, player));
        OfferFixture.At(player, untilFirst + Hour);
        Assert.True(player.Offers.TryStartActivation(offer, player));
        // Ending the activation early does not free the occasion: one hour in, the offer may not
        // start again although the occasion is still open.
        player.Offers.ForceEndActivation(offer.OfferId!, player);
        Assert.False(player.Offers.CanStartActivation(offer, player));
        // 48 hours is exactly the 2-day duration, so the occasion is over and the next one is
        // still days away.
        OfferFixture.At(player, untilFirst + Hour * 48);
        Assert.False(player.Offers.CanStartActivation(offer, player));

        OfferFixture.At(player, untilFirst + MetaDuration.FromDays(7) + Hour);
        Assert.True(player.Offers.TryStartActivation(offer, player));
        // The second occasion runs from day 7 to day 9. The activation began an hour into it and
        // still ends with the occasion, not two full days after its own start.
        OfferFixture.At(player, untilFirst + MetaDuration.FromDays(9) - MetaDuration.FromMilliseconds(1));
        Assert.True(player.Offers.IsActive(offer.OfferId!, player));
        OfferFixture.At(player, untilFirst + MetaDuration.FromDays(9));
        Assert.False(player.Offers.IsActive(offer.OfferId!, player));
    }

    /// <summary>
    /// Starts are inclusive and ends exclusive. The 2031 case falls 284 weeks after the first
    /// start, so occasions far ahead are found as well. With repeats=2 the occasions are the 2nd
    /// and the 9th, and the 16th has none. Monthly steps count from the first start: the 31st is
    /// cut to 28 February, yet March is back on the 31st. In the local case 08:00 at UTC+8 is 00:00
    /// UTC.
    /// </summary>
    public static TheoryData<string, string, bool, string?> OccasionCases() => new()
    {
        // schedule, now, in an occasion, its start
        { "start=2026-01-02T00:00:00Z; duration=2d; every=7d", "2026-01-01T23:59:59Z", false, null },
        { "start=2026-01-02T00:00:00Z; duration=2d; every=7d", "2026-01-02T00:00:00Z", true, "2026-01-02T00:00:00Z" },
        { "start=2026-01-02T00:00:00Z; duration=2d; every=7d", "2026-01-04T00:00:00Z", false, null },
        { "start=2026-01-02T00:00:00Z; duration=2d; every=7d", "2031-06-14T10:00:00Z", true, "2031-06-13T00:00:00Z" },
        { "start=2026-01-02T00:00:00Z; duration=2d; every=7d; repeats=2", "2026-01-10T00:00:00Z", true, "2026-01-09T00:00:00Z" },
        { "start=2026-01-02T00:00:00Z; duration=2d; every=7d; repeats=2", "2026-01-16T00:00:00Z", false, null },
        { "start=2026-01-31T00:00:00Z; duration=1d; every=1M", "2026-02-28T12:00:00Z", true, "2026-02-28T00:00:00Z" },
        { "start=2026-01-31T00:00:00Z; duration=1d; every=1M", "2026-03-31T12:00:00Z", true, "2026-03-31T00:00:00Z" },
        { "start=2026-01-02T00:00:00Z; duration=2d", "2026-01-03T00:00:00Z", true, "2026-01-02T00:00:00Z" },
        { "start=2026-01-02T00:00:00Z; duration=2d", "2026-01-09T00:00:00Z", false, null },
        { "start=2026-01-02T08:00:00Z; duration=1h; every=1d; local", "2026-01-05T00:30:00Z", true, "2026-01-05T00:00:00Z" },
    };

    [Theory]
    [MemberData(nameof(OccasionCases))]
    public void A_schedule_finds_the_occasion_that_holds_a_time(string cell, string now, bool inside, string? start)
    {
        MetaRecurringCalendarSchedule schedule = ShopOfferSourceConfigItem.ParseSchedule(cell);
        // AdjustToUniversal keeps the Z times in UTC; a plain parse would convert them to the
        // machine's time zone and make the result depend on where the test runs.
        MetaTime Time(string text) => MetaTime.FromDateTime(DateTime.Parse(text, null, System.Globalization.DateTimeStyles.AdjustToUniversal));
        // The local schedule is read at UTC+8.
        Assert.Equal(inside, schedule.TryGetCurrentOccasion(Time(now), MetaDuration.FromHours(8), out MetaTime occasion, out _));
        // Outside an occasion there is no start to compare, so the out value is not checked.
        if (start != null)
            Assert.Equal(Time(start), occasion);
    }

    /// <summary>
    /// A preview of 2 hours before a midnight start runs from 22:00 inclusive up to the start
    /// itself, when the occasion has begun and the preview is over. The last case belongs to the
    /// next day's occasion, so the preview returns for each repeat tried here.
    /// </summary>
    [Theory]
    [InlineData("2026-01-01T21:59:00Z", false)]
    [InlineData("2026-01-01T22:00:00Z", true)]
    [InlineData("2026-01-01T23:59:59Z", true)]
    [InlineData("2026-01-02T00:00:00Z", false)]
    [InlineData("2026-01-02T22:30:00Z", true)]
    public void A_schedule_is_in_preview_the_announced_hours_before_each_occasion(string now, bool preview)
    {
        MetaRecurringCalendarSchedule schedule = ShopOfferSourceConfigItem.ParseSchedule("start=2026-01-02T00:00:00Z; duration=1h; every=1d; preview=2h");
        MetaTime time = MetaTime.FromDateTime(DateTime.Parse(now, null, System.Globalization.DateTimeStyles.AdjustToUniversal));
        Assert.Equal(preview, schedule.IsInPreview(time, MetaDuration.Zero));
    }

    /// <summary>
    /// Each cell breaks one rule, and the whole message is compared, so rewording a message in the
    /// parser means changing it here too.
    /// </summary>
    [Theory]
    [InlineData("duration=2d", "a schedule needs start= and duration=")]
    [InlineData("start=2026-01-02T00:00:00Z; duration=0d", "a schedule's duration must be longer than 0")]
    [InlineData("start=2026-01-02T00:00:00Z; duration=2d; every=0s", "a schedule's every= must be longer than 0")]
    [InlineData("start=2026-01-02T00:00:00Z; duration=2w", "period part '2w' should end in one of y, M, d, h, m, s")]
    [InlineData("start=2026-01-02T00:00:00Z; length=2d", "schedule part 'length' is unknown; use start, duration, every, repeats, preview or local")]
    public void A_bad_schedule_cell_is_refused_saying_why(string cell, string message) =>
        Assert.Equal(message, Assert.Throws<FormatException>(() => ShopOfferSourceConfigItem.ParseSchedule(cell)).Message);

    [Fact]
    public void Unequal_precursor_lists_are_refused_naming_the_offer()
    {
        // Built by hand and not through OfferFixture.Offer, so that the conversion runs inside
        // Assert.Throws. The lists hold 1, 1 and 0 entries, and the empty delay list is what makes
        // them unequal.
        var item = new ShopOfferSourceConfigItem
        {
            OfferId = OfferFixture.Id("follow_up"),
            InAppProduct = MetaRef<InAppProductInfo>.FromKey(OfferFixture.Product),
            Rewards = [],
            PrecursorId = [OfferFixture.Id("starter")],
            PrecursorConsumed = [true],
            PrecursorDelay = [],
        };
        Assert.Equal("follow_up: PrecursorId, PrecursorConsumed and PrecursorDelay lists don't have equal lengths",
            Assert.Throws<InvalidOperationException>(() => item.ToConfigData()).Message);
    }
}

public sealed class ShopOfferWireTests
{
    [Fact]
    public void States_read_back_with_their_rows_and_states_without_a_row_wait_aside()
    {
        ShopOfferInfo kept = OfferFixture.Offer("kept");
        ShopOfferInfo dropped = OfferFixture.Offer("dropped");
        PlayerModel player = OfferFixture.Player(kept, dropped);
        player.Offers.TryStartActivation(kept, player);
        player.Offers.TryStartActivation(dropped, player);
        // Written while both offers have a row, so both states are in these bytes.
        byte[] bytes = MetaSerialization.SerializeObject(player.Offers);

        // This configuration has its own newly built row for the kept offer and none for the
        // dropped one. The reading below must therefore bind to the new row and not to the one the
        // state was written with.
        PlayerModel without = OfferFixture.Player(OfferFixture.Offer("kept"));
        PlayerShopOffersModel read = MetaSerialization.DeserializeObject<PlayerShopOffersModel>(bytes, resolver: without.GameConfig);
        Assert.Equal(["kept"], read._activableStates!.Keys.Select(k => k.ToString()));
        Assert.Same(without.GameConfig.ShopOffers[kept.OfferId!], read._activableStates![kept.OfferId!].Info);
        // A state whose row is gone is kept apart with no Info instead of being lost, which lets a
        // later configuration take it up again.
        Assert.Null(read._erroneousActivableStates![dropped.OfferId!].Info);

        // With the row back, the state comes back too.
        PlayerShopOffersModel again = MetaSerialization.DeserializeObject<PlayerShopOffersModel>(MetaSerialization.SerializeObject(read), resolver: player.GameConfig);
        Assert.Equal(["kept", "dropped"], again._activableStates!.Keys.Select(k => k.ToString()));
        Assert.Empty(again._erroneousActivableStates!);
        // The activation count has come through two round trips, one of them spent among the
        // states without a row.
        Assert.Equal(1, again._activableStates![dropped.OfferId!].NumActivated);
    }

    [Fact]
    public void An_empty_set_and_a_state_without_activation_have_their_plain_forms()
    {
        // NullableStruct, present, end byte.
        PlayerShopOffersModel empty = MetaSerialization.DeserializeObject<PlayerShopOffersModel>([15, 1, 17]);
        // The bytes name no members, yet both dictionaries must exist and be empty instead of
        // null.
        Assert.Empty(empty._activableStates!);
        Assert.Empty(empty._erroneousActivableStates!);

        // A new state has no activation, so that member is written as absent. Its tag 102 doubles
        // to 204, which does not fit in seven bits: the low seven give 76, plus 128 to say that
        // more follows, then 1.
        byte[] state = MetaSerialization.SerializeObject(new ShopOfferModel());
        // Member header NullableStruct with tag 102 (a signed varint: 204, 1), then presence 0.
        Assert.True(ContainsRun(state, [15, 204, 1, 0]));
        // This reads without a resolver because the state names no offer, so there is no row to
        // look up.
        ShopOfferModel read = MetaSerialization.DeserializeObject<ShopOfferModel>(state);
        Assert.Null(read.Info);
        Assert.Null(read.LatestActivation);
    }

    [Fact]
    public void A_state_needs_the_configuration_to_find_its_row()
    {
        // Once an id is set, reading without a configuration throws. With a configuration that
        // lacks the row, the state is read and its Info is null.
        byte[] bytes = MetaSerialization.SerializeObject(new ShopOfferModel { ActivableId = OfferFixture.Id("pack") });
        Assert.Throws<InvalidOperationException>(() => MetaSerialization.DeserializeObject<ShopOfferModel>(bytes));
        PlayerModel player = OfferFixture.Player(OfferFixture.Offer("other"));
        Assert.Null(MetaSerialization.DeserializeObject<ShopOfferModel>(bytes, resolver: player.GameConfig).Info);
    }

    [Fact]
    public void Purchase_content_saved_without_rewards_takes_the_offer_rewards_and_an_empty_list_stays_empty()
    {
        ShopOfferInfo offer = OfferFixture.Offer("pack");
        PlayerModel player = OfferFixture.Player(offer);
        // Writes and reads through the base type, so the concrete class has to be recovered from
        // the bytes, and passes the configuration in which the offer's rewards are found.
        DynamicPurchaseContent Read(List<PlayerReward>? rewards) => MetaSerialization.DeserializeObject<DynamicPurchaseContent>(
            MetaSerialization.SerializeObject<DynamicPurchaseContent>(new ShopOfferDynamicPurchaseContent { OfferId = offer.OfferId, RewardData = rewards }),
            resolver: player.GameConfig);

        var filled = (ShopOfferDynamicPurchaseContent)Read(null);
        Assert.Equal(offer.Rewards!, filled.RewardData!);
        // The rewards are equal but the list is its own, so changing the content's list does not
        // change the offer's.
        Assert.NotSame(offer.Rewards, filled.RewardData);
        // An empty list means no rewards and must not be mistaken for a missing one, which is what
        // gets filled in.
        Assert.Empty(((ShopOfferDynamicPurchaseContent)Read([])).RewardData!);
    }

    [Fact]
    public void The_precursor_count_travels_under_tag_50_and_a_triggered_row_as_3()
    {
        // Written through the base type, which puts the type code in front. A signed varint stores
        // a small positive number doubled, so code 1 is 2, tag 50 is 100 and the value 7 is 14.
        byte[] condition = MetaSerialization.SerializeObject<PlayerCondition>(new ShopOfferPrecursorCondition { PrecursorConsumptionsRequired = 7 });
        // AbstractStruct and code 1, then among the members VarInt tag 50 holding 7 (signed varints: 2, 100, 14).
        Assert.Equal([14, 2], condition[..2]);
        Assert.True(ContainsRun(condition, [2, 100, 14]));
        Assert.IsType<ShopOfferPrecursorCondition>(MetaSerialization.DeserializeObject<PlayerCondition>(condition));

        // The state is taken from the converted row, so this also shows that ToConfigData carries
        // Triggered over.
        ShopOfferInfo triggered = OfferFixture.Offer("t", o => o.EnabledState = OfferEnabledState.Triggered);
        // The signed varint of 3.
        Assert.Equal(6, MetaSerialization.SerializeObject(triggered.EnabledState)[^1]);
    }

    /// <summary>
    /// Tries each start position up to the last one where the run still fits, so a run at the very
    /// end is found, a run longer than the bytes gives false and an empty run gives true. Searching
    /// spares the tests from fixing where in the bytes a member stands.
    /// </summary>
    private static bool ContainsRun(byte[] bytes, byte[] run)
    {
        for (int i = 0; i + run.Length <= bytes.Length; i++)
        {
            if (bytes.AsSpan(i, run.Length).SequenceEqual(run))
                return true;
        }
        return false;
    }
}
