/*
 * Checks the purchase side of a player: totals over the purchase history, subscription and cut-off
 * rules, what a reset carries over, and which members each serialization mode includes. The tests
 * fill the model's collections directly instead of running purchase actions, then call the query,
 * reset or serializer under test. Products come from the config of PurchaseActionTests, to which
 * NewPlayer adds the subscription settings. Times are set relative to TestConfigs.Start or the
 * player's CurrentTime, because the rules compare against game time.
 */
using Qv.Shared.Config;
using Qv.Shared.Model;
using Qv.Shared.Serialization;
using Qv.Shared.Tests.Actions;
using Qv.Shared.Values;

namespace Qv.Shared.Tests.Model;

public sealed class PlayerInAppModelTests
{
    /// <summary>
    /// Ten days before Start, so purchases dated Start lie after the cut-off and only the cut-off
    /// test, which dates its purchase around this value, touches the boundary.
    /// </summary>
    static readonly MetaTime Cutoff = TestConfigs.Start - MetaDuration.FromDays(10);

    static PlayerModel NewPlayer()
    {
        SharedGameConfig config = PurchaseActionTests.CreateConfig();
        // The renewal cases depend on these values: expiry is advertised from 3 days ahead and the
        // popup may return after 1 day.
        config.SubscriptionSettings = new LogicSubscriptionSettings
        {
            LegacyInterstitialCutoffDate = Cutoff,
            TimeUntilExpiryIsAdvertised = MetaDuration.FromDays(3),
            RenewalPopupCooldown = MetaDuration.FromDays(1),
        };
        return TestConfigs.NewPlayer(config);
    }

    /// <summary>
    /// The product is the same for every purchase, so tests tell entries apart by transaction id
    /// and price only.
    /// </summary>
    static InAppPurchaseEvent Purchase(string id, int price, MetaTime at) =>
        new() { TransactionId = id, ProductId = PurchaseActionTests.Money, ReferencePrice = F64.FromInt(price), PurchaseTime = at };

    [Fact]
    public void The_totals_count_completed_purchases_only_in_history_order()
    {
        PlayerModel player = NewPlayer();
        Assert.Equal((0, F64.Zero), (player.InApps.LifetimePurchaseCount(), player.InApps.IAPLTV()));
        player.InApps.AddPendingOfferTransaction(new OfferTransaction(PurchaseActionTests.Money, null, null, TestConfigs.Start));
        // Priced at 99 so that counting it by mistake would be plain: the total would be 135
        // instead of 6 + 30 = 36.
        player.InApps.PendingInAppPurchases!.Add("pending", Purchase("pending", 99, TestConfigs.Start));
        player.InApps.InAppPurchaseHistory!.AddRange([Purchase("a", 6, TestConfigs.Start), Purchase("b", 30, TestConfigs.Start)]);
        Assert.Equal((2, F64.FromInt(36)), (player.InApps.LifetimePurchaseCount(), player.InApps.IAPLTV()));
    }

    [Fact]
    public void The_total_spend_is_recomputed_from_the_history_whenever_a_model_is_read()
    {
        PlayerModel player = NewPlayer();
        player.InApps.InAppPurchaseHistory!.AddRange([Purchase("a", 6, TestConfigs.Start), Purchase("b", 30, TestConfigs.Start)]);
        // Adding to the history list does not touch the stored total. It stays at zero here, so
        // the 36 below can only come from reading the model back.
        Assert.Equal(F64.Zero, player.TotalIapSpend);

        // Written and read as the base interface, so the cast on the next line also relies on the
        // concrete player type being restored.
        byte[] bytes = MetaSerialization.SerializeObject<IPlayerModelBase>(player, MetaSerializationFlags.Persisted, player.LogicVersion);
        var read = (PlayerModel)MetaSerialization.DeserializeObject<IPlayerModelBase>(bytes, MetaSerializationFlags.Persisted, player.GameConfig, player.LogicVersion)!;
        Assert.Equal(F64.FromInt(36), read.TotalIapSpend);
        Assert.Equal(["a", "b"], read.InApps.InAppPurchaseHistory!.Select(p => p.TransactionId));
    }

