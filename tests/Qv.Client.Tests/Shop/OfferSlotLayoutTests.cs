/*
 * Tests how an offer's rewards become slot components, in a dynamic row, in a preset layout with
 * fixed places and in a kiosk tile. The constructor starts an offline session and puts a dynamic
 * row on a canvas; the tests feed it offers made by Offer. Slots are then read back through Shown,
 * the layout's SlotComponents or the tile's Slots. Where replaced or destroyed objects matter, a
 * frame is stepped between Set and the count of children.
 */
using System.Numerics;
using Qv.Client.App;
using Qv.Client.Shop;
using Qv.Client.Tests.App;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using Qv.Shared.Config;
using Qv.Shared.Model;
using static Qv.Client.UI.UIBuild;

namespace Qv.Client.Tests.Shop;

/// <summary>The offer's reward row as slot components: one per reward, of the reward's kind, filled from it.</summary>
public sealed class OfferSlotLayoutTests : IDisposable
{
    readonly OfflineSession _game = new();
    /// <summary>
    /// Held as the base type, although the constructor adds a DynamicOfferRewardLayout; the scaling
    /// test casts it back to reach ScaleItems.
    /// </summary>
    readonly SlottedOfferRewardLayout _layout;

    public OfferSlotLayoutTests()
    {
        SceneObject canvas = _game.Host.World.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<RectLayout>().Stretch();
        _layout = Node(canvas, "Rewards", new Vector2(0.5f, 0.5f), new Vector2(720f, 170f)).AddComponent<DynamicOfferRewardLayout>();
    }

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Read from the session's player, so expected names and rarities come from the same
    /// configuration that holds the ids used in the offers.
    /// </summary>
    SharedGameConfig Config => _game.Users.PlayerModel!.GameConfig;

    /// <summary>
    /// TypeSorting fixes the order of the slots, so rewards may be listed in any order: a box
    /// listed first still ends up behind a car.
    /// </summary>
    ShopOfferInfo Offer(params PlayerReward[] rewards) => new()
    {
        OfferId = ShopOfferId.FromString("slot_layout_test"),
        TypeSorting = ["Car", "Helmet", "Arena", "Currency", "Gacha"],
        Rewards = [.. rewards],
    };

    // A shipped row that gives a helmet and nothing else.
    static readonly RewardId HelmetOnly = RewardId.FromString("reward_remove_ads")!;

    /// <summary>
    /// Reads the row's children in sibling order and returns the slot component of each. Objects
    /// already destroyed are skipped. A helmet slot is found through GenericIAPOfferItemSlot, its
    /// base type, and the gacha slot is the last type tried.
    /// </summary>
    List<Component> Shown() => [.. Enumerable.Range(0, _layout.Object.Transform.ChildCount)
        .Select(i => _layout.Object.Transform.GetChild(i).Object)
        .Where(o => !o.IsDestroyed)
        .Select(o => (Component?)o.GetComponent<GenericIAPOfferCarSlot>() ?? (Component?)o.GetComponent<GenericIAPOfferItemSlot>()
            ?? (Component?)o.GetComponent<GenericIAPOfferCurrencySlot>() ?? o.GetComponent<GenericIAPOfferGachaSlot>()!)];

    [Fact]
    public void Each_reward_becomes_a_slot_of_its_kind_filled_from_it_and_a_repeated_box_counts()
    {
        LogicCarId carId = LogicCarId.FromString("car1")!;
        LogicGachaBoxId boxId = LogicGachaBoxId.FromString("normal_box")!;
        var helmetRow = new PlayerRewardData { RewardId = HelmetOnly };
        // Six rewards in mixed order should give four slots: the three boxes share an id and merge
        // into one slot, and the rest follow the sorting as car, helmet, currency.
        _layout.Set(Offer(
            new RewardGachaBox { GachaBoxId = boxId },
            new RewardCoins { Amount = 500 },
            new RewardCar { LogicCarId = carId, Amount = 5 },
            new RewardGachaBox { GachaBoxId = boxId },
            helmetRow,
            new RewardGachaBox { GachaBoxId = boxId }));
        _game.Host.StepFrame();

        List<Component> slots = Shown();
        Assert.Collection(slots,
            c => Assert.IsType<GenericIAPOfferCarSlot>(c),
            c => Assert.IsType<GenericIAPOfferHelmetSlot>(c),
            c => Assert.IsType<GenericIAPOfferCurrencySlot>(c),
            c => Assert.IsType<GenericIAPOfferGachaSlot>(c));

        var car = (GenericIAPOfferCarSlot)slots[0];
        LogicCarInfo carInfo = Config.CarData[carId];
        Assert.Equal(Text(carInfo.Name ?? ""), car._carName!.Text);
        Assert.Equal(HelperMethods.GetRarityString(carInfo.Rarity, carInfo.RewardSource), car._rarityText!.Text);
        Assert.Equal(HelperMethods.GetRarityColor(carInfo.Rarity), car._rarityText.Color);
        Assert.Equal(5, car._iapCard!.Preview.NewParts);

        // The helmet reward carries nothing but a row id, so the expected helmet is looked up
        // through that row's first helmet.
        LogicHelmetInfo helmet = Config.HelmetData[Config.RewardData[HelmetOnly].Helmets![0]];
        var helmetSlot = (GenericIAPOfferHelmetSlot)slots[1];
        Assert.Equal(HelperMethods.GetRarityString(helmet.Rarity, helmet.RewardSource), helmetSlot._rarityText!.Text);
        Assert.Equal(HelperMethods.GetRarityColor(helmet.Rarity), helmetSlot._rarityText.Color);
        Assert.NotEqual("", helmetSlot._itemName!.Text);

        Assert.Equal("500 " + Text("coins"), ((GenericIAPOfferCurrencySlot)slots[2])._currencyName!.Text);
        var gacha = (GenericIAPOfferGachaSlot)slots[3];
        // The first box fills the slot and the two repeats raise its count to 3.
        Assert.Equal("x 3", gacha.CountText);
        Assert.Same(Config.GachaBoxes[boxId], gacha.Box);
    }

