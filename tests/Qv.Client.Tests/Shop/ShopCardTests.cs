/*
 * Checks the calculations behind the shop cards, then the pictures the cards end up with. The
 * first class calls text, preview, fade and countdown code directly, using the shipped config for
 * car costs. The second builds real card components in a test world, runs Setup on them and
 * compares their pictures with those of the world's resource registry.
 */
using Qv.Client.Localization;
using Qv.Client.Shop;
using Qv.Shared.Config;
using Qv.Shared.Model;
using Qv.Shared.Values;

namespace Qv.Client.Tests.Shop;

/// <summary>Card texts and previews, the cross-fade and the starter-pack counter.</summary>
public sealed class ShopCardTests
{
    static readonly SharedGameConfig Config = Shipped();

    static SharedGameConfig Shipped()
    {
        Content.ShippedPlayer.Create(out SharedGameConfig config);
        return config;
    }

    [Fact]
    public void Currency_cards_show_the_main_amount_with_its_currency_icon()
    {
        // The text is the amount followed directly by the currency's icon. Battle pass experience
        // uses the Tokens icon, and a reward with no currency amount gives an empty string.
        Assert.Equal("500" + LocalizationManager.GetCurrencySpriteText(InAppCurrencyType.Gems), CurrencyIAPCardInfo.AmountText(new RewardData { Gems = 500 }));
        Assert.Equal("30" + LocalizationManager.GetCurrencySpriteText(InAppCurrencyType.Tokens), CurrencyIAPCardInfo.AmountText(new RewardData { BattlePassExperience = 30 }));
        Assert.Equal("", CurrencyIAPCardInfo.AmountText(new RewardData { Helmets = [LogicHelmetId.FromString("helmet1")!] }));
    }

    [Fact]
    public void Emblem_cards_name_the_part_and_draw_a_lone_pattern_colour_on_pattern_one()
    {
        // Unset emblem parts come back as -1. A pattern colour needs a pattern to show on, so
        // pattern 1 stands in when none is given, while a given pattern such as 7 is kept.
        var colourOnly = new RewardData { EmblemPatternColor = 4 };
        Assert.Equal("badge_patterncolor", EmblemIAPCardInfo.TypeKey(colourOnly.GetRewardType()));
        Assert.Equal((-1, 1, 4, -1, -1), EmblemIAPCardInfo.EmblemOf(colourOnly));
        Assert.Equal((-1, 7, 4, -1, -1), EmblemIAPCardInfo.EmblemOf(new RewardData { EmblemPattern = 7, EmblemPatternColor = 4 }));
        Assert.Equal("", EmblemIAPCardInfo.TypeKey(LogicRewardType.Gems));
    }

    // Common costs: level 1 0 (counts as 1), level 2 10, level 3 20, level 4 40.
    [Theory]
    [InlineData(0, 0, 5, 1, true, 1)]
    [InlineData(1, 5, 4, 10, false, 1)]
    [InlineData(1, 5, 10, 10, false, 2)]
    [InlineData(1, 5, 30, 10, false, 3)]
    [InlineData(2, 19, 1, 20, false, 3)]
    public void Car_parts_preview_pays_each_next_level_once(int level, int parts, int newParts, int cost, bool unlocks, int result)
    {
        var car = new LogicCar(Config.CarData[LogicCarId.FromString("car1")!]) { Level = level, NumParts = parts };
        // Cost is the price of the next level from where the car stands, and the result comes from
        // spending the parts level by level. At level 1 with 5 parts, 30 more make 35: paying 10
        // leaves 25, paying 20 leaves 5, and 5 is short of 40, so the result is level 3.
        CarPartsPreview p = CarPartsPreview.Compute(Config, car, newParts, CarPartsIAPCardInfo.LevelBadgeCount);
        Assert.Equal((cost, unlocks, result, result - 1), (p.Cost, p.Unlocks, p.ResultLevel, p.BadgeIndex));
    }

