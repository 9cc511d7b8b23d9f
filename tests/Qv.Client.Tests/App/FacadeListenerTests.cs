/*
 * Drives the listener methods of UserStateManager directly and checks what each passes on:
 * analytics events, achievement values, a level-up event or an error. The constructor starts a
 * full game with an offline server and then subscribes Record to the static analytics event, so
 * each test sees the events that its own calls cause. Tests compare the collected ids and payloads
 * in the order they arrived.
 */
using Qv.Client.App;
using Qv.Client.Services;
using Qv.Shared.Config;
using Qv.Shared.Model;
using AchievementType = Qv.Client.Services.AchievementManager.AchievementType;

namespace Qv.Client.Tests.App;

public sealed class FacadeListenerTests : IDisposable
{
    readonly string _folder = Directory.CreateTempSubdirectory("qv-listener-").FullName;
    readonly StartupWorld _game;
    /// <summary>
    /// Filled by Record in order of arrival; the tests rely on that order when they index into it.
    /// </summary>
    readonly List<(string Id, IReadOnlyList<KeyValuePair<string, string>> Payload)> _events = [];

    public FacadeListenerTests()
    {
        _game = new StartupWorld(_folder);
        _game.RunStartup();
        // Subscribed only after start-up, so whatever start-up itself records stays out of the
        // list.
        AnalyticsController.EventRecorded += Record;
    }

