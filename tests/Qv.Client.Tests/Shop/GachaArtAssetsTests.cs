/*
 * Pins down how GachaArtAssetsScriptable picks texts, colours, sounds and pictures for the gacha
 * cards. Some tests fill its tables by hand, with entries arranged so that the order of reading
 * and the fallback show in the result. Others load the shipped file and check chosen values from
 * it. The box pictures take a longer path: a box id leads to a config row, and the row's type and
 * sprite name lead to a picture in the resource registry. Pictures are compared by reference, so
 * each test sprite is a distinct object.
 */
using Qv.Client.Content;
using Qv.Client.Shop;
using Qv.Engine;
using Qv.Engine.Assets;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.Time;
using Qv.Shared.Config;

namespace Qv.Client.Tests.Shop;

public sealed class GachaArtAssetsTests
{
    [Fact]
    public void Lookups_take_the_first_entry_and_fall_back_to_empty_white_or_the_last_badge()
    {
        var art = new GachaArtAssetsScriptable();
        art._rewardLocalizationKeys.Add(new(LogicRewardType.Coins, "coins"));
        art._rewardLocalizationKeys.Add(new(LogicRewardType.Coins, "second"));
        Assert.Equal("coins", art.GetCurrencyLocalizationKey(LogicRewardType.Coins));
        // No entry exists for Gems, so each lookup gives its neutral answer instead of throwing:
        // an empty key here, white for the colours below.
        Assert.Equal("", art.GetCurrencyLocalizationKey(LogicRewardType.Gems));
        Assert.Equal(Color.White, art.GetCurrenctyTitleColor(LogicRewardType.Gems));
        Assert.Equal(Color.White, art.GetContentSpinlight(LogicRarity.Epic));

        Sprite one = Sprite.Circle(1f, Color.White), two = Sprite.Circle(2f, Color.White);
        art._levelBadges.Add(new(1, one));
        art._levelBadges.Add(new(2, two));
        var logs = new List<string>();
        // A game of its own, so the sink hears only this test's lines.
        GameState.Reset();
        // The sink is static, so the former one is kept and put back in the finally block, even
        // when an assertion fails.
        Action<string>? sink = Log.Sink;
        Log.Sink = logs.Add;
        try
        {
            Assert.Same(one, art.GetLevelBadge(1));
            // The table ends at level 2, so level 9 gets the last badge added, and the miss is
            // logged.
            Assert.Same(two, art.GetLevelBadge(9));
        }
        finally
        {
            Log.Sink = sink;
        }
        Assert.Contains(logs, l => l.Contains("couldn't find level badge for level 9", StringComparison.Ordinal));
    }

    [Fact]
    public void A_sound_entry_without_a_sound_for_the_rarity_is_passed_over_for_the_next_of_its_type()
    {
        var art = new GachaArtAssetsScriptable();
        // The first Car entry has a sound for Epic and an empty default; the second has just a
        // default. Epic is answered by the first, Common passes on to the second and gives "car
        // default", and Gems matches neither, giving an empty name.
        art._rewardCardSounds.Add(new(LogicRewardType.Car, "", [new(LogicRarity.Epic, "epic blast")]));
        art._rewardCardSounds.Add(new(LogicRewardType.Car, "car default", []));
        Assert.Equal("epic blast", art.GetSoundNameForReward(LogicRewardType.Car, LogicRarity.Epic));
        Assert.Equal("car default", art.GetSoundNameForReward(LogicRewardType.Car, LogicRarity.Common));
        Assert.Equal("", art.GetSoundNameForReward(LogicRewardType.Gems, LogicRarity.Common));
    }

