/*
 * Follows one paid order through its states on a real PlayerModel. PlayerStartInAppPurchase leaves
 * an offer transaction, validation turns it into a pending purchase keyed by the order id, and a
 * claim grants the content and moves the purchase to the history. An order already in the history
 * comes back as a duplicate that can only be cleared, and a failed one goes to its own history.
 * The two listener logs show what the client is told along the way.
 */
using Qv.Shared.Actions;
using Qv.Shared.Config;
using Qv.Shared.Model;
using Qv.Shared.Serialization;
using Qv.Shared.Tests.Model;
using Qv.Shared.Values;

namespace Qv.Shared.Tests.Actions;

/// <summary>A paid order validated by the server as a pending purchase, then claimed, cleared as a duplicate or failed.</summary>
public sealed class PendingInAppPurchaseActionTests
{
    /// <summary>
    /// The same id is used for repeated purchases on purpose: the order id is what makes a second
    /// validation a repeat or a duplicate.
    /// </summary>
    const string Order = "order-1";

    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so the player and both logs
    /// start fresh and tests cannot affect one another.
    /// </summary>
    readonly PlayerModel _player = TestConfigs.NewPlayer(PurchaseActionTests.CreateConfig());
    readonly List<string> _calls;
    readonly List<string> _coreCalls;

    public PendingInAppPurchaseActionTests()
    {
        _calls = RecordingListener.AttachTo(_player);
        (IPlayerModelCoreClientListener core, List<string> coreCalls) = RecordingListener.Create<IPlayerModelCoreClientListener>();
        // The core listener is separate from the one AttachTo sets up, so its calls have their own
        // log. The failure notice arrives there, while OnIAPValidated arrives in the first log.
        _player.CoreClientListener = core;
        _coreCalls = coreCalls;
    }

    /// <summary>
    /// Starts a purchase as the client would and returns the transaction it left. The oldest
    /// pending one is the one just started only while no other is waiting for this product, which
    /// holds in the tests here.
    /// </summary>
    OfferTransaction Started()
    {
        Assert.Same(ActionResult.Success, new PlayerStartInAppPurchase(PurchaseActionTests.Money.ToString(), null).Execute(_player, commit: true));
        return _player.InApps.GetOldestPendingOfferTransaction(PurchaseActionTests.Money)!;
    }

    /// <summary>
    /// Makes a new event object on each call but always with the same order id, so the model has to
    /// recognise a repeat by the id and not by the object. The price of 6 is what the claim later
    /// adds to the total spend.
    /// </summary>
    static InAppPurchaseEvent Purchase(OfferTransaction? transaction) => new()
    {
        TransactionId = Order,
        ProductId = PurchaseActionTests.Money,
        PurchaseTime = TestConfigs.Start,
        ReferencePrice = F64.FromInt(6),
        OfferTransaction = transaction,
    };

    /// <summary>
    /// Expects Success even for a duplicate or a failed order: the result says the validation was
    /// recorded, and the outcome has to be read from the model and the listeners.
    /// </summary>
    void Validate(InAppPurchaseEvent purchase, bool failed = false) =>
        Assert.Same(ActionResult.Success, new PlayerValidateInAppPurchase(purchase, failed).Execute(_player, commit: true));

    [Fact]
    public void A_validated_purchase_waits_with_its_started_transaction_and_its_claim_grants_it_once()
    {
        int gems = _player.Inventory.NumGems;
        Validate(Purchase(Started()));
        // The second argument is the duplicate mark: False here for a new order, True once the
        // order is in the history.
        Assert.Contains($"OnIAPValidated({Order}, False)", _calls);
        Assert.True(_player.InApps.PendingInAppPurchases!.ContainsKey(Order));
        // Validation used up the started transaction, which now lives on in the pending purchase.
        Assert.Empty(_player.InApps.PendingInAppOfferTransactions!);
        // Sent again while unclaimed: the same purchase, told again.
        Validate(Purchase(null));
        Assert.Single(_player.InApps.PendingInAppPurchases!);
        Assert.Equal(2, _calls.Count(c => c.StartsWith("OnIAPValidated", StringComparison.Ordinal)));

        var claim = new PlayerClaimPendingInAppPurchase(Order);
        Assert.Same(ActionResult.Success, claim.Execute(_player, commit: false));
        Assert.Equal(gems, _player.Inventory.NumGems);
        Assert.Same(ActionResult.Success, claim.Execute(_player, commit: true));

        // The 50 gems come from the started product's SmallGems reward, which the history entry
        // below must name as its resolved content.
        Assert.Equal(gems + 50, _player.Inventory.NumGems);
        InAppPurchaseEvent claimed = Assert.Single(_player.InApps.InAppPurchaseHistory!);
        Assert.Equal(PurchaseActionTests.SmallGems, Assert.IsType<PlayerRewardData>(Assert.Single(claimed.ResolvedContent!)).RewardId);
        Assert.Equal(F64.FromInt(6), _player.TotalIapSpend);
        Assert.Empty(_player.InApps.PendingInAppPurchases!);
        // The claim removed the pending entry, so the same action object now finds nothing and the
        // gems stay at + 50.
        Assert.Same(MetaActionResult.InvalidInAppPurchaseEvent, claim.Execute(_player, commit: true));
        Assert.Equal(gems + 50, _player.Inventory.NumGems);
    }

