/*
 * Drives the whole gacha reward scene, from loot boxes queued at the RewardManager to the scene
 * that is loaded when the rewards are done. Open queues the boxes, shows the rewards and catches
 * the GachaRewardsController as its scene loads; a test then taps through the sequence with
 * OnClick or jumps ahead with SkipToSummary. The running order is intro, basic rewards, car cards
 * and summary, with steps left out when the box or the rewards do not call for them. Other tests
 * measure the layout of hint, buttons and cards, and the last ones call static rules for triggers,
 * rarities, rows and gauge steps.
 */
using Qv.Client.App;
using Qv.Client.Shop;
using Qv.Client.Tests.App;
using Qv.Client.UI;
using Qv.Shared.Config;
using Qv.Shared.Model;

namespace Qv.Client.Tests.Shop;

public sealed class GachaSceneTests : IDisposable
{
    readonly string _folder = Directory.CreateTempSubdirectory("qv-gacha-scene-").FullName;

    /// <summary>
    /// Static because the static Open fills it from an event handler. xUnit runs the tests of one
    /// class one after another, so they do not share it at the same time.
    /// </summary>
    static GachaRewardsController? s_last;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    StartupWorld Started()
    {
        var game = new StartupWorld(_folder);
        game.RunStartup();
        // The registration comes after startup and before any box is shown, because ShowRewards
        // leads to this scene by name.
        Qv.Client.Composition.ClientScenes.Register(game.Host.World.SceneRegistry, GachaScene.Register);
        return game;
    }

    static GachaRewardsController Open(StartupWorld game, params LootBox[] boxes) => Open(game, new List<string>(), boxes);

    // Records the scenes loaded from here on: a box that finishes at once leaves the gacha scene in its first frame.
    static GachaRewardsController Open(StartupWorld game, List<string> loads, params LootBox[] boxes)
    {
        // Cleared so that the wait below cannot be satisfied by the controller of an earlier call.
        s_last = null;
        // Subscribed before ShowRewards so that the load is not missed. Later scenes leave s_last
        // alone, and only another load of the gacha scene replaces it.
        game.Host.World.SceneLoaded += (scene, _) =>
        {
            loads.Add(scene.Name);
            if (scene.Name == RewardManager.GachaSceneName)
                s_last = game.Host.World.FindComponent<GachaRewardsController>();
        };
        // All boxes are queued before the rewards are shown, so the first one already knows that
        // others are waiting.
        foreach (LootBox box in boxes)
            RewardManager.Instance!.AddLootBox(box);
        RewardManager.Instance!.ShowRewards(false);
        game.StepUntil(() => s_last != null, "the gacha scene");
        // The controller is caught at load; these frames let it choose its first step before a
        // test looks at it.
        game.Host.StepFrames(2);
        return s_last!;
    }

    /// <summary>
    /// Without a box the id is null and the rewards stand alone; with one, the first configured box
    /// that has a real type is taken.
    /// </summary>
    static LootBox Box(PlayerModel player, LogicGachaResult result, bool withBox, bool claimAll = false, bool summary = true, Menus target = Menus.Main)
    {
        LogicGachaBoxId? id = withBox ? player.GameConfig.GachaBoxes.Values.First(b => b.BoxType != LogicGachaBoxType.None).Id : null;
        return new LootBox(player, id, result, null, claimAll, summary, target);
    }