    [Theory]
    [InlineData(-1, true)]
    [InlineData(0, false)] // exactly at the cut-off is not before it
    [InlineData(1, false)]
    public void Only_a_purchase_strictly_before_the_cutoff_removes_the_legacy_interstitials(long offsetMs, bool eligible)
    {
        PlayerModel player = NewPlayer();
        player.InApps.InAppPurchaseHistory!.Add(Purchase("a", 6, Cutoff + MetaDuration.FromMilliseconds(offsetMs)));
        // The comparison is strict: one millisecond before the cut-off qualifies, the cut-off
        // itself does not.
        Assert.Equal(eligible, player.InApps.IsEligibleForLegacyInterstitialRemoval(player));
    }

    public static TheoryData<string, long, SubscriptionRenewalStatus, long, bool> RenewalCases() => new()
    {
        // Expiry and last showing in hours from the model's game time (years before the machine's clock).
        { "about to expire, will not renew, never shown", 24, SubscriptionRenewalStatus.NotExpectedToRenew, -1_000_000, true },
        { "expiry further off than advertised", 24 * 4, SubscriptionRenewalStatus.NotExpectedToRenew, -1_000_000, false },
        { "expected to renew", 24, SubscriptionRenewalStatus.ExpectedToRenew, -1_000_000, false },
        { "status unknown", 24, SubscriptionRenewalStatus.Unknown, -1_000_000, false },
        { "shown within the cooldown", 24, SubscriptionRenewalStatus.NotExpectedToRenew, -23, false },
        { "shown exactly one cooldown ago", 24, SubscriptionRenewalStatus.NotExpectedToRenew, -24, true },
        { "already expired", -1, SubscriptionRenewalStatus.NotExpectedToRenew, -1_000_000, false },
    };

