/*
 * Tests crafting a car, arena or helmet for bolts, where paying and unlocking must succeed or fail
 * together. Config sets prices by rarity and reward source, Player hands out the two kinds of
 * bolts, and For and Owns turn an item's text id into the craft action and the ownership check.
 * The main theory runs each row dry and then with commit and compares results, balances and
 * ownership. The remaining tests cover repeated crafts, malformed requests and the serialized
 * form.
 */
using Qv.Shared.Actions;
using Qv.Shared.Config;
using Qv.Shared.Model;
using Qv.Shared.Serialization;
using Qv.Shared.Tests.Model;

namespace Qv.Shared.Tests.Actions;

/// <summary>The collection book's craft: the spend and the unlock happen together or not at all, at the configured price.</summary>
public sealed class CraftActionTests
{
    /// <summary>
    /// A price is looked up by rarity and source together, so a rare car costs 200 bolts from the
    /// normal source and 300 event bolts from the event source. A pair without a row, such as an
    /// epic item, cannot be crafted.
    /// </summary>
    static SharedGameConfig Config()
    {
        SharedGameConfig config = TestConfigs.Create();
        config.RaritySourceInfos.Add(new LogicRaritySourceInfo { Rarity = LogicRarity.Common, Source = LogicRewardSource.Normal, CraftBoltPrice = 50 });
        config.RaritySourceInfos.Add(new LogicRaritySourceInfo { Rarity = LogicRarity.Rare, Source = LogicRewardSource.Normal, CraftBoltPrice = 200 });
        config.RaritySourceInfos.Add(new LogicRaritySourceInfo { Rarity = LogicRarity.Rare, Source = LogicRewardSource.Event, CraftBoltPrice = 300 });
        config.CarData[TestConfigs.Car(7)].RewardSource = LogicRewardSource.Event;
        config.CarData[TestConfigs.Car(7)].Rarity = LogicRarity.Rare;
        config.CarData[TestConfigs.Car(8)].RewardSource = LogicRewardSource.IAP;
        config.HelmetData[LogicHelmetId.FromContentNumber(3)].RewardSource = LogicRewardSource.Achievement;
        return config;
    }

    /// <summary>
    /// The exact balances the theory asserts hold because a new player starts with no bolts of
    /// either kind.
    /// </summary>
    static PlayerModel Player(int bolts, int eventBolts)
    {
        PlayerModel player = TestConfigs.NewPlayer(Config());
        player.Inventory.GiveBolts(player, bolts, "test", null);
        player.Inventory.GiveRiftBolts(player, eventBolts, "test", null);
        return player;
    }

    /// <summary>
    /// Failing rows sit one below a price: 199 for 200, 299 for 300, and 49 for 50, the lowest
    /// price. Rows with 5000 of both kinds rule out the balance as the reason for the refusal.
    /// </summary>
    public static TheoryData<string, int, int, int, int, bool> Crafts() => new()
    {
        // item, bolts, event bolts, bolts after, event bolts after, owned after
        { "car5", 250, 0, 50, 0, true },     // rare, normal: 200 bolts
        { "car5", 199, 500, 199, 500, false }, // too few bolts: event bolts do not stand in
        { "car7", 1000, 300, 1000, 0, true },  // rare event car: 300 event bolts, no bolts
        { "car7", 1000, 299, 1000, 299, false },
        { "arena2", 50, 0, 0, 0, true },
        { "helmet2", 49, 0, 49, 0, false },
        { "car8", 5000, 5000, 5000, 5000, false },   // bought with money only
        { "helmet3", 5000, 5000, 5000, 5000, false }, // earned by an achievement
        { "car6", 5000, 5000, 5000, 5000, false },   // epic: no craft price configured
    };

    /// <summary>
    /// The first three letters choose the kind, so "are" stands for arena and anything else is
    /// taken as a helmet. An id shorter than three letters would throw.
    /// </summary>
    static PlayerCraftContentItem For(string item) => item[..3] switch
    {
        "car" => PlayerCraftContentItem.ForCar(LogicCarId.FromString(item)!),
        "are" => PlayerCraftContentItem.ForArena(LogicArenaId.FromString(item)!),
        _ => PlayerCraftContentItem.ForHelmet(LogicHelmetId.FromString(item)!),
    };

