using Qv.Client.Content;
using Qv.Client.Modes.Classic;
using Qv.Client.Shop;
using Qv.Shared.Actions;
using Qv.Shared.Config;
using Qv.Shared.Model;

namespace Qv.Client.Tests.Content;

/// <summary>The shipped configuration holds what the menus ask it for: offers named after matches and boxes, and play rewards.</summary>
public sealed class ShippedMenuContentTests
{
    static void AssertTriggerOffers(SharedGameConfig config, string id)
    {
        Assert.True(config.ContextualTriggers.TryGetValue(LogicContextualTriggerId.FromString(id)!, out LogicContextualTriggerInfo? row), id + " has no trigger row");
        Assert.NotEmpty(row!.Offers!);
        Assert.All(row.Offers!, offer => Assert.Equal(OfferEnabledState.Triggered, offer.Ref.EnabledState));
    }

    [Fact]
    public void Every_trigger_a_classic_match_end_raises_has_its_triggered_offer()
    {
        ShippedPlayer.Create(out SharedGameConfig config);
        // Won and lost against the computer; the two-player match raises only the won trigger.
        foreach ((bool is2P, bool won) in new[] { (false, true), (false, false), (true, true) })
            AssertTriggerOffers(config, ClassicScene.ContextualTriggerId(is2P, won));
    }

    [Fact]
    public void Every_trigger_a_car_from_a_box_raises_has_its_triggered_offer_for_that_car()
    {
        PlayerModel player = ShippedPlayer.Create(out SharedGameConfig config);
        var raised = new HashSet<string>();
        // A boss's minion car is never in a box.
        foreach (LogicCarInfo info in config.CarData.Values.Where(static car => car.RewardSource != LogicRewardSource.Boss))
        {
            // New and unlocked, then a box taking a level-one car past half, three quarters and all of its next level.
            var locked = new LogicCar(info);
            var unlocked = new LogicCar(info) { Level = 1 };
            raised.UnionWith(GachaRewardsController.ContextualTriggersOf(config, info.Id!, locked, unlocked, 1));
            if (!unlocked.TryGetNextLevelInfo(config, out LogicUpgradeLevelInfo? next) || next.PartCost < 4)
                continue;
            foreach (double share in new[] { 0.6, 0.8, 1.0 })
                raised.UnionWith(GachaRewardsController.ContextualTriggersOf(config, info.Id!, unlocked, unlocked, (int)Math.Ceiling(next.PartCost * share)));
        }
        Assert.Contains("car_midway_car19", raised);
        Assert.Contains("car_new_car12", raised);
        foreach (string id in raised)
            AssertTriggerOffers(config, id);
        Assert.NotNull(player);
    }

    [Fact]
    public void The_classic_modes_have_play_rewards_whose_coins_the_match_end_bound_covers()
    {
        PlayerModel player = ShippedPlayer.Create(out SharedGameConfig config, loggedIn: true);
        LogicGameModePlayRewardInfo one = config.GameModePlayRewardInfos[LogicGameMode.Classic1P];
        LogicGameModePlayRewardInfo two = config.GameModePlayRewardInfos[LogicGameMode.Classic2P];
        Assert.Equal((LogicGameModePlayRewardType.Chest, LogicGameModePlayRewardType.GoldRush), (one.RewardType, two.RewardType));
        int normal = one.Reward!.Ref.Coins;
        int withAd = one.RewardWithAd!.Ref.Coins;
        // The rows' coins are what the match end's grant is bounded by, so they must be there.
        Assert.True(normal > 0 && withAd > normal && two.RewardWithAd!.Ref.Coins > 0);
        // The gold rush rematch collects the two-player reward twice in a row only after its cooldown.
        var collect = new LogicCollectGameModePlayRewardDebugAction(LogicGameMode.Classic2P);
        Assert.Equal(ActionResult.Success, collect.Execute(player, commit: true));
        Assert.Equal(ActionResult.CooldownInProgress, collect.Execute(player, commit: false));
    }

    [Fact]
    public void Every_shipped_box_has_its_pictures_for_offers_and_the_gacha_screen()
    {
        ShippedPlayer.Create(out SharedGameConfig config);
        using Qv.Engine.Time.HeadlessHost host = FreshGame.Host();
        RegistryAssets pictures = RegistryAssets.Load(new Qv.Engine.Assets.AssetStore(host.World, Qv.Engine.Assets.AssetStore.DefaultContentRoot).LoadResourceText);
        foreach (LogicGachaBoxInfo box in config.GachaBoxes.Values)
        {
            Assert.Contains(pictures.gachaBoxSprites, icon => icon.iconId == box.BoxSprite && icon.sprite != null);
            Assert.Contains(pictures.gachaBoxScreenSprites, icon => icon.iconId == box.ScreenSprite && icon.sprite != null);
        }
    }

    [Fact]
    public void Every_shipped_event_names_a_mode_picture_the_registry_holds()
    {
        ShippedPlayer.Create(out SharedGameConfig config);
        using Qv.Engine.Time.HeadlessHost host = FreshGame.Host();
        RegistryAssets pictures = RegistryAssets.Load(new Qv.Engine.Assets.AssetStore(host.World, Qv.Engine.Assets.AssetStore.DefaultContentRoot).LoadResourceText);
        // The mode select shows each event's picture on its card; a missing one leaves the card bare.
        IEnumerable<string?> named = config.ZaveVodezeEventInfos.Values.Select(static e => e.GameModeSprite)
            .Concat(config.BossHuntEventInfos.Values.Select(static e => e.GameModeSprite))
            .Concat(config.SagaMapEventInfos.Values.Select(static e => e.GameModeSprite));
        foreach (string? id in named.Where(static id => !string.IsNullOrEmpty(id)))
            Assert.Contains(pictures.eventSprites, entry => entry.eventSpriteId == id && entry.gameModeSprite != null);
    }
}