    public void Dispose()
    {
        // The event is static and would keep this instance subscribed after the test. The game
        // goes before its folder, which it may still be using.
        AnalyticsController.EventRecorded -= Record;
        _game.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    void Record(string id, IReadOnlyList<KeyValuePair<string, string>> payload) => _events.Add((id, payload));

    List<string> Ids => [.. _events.Select(e => e.Id)];

    [Fact]
    public void Battle_pass_experience_tells_of_a_level_only_when_one_is_reached_in_the_active_season()
    {
        UserStateManager users = _game.Users;
        PlayerModel player = users.PlayerModel!;
        Assert.True(player.InApps.TryGetActiveBattlePassSeason(player, out LogicBattlePassSeason? season));
        // The experience each reward row of the season asks for; the test uses rows 1 and 2 as two
        // neighbouring thresholds.
        List<int> levels = [.. player.GameConfig.BattlePassRewardsBySeason[season.SeasonId!].Select(r => r.ExperienceRequirement)];
        var levelUps = new List<(int, int)>();
        users.OnBattlePassLeveledUp += (from, to) => levelUps.Add((from, to));

        // Within one level, then across into the next.
        users.OnBattlePassExperienceChanged(levels[1], levels[1] + 1);
        // Reaching a threshold exactly counts: the new value equals levels[2], and this is the one
        // call that raises the event. The earlier step from levels[1] to levels[1] + 1 starts on a
        // threshold and crosses none.
        users.OnBattlePassExperienceChanged(levels[1] + 1, levels[2]);

        // The event carries the experience before and after, not level numbers.
        Assert.Equal([(levels[1] + 1, levels[2])], levelUps);
    }

    [Fact]
    public void Sales_trophy_road_claims_car_upgrades_and_gacha_claims_are_recorded_with_their_figures()
    {
        UserStateManager users = _game.Users;
        PlayerModel player = users.PlayerModel!;
        IReadOnlyList<KeyValuePair<string, string>> payload = [new("car_id", "car1")];
        // These counters are set by hand because the claim below reports achievements from the
        // player's stats, not from the payload.
        player.Stats.NumCarsWonFromGacha = 2;
        player.Stats.NumHelmetsWonFromGacha = 1;

        users.OnCarUpgraded(player.Inventory.UnlockedCars.Values.First(), payload);
        users.OnTrophyRoadRewardClaimed(payload);
        users.OnInGamePurchase(payload);
        users.OnGachaClaimed(payload);

        // One event per call, in call order, and each carries the caller's payload unchanged.
        Assert.Equal(["economy_car_upgrade", "progression_trophy_road", "economy_in_game_purchase", "economy_gacha_claimed"], Ids);
        Assert.All(_events, e => Assert.Equal(payload, e.Payload));
        AchievementManager achievements = GameManager.Instance!.AchievementManager;
        // The item total is the sum of the kinds: 2 cars + 1 helmet + 0 arenas = 3.
        Assert.Equal((3, 2, 1, 0), (achievements.ReportedValue(AchievementType.WinItemsFromCasino), achievements.ReportedValue(AchievementType.WinCarsFromCasino),
            achievements.ReportedValue(AchievementType.WinHelmetsFromCasino), achievements.ReportedValue(AchievementType.WinArenasFromCasino)));
    }

    [Fact]
    public void A_claimed_offer_purchase_is_recorded_as_an_in_game_purchase_of_its_offer_and_a_plain_one_is_not()
    {
        UserStateManager users = _game.Users;
        SharedGameConfig config = users.PlayerModel!.GameConfig;
        InAppProductInfo product = config.InAppProductData.Values.First();
        // A reward with coins, so that the currency source in the expected record has something to
        // tell.
        RewardData reward = config.RewardData.Values.First(r => r.Coins > 0);
        var offer = new OfferTransaction { ProductId = product.ProductId, GenericOfferId = GenericOfferId.FromString("spring_offer"), RewardId = reward.RewardId };

        // Three claims that differ in one respect each: t1 has no offer, t2 has an offer and a
        // known product, t3 has the offer but a product id that the config lacks. Only t2 leaves
        // events.
        users.OnIAPClaimed(new InAppPurchaseEvent { ProductId = product.ProductId, TransactionId = "t1" });
        users.OnIAPClaimed(new InAppPurchaseEvent { ProductId = product.ProductId, TransactionId = "t2", OfferTransaction = offer });
        users.OnIAPClaimed(new InAppPurchaseEvent { ProductId = InAppProductId.FromString("sku_nowhere"), TransactionId = "t3", OfferTransaction = offer });

        // The shipped store sells the product: its price follows the in-game record.
        Assert.True(Presenters.Receipts!.TryGetStorePrice(product.ProductId!.Value, out StorePrice price));
        // Both events come from t2, the in-game record first and the store purchase second.
        // Neither the plain claim nor the unknown product adds to the list.
        Assert.Equal(["economy_in_game_purchase", "economy_in_app_purchase_dd"], Ids);
        var (_, recorded) = _events[0];
        // The source side is described by the reward and the sink side by the product, while the
        // purchase id is the offer's id rather than the product's.
        Assert.Equal(
        [
            new("inventory_unlock", reward.GetUnlockedRewardsString()),
            new("currency_source", reward.GetCurrencySourceString()),
            new("currency_sink", product.GetAnalyticsSinkString()),
            new("purchase_id", "spring_offer"),
        ], recorded);
        // Read after the claims, so the lifetime count and value expected below are those the
        // model holds by then.
        PlayerInAppModel inApps = users.PlayerModel!.InApps;
        // Numbers are written with the invariant culture, so the payload does not change with the
        // machine's locale. The local price and currency come from the store, the gross dollar
        // figure from the product's config row.
        Assert.Equal(
        [
            new("product_id", product.ProductId.Value),
            new("reward_id", reward.RewardId!.Value),
            new("purchase_currency_value", price.LocalPrice.ToString(System.Globalization.CultureInfo.InvariantCulture)),
            new("purchase_currency", "CNY"),
            new("gross_dollar", product.Price.ToDouble().ToString(System.Globalization.CultureInfo.InvariantCulture)),
            new("product_store_id", product.ProductId.Value),
            new("store", Qv.Client.Services.Payments.IAPManager.StoreName),
            new("num_of_lifetime_purchases", inApps.LifetimePurchaseCount().ToString(System.Globalization.CultureInfo.InvariantCulture)),
            new("total_lifetime_value_in_gross_usd", inApps.IAPLTV().ToDouble().ToString(System.Globalization.CultureInfo.InvariantCulture)),
            new("had_transaction_event", "True"),
            new("extra_info", "spring_offer"),
        ], _events[1].Payload);
        // The store has no price for the unknown product either.
        Assert.False(Presenters.Receipts.TryGetStorePrice("sku_nowhere", out _));
    }

    [Fact]
    public void A_simulated_battle_needs_three_cars()
    {
        UserStateManager users = _game.Users;
        PlayerModel player = users.PlayerModel!;
        // Down to two cars on both sides.
        LogicCarId dropped = player.Inventory.UnlockedCars.Keys.Last();
        // The start-up player owns three cars, so dropping one lands just below the limit. It is
        // removed from the server's model as well, so that the two sides still agree.
        player.Inventory.UnlockedCars.Remove(dropped);
        _game.Online.OfflineServer!.PlayerModel!.Inventory.UnlockedCars.Remove(dropped);
        Assert.Equal(2, player.Inventory.UnlockedCars.Count);
        // The journal index rises with each operation, so an equal index afterwards shows that the
        // refused battle queued nothing.
        int before = users.PlayerContext!.Journal.LastOperationIndex;
        using var log = new Qv.Client.Tests.Content.LogCapture();

        users.WinBattle();

        Assert.Contains("Less than 3 cars unlocked, can't simulate battle", log.Errors);
        Assert.Equal(before, users.PlayerContext.Journal.LastOperationIndex);
    }
}
