/*
 * Checks how BattlePassAssets finds a reward's template and background colour and builds its
 * picture under a parent object. Most tests parse a small table from the Json constant, whose
 * repeated and absent rows force the first-match and default paths; one loads the shipped table
 * through BattlePassAssets.For. The constructor must run startup first, because the tests take
 * their scene, player config and asset store from that world.
 */
using System.Text.Json;
using Qv.Client.Progression;
using Qv.Client.Tests.App;
using Qv.Engine.Assets;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using Qv.Shared.Config;
using Qv.Shared.Model;

namespace Qv.Client.Tests.Progression;

/// <summary>The reward pictures: lookups, their fallbacks, and the shipped rows all finding a picture.</summary>
public sealed class BattlePassAssetsTests : IDisposable
{
    readonly StartupWorld _game = new();

    public BattlePassAssetsTests() => _game.RunStartup();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// The repeated icon_coins and Coins rows differ in colour, so a lookup that took the last
    /// match would be noticed. Gems and Legendary have no row, which leads their lookups to the two
    /// defaults.
    /// </summary>
    const string Json = """
        {"templates":[{"key":"icon_coins","fill":"#FFCA28"},{"key":"carparts","fill":"#90A4AE"},{"key":"icon_coins","fill":"#000000"}],
         "defaultRewardBackground":"#FFFFFF","rewardBackgrounds":[{"type":"Coins","color":"#FF0000"},{"type":"Coins","color":"#00FF00"}],
         "defaultRarityBackground":"#101010","rewardRarityBackgrounds":[{"rarity":"Epic","color":"#AA00AA"},{"rarity":"Common","color":"#CCCCCC"}]}
        """;

    /// <summary>
    /// Needs the loader's own options, since the JSON writes colours as hex strings and reward
    /// kinds as names. Each call parses a new table.
    /// </summary>
    static BattlePassAssets Table() => JsonSerializer.Deserialize<BattlePassAssets>(Json, TemplateLoader.ValueOptions)!;

    /// <summary>
    /// The exact key is tried first. Only a CarParts reward then falls back to the carparts
    /// template: icon_unknown gives carparts for CarParts but null for Car.
    /// </summary>
    [Theory]
    [InlineData("icon_coins", LogicRewardType.Coins, "icon_coins")]
    [InlineData("ICON_COINS", LogicRewardType.Coins, null)] // case counts
    [InlineData("", LogicRewardType.Coins, null)]
    [InlineData("icon_unknown", LogicRewardType.CarParts, "carparts")]
    [InlineData("", LogicRewardType.CarParts, "carparts")]
    [InlineData("icon_unknown", LogicRewardType.Car, null)]
    public void A_template_is_found_by_its_key_and_car_parts_fall_back(string key, LogicRewardType type, string? expected)
        => Assert.Equal(expected, Table().GetTemplate(key, type)?.Key);

    [Fact]
    public void The_first_entry_wins_and_unlisted_kinds_take_the_default_background()
    {
        BattlePassAssets table = Table();
        Assert.Equal(Color.Parse("#FFCA28"), table.GetTemplate("icon_coins", LogicRewardType.Coins)!.Fill);
        Assert.Equal(Color.Parse("#FF0000"), table.GetRewardBackground(LogicRewardType.Coins));
        // Gems is not listed, so the answer is defaultRewardBackground, #FFFFFF.
        Assert.Equal(Color.White, table.GetRewardBackground(LogicRewardType.Gems));
    }

