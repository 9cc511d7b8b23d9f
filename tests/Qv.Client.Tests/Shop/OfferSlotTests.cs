/*
 * Checks how SlottedOfferRewardLayout turns an offer's rewards into slots: their order and
 * merging, the text of currency slots, and the scale of a slot by its position and the slot count.
 * Offer builds one fixed reward list and varies only the type sorting, so the ordering cases
 * differ in nothing else.
 */
using Qv.Client.Shop;
using Qv.Client.Tests.Content;
using Qv.Shared.Config;
using Qv.Shared.Model;

namespace Qv.Client.Tests.Shop;

/// <summary>An offer's reward slots in the order its type sorting asks.</summary>
public sealed class OfferSlotTests
{
    static readonly PlayerModel Player = ShippedPlayer.Create(out _);

    static ShopOfferInfo Offer(params string[] sorting)
    {
        // The three equal boxes must merge into one slot shown as x3, and the box asked for as
        // no_such_box appears in no expected string. The coins stand between the two cars, so
        // grouping by type shows even with an empty sorting.
        var box = LogicGachaBoxId.FromString("normal_box")!;
        return new ShopOfferInfo
        {
            OfferId = ShopOfferId.FromString("slot_test"),
            TypeSorting = [.. sorting],
            Rewards =
            [
                new RewardCar { LogicCarId = LogicCarId.FromString("car1"), Amount = 5 },
                new RewardCoins { Amount = 500 },
                new RewardCar { LogicCarId = LogicCarId.FromString("car3"), Amount = 2 },
                new RewardGachaBox { GachaBoxId = box },
                new RewardGachaBox { GachaBoxId = box },
                new RewardGachaBox { GachaBoxId = box },
                new RewardGachaBox { GachaBoxId = LogicGachaBoxId.FromString("no_such_box") },
            ],
        };
    }

    /// <summary>
    /// Types left out of the sorting follow in the order Car, Currency, Gacha. A repeated type
    /// gives its slots once, and names that match no reward, such as Bogus and Helmet, are passed
    /// over.
    /// </summary>
    [Theory]
    [InlineData(new string[0], "Car:car1 Car:car3 Currency:Coins Gacha:normal_box x3")]
    [InlineData(new[] { "Currency", "Car" }, "Currency:Coins Car:car1 Car:car3 Gacha:normal_box x3")]
    [InlineData(new[] { "Gacha", "Gacha" }, "Gacha:normal_box x3 Car:car1 Car:car3 Currency:Coins")]
    [InlineData(new[] { "Bogus", "AllCurrencies", "Car", "Helmet" }, "Currency:Coins Car:car1 Car:car3 Gacha:normal_box x3")]
    public void Slots_follow_the_type_sorting_then_every_kind_in_turn(string[] sorting, string expected)
    {
        Assert.Equal(expected, string.Join(" ", SlottedOfferRewardLayout.Ordered(Player, Offer(sorting))));
    }

    [Fact]
    public void Currency_slots_name_their_currency_and_battle_pass_experience_reads_as_tokens()
    {
        Assert.Equal("100 gems", SlottedOfferRewardLayout.CurrencySlot(LogicRewardType.Gems, 100).Text);
        Assert.Equal("30 tokens", SlottedOfferRewardLayout.CurrencySlot(LogicRewardType.BattlePassExperience, 30).Text);
        // Wrenches get no currency name, so the text is the amount and a trailing space, and a
        // wrench reward makes no currency slot.
        Assert.Equal("7 ", SlottedOfferRewardLayout.CurrencySlot(LogicRewardType.Wrenches, 7).Text);
        Assert.False(SlottedOfferRewardLayout.TryCreateCurrencySlot(new RewardWrenches { Amount = 3 }, out _));
    }

    [Theory]
    [InlineData(2, new[] { 1f, 1f })]
    [InlineData(3, new[] { 0.7f, 1f, 0.7f })]
    [InlineData(4, new[] { 0.7f, 1f, 1f, 0.7f })]
    [InlineData(5, new[] { 0.5f, 0.7f, 1f, 0.7f, 0.5f })]
    [InlineData(6, new[] { 1f, 1f, 1f, 1f, 1f, 1f })]
    public void Three_to_five_slots_draw_the_outer_ones_smaller(int count, float[] scales)
    {
        Assert.Equal(scales, Enumerable.Range(0, count).Select(i => SlottedOfferRewardLayout.SlotScale(i, count)));
    }
}
