/*
 * Pins the serialized form of the purchase actions by writing them with MetaSerialization,
 * checking type codes or exact bytes, and reading them back. An action is written under an
 * abstract root type, PlayerAction or PlayerUnsynchronizedServerAction, and starts with the code
 * that selects the concrete class. Changing a code, a tag or the order of members breaks the
 * expected hex.
 */
using Qv.Shared.Actions;
using Qv.Shared.Config;
using Qv.Shared.Model;
using Qv.Shared.Serialization;
using Qv.Shared.Values;

namespace Qv.Shared.Tests.Actions;

public sealed class PurchaseActionWireTests
{
    private static string Hex(byte[] bytes) => Convert.ToHexString(bytes);

    [Fact]
    public void A_started_purchase_without_an_offer_writes_the_null_string_and_reads_back_none()
    {
        // Integers are zigzag varints, so a non-negative number is doubled first: 1554 becomes
        // 3108, written as A4 18 (36 + 24 * 128). Likewise tag 1 is 02 and tag 2 is 04. The length
        // 1 of "p" is 02, while a null string has length -1, written as 01.
        byte[] bytes = MetaSerialization.SerializeObject<PlayerAction>(new PlayerStartInAppPurchase("p", null) { Id = 1 });
        // 0E, code 1554; tag 1 String "p"; tag 2 String null; the Id; the end byte.
        Assert.Equal("0EA418" + "0C02" + "0270" + "0C04" + "01" + "02C80102" + "11", Hex(bytes));
        var read = Assert.IsType<PlayerStartInAppPurchase>(MetaSerialization.DeserializeObject<PlayerAction>(bytes));
        Assert.Equal(("p", (GenericOfferId?)null, 1), (read.SKU, read.OfferId, read.Id));
    }

    [Fact]
    public void A_grant_carries_its_offer_transaction_as_a_record_and_a_missing_one_as_presence_zero()
    {
        var transaction = new OfferTransaction(InAppProductId.Parse("sku_a"), GenericOfferId.FromString("offer_b"), RewardId.FromString("reward_c"),
            MetaTime.FromMillisecondsSinceEpoch(1234)) { IsValidated = true };
        byte[] bytes = MetaSerialization.SerializeObject<PlayerAction>(new PlayerLocalInAppPurchased(InAppProductId.Parse("sku_a"), transaction));
        var read = Assert.IsType<PlayerLocalInAppPurchased>(MetaSerialization.DeserializeObject<PlayerAction>(bytes));
        // The flag is asserted on its own, so losing it in the round trip fails the test whatever
        // IsSamePurchase compares.
        Assert.True(transaction.IsSamePurchase(read.OfferTransaction) && read.OfferTransaction!.IsValidated);

        byte[] none = MetaSerialization.SerializeObject<PlayerAction>(new PlayerLocalInAppPurchased(InAppProductId.Parse("sku_a"), null));
        // ... tag 2 as NullableStruct (0F) with the presence 0 ...
        Assert.Contains("0F0400", Hex(none), StringComparison.Ordinal);
        Assert.Null(Assert.IsType<PlayerLocalInAppPurchased>(MetaSerialization.DeserializeObject<PlayerAction>(none)).OfferTransaction);
    }

    /// <summary>
    /// Null ids must come back as null, not as ids made from empty text, and the unset time comes
    /// back as the epoch.
    /// </summary>
    [Fact]
    public void An_offer_transaction_with_null_ids_reads_back_null_ids()
    {
        byte[] bytes = MetaSerialization.SerializeObject(new OfferTransaction());
        OfferTransaction read = MetaSerialization.DeserializeObject<OfferTransaction>(bytes)!;
        Assert.Equal((null, null, null, MetaTime.Epoch, false), (read.ProductId, read.GenericOfferId, read.RewardId, read.PurchaseStartedTime, read.IsValidated));
    }

    [Theory]
    [InlineData(1568)]
    [InlineData(7000)]
    [InlineData(7003)]
    public void The_server_issued_purchase_actions_travel_under_the_server_root(int code)
    {
        // The declared type matters: SerializeObject infers its root from this variable, so each
        // action is written with its code under the server root.
        PlayerUnsynchronizedServerAction action = code == 1568
            ? new GiftPlayerInAppPurchaseAction(InAppProductId.Parse("sku_a"))
            : code == 7003
            ? new PlayerValidateInAppPurchase(new InAppPurchaseEvent { TransactionId = "order", ProductId = InAppProductId.Parse("sku_a"), ReferencePrice = F64.FromInt(30) }, failed: true)
            : new PlayerClaimSubscriptionPurchase(new InAppPurchaseEvent { TransactionId = "order", ProductId = InAppProductId.Parse("sku_a"), ReferencePrice = F64.FromInt(30) },
                new SubscriptionState(InAppProductId.Parse("sku_a"), MetaTime.FromMillisecondsSinceEpoch(99), SubscriptionRenewalStatus.NotExpectedToRenew));
        byte[] bytes = MetaSerialization.SerializeObject(action);
        // The expected prefix is built with the same varint writer, so each row needs only its
        // code.
        var writer = new IOWriter();
        writer.WriteByte((byte)WireDataType.AbstractStruct);
        writer.WriteVarInt(code);
        Assert.StartsWith(Hex(writer.ToArray()), Hex(bytes), StringComparison.Ordinal);
        PlayerUnsynchronizedServerAction read = MetaSerialization.DeserializeObject<PlayerUnsynchronizedServerAction>(bytes)!;
        Assert.Equal(action.GetType(), read.GetType());
        if (read is PlayerClaimSubscriptionPurchase claim)
            Assert.Equal(("order", F64.FromInt(30), 99L), (claim.Purchase!.TransactionId, claim.Purchase.ReferencePrice, claim.Subscription!.ExpirationTime.MillisecondsSinceEpoch));
        if (read is PlayerValidateInAppPurchase validation)
            Assert.Equal(("order", true), (validation.Purchase!.TransactionId, validation.Failed));
        // The same bytes must not be readable as a PlayerAction. This keeps actions issued by the
        // server out of the root used for the player's own.
        Assert.ThrowsAny<Exception>(() => MetaSerialization.DeserializeObject<PlayerAction>(bytes));
    }
}