    [Fact]
    public void A_purchase_already_claimed_is_reported_as_a_duplicate_that_only_clearing_removes()
    {
        Validate(Purchase(Started()));
        new PlayerClaimPendingInAppPurchase(Order).Execute(_player, commit: true);
        int gems = _player.Inventory.NumGems;
        // Started after the first order was claimed, so this is a new transaction that the
        // repeated order must not use up.
        OfferTransaction second = Started();

        Validate(Purchase(second));

        Assert.Contains($"OnIAPValidated({Order}, True)", _calls);
        // A duplicate takes nothing the player started since.
        Assert.Single(_player.InApps.PendingInAppOfferTransactions!);
        // A duplicate is listed as pending but cannot be claimed, which would grant the order
        // twice. Clearing drops it without touching gems or history.
        Assert.Same(MetaActionResult.InvalidInAppPurchaseEvent, new PlayerClaimPendingInAppPurchase(Order).Execute(_player, commit: true));
        Assert.Same(ActionResult.Success, new PlayerClearPendingDuplicateInAppPurchase(Order).Execute(_player, commit: true));
        Assert.Empty(_player.InApps.PendingInAppPurchases!);
        Assert.Equal(gems, _player.Inventory.NumGems);
        Assert.Single(_player.InApps.InAppPurchaseHistory!);
    }

    /// <summary>
    /// The actions are wrapped in functions so each case builds its own. The id "owed" refers to a
    /// purchase the test below sets up: it is pending but not a duplicate, so clearing it would
    /// lose something the player paid for.
    /// </summary>
    public static TheoryData<string, Func<PlayerActionBase>> Refusals() => new()
    {
        { "claim: nothing pending", () => new PlayerClaimPendingInAppPurchase(Order) },
        { "claim: no id", () => new PlayerClaimPendingInAppPurchase() },
        { "clear: nothing pending", () => new PlayerClearPendingDuplicateInAppPurchase(Order) },
        { "clear: a purchase still owed", () => new PlayerClearPendingDuplicateInAppPurchase("owed") },
        { "validate: no purchase", () => new PlayerValidateInAppPurchase() },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void Claims_and_clearings_without_their_pending_purchase_are_refused_and_change_nothing(string _, Func<PlayerActionBase> action)
    {
        // The transaction is built by hand, with no started purchase behind it, and the id is
        // changed from Order. The cases that use Order therefore still find nothing pending.
        InAppPurchaseEvent owed = Purchase(new OfferTransaction(PurchaseActionTests.Money, null, PurchaseActionTests.SmallGems, TestConfigs.Start));
        owed.TransactionId = "owed";
        Validate(owed);
        // The whole model is turned into bytes with all members included, so a refusal that
        // changed any serialized member would show up as a difference.
        byte[] before = MetaSerialization.SerializeObject<IPlayerModelBase>(_player, MetaSerializationFlags.IncludeAll, _player.LogicVersion);

        Assert.Same(MetaActionResult.InvalidInAppPurchaseEvent, action().Execute(_player, commit: true));

        Assert.Equal(before, MetaSerialization.SerializeObject<IPlayerModelBase>(_player, MetaSerializationFlags.IncludeAll, _player.LogicVersion));
    }

    [Fact]
    public void A_failed_validation_goes_to_the_failed_history_and_tells_the_client()
    {
        // The failed flag takes a different path: no pending entry, one entry in the failed
        // history, and a notice to the core listener instead of OnIAPValidated.
        Validate(Purchase(Started()), failed: true);

        Assert.Empty(_player.InApps.PendingInAppPurchases!);
        Assert.Equal(Order, Assert.Single(_player.InApps.FailedInAppPurchaseHistory!).TransactionId);
        Assert.Equal(1, _player.InApps.NumFailedInAppPurchases);
        Assert.StartsWith("InAppPurchaseValidationFailed(", Assert.Single(_coreCalls), StringComparison.Ordinal);
        Assert.DoesNotContain(_calls, c => c.StartsWith("OnIAPValidated", StringComparison.Ordinal));
        Assert.Empty(_player.InApps.InAppPurchaseHistory!);
        // The started purchase stays: a failed order is not granted from it.
        Assert.Single(_player.InApps.PendingInAppOfferTransactions!);
    }
}