    [Fact]
    public void Rewards_open_in_the_gacha_scene_instead_of_popups_and_the_sequence_steps_as_tapped()
    {
        using StartupWorld game = Started();
        PlayerModel player = game.Users.PlayerModel!;
        LogicCarId car = player.GameConfig.CarData.Values.First(c => c.Id != null).Id!;
        var result = new LogicGachaResult { Coins = 40, Gems = 3 };
        result.CarParts.Add(new LogicCarPartsInfo { CarId = car, NumParts = 2 });

        GachaRewardsController gacha = Open(game, Box(player, result, withBox: true));

        Assert.Equal(GachaSequence.Intro, gacha.Sequence);
        // The entries come in a fixed order: currencies first, then the car.
        Assert.Equal([LogicRewardType.Coins, LogicRewardType.Gems, LogicRewardType.Car], gacha.SummaryRewards.Select(e => e.RewardType));
        gacha.OnClick();
        game.StepUntil(() => gacha.Sequence == GachaSequence.Rewards, "the box to open");
        // The coins' card is already on show once the box is open, so of the two currencies only
        // the gems are left.
        Assert.Equal(1, gacha.BasicRewardsLeft);
        gacha.OnClick(); // skips the coins' card
        gacha.OnClick(); // the gems
        gacha.OnClick(); // skips it
        gacha.OnClick(); // no more: the car
        Assert.Equal(GachaSequence.CarStacking, gacha.Sequence);
        // Unlike a currency card, which a tap skips, the car card has to finish before a tap
        // counts.
        gacha.OnClick(); // ignored while the car card plays
        Assert.Equal(GachaSequence.CarStacking, gacha.Sequence);
        // The pattern matches only a card that exists and has stopped, so a missing card does not
        // end the wait.
        game.StepUntil(() => gacha._gachaCarCard is { IsPlaying: false }, "the car card");
        gacha.OnClick();
        Assert.Equal(GachaSequence.Summary, gacha.Sequence);
        gacha.OnClick();
        Assert.Equal(GachaRewardsController.MenuSceneName, gacha.LoadedScene);
    }

    public static TheoryData<int, bool, bool, GachaSequence?, string?> StartCases => new()
    {
        // One reward without a box goes to the summary only; without a summary the scene leaves at once.
        { 1, false, true, GachaSequence.Summary, null },
        { 1, false, false, null, GachaRewardsController.MenuSceneName },
        { 2, false, true, GachaSequence.Rewards, null },
        { 1, true, true, GachaSequence.Intro, null },
    };

    [Theory]
    [MemberData(nameof(StartCases))]
    public void The_sequence_starts_by_the_box_and_the_number_of_rewards(int kinds, bool withBox, bool summary, GachaSequence? step, string? loaded)
    {
        using StartupWorld game = Started();
        PlayerModel player = game.Users.PlayerModel!;
        // A second kind is made by adding gems; a zero amount is expected to produce no reward at
        // all.
        var result = new LogicGachaResult { Coins = 40, Gems = kinds > 1 ? 3 : 0 };

        GachaRewardsController gacha = Open(game, Box(player, result, withBox, summary: summary));

        // Each case names either a step or a loaded scene. When the scene has been left, the step
        // it stopped at is not checked.
        if (loaded != null)
            Assert.Equal(loaded, gacha.LoadedScene);
        else
            Assert.Equal((step, (string?)null), (gacha.Sequence, gacha.LoadedScene));
    }

    [Fact]
    public void The_claim_button_shows_only_with_claim_all_and_summary_and_jumps_to_every_entry()
    {
        using StartupWorld game = Started();
        PlayerModel player = game.Users.PlayerModel!;
        var result = new LogicGachaResult { Coins = 40, Gems = 3, Bolts = 5 };

        GachaRewardsController gacha = Open(game, Box(player, result, withBox: true, claimAll: true));
        Assert.True(gacha._claimButton!.ActiveSelf);
        gacha.SkipToSummary();

        // The row sizes add up to 3, one card each for coins, gems and bolts, although none of
        // them was played before the jump. The claim button goes away once the summary is shown.
        Assert.Equal((GachaSequence.Summary, 3, false), (gacha.Sequence, gacha._gachaSummary!.RowSizes.Sum(), gacha._claimButton.ActiveSelf));
    }