    [Fact]
    public void A_kiosk_offer_tile_shows_every_slot_of_the_offer_shrunk_to_its_width_with_the_box_counted()
    {
        LogicGachaBoxId boxId = LogicGachaBoxId.FromString("normal_box")!;
        // Two currencies are included to show the sorting: coins take the first currency turn, and
        // gems come after the gacha slot as the remaining one of their kind.
        ShopOfferInfo offer = Offer(
            new RewardGachaBox { GachaBoxId = boxId },
            new RewardCoins { Amount = 500 },
            new RewardCar { LogicCarId = LogicCarId.FromString("car1")!, Amount = 5 },
            new RewardGachaBox { GachaBoxId = boxId },
            new RewardGems { Amount = 80 },
            new RewardGachaBox { GachaBoxId = boxId });
        var size = new Vector2(240f, 282f);
        ShopIAPOfferButton tile = ShopIAPOfferButton.Create(_layout.Object.Transform.Parent!.Object, "Tile", size, Vector2.Zero,
            LogicShopId.FromString("kiosk")!, offer, 1);

        // One of each kind in the offer's sorting, then the rest of each kind.
        Assert.Equal([OfferSlotKind.Car, OfferSlotKind.Currency, OfferSlotKind.Gacha, OfferSlotKind.Currency], tile.Slots.Select(s => s.Kind));
        Assert.Equal("x 3", tile.GachaSlot!.CountText);
        Assert.Same(Config.GachaBoxes[boxId], tile.GachaSlot.Box);
        SceneObject row = tile.Object.Transform.Find("Slots")!.Object;
        // Four live children match the four kinds expected above, so the repeated boxes left no
        // slots of their own.
        Assert.Equal(4, Enumerable.Range(0, row.Transform.ChildCount).Count(i => !row.Transform.GetChild(i).Object.IsDestroyed));
        // The unscaled width of a four-slot row times its scale must stay within the tile's 240.
        Assert.True(row.Transform.LocalScale.X * SlottedOfferRewardLayout.RowWidth(4) <= size.X, "the row fits the tile");

        // An offer without a box keeps its row and hands no box slot on.
        tile.Setup(LogicShopId.FromString("kiosk")!, Offer(new RewardCoins { Amount = 500 }), 1);
        // Setup runs on the same tile, so the box slot of the former offer must be cleared.
        Assert.Null(tile.GachaSlot);
        Assert.Equal([OfferSlotKind.Currency], tile.Slots.Select(s => s.Kind));
    }

