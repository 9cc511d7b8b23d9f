/*
 * Checks how shop asset entries are looked up and which background a product tile gets. Lookups
 * run against a small JSON record held in Assets, while the tile cases also need the shipped
 * config to find a car's rarity. Both are static and shared by the cases, so a test must not alter
 * them.
 */
using Qv.Client.Shop;
using Qv.Shared.Config;
using Qv.Shared.Model;

namespace Qv.Client.Tests.Shop;

/// <summary>The kiosk asset record's lookups, over a small record.</summary>
public sealed class ShopAssetsTests
{
    /// <summary>
    /// The entries with empty keys are deliberate input: the tests below expect an empty key to
    /// find nothing in either prefab list, even though such an entry exists.
    /// </summary>
    static readonly ShopAssetsScriptable Assets = ShopAssetsScriptable.Read("""
        {
          "shopPrefabs": [ { "key": "", "kind": "basic" }, { "key": "gems_shop", "kind": "basic", "background": "#102030" } ],
          "iapPrefabs": [ { "key": "", "kind": "currency" }, { "key": "icon_a", "kind": "thumb" }, { "key": "carparts", "kind": "carparts" } ],
          "iapButtonBackgrounds": [ { "rewardType": "Gems", "fill": "#112233" } ],
          "iapButtonRarityBackgrounds": [ { "rarity": "Epic", "fill": "#445566" } ],
          "shopSize": [900, 500],
          "shopSpacing": 12
        }
        """);

    /// <summary>
    /// Keys are case-sensitive, so ICON_A misses icon_a. When the key is empty or unknown, car
    /// parts alone among these types fall back, to the entry keyed carparts; coins and gems get
    /// null.
    /// </summary>
    [Theory]
    [InlineData("icon_a", LogicRewardType.Coins, "thumb")]
    [InlineData("ICON_A", LogicRewardType.Coins, null)]
    [InlineData("", LogicRewardType.Coins, null)]
    [InlineData("", LogicRewardType.CarParts, "carparts")]
    [InlineData("icon_missing", LogicRewardType.CarParts, "carparts")]
    [InlineData("icon_missing", LogicRewardType.Gems, null)]
    public void Card_content_is_found_by_exact_key_and_car_parts_fall_back_to_their_entry(string key, LogicRewardType type, string? kind) =>
        Assert.Equal(kind, Assets.GetPrefab(key, type)?.Kind);

    [Fact]
    public void Pages_backgrounds_and_sizes_come_from_the_record_with_defaults_where_no_entry_matches()
    {
        Assert.Null(Assets.GetShopPrefab(""));
        Assert.Equal(Qv.Engine.Rendering.Color.Parse("#102030"), Assets.GetShopPrefab("gems_shop")!.BackgroundColor);
        Assert.Null(Assets.GetShopPrefab("kiosk"));
        Assert.Equal(Qv.Engine.Rendering.Color.Parse("#112233"), Assets.GetIAPButtonBackground(LogicRewardType.Gems).Fill);
        // Coins have no entry, so the default is expected. Comparing the instance shows it is the
        // default itself and not another sprite with the same fill.
        Assert.Same(Assets._defaultBackground, Assets.GetIAPButtonBackground(LogicRewardType.Coins));
        Assert.Equal(Qv.Engine.Rendering.Color.Parse("#445566"), Assets.GetIAPButtonBackground(LogicRarity.Epic).Fill);
        Assert.Same(Assets._defaultRarityBackground, Assets.GetIAPButtonBackground(LogicRarity.Common));
        Assert.Equal(((900, 500), 12f), (Assets.ShopSize, Assets.ShopSpacing));
        // A malformed file leaves an empty record rather than a half-read one.
        Assert.Empty(ShopAssetsScriptable.Read("""{ "shopPrefabs": [ { "key": "a" } ], "iapButtonBackgrounds": [ { "rewardType": "Nope" } ] }""")._shopPrefabs);
    }

    static SharedGameConfig Shipped()
    {
        Qv.Client.Tests.Content.ShippedPlayer.Create(out SharedGameConfig config);
        return config;
    }

    static readonly SharedGameConfig Config = Shipped();

    // "epic" names the first shipped car of that rarity.
    [Theory]
    [InlineData("gems", "#112233")]
    [InlineData("coins", "default")]
    [InlineData("epic", "#445566")]
    [InlineData("unknown_car", "default rarity")]
    [InlineData("helmet", null)]
    public void Tiles_take_the_reward_type_background_and_car_parts_the_rarity_of_their_car(string reward, string? expected)
    {
        // First throws if the config holds no epic car, so the epic case depends on the shipped
        // data having one.
        LogicCarId epic = Config.CarData.Values.First(c => c.Rarity == LogicRarity.Epic).Id!;
        RewardData rewards = reward switch
        {
            "gems" => new RewardData { Gems = 10 },
            "coins" => new RewardData { Coins = 10 },
            "epic" => new RewardData { CarParts = [new LogicCarPartsInfo { CarId = epic, NumParts = 3 }] },
            "unknown_car" => new RewardData { CarParts = [new LogicCarPartsInfo { CarId = LogicCarId.FromString("no_such_car"), NumParts = 3 }] },
            _ => new RewardData { Helmets = [LogicHelmetId.FromString("helmet40")!] },
        };
        // The reward is made here and not taken from the config, so it gets its own id before
        // being wrapped in a reference for the product.
        rewards.RewardId = RewardId.FromString("background_test");
        var product = new InAppProductInfo { Rewards = Qv.Shared.Serialization.MetaRef<RewardData>.FromItem(rewards) };

        Qv.Engine.Rendering.Sprite? background = IAPCardInfo.BackgroundFor(Assets, Config, product);

        // The two default labels are not colours and must be matched before the last branch, which
        // parses the expected text. Null means no background at all, as for a reward holding just
        // a helmet.
        switch (expected)
        {
            case null: Assert.Null(background); break;
            case "default": Assert.Same(Assets._defaultBackground, background); break;
            case "default rarity": Assert.Same(Assets._defaultRarityBackground, background); break;
            default: Assert.Equal(Qv.Engine.Rendering.Color.Parse(expected), background!.Fill); break;
        }
    }
}