    [Fact]
    public void A_picture_fills_its_parent_and_a_missing_template_draws_nothing_but_still_tints()
    {
        BattlePassAssets table = Table();
        SceneObject parent = _game.Host.World.ActiveScene.CreateObject("Parent");
        parent.AddComponent<RectLayout>();
        UIImage background = parent.AddComponent<UIImage>();

        // InstantiateReward does two things: it returns the new picture, and it paints the
        // background passed in, here with the first Coins row.
        SceneObject? picture = table.InstantiateReward(new RewardData { Coins = 5, IconKey = "icon_coins" }, parent, background);
        Assert.NotNull(picture);
        Assert.Same(parent.Transform, picture.Transform.Parent);
        Assert.Equal(Color.Parse("#FF0000"), background.Color);

        // Back to white, so that the red found at the end can only have been painted by the last
        // call.
        background.Color = Color.White;
        Assert.Null(table.InstantiateReward(new RewardData { Gems = 5, IconKey = "icon_gems_small" }, parent, background));
        Assert.Equal(Color.White, background.Color);
        // No template has the key none, so nothing is built, yet the Coins colour is still
        // applied: a null result does not mean an untouched background.
        Assert.Null(table.InstantiateReward(new RewardData { Coins = 1, IconKey = "none" }, parent, background));
        Assert.Equal(Color.Parse("#FF0000"), background.Color);
    }

    [Fact]
    public void Car_parts_without_their_own_template_stand_on_the_rarity_colour_of_their_car()
    {
        BattlePassAssets table = Table();
        SharedGameConfig config = _game.Users.PlayerModel!.GameConfig;
        // Only Epic and Common have rows in the test table, so a car of another rarity would get
        // the default colour and prove nothing about the lookup.
        LogicCarInfo car = config.CarData.Values.First(c => c.Id != null && (c.Rarity is LogicRarity.Epic or LogicRarity.Common));
        SceneObject parent = _game.Host.World.ActiveScene.CreateObject("Parent");
        parent.AddComponent<RectLayout>();
        UIImage background = parent.AddComponent<UIImage>();
        // The unknown key leads to the carparts template. The car must be one from the config,
        // because its rarity decides the colour.
        var reward = new RewardData { IconKey = "icon_unknown" };
        reward.CarParts!.Add(new LogicCarPartsInfo { CarId = car.Id, NumParts = 5 });

        Assert.NotNull(table.InstantiateReward(reward, parent, background));
        Assert.Equal(table.GetRewardBackground(car.Rarity), background.Color);
        // Compares with the literal colour as well, since the check above would also hold if both
        // sides had fallen back to #101010.
        Assert.Equal(Color.Parse(car.Rarity == LogicRarity.Epic ? "#AA00AA" : "#CCCCCC"), background.Color);
        Assert.Equal(Color.Parse("#101010"), table.GetRewardBackground(LogicRarity.Legendary));
    }

    [Fact]
    public void Every_shipped_reward_with_an_icon_key_has_a_picture()
    {
        BattlePassAssets table = BattlePassAssets.For(_game.Host.World.GetSystem<AssetStore>()!)!;
        // A second call for the same store returns the same instance, so a change made to the
        // table would be seen by whoever else holds it.
        Assert.Same(table, BattlePassAssets.For(_game.Host.World.GetSystem<AssetStore>()!));
        SceneObject parent = _game.Host.World.ActiveScene.CreateObject("Parent");
        // Gives the tile a real size, because a card is scaled to the tile it stands in.
        parent.AddComponent<RectLayout>().SizeDelta = new System.Numerics.Vector2(120f, 120f);
        foreach (RewardData reward in _game.Users.PlayerModel!.GameConfig.RewardData.Values)
            if (!string.IsNullOrEmpty(reward.IconKey))
            {
                // The reward's icon key is the failure message, so a failing run names the row
                // that lacks a template.
                Assert.True(table.GetTemplate(reward.IconKey, reward.GetRewardType()) != null, reward.IconKey);
                // A found template is not enough: InstantiateReward can still return null when the
                // card has nothing to show for the reward.
                Assert.True(table.InstantiateReward(reward, parent, null) != null, $"{reward.RewardId}: its card");
            }
    }