    [Fact]
    public void Each_reward_of_the_summary_gets_the_card_of_its_kind()
    {
        using StartupWorld game = Started();
        PlayerModel player = game.Users.PlayerModel!;
        SharedGameConfig config = player.GameConfig;
        var result = new LogicGachaResult { Coins = 40 };
        result.Helmets.Add(config.HelmetData.Values.First(h => h.Id != null).Id!);
        result.Arenas.Add(config.ArenaData.Values.First(a => a.Id != null).Id!);
        result.CarParts.Add(new LogicCarPartsInfo { CarId = config.CarData.Values.First(c => c.Id != null).Id, NumParts = 3 });

        GachaRewardsController gacha = Open(game, Box(player, result, withBox: true, claimAll: true));
        gacha.SkipToSummary();

        GachaSummaryController summary = gacha._gachaSummary!;
        // The cards keep the order currency, helmet, arena, car. Helmet and arena share one
        // component, so the types alone do not tell them apart.
        Assert.Equal([typeof(GachaCurrencySummaryCard), typeof(GachaContentSummaryCard), typeof(GachaContentSummaryCard), typeof(GachaCarSummaryCard)],
            summary.Cards.Select(c => c.GetComponent<IGachaSummaryCard>()!.GetType()).ToArray());
        // The object's name shows that the third card was cloned from the arena's prefab and not
        // from the helmet's.
        Assert.Equal("ArenaSummaryCard(Clone)", summary.Cards[2].Name);

        // The car's card shows that car's own picture, not the rarity's drawn stand-in.
        LogicCarId car = result.CarParts[0].CarId!;
        Qv.Engine.Rendering.Sprite? thumb = Qv.Client.Content.ResourceManagerMono.Instance!.GetCarContentInfo(LegacyId.GetFor(car))?.Thumb;
        // Assert.Same also accepts null against null, so the picture must be known to exist before
        // the two are compared.
        Assert.NotNull(thumb);
        Assert.Same(thumb, summary.Cards[3].GetComponent<GachaCarSummaryCard>()!._carThumb!.Sprite);

        // So do the helmet and the arena, with the pictures the collection shows for them.
        Qv.Client.Content.ResourceManagerMono resources = Qv.Client.Content.ResourceManagerMono.Instance!;
        Qv.Engine.Rendering.Sprite? helmet = resources.GetHelmetContentInfo(LegacyId.GetFor(result.Helmets[0]))?.Thumb;
        Qv.Engine.Rendering.Sprite? arena = resources.GetArenaContentInfo(LegacyId.GetFor(result.Arenas[0]))?.Thumb;
        Assert.NotNull(helmet);
        Assert.NotNull(arena);
        Assert.Same(helmet, summary.Cards[1].GetComponent<GachaContentSummaryCard>()!._illustrationImage!.Sprite);
        Assert.Same(arena, summary.Cards[2].GetComponent<GachaContentSummaryCard>()!._illustrationImage!.Sprite);
    }

    // "全部领取" once stood over "点击屏幕继续" at the bottom of the screen.
    [Fact]
    public void The_claim_all_button_stands_clear_of_the_tap_hint()
    {
        using StartupWorld game = Started();
        PlayerModel player = game.Users.PlayerModel!;
        GachaRewardsController gacha = Open(game, Box(player, new LogicGachaResult { Coins = 250, Gems = 12 }, withBox: true, claimAll: true));
        game.Host.StepFrames(10);
        static Qv.Engine.Rendering.Rect RectOf(Qv.Engine.Scenes.SceneObject o) => o.GetComponent<Qv.Engine.UI.RectLayout>()!.Rect;
        Qv.Engine.Scenes.SceneObject claim = gacha._claimButton!;
        Assert.True(claim.ActiveInHierarchy, "the claim-all button shows");
        // The hint is looked up by name among the button's siblings, so moving or renaming either
        // object breaks this test.
        Qv.Engine.Rendering.Rect button = RectOf(claim), hint = RectOf(claim.Transform.Parent!.Find("Hint")!.Object);
        // A rectangle that was never laid out has no size and could not overlap anything, so both
        // widths are checked first.
        Assert.True(button.Width > 0f && hint.Width > 0f, $"laid out: {button} {hint}");
        Assert.False(button.Overlaps(hint), $"the claim-all button {button} covers the tap hint {hint}");
    }

