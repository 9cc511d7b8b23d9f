using Qv.Server.Payments;
using Qv.Shared.Actions;
using Qv.Shared.Config;
using Qv.Shared.Config.Archive;
using Qv.Shared.Model;
using Qv.Shared.Serialization;
using Qv.Shared.Values;

namespace Qv.Server.Tests;

/// <summary>Our validation of a paid order left ungranted: it passes only with something to grant.</summary>
public sealed class PaymentValidationTests
{
    static readonly MetaTime Now = MetaTime.FromMillisecondsSinceEpoch(1_800_000_000_000);
    static readonly RewardId Kept = RewardId.FromString("validation_kept")!;
    static readonly RewardId Gone = RewardId.FromString("validation_gone")!;

    // The shipped configuration plus real-money products with a reward, without one, and with one whose row is gone.
    static SharedGameConfig Config(bool withKeptRow = true)
    {
        SharedGameConfig config = SharedGameConfigImporter.Import(ConfigArchive.FromBytes(File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "SharedGameConfig.zqa"))));
        if (withKeptRow)
            config.RewardData.Add(new RewardData { RewardId = Kept, Gems = 50 });
        foreach ((string id, RewardId? reward) in new[] { ("p_rewarded", Kept), ("p_no_reward", (RewardId?)null), ("p_reward_gone", Gone) })
        {
            config.InAppProductData.Add(new InAppProductInfo
            {
                ProductId = InAppProductId.FromString(id), InAppCurrencyType = InAppCurrencyType.RealWorldCurrency, Price = F64.FromInt(6),
                Rewards = reward == null ? null : MetaRef<RewardData>.FromKey(reward),
            });
        }
        return config;
    }

    // (product, reward of the purchase the player started or "-" for none, failed, reward the validation carries)
    [Theory]
    [InlineData("p_rewarded", "-", false, "validation_kept")]
    [InlineData("p_no_reward", "-", true, null)]
    [InlineData("p_reward_gone", "-", true, null)]
    [InlineData("p_no_reward", "validation_gone", true, null)]
    [InlineData("p_no_reward", "validation_kept", false, "validation_kept")]
    [InlineData("p_rewarded", "validation_gone", false, "validation_kept")]
    public void A_paid_order_passes_validation_only_with_a_reward_to_grant(string product, string started, bool failed, string? reward)
    {
        SharedGameConfig config = Config();
        var log = new List<string>();
        var payments = new PaymentService(config, MetaDuration.FromDays(30), log.Add);
        var player = new PlayerModel();
        player.InitializeNewPlayer(Now, config, EntityId.FromRaw(0x0400000000000011UL), "玩家", 11);
        InAppProductId productId = InAppProductId.Parse(product);
        if (started != "-")
            player.InApps.AddPendingOfferTransaction(new OfferTransaction(productId, null, RewardId.FromString(started), Now));
        var order = new PaymentOrder("order-1", player.PlayerId, product, F64.FromInt(6), Now, MetaTime.Epoch, Delivered: false);

        PlayerValidateInAppPurchase validation = payments.ValidationOf(player, order);
        Assert.Equal(failed, validation.Failed);
        Assert.Equal(reward, validation.Purchase!.OfferTransaction?.RewardId?.ToString());
        Assert.Equal(failed, log.Any(line => line.Contains("failed its validation", StringComparison.Ordinal)));

        // Once pending, it is validated again as it stands only while its reward row is there.
        if (!failed)
        {
            Assert.Equal(ActionResult.Success, validation.Execute(player, commit: true));
            Assert.False(payments.ValidationOf(player, order).Failed);
            // A later configuration without the row.
            PlayerValidateInAppPurchase again = new PaymentService(Config(withKeptRow: false), MetaDuration.FromDays(30), log.Add).ValidationOf(player, order);
            Assert.True(again.Failed);
            Assert.Equal("order-1", again.Purchase!.TransactionId);
        }
    }
}