    // Helmets, arenas, emblem parts and car parts were all drawn as the same plain tile: each now gets its own card.
    [Fact]
    public void Each_kind_of_reward_is_drawn_as_its_own_card_and_a_row_its_card_cannot_show_draws_none()
    {
        // The small table is enough here, as the card's type follows from what the reward holds.
        // Four of the five rewards share icon_coins and still get three different card types.
        BattlePassAssets table = Table();
        SharedGameConfig config = _game.Users.PlayerModel!.GameConfig;
        Qv.Client.Content.ResourceManagerMono registry = Qv.Client.Content.ResourceManagerMono.Require();
        LogicHelmetId helmet = config.HelmetData.Keys.First();
        LogicArenaId arena = config.ArenaData.Keys.First();
        // Each reward holds one kind of content only, so that one card type is the clear answer.
        var helmetReward = new RewardData { IconKey = "icon_coins" };
        helmetReward.Helmets!.Add(helmet);
        var arenaReward = new RewardData { IconKey = "icon_coins" };
        arenaReward.Arenas!.Add(arena);
        var partsReward = new RewardData { IconKey = "carparts" };
        partsReward.CarParts!.Add(new LogicCarPartsInfo { CarId = config.CarData.Keys.First(), NumParts = 5 });
        var emblemReward = new RewardData { IconKey = "icon_coins", EmblemPattern = 2 };
        var coins = new RewardData { IconKey = "icon_coins", Coins = 50 };
        (RewardData Reward, Type Card, Sprite? Picture)[] cases =
        [
            (helmetReward, typeof(Qv.Client.Shop.ThumbIAPCardInfo), registry.GetHelmetContentInfo(LegacyId.GetFor(helmet))!.Thumb),
            (arenaReward, typeof(Qv.Client.Shop.ThumbIAPCardInfo), registry.GetArenaContentInfo(LegacyId.GetFor(arena))!.Thumb),
            (partsReward, typeof(Qv.Client.Shop.CarPartsIAPCardInfo), null),
            (emblemReward, typeof(Qv.Client.Shop.EmblemIAPCardInfo), null),
            (coins, typeof(Qv.Client.Shop.CurrencyIAPCardInfo), null),
        ];
        foreach ((RewardData reward, Type kind, Sprite? thumb) in cases)
        {
            // A fresh parent for each case keeps the cards of earlier cases out of the search
            // below.
            SceneObject parent = _game.Host.World.ActiveScene.CreateObject("Parent");
            // With a 60 unit tile, the expected scale is 60 divided by CardSide, compared to four
            // decimals.
            parent.AddComponent<RectLayout>().SizeDelta = new System.Numerics.Vector2(60f, 60f);
            SceneObject picture = table.InstantiateReward(reward, parent, null)!;
            Assert.NotNull(picture);
            var cards = new List<Qv.Client.Shop.IAPCardInfo>();
            picture.GetComponentsInChildren(cards);
            // Exactly one card may stand under the picture, and its type must match exactly; a
            // derived type would fail.
            Assert.Equal(kind, Assert.Single(cards).GetType());
            // The card is scaled into its tile.
            Assert.Equal(60f / BattlePassAssets.CardSide, cards[0].Transform.LocalScale.X, 4);
            // Only the helmet and arena cases carry a thumb, and it must be the very sprite the
            // registry holds.
            if (thumb != null)
                Assert.Same(thumb, ((Qv.Client.Shop.ThumbIAPCardInfo)cards[0]).Thumb);
        }
        // The carparts template exists, so the null result comes from the card: car_nobody gives
        // it no car to draw.
        var partsOfNoCar = new RewardData { IconKey = "carparts" };
        partsOfNoCar.CarParts!.Add(new LogicCarPartsInfo { CarId = LogicCarId.FromString("car_nobody"), NumParts = 5 });
        SceneObject host = _game.Host.World.ActiveScene.CreateObject("Parent");
        host.AddComponent<RectLayout>();
        Assert.Null(table.InstantiateReward(partsOfNoCar, host, null));
    }
}