    [Fact]
    public void The_tap_hint_breathes_white_then_gold_and_keeps_its_words()
    {
        using StartupWorld game = Started();
        PlayerModel player = game.Users.PlayerModel!;
        GachaRewardsController gacha = Open(game, Box(player, new LogicGachaResult { Coins = 250, Gems = 12 }, withBox: true, claimAll: true));
        Qv.Engine.UI.UIRichText hint = gacha._claimButton!.Transform.Parent!.Find("Hint")!.Object.GetComponent<Qv.Engine.UI.UIRichText>()!;
        string words = hint.Text;
        Assert.Equal("点击屏幕继续", words);
        var alphas = new List<float>();
        var golden = new List<bool>();
        // Two breaths of 1.6 s at sixty frames a second.
        for (int frame = 0; frame < 2 * 96; frame++)
        {
            game.Host.StepFrame();
            alphas.Add(hint.Color.A);
            // Blue separates the two colours: white has it in full, while gold lies below one
            // half.
            golden.Add(hint.Color.B < 0.5f);
            Assert.Equal(words, hint.Text);
        }
        // The hint fades but never vanishes: its lowest alpha stays at 0.25 or above, and its
        // highest at 0.8 or below.
        Assert.InRange(alphas.Min(), 0.25f, 0.4f);
        Assert.InRange(alphas.Max(), 0.7f, 0.8f);
        // White for the first breath, gold for the next.
        Assert.False(golden[40]);
        // Frames 40 and 136 lie at the same point of two successive breaths, well away from the
        // change of colour at frame 96.
        Assert.True(golden[96 + 40]);
    }

    // The OK button once covered the bottom-right corner of the bonus row's last card.
    [Fact]
    public void With_two_rows_the_ok_button_stands_clear_of_every_card()
    {
        using StartupWorld game = Started();
        PlayerModel player = game.Users.PlayerModel!;
        SharedGameConfig config = player.GameConfig;
        // Four currencies, a helmet, an arena and three cars make nine cards, above the seven from
        // which the summary uses two rows.
        var result = new LogicGachaResult { Coins = 250, Gems = 12, Bolts = 30, Wrenches = 4 };
        result.Helmets.Add(config.HelmetData.Values.First(h => h.Id != null).Id!);
        result.Arenas.Add(config.ArenaData.Values.First(a => a.Id != null).Id!);
        foreach (LogicCarInfo car in config.CarData.Values.Where(c => c.Id != null).Take(3))
            result.CarParts.Add(new LogicCarPartsInfo { CarId = car.Id, NumParts = 3 });

        GachaRewardsController gacha = Open(game, Box(player, result, withBox: true, claimAll: true));
        gacha.SkipToSummary();
        // The cards are measured only after the summary has had 60 frames to lay them out.
        game.Host.StepFrames(60);

        GachaSummaryController summary = gacha._gachaSummary!;
        Assert.Equal(2, summary.RowSizes.Count);
        static Qv.Engine.Rendering.Rect RectOf(Qv.Engine.Scenes.SceneObject o) => o.GetComponent<Qv.Engine.UI.RectLayout>()!.Rect;
        Qv.Engine.Rendering.Rect ok = RectOf(summary.Transform.Find("Ok")!.Object);
        foreach (Qv.Engine.Scenes.SceneObject card in summary.Cards)
        {
            Qv.Engine.Rendering.Rect rect = RectOf(card);
            // Guards the overlap check, which a card without a real size would pass by accident.
            Assert.True(rect.Height > 100f, $"the card {card.Name} is laid out: {rect}");
            Assert.False(rect.Overlaps(ok), $"the card {card.Name} {rect} lies under the OK button {ok}");
        }
    }