    [Fact]
    public void The_shipped_file_holds_the_tables_the_cards_read()
    {
        using var host = new HeadlessHost();
        GachaArtAssetsScriptable art = GachaArtAssetsScriptable.Load(new AssetStore(host.World, AssetStore.DefaultContentRoot));
        Assert.Equal("gacha_bolts", art.GetCurrencyLocalizationKey(LogicRewardType.Bolts));
        Assert.Equal(Color.Parse("#FFD54F"), art.GetCurrenctyTitleColor(LogicRewardType.Coins));
        // Legendary and Rare cars get different sounds from the same table, so both the type and
        // the rarity have to take part in the lookup.
        Assert.Equal("Legendary loot blast v1", art.GetSound(LogicRewardType.Car, LogicRarity.Legendary));
        Assert.Equal("New Item", art.GetSound(LogicRewardType.Car, LogicRarity.Rare));
        // Kinds the file leaves out keep their drawn defaults.
        Assert.Equal("gacha_reward", art.GetLocalizationKey(LogicRewardType.GameMode));
    }

    [Fact]
    public void A_card_picture_keeps_a_rarity_picture_for_a_later_entry_to_replace_and_stops_at_an_entry_without_one()
    {
        Sprite first = Sprite.Circle(1f, Color.White), later = Sprite.Circle(2f, Color.White), fallback = Sprite.Circle(3f, Color.White);
        var art = new GachaArtAssetsScriptable();
        art._rewardCardCurrencyIllustrations.Add(new(LogicRewardType.Coins, fallback, [new(LogicRarity.Rare, first)]));
        art._rewardCardCurrencyIllustrations.Add(new(LogicRewardType.Gems, fallback, [new(LogicRarity.Rare, first)]));
        // For a Rare coin card the first entry's picture is held, the Gems entry is skipped, and
        // this entry replaces it with its own first Rare picture, later. Its second Rare picture
        // is not used.
        art._rewardCardCurrencyIllustrations.Add(new(LogicRewardType.Coins, null, [new(LogicRarity.Rare, later), new(LogicRarity.Rare, first)]));

        Assert.Same(later, art.GetCurrencyIllustrationForRewardCard(LogicRewardType.Coins, LogicRarity.Rare));
        // The first entry has no Epic picture: its default is the answer, the later entry is never read.
        Assert.Same(fallback, art.GetCurrencyIllustrationForRewardCard(LogicRewardType.Coins, LogicRarity.Epic));
        // A type without any entry gives null, not the default of another type.
        Assert.Null(art.GetCurrencyIllustrationForRewardCard(LogicRewardType.Bolts, LogicRarity.Rare));
        // The scene's reading of the same table: the authored picture, else a drawn one.
        Assert.Same(later, art.GetCardIllustration(LogicRewardType.Coins, LogicRarity.Rare));
        // Bolts gave null above, but this lookup draws a picture instead, so a card on screen has
        // something to show.
        Assert.NotNull(art.GetCardIllustration(LogicRewardType.Bolts, LogicRarity.Rare));
        Assert.Null(art.GetPodiumTop(LogicRarity.Rare));
        Assert.Null(art.GetRarityFrame(LogicRarity.Rare));
    }

    /// <summary>
    /// A config reduced to two boxes that share the sprite name "crate" but differ in type, so that
    /// the type alone can decide which picture is found.
    /// </summary>
    sealed class BoxConfig : SharedGameConfig
    {
        static readonly GameConfigLibrary<LogicGachaBoxId, LogicGachaBoxInfo> Boxes = new(new[]
        {
            new LogicGachaBoxInfo { Id = LogicGachaBoxId.FromString("rare"), BoxType = LogicGachaBoxType.BigBox, BoxSprite = "crate", ScreenSprite = "rare_screen" },
            new LogicGachaBoxInfo { Id = LogicGachaBoxId.FromString("chest"), BoxType = LogicGachaBoxType.Container, BoxSprite = "crate", ScreenSprite = "" },
        });

        public override GameConfigLibrary<LogicGachaBoxId, LogicGachaBoxInfo> GachaBoxes => Boxes;
    }