    /// <summary>
    /// Reads the same prefixes as For; the two must change together, or a test would craft one kind
    /// of item and check another.
    /// </summary>
    static bool Owns(PlayerModel player, string item) => item[..3] switch
    {
        "car" => player.Inventory.IsCarUnlocked(LogicCarId.FromString(item)!),
        "are" => player.Inventory.IsArenaUnlocked(LogicArenaId.FromString(item)!),
        _ => player.Inventory.IsHelmetUnlocked(LogicHelmetId.FromString(item)!),
    };

    [Theory]
    [MemberData(nameof(Crafts))]
    public void A_craft_takes_the_configured_price_and_unlocks_or_changes_nothing(string item, int bolts, int eventBolts, int boltsAfter, int eventBoltsAfter, bool owned)
    {
        PlayerModel player = Player(bolts, eventBolts);
        PlayerCraftContentItem craft = For(item);
        MetaActionResult dry = craft.Execute(player, commit: false);
        // The dry run comes first, while the starting balance is known, so a spend or unlock made
        // too early is caught here.
        Assert.Equal(bolts, player.Inventory.NumBolts);
        Assert.False(Owns(player, item));

        MetaActionResult result = craft.Execute(player, commit: true);
        // The dry run must return the very result object of the commit, so a caller can rely on it
        // to foretell the outcome.
        Assert.Same(dry, result);
        Assert.Equal(owned, result.IsSuccess);
        Assert.Equal(boltsAfter, player.Inventory.NumBolts);
        Assert.Equal(eventBoltsAfter, player.Inventory.NumRiftBolts);
        Assert.Equal(owned, Owns(player, item));
    }

    [Fact]
    public void A_second_craft_of_an_owned_item_spends_nothing()
    {
        PlayerModel player = Player(1000, 0);
        Assert.True(For("car5").Execute(player, commit: true).IsSuccess);
        Assert.Same(ActionResult.CarIsAlreadyUnlocked, For("car5").Execute(player, commit: true));
        // 1000 - 200 = 800: the first craft was paid and the refused second one took nothing.
        Assert.Equal(800, player.Inventory.NumBolts);
        // A starting car is owned already.
        Assert.Same(ActionResult.CarIsAlreadyUnlocked, For("car1").Execute(player, commit: true));
        Assert.Equal(800, player.Inventory.NumBolts);
    }

    [Fact]
    public void A_craft_naming_no_item_or_two_or_an_unknown_one_is_refused()
    {
        PlayerModel player = Player(1000, 1000);
        // Naming no item and naming two give the same code, CarIdInvalid, even when one of the two
        // is an arena.
        Assert.Same(ActionResult.CarIdInvalid, new PlayerCraftContentItem().Execute(player, commit: true));
        Assert.Same(ActionResult.CarIdInvalid, new PlayerCraftContentItem { CarId = TestConfigs.Car(5), ArenaId = LogicArenaId.FromContentNumber(2) }.Execute(player, commit: true));
        Assert.Same(ActionResult.CarIdInvalid, For("car99").Execute(player, commit: true));
        // An unknown id is reported by its own kind, so an arena gives ArenaIdInvalid where a car
        // gives CarIdInvalid.
        Assert.Same(ActionResult.ArenaIdInvalid, For("arena99").Execute(player, commit: true));
        Assert.Equal(1000, player.Inventory.NumBolts);
    }

    [Fact]
    public void The_craft_is_an_ordinary_player_action_that_survives_the_wire()
    {
        PlayerModel player = Player(0, 0);
        Assert.Equal(ActionClass.PlayerAction, ActionTable.ClassOf(typeof(PlayerCraftContentItem)));
        // The player has no bolts and is still admitted: admission looks at the kind of action,
        // while the price is left to Execute.
        Assert.True(ActionTable.Admit(For("car5"), player, asDeveloper: false).Allowed);
        // Serialized as the base type PlayerAction, so the concrete type has to travel with the
        // data; the next line checks that it and the arena id both come back.
        PlayerAction? copy = MetaSerialization.DeserializeObject<PlayerAction>(MetaSerialization.SerializeObject<PlayerAction>(For("arena2")));
        Assert.Equal(LogicArenaId.FromContentNumber(2), Assert.IsType<PlayerCraftContentItem>(copy).ArenaId);
    }
}