    // Bolts and wrenches once stood as two identical hexagons with only a number under each.
    [Fact]
    public void Each_currency_card_names_its_resource_between_its_picture_and_its_amount()
    {
        using StartupWorld game = Started();
        PlayerModel player = game.Users.PlayerModel!;
        var result = new LogicGachaResult { Coins = 250, Bolts = 30, Wrenches = 4 };

        GachaRewardsController gacha = Open(game, Box(player, result, withBox: true, claimAll: true));
        gacha.SkipToSummary();
        game.Host.StepFrames(60);

        GachaCurrencySummaryCard[] cards = gacha._gachaSummary!.Cards.Select(c => c.GetComponent<GachaCurrencySummaryCard>()!).ToArray();
        Assert.Equal([UIBuild.Text("coins"), UIBuild.Text("gacha_bolts"), UIBuild.Text("gacha_wrenches")], cards.Select(c => c._nameLabel!.Text));
        // The check above would still hold if two keys had the same translation, so the shown
        // names must differ from each other as well.
        Assert.Equal(3, cards.Select(c => c._nameLabel!.Text).Distinct().Count());
        static Qv.Engine.Rendering.Rect RectOf(Qv.Engine.UI.Graphic o) => o.Object.GetComponent<Qv.Engine.UI.RectLayout>()!.Rect;
        foreach (GachaCurrencySummaryCard card in cards)
        {
            Qv.Engine.Rendering.Rect name = RectOf(card._nameLabel!), picture = RectOf(card._illustration!), amount = RectOf(card._amountLabel!);
            // Unlaid rectangles would not overlap either, so the name and the picture must have a
            // height before they are compared.
            Assert.True(name.Height > 0f && picture.Height > 0f, $"the card is laid out: {name} {picture}");
            Assert.False(name.Overlaps(picture) || name.Overlaps(amount), $"the name {name} runs into the picture {picture} or the amount {amount}");
        }
    }

    [Fact]
    public void Finishing_with_more_boxes_queued_reloads_the_gacha_scene()
    {
        using StartupWorld game = Started();
        PlayerModel player = game.Users.PlayerModel!;

        // The second box is still queued when the first one finishes, so the next scene is the
        // gacha scene again and no box's target menu.
        GachaRewardsController gacha = Open(game, Box(player, new LogicGachaResult { Coins = 1 }, false),
            Box(player, new LogicGachaResult { Coins = 2 }, false, target: Menus.Shop));
        gacha.FinishGacha();

        Assert.Equal(RewardManager.GachaSceneName, gacha.LoadedScene);
    }

    /// <summary>
    /// SagaMap has a scene of its own but no analytics target, while Main and IAPShop both fall
    /// back to the menu scene without a target.
    /// </summary>
    [Theory]
    [InlineData(Menus.Shop, "shop", "Shop")]
    [InlineData(Menus.BattlePass, "battle_pass", "BattlePass")]
    [InlineData(Menus.SagaMap, null, "SagaMap")]
    [InlineData(Menus.Quests, "quests", "Quests")]
    [InlineData(Menus.Main, null, "Menu")]
    [InlineData(Menus.IAPShop, null, "Menu")]
    public void Target_menus_map_to_their_scene_and_analytics_target(Menus menu, string? target, string scene) =>
        Assert.Equal((target, scene), GachaRewardsController.TargetOf(menu));

    [Fact]
    public void A_target_scene_not_in_the_build_opens_the_menu()
    {
        using StartupWorld game = Started();
        PlayerModel player = game.Users.PlayerModel!;

        // A single reward with neither box nor summary ends the sequence at once, so the scene
        // heads for its target menu without a tap. SagaMap cannot be loaded here, which forces the
        // fallback.
        GachaRewardsController gacha = Open(game, Box(player, new LogicGachaResult { Coins = 1 }, false, summary: false, target: Menus.SagaMap));

        Assert.Equal(GachaRewardsController.MenuSceneName, gacha.LoadedScene);
    }