    [Fact]
    public void Box_pictures_come_from_the_row_by_box_type_and_an_unknown_box_shows_the_default_and_no_screen()
    {
        using HeadlessHost host = FreshGame.Host();
        SceneObject holder = host.World.CreateObject("Registry");
        // Kept inactive until the pictures are assigned, so the registry does not wake up without
        // its assets.
        holder.SetActive(false);
        var registry = holder.AddComponent<ResourceManagerMono>();
        Sprite box = Sprite.Circle(1f, Color.White), container = Sprite.Circle(2f, Color.White), screen = Sprite.Circle(3f, Color.White);
        registry.RegistryAssets = new RegistryAssets
        {
            gachaBoxSprites = [new GachaBoxIcon { iconId = "crate", sprite = box }],
            gachaContainerSprites = [new GachaBoxIcon { iconId = "crate", sprite = container }],
            gachaBoxScreenSprites = [new GachaBoxIcon { iconId = "rare_screen", sprite = screen }],
        };
        holder.SetActive(true);
        try
        {
            GlobalOptions.Install();
            var config = new BoxConfig();
            Sprite fallback = Sprite.Circle(4f, Color.White);
            var art = new GachaArtAssetsScriptable { _defaultGachaBoxGraphic = fallback };
            // Both rows ask for "crate": the BigBox is looked up among the box sprites and the
            // Container among the container sprites. The id "lost" has no row, so the default
            // graphic answers.
            Assert.Same(box, art.GetGachaBoxGraphic(LogicGachaBoxId.FromString("rare")!, config, registry));
            Assert.Same(container, art.GetGachaBoxGraphic(LogicGachaBoxId.FromString("chest")!, config, registry));
            Assert.Same(fallback, art.GetGachaBoxGraphic(LogicGachaBoxId.FromString("lost")!, config, registry));
            Assert.Same(screen, GachaArtAssetsScriptable.GetGachaBoxScreenGraphic(LogicGachaBoxId.FromString("rare")!, config, registry));
            Assert.Null(GachaArtAssetsScriptable.GetGachaBoxScreenGraphic(LogicGachaBoxId.FromString("chest")!, config, registry));
            // Unlike the box picture, the screen picture has no default, so an id without a row
            // gives null.
            Assert.Null(GachaArtAssetsScriptable.GetGachaBoxScreenGraphic(LogicGachaBoxId.FromString("lost")!, config, registry));
        }
        finally
        {
            holder.Destroy();
            // Destruction takes effect with a frame, so one is stepped to have the registry gone
            // before the host is disposed.
            host.StepFrame();
        }
    }

    [Fact]
    public void The_shipped_pictures_are_shape_drawings_shared_by_recipe_and_kinds_left_out_stay_drawn()
    {
        using var host = new HeadlessHost();
        GachaArtAssetsScriptable art = GachaArtAssetsScriptable.Load(new AssetStore(host.World, AssetStore.DefaultContentRoot));
        Sprite? coins = art.GetCurrencyIllustrationForRewardCard(LogicRewardType.Coins, LogicRarity.Epic);
        Assert.NotNull(coins);
        // Same reference, not just the same look: the reward card and the summary card share one
        // sprite object for coins.
        Assert.Same(coins, art.GetCurrencySummaryCardIllustration(LogicRewardType.Coins));
        // Sharing also crosses reward types, as the Bolts reward card and the Wrenches summary
        // card use one sprite object.
        Assert.Same(art.GetCurrencyIllustrationForRewardCard(LogicRewardType.Bolts, LogicRarity.Common), art.GetCurrencySummaryCardIllustration(LogicRewardType.Wrenches));
        Assert.Same(art.GetContentSummaryCardBackground(LogicRarity.Epic), art.GetContentSummaryBackground(LogicRarity.Epic));
        Assert.Equal(Color.Parse("#AB47BC"), art.GetContentSummaryCardBackground(LogicRarity.Epic)!.Outline);
        Assert.NotNull(art._defaultGachaBoxGraphic);
        // The file has no card picture for cars, so the plain table lookup gives null while the
        // lookup with a drawn fallback still returns one.
        Assert.Null(art.GetCurrencyIllustrationForRewardCard(LogicRewardType.Car, LogicRarity.Epic));
        Assert.NotNull(art.GetCardIllustration(LogicRewardType.Car, LogicRarity.Epic));
    }
}