    [Fact]
    public void The_level_badge_index_stays_inside_the_badges_there_are()
    {
        var car = new LogicCar(Config.CarData[LogicCarId.FromString("car1")!]) { Level = 1 };
        CarPartsPreview p = CarPartsPreview.Compute(Config, car, 1_000_000, 9);
        // Guards the test itself: unless the result passes level 9, the limit on the index is not
        // reached. With 9 badges the last index is 8, and with none it is -1.
        Assert.True(p.ResultLevel > 9, "the shipped common chain is longer than the badges");
        Assert.Equal(8, p.BadgeIndex);
        Assert.Equal(-1, CarPartsPreview.Compute(Config, car, 1_000_000, 0).BadgeIndex);
    }

    [Fact]
    public void A_cross_fade_rises_holds_falls_and_repeats()
    {
        var fade = new CrossFade(0.5f, 1f);
        Assert.Equal(0.5f, fade.Advance(0.25f), 3);
        Assert.Equal(1f, fade.Advance(0.25f), 3);
        Assert.Equal(1f, fade.Advance(0.9f), 3);   // holding
        Assert.Equal(0.6f, fade.Advance(0.3f), 3); // 0.1 s left of the hold, then 0.2 s falling
        // One step crosses two phases: the remaining 0.3 s of the fall, then the full 1 s hold at
        // zero. That ends a cycle of 3 s (0.5 up, 1 held, 0.5 down, 1 held), so the next 0.1 s
        // rises to 0.2.
        Assert.Equal(0f, fade.Advance(0.3f + 1f), 3);
        Assert.Equal(0.2f, fade.Advance(0.1f), 3);  // a second cycle
    }

    [Fact]
    public void The_starter_pack_counter_counts_down_48_hours_in_model_time()
    {
        MetaTime start = MetaTime.FromMillisecondsSinceEpoch(1_800_000_000_000);
        MetaTime now = start + MetaDuration.FromHours(47) + MetaDuration.FromMinutes(59) + MetaDuration.FromSeconds(59);
        // One second is left of the 48 hours. The fields are days, hours, minutes and seconds, so
        // 47:59:59 left reads as 1 day and 23 hours.
        Assert.Equal("00:00:00:01!", IAPOfferTimeCounter.Format(IAPOfferTimeCounter.TimeLeft(start, now)));
        Assert.Equal("01:23:59:59!", IAPOfferTimeCounter.Format(IAPOfferTimeCounter.TimeLeft(start, start + MetaDuration.FromSeconds(1))));
        // Time left goes negative once the offer is over and is not held at zero, so callers can
        // tell that it has ended.
        Assert.True(IAPOfferTimeCounter.TimeLeft(start, start + MetaDuration.FromHours(49)) < MetaDuration.Zero);
    }
}

/// <summary>Product cards of content show the item's own drawn picture.</summary>
public sealed class ShopCardPictureTests
{
    [Fact]
    public void Car_parts_helmet_and_arena_cards_show_the_items_own_pictures()
    {
        using var world = new Car.CarWorld();
        PlayerModel player = Content.ShippedPlayer.Create(out SharedGameConfig config);
        Qv.Client.Content.ResourceManagerMono registry = world.Registry;

        // Each card object receives its RectLayout before Setup runs. The number ending the item's
        // id is the one asked of the registry, so car3 must show blue car thumb 3, and the very
        // same instance.
        var parts = world.World.CreateObject("Parts").AddComponent<CarPartsIAPCardInfo>();
        parts.Object.AddComponent<Qv.Engine.UI.RectLayout>();
        parts.Setup(player, new LogicCarPartsInfo { CarId = LogicCarId.FromString("car3"), NumParts = 5 });
        Assert.Same(registry.GetBlueCarThumb(3), parts.Picture);

        var helmet = world.World.CreateObject("Helmet").AddComponent<ThumbIAPCardInfo>();
        helmet.Object.AddComponent<Qv.Engine.UI.RectLayout>();
        helmet.Setup(config, new RewardData { Helmets = [LogicHelmetId.FromString("helmet2")!] });
        Assert.Same(registry.GetBlueHelmetThumb(2), helmet.Picture);

        var arena = world.World.CreateObject("Arena").AddComponent<ThumbIAPCardInfo>();
        arena.Object.AddComponent<Qv.Engine.UI.RectLayout>();
        arena.Setup(config, new RewardData { Arenas = [LogicArenaId.FromString("arena7")!] });
        Assert.Same(registry.GetArenaThumb(7), arena.Picture);
    }
}