    /// <summary>
    /// The trigger depends on where the gauge starts and ends against a cost of 10. Moving from 4
    /// to 6 passes the half, 7 to 8 comes close and 9 to 10 fills it. Moving from 5 to 7 begins at
    /// the half and stops short of 8, so nothing is raised. A start at level 0 means that the car
    /// is new.
    /// </summary>
    public static TheoryData<int, int, int, int, string[]> TriggerCases => new()
    {
        // start level, start parts, car level now, parts given → triggers (cost of level 2 is 10 parts)
        { 0, 0, 1, 12, ["car_unlocked_", "car_new_"] },
        { 1, 4, 1, 2, ["car_midway_"] },
        { 1, 7, 1, 1, ["car_close_"] },
        { 1, 9, 1, 1, ["car_levelup_"] },
        { 1, 5, 1, 2, [] },
    };

    [Theory]
    [MemberData(nameof(TriggerCases))]
    public void Car_rewards_raise_contextual_triggers_by_how_far_the_gauge_moves(int startLevel, int startParts, int levelNow, int amount, string[] prefixes)
    {
        using StartupWorld game = Started();
        SharedGameConfig config = game.Users.PlayerModel!.GameConfig;
        LogicCarInfo info = config.CarData.Values.First(c => c.Rarity == LogicRarity.Common && c.Id != null);
        // The cases are worked out for a cost of 10, so a changed upgrade table fails here and not
        // in a puzzling trigger list.
        Assert.Equal(10, config.UpgradeData[new LogicUpgradeLevel(LogicRarity.Common, 2)].PartCost);
        var start = new LogicCar(info) { Level = startLevel, NumParts = startParts };
        // The parts are added without paying for a level, so the first case compares an empty
        // start with level 1 and 12 parts.
        var now = new LogicCar(info) { Level = levelNow, NumParts = startParts + amount };

        string[] triggers = GachaRewardsController.ContextualTriggersOf(config, info.Id!, start, now, amount).ToArray();

        // The order counts: a new car raises its unlocked trigger before its new one.
        Assert.Equal(prefixes.Select(p => p + info.Id!.Value), triggers);
    }

    [Fact]
    public void A_currency_amount_outside_every_rarity_row_is_common()
    {
        using StartupWorld game = Started();
        // The smallest integer lies outside the configured amounts, and the next check covers a
        // missing configuration; both fall back to Common without failing.
        Assert.Equal(LogicRarity.Common, GachaRewardsController.GetRarity(game.Users.PlayerModel!.GameConfig, LogicRewardType.Coins, int.MinValue));
        Assert.Equal(LogicRarity.Common, GachaRewardsController.GetRarity(null, LogicRewardType.Coins, 100));
    }

    /// <summary>
    /// From seven cards on, the first row takes the larger share: 7 splits into 5 and 2, and 10
    /// into 6 and 4. Zero cards give no rows, not one empty row.
    /// </summary>
    [Theory]
    [InlineData(6, new[] { 6 })]
    [InlineData(7, new[] { 5, 2 })]
    [InlineData(8, new[] { 5, 3 })]
    [InlineData(10, new[] { 6, 4 })]
    [InlineData(5, new[] { 5 })]
    [InlineData(0, new int[0])]
    public void Summary_cards_stand_on_one_row_below_seven_and_on_two_from_seven(int count, int[] rows) =>
        Assert.Equal(rows, GachaSummaryController.Rows(count));

    /// <summary>
    /// The step is the eased progress times the amount. Half of 5 is 2.5 and goes down to 2, while
    /// half of 7 is 3.5 and goes up to 4; full progress gives the whole amount.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 5, 2)]
    [InlineData(0.5f, 7, 4)]
    [InlineData(0.3f, 10, 3)]
    [InlineData(1f, 12, 12)]
    public void Gauge_steps_round_halves_to_even(float eased, int amount, int expected) =>
        Assert.Equal(expected, GachaCarCard.Step(eased, amount));
}