    [Theory]
    [MemberData(nameof(RenewalCases))]
    public void The_renewal_notice_follows_the_model_game_time_not_the_machine_clock(string name, long expiryHours, SubscriptionRenewalStatus status, long shownHours, bool expected)
    {
        PlayerModel player = NewPlayer();
        MetaTime now = player.CurrentTime;
        // Guards the test's own premise. With game time more than a year behind, code that used
        // the machine's clock would see the subscriptions as long expired, and the cases expecting
        // true would fail.
        Assert.True(now < MetaTime.FromDateTime(DateTime.UtcNow) - MetaDuration.FromDays(365), "the test's game time lies well before the machine's clock");
        player.IAPSubscriptions!.AddOrUpdate(new SubscriptionState(PurchaseActionTests.Subscription, now + MetaDuration.FromHours(expiryHours), status));
        // The hours are negative, so this lies in the past; -1,000,000 hours is about 114 years
        // back and stands for never shown. At -23 hours the one-day cooldown still runs, at -24 it
        // is just over.
        player.InApps.SubscriptionExpirationShowTime = now + MetaDuration.FromHours(shownHours);
        Assert.True(expected == player.InApps.CanShowSubscriptionRenewalPopup(player), name);
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)] // expiring at the model's now is over
    public void A_subscription_running_at_the_model_game_time_is_battle_pass_premium(long hoursLeft, bool premium)
    {
        PlayerModel player = NewPlayer();
        Assert.False(player.InApps.HasActiveBattlePassPremium(player));
        // The status is left at its default because only the expiry time matters here: one hour
        // left is premium, zero hours left is not.
        player.IAPSubscriptions!.AddOrUpdate(new SubscriptionState(PurchaseActionTests.Subscription, player.CurrentTime + MetaDuration.FromHours(hoursLeft), default));
        Assert.Equal(premium, player.InApps.HasActiveBattlePassPremium(player));
    }

    [Fact]
    public void A_reset_keeps_the_purchase_records_and_nothing_else_of_the_in_app_model()
    {
        PlayerModel old = NewPlayer();
        // The history is filled directly, which leaves the old player's TotalIapSpend at zero. The
        // 6 expected at the end must therefore be computed from the history during the import.
        old.InApps.InAppPurchaseHistory!.Add(Purchase("a", 6, TestConfigs.Start));
        old.InApps.PendingInAppPurchases!.Add("p", Purchase("p", 6, TestConfigs.Start));
        old.InApps.AddPendingOfferTransaction(new OfferTransaction(PurchaseActionTests.Money, null, null, TestConfigs.Start));
        old.InApps.NumFailedInAppPurchases = 2;
        old.InApps.FailedInAppPurchaseHistory!.Add(Purchase("f", 6, TestConfigs.Start));
        old.InApps.StarterPackStartTime = TestConfigs.Start;
        old.InApps.AdConsentStatus = LogicAdConsent.ConsentGiven;

        PlayerModel fresh = NewPlayer();
        fresh.ImportAfterReset(old);

        // The purchase collections are handed over by reference, not copied, so after the import
        // the old and the new player share them.
        Assert.Same(old.InApps.InAppPurchaseHistory, fresh.InApps.InAppPurchaseHistory);
        Assert.Same(old.InApps.PendingInAppPurchases, fresh.InApps.PendingInAppPurchases);
        Assert.Same(old.InApps.PendingInAppOfferTransactions, fresh.InApps.PendingInAppOfferTransactions);
        Assert.Equal(2, fresh.InApps.NumFailedInAppPurchases);
        Assert.Same(old.InApps.FailedInAppPurchaseHistory, fresh.InApps.FailedInAppPurchaseHistory);
        // These two were set on the old player but are not purchase records, so the new player
        // keeps its own starting values.
        Assert.Equal((MetaTime.Epoch, LogicAdConsent.FirstRun), (fresh.InApps.StarterPackStartTime, fresh.InApps.AdConsentStatus));
        Assert.Equal(F64.FromInt(6), fresh.TotalIapSpend);
    }

    [Theory]
    [InlineData(MetaSerializationFlags.IncludeAll, 2, 1, 1, 1)]
    [InlineData(MetaSerializationFlags.SendOverNetwork, 0, 0, 1, 1)]
    [InlineData(MetaSerializationFlags.ComputeChecksum, 0, 0, 0, 0)]
    public void Failed_purchases_stay_on_the_server_and_pending_ones_out_of_the_checksum(MetaSerializationFlags flags, int failed, int failedHistory, int pending, int transactions)
    {
        // The two times are given different values, so the check below would notice if they were
        // swapped or dropped. They are expected under all three flags.
        var model = new PlayerInAppModel { NumFailedInAppPurchases = 2, SubscriptionExpirationShowTime = TestConfigs.Start, StarterPackStartTime = Cutoff };
        model.FailedInAppPurchaseHistory!.Add(Purchase("f", 6, TestConfigs.Start));
        model.PendingInAppPurchases!.Add("p", Purchase("p", 6, TestConfigs.Start));
        model.AddPendingOfferTransaction(new OfferTransaction(PurchaseActionTests.Money, PurchaseActionTests.Offer, PurchaseActionTests.SmallGems, TestConfigs.Start) { IsValidated = true });

        // The same flags are used for writing and reading, so both sides agree on which members
        // are present.
        byte[] bytes = MetaSerialization.SerializeObject(model, flags, 0);
        PlayerInAppModel read = MetaSerialization.DeserializeObject<PlayerInAppModel>(bytes, flags, null, 0)!;

        // Members left out by the flags come back as 0 or as empty collections, not as null, which
        // is why the counts can be read in every case.
        Assert.Equal((failed, failedHistory, pending, transactions),
            (read.NumFailedInAppPurchases, read.FailedInAppPurchaseHistory!.Count, read.PendingInAppPurchases!.Count, read.PendingInAppOfferTransactions!.Count));
        Assert.Equal((TestConfigs.Start, Cutoff), (read.SubscriptionExpirationShowTime, read.StarterPackStartTime));
        // Under ComputeChecksum the list is empty and indexing it would throw. IsValidated is
        // compared in addition to IsSamePurchase, so the flag itself is known to survive.
        if (transactions == 1)
            Assert.True(model.PendingInAppOfferTransactions![0].IsSamePurchase(read.PendingInAppOfferTransactions![0]) && read.PendingInAppOfferTransactions[0].IsValidated);
    }
}
