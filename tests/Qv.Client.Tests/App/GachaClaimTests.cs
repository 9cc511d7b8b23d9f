/*
 * Checks how gacha results become loot boxes and where the player lands after opening them. One
 * test asks for the target menu using only a player and the shipped config. The others start a
 * game with an offline server, since a claim runs on the client's model first and is then
 * confirmed by the server through the operation journal.
 */
using Qv.Client.App;
using Qv.Client.Shop;
using Qv.Shared.Config;
using Qv.Shared.Model;

namespace Qv.Client.Tests.App;

public sealed class GachaClaimTests : IDisposable
{
    readonly string _folder = Directory.CreateTempSubdirectory("qv-gacha-claim-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// Builds new objects on each call, so the client's and the server's models never share a
    /// result and a claim on one side cannot alter the other.
    /// </summary>
    static List<LogicGachaResult> Pending() =>
    [
        new LogicGachaResult { BoxType = LogicGachaBoxType.NormalBox, Coins = 30, Gems = 2 },
        new LogicGachaResult { BoxType = LogicGachaBoxType.BigBox, Coins = 5 },
    ];

    [Fact]
    public void A_box_sold_in_a_shop_returns_to_the_shop_only_while_that_shop_is_enabled()
    {
        // The query below picks the first enabled shop whose item leads, through its product and
        // rewards, to a gacha box. Boxes that guild quests also hand out are passed over, so the
        // shop is what decides the target.
        PlayerModel player = Qv.Client.Tests.Content.ShippedPlayer.Create(out SharedGameConfig config);
        (LogicShopId Shop, LogicGachaBoxId Box) sold = config.ShopSettings.EnabledShopIds!
            .Where(id => config.ShopInfos.ContainsKey(id))
            .SelectMany(id => (config.ShopInfos[id].ShopItemIds ?? []).Select(item => (Shop: id, Item: item)))
            .Select(pair => (pair.Shop, Box: config.ShopItemInfos.TryGetValue(pair.Item, out LogicShopItemInfo? item)
                ? item.InAppProduct?.MaybeRef?.Rewards?.MaybeRef?.GachaBoxIds?.FirstOrDefault() : null))
            .First(pair => pair.Box != null && !config.GuildQuestSettings.GachaBoxIds.Contains(pair.Box))!;
        Assert.Equal(Menus.Shop, UserStateManager.TargetMenuOf(player, sold.Box));

        // A shop taken out of the enabled list still lists the box, but nobody can reach it.
        config.ShopSettings.EnabledShopIds!.RemoveAll(id => id == sold.Shop);
        Assert.Equal(Menus.Main, UserStateManager.TargetMenuOf(player, sold.Box));
    }

    [Fact]
    public void Results_left_pending_are_claimed_at_start_up_as_queued_loot_boxes_on_both_sides()
    {
        using var game = new StartupWorld(_folder);
        game.RunStartup();
        PlayerModel model = game.Users.PlayerModel!;
        PlayerModel server = game.Online.OfflineServer!.PlayerModel!;
        // Both sides hold the results, as after an answer applied just before the app closed.
        model.Gacha.PendingGachaResults = Pending();
        // Setting only the client's side would make the claim run on different states and the two
        // models would part.
        server.Gacha.PendingGachaResults = Pending();
        // Taken before the claim, since the coins are added to whatever the player already has.
        int coins = model.Inventory.NumCoins;
        // With a gacha scene the boxes wait in the queue for it.
        game.Host.World.SceneRegistry.Register(RewardManager.GachaSceneName, scene => scene.CreateObject("Gacha stand-in"));

        game.Data.HandleInterruptedActionsFromPreviousSession();

        Assert.Null(model.Gacha.PendingGachaResults);
        // 30 + 5 = 35 coins from the two results, and each result counts as one gacha used.
        Assert.Equal((coins + 35, 2), (model.Inventory.NumCoins, model.Gacha.NumGachaUsed));
        RewardManager rewards = RewardManager.Instance!;
        // Each call takes the next box from the queue, so the two come out in the order of the
        // pending results.
        LootBox first = rewards.GetNextLootBox()!;
        LootBox second = rewards.GetNextLootBox()!;
        // Coins come before gems; the second result has no gems and so yields a single reward.
        Assert.Equal([new LootBoxReward(LogicRewardType.Coins, 30), new LootBoxReward(LogicRewardType.Gems, 2)], first.GuaranteedItems);
        Assert.Equal([new LootBoxReward(LogicRewardType.Coins, 5)], second.GuaranteedItems);
        Assert.Equal((false, Qv.Client.App.Menus.Main), (first.AllowClaimAll, first.TargetMenu));
        int last = game.Users.PlayerContext!.Journal.LastOperationIndex;
        // The claim is applied locally at once but checked by the server later. The coin totals
        // can only be compared once the last operation is confirmed.
        game.StepUntil(() => game.Users.PlayerContext!.Journal.ConfirmedOperationIndex >= last, "the server's confirmation");
        Assert.False(game.Users.PlayerContext!.IsDesynchronized);
        Assert.Equal(model.Inventory.NumCoins, server.Inventory.NumCoins);
    }

    [Fact]
    public void Nothing_is_queued_or_claimed_without_pending_results()
    {
        using var game = new StartupWorld(_folder);
        game.RunStartup();
        // An unchanged index at the end shows that no claim operation was sent.
        int before = game.Users.PlayerContext!.Journal.LastOperationIndex;

        game.Users.ClaimPendingGachaResult();

        Assert.False(RewardManager.Instance!.HasLootBoxesQueued());
        Assert.Equal(before, game.Users.PlayerContext.Journal.LastOperationIndex);
    }
}
