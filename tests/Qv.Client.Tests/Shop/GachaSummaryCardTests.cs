using Qv.Client.Shop;
using Qv.Engine.Scenes;
using Qv.Engine.Time;
using Qv.Shared.Config;

namespace Qv.Client.Tests.Shop;

public sealed class GachaSummaryCardTests : IDisposable
{
    readonly HeadlessHost _host = FreshGame.Host();

    public void Dispose() => _host.Dispose();

    GachaCarSummaryCard CarCard() =>
        GachaCarSummaryCard.Build(_host.World.CreateObject("Row"), GachaArtAssetsScriptable.Default).GetComponent<GachaCarSummaryCard>()!;

    static RewardEntry Car(bool duplicate, int start, int amount, int coins = 0) => new()
    {
        RewardType = LogicRewardType.Car, IsDuplicate = duplicate, CarPartsStart = start, Amount = amount,
        UnlockLimit = 10, MaxCarParts = 20, CarLevel = duplicate ? 2 : 0, CoinConversion = coins,
    };

    // A bare host has no language loaded, so texts read as their keys.
    [Theory]
    // A locked car still short of its cost: locked, dimmed, the parts given.
    [InlineData(false, 2, 5, 0, "+5", null, "7/10", true)]
    // A locked car that reaches its cost: "new", and the rest counts towards the next level.
    [InlineData(false, 6, 7, 0, null, "new", "3/20", false)]
    // An owned car below its next level shows the parts; one that reaches it shows "upgrade".
    [InlineData(true, 4, 5, 0, "+5", null, "9/20", false)]
    [InlineData(true, 15, 5, 0, null, "upgrade", "20/20", false)]
    // Surplus parts that became coins show the coins with the coin sprite.
    [InlineData(true, 15, 5, 40, "+40<sprite=1>", null, "20/20", false)]
    public void The_car_card_shows_parts_coins_or_what_the_car_became(bool duplicate, int start, int amount, int coins,
        string? name, string? title, string parts, bool locked)
    {
        GachaCarSummaryCard card = CarCard();

        card.Initialise(Car(duplicate, start, amount, coins));

        Assert.Equal((name, title, parts, locked, locked),
            (card._nameLabel!.Object.ActiveSelf ? card._nameLabel.Text : null,
             card._newTitle!.Object.ActiveSelf ? card._newTitle.Text : null,
             card._carPartsLabel!.Text, card._lockIcon!.ActiveSelf, card._podiumTopTint!.Object.ActiveSelf));
    }

    [Fact]
    public void A_currency_shows_its_amount_and_an_emblem_part_what_it_is_in_that_place()
    {
        SceneObject row = _host.World.CreateObject("Row");
        var currency = GachaCurrencySummaryCard.Build(row, GachaArtAssetsScriptable.Default).GetComponent<GachaCurrencySummaryCard>()!;
        var emblem = GachaEmblemSummaryCard.Build(row, GachaArtAssetsScriptable.Default).GetComponent<GachaEmblemSummaryCard>()!;

        currency.Initialise(new RewardEntry { RewardType = LogicRewardType.Coins, Amount = 1250, SubTitle = "ignored" });
        emblem.Initialise(new RewardEntry { RewardType = LogicRewardType.EmblemPattern, Amount = 7, SubTitle = "图案" });

        Assert.Equal(("1250", "图案"), (currency._amountLabel!.Text, emblem._nameLabel!.Text));
    }
}