    [Fact]
    public void Fixed_places_take_one_slot_each_scaled_to_fill_and_rewards_past_them_are_dropped()
    {
        SceneObject host = Node(_layout.Object.Transform.Parent!.Object, "Preset", new Vector2(0.5f, 0.5f), new Vector2(400f, 200f));
        PresetOfferRewardLayout preset = host.AddComponent<PresetOfferRewardLayout>();
        // The places are 65 and 260 wide, so a slot 130 wide needs a scale of 0.5 in the first and
        // 2 in the second.
        SceneObject small = Node(host, "A", new Vector2(0.5f, 0.5f), new Vector2(65f, 150f), new Vector2(-100f, 0f));
        SceneObject large = Node(host, "B", new Vector2(0.5f, 0.5f), new Vector2(260f, 300f), new Vector2(100f, 0f));
        preset.AddSlotParent(small);
        preset.AddSlotParent(large);

        // Three rewards meet two places; in sorted order the box comes last, so it is the one
        // dropped.
        preset.Set(Offer(new RewardCar { LogicCarId = LogicCarId.FromString("car1")!, Amount = 5 }, new RewardCoins { Amount = 500 },
            new RewardGachaBox { GachaBoxId = LogicGachaBoxId.FromString("normal_box")! }));

        Assert.Equal(2, preset.SlotComponents.Count);
        Assert.Same(small.Transform, preset.SlotComponents[0].Object.Transform.Parent);
        Assert.Same(large.Transform, preset.SlotComponents[1].Object.Transform.Parent);
        // The slot fits its place: half width in the small one, double in the large one (its height allows it).
        Assert.Equal(0.5f, preset.SlotComponents[0].Object.Transform.LocalScale.X, 3);
        Assert.Equal(2f, preset.SlotComponents[1].Object.Transform.LocalScale.X, 3);
        _game.Host.StepFrame();
        // Looks at the host's direct children, where a slot without a place of its own could have
        // ended up.
        Assert.Equal(0, Enumerable.Range(0, host.Transform.ChildCount).Count(i => host.Transform.GetChild(i).Object.GetComponent<GenericIAPOfferGachaSlot>() != null));

        // A new offer replaces what the places held.
        preset.Set(Offer(new RewardGems { Amount = 80 }));
        // ChildCount does not leave out destroyed objects as Shown does, so a frame runs before
        // the places are counted.
        _game.Host.StepFrame();
        Assert.Single(preset.SlotComponents);
        Assert.Equal(1, small.Transform.ChildCount);
        // One reward fills the first place, and the second must be emptied rather than keep the
        // coins slot.
        Assert.Equal(0, large.Transform.ChildCount);
    }

    [Fact]
    public void A_row_scales_its_outer_slots_only_when_asked()
    {
        var layout = (DynamicOfferRewardLayout)_layout;
        // Listed with the car last, but sorted it comes first, so the row reads car, then the two
        // currencies.
        ShopOfferInfo offer = Offer(new RewardGems { Amount = 80 }, new RewardCoins { Amount = 500 },
            new RewardCar { LogicCarId = LogicCarId.FromString("car1")!, Amount = 5 });
        layout.Set(offer);
        // With three slots the outer two shrink to 0.7 and the middle one keeps full size.
        Assert.Equal([0.7f, 1f, 0.7f], layout.SlotComponents.Select(c => c.Object.Transform.LocalScale.X));
        // Slot order must also be screen order, from left to right.
        Assert.True(layout.SlotComponents[0].GetComponent<RectLayout>()!.AnchoredPosition.X < layout.SlotComponents[2].GetComponent<RectLayout>()!.AnchoredPosition.X);
        layout.ScaleItems = false;
        // The offer is set again after the switch so that the row is laid out anew, now with full
        // size throughout.
        layout.Set(offer);
        Assert.All(layout.SlotComponents, c => Assert.Equal(1f, c.Object.Transform.LocalScale.X));
    }

    [Fact]
    public void An_arena_slot_names_the_arena_shows_the_given_rarity_line_and_draws_its_thumbnail_smaller()
    {
        LogicArenaInfo arena = Config.ArenaData.Values.First();
        GenericIAPOfferLevelSlot level = GenericIAPOfferLevelSlot.Create(_layout.Object, new Vector2(130f, 150f), Vector2.Zero);
        Color colour = Color.Parse("#AB47BC");

        // The rarity line and its colour come from the caller and must appear unchanged, so values
        // unrelated to the arena's own rarity will do.
        level.SetContent(arena, "史诗", colour);

        Assert.Equal(("史诗", colour), (level._rarityText!.Text, level._rarityText.Color));
        Assert.NotEqual("", level._itemName!.Text);
        // The one-argument Vector2 puts the same scale on both axes, so the thumbnail keeps its
        // proportions.
        Assert.Equal(new Vector2(GenericIAPOfferLevelSlot.ThumbScale), level._itemThumb!.Transform.LocalScale);
    }

    [Fact]
    public void A_new_offer_replaces_the_old_slots_and_a_box_given_once_shows_no_count()
    {
        _layout.Set(Offer(new RewardCoins { Amount = 1 }, new RewardGems { Amount = 2 }, new RewardCar { LogicCarId = LogicCarId.FromString("car1"), Amount = 1 }));
        _game.Host.StepFrame();
        // Confirms that three slots stood in the row first; without this the replacement below
        // would prove little.
        Assert.Equal(3, Shown().Count);

        _layout.Set(Offer(new RewardGachaBox { GachaBoxId = LogicGachaBoxId.FromString("normal_box") }));
        _game.Host.StepFrame();
        // Single also fails when one of the three former slots survives the second Set.
        Component only = Assert.Single(Shown());
        // One box gives an empty count, not "x 1".
        Assert.Equal("", Assert.IsType<GenericIAPOfferGachaSlot>(only).CountText);
    }
}
