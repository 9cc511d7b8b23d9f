using System.Collections;
using System.Globalization;
using System.Numerics;
using Qv.Client.App;
using Qv.Client.Content;
using Qv.Client.Localization;
using Qv.Client.Save;
using Qv.Client.Services;
using Qv.Engine;
using Qv.Shared.Actions;
using Qv.Shared.Config;

namespace Qv.Client.UI;

// The popups menus ask the handler for: an unlocked item, the rewards collected while the player was
// elsewhere, and the two purchase popups for mission tickets and event currency.
public sealed partial class AsyncMenuHandler
{
    public const string MissionTicketsProductId = "sku_mission_tickets_pack";
    public const string EventCurrencyProductId = "sku_event_currency_pack";

    /// <summary>Seconds a bolt gift's win popup stays.</summary>
    public const float BoltGiftSeconds = 3f;

    static SharedGameConfig? CurrentConfig => UserStateManager.TryGetPlayer(out var player) ? player.GameConfig : SharedGameConfig.Current;

    static string Text(string? key) => LocalizationManager.Instance?.GetString(key) ?? key?.ToLowerInvariant() ?? "";

    /// <summary>The item reward dialog for one unlocked car, helmet or arena, through the dialog queue.</summary>
    public void ShowRewardPopup(ItemType itemType, int id, string description) =>
        QVDialogManager.Require().OpenDialog(QVDialogManager.QVDialogType.ItemReward, true, dialog =>
        {
            if (dialog is not ItemRewardDialog popup)
                return;
            ResourceManagerMono? registry = ResourceManagerMono.Instance;
            ContentInfoScriptable? content = registry?.GetContentInfoForItem(itemType, id);
            LogicRarity rarity = content is null || registry is null ? default : registry.GetLogicRarityFromContentInfo(content);
            LogicRewardSource source = content is null || registry is null ? default : registry.GetLogicRewardSourceFromContentInfo(content);
            popup.SetUp("you_got", content, rarity, source, content?.Thumb, description, "", false);
        });

    /// <summary>
    /// Shows, in their order, the rewards waiting in the save, then forgets them; nothing before the
    /// tutorial ends. True when they were shown, so the caller may queue what follows them.
    /// </summary>
    public bool TryShowPendingAchievementsAndConsentPopup()
    {
        if (!PlayerDataManager.IsTutorialCompleted() || PlayerDataManager.Require().PlayerData is not { } data)
            return false;
        ShowPendingPopups(data.pendingAchievementPopups ??= []);
        return true;
    }

    /// <summary>Announces every entry of <paramref name="pending"/> in order and empties it.</summary>
    public void ShowPendingPopups(ArrayList pending)
    {
        ArgumentNullException.ThrowIfNull(pending);
        foreach (object? entry in pending)
        {
            switch (entry)
            {
                case StaticDataObjects.AchievementItem item:
                    string text = StaticDataObjects.GetAchievementConditionForItem(item.type, item.id)?.GetLocalizedDescription?.Invoke() ?? "";
                    ShowRewardPopup(item.type, item.id, text);
                    break;
                case BoltGift bolts:
                    ShowBoltGiftPopup(bolts);
                    break;
                case GiftItem gift:
                    ShowGiftPopup(gift);
                    break;
            }
        }
        pending.Clear();
    }

    void ShowBoltGiftPopup(BoltGift gift)
    {
        if (MenuHandler.Instance is not { } menus || menus.GetPopup(Popups.WinPopup) is not { } popup)
            return;
        var reward = new RewardData { Bolts = gift.value };
        popup.Init(Text("you_got"), gift.description ?? "", "", "", "",
            ResourceManagerMono.Require().GetRewardSprite(reward, LogicRewardType.Bolts), new Vector2(2f, 2f), null, null, BoltGiftSeconds);
        menus.ShowPopup(popup, false, false);
    }

    /// <summary>One gift: its title, text, the content's name and picture, and a button that closes it.</summary>
    public void ShowGiftPopup(GiftItem item)
    {
        ArgumentNullException.ThrowIfNull(item);
        if (MenuHandler.Instance is not { } menus || menus.GetPopup(Popups.Gift) is not { } popup)
            return;
        ResourceManagerMono? registry = ResourceManagerMono.Instance;
        ContentInfoScriptable? content = null;
        switch (item.type)
        {
            case Mission.RewardType.Car:
                content = registry?.GetCarContentInfo(item.value);
                break;
            case Mission.RewardType.Level:
                content = registry?.GetContentInfoForItem(ItemType.Level, item.value);
                break;
            case Mission.RewardType.Helmet:
                Log.Error("Helmet gift not implemented in MenuScreenBase.cs");
                break;
        }
        popup.Init(Text(item.topic), Text(item.description), content?.LocalizedName ?? "", "", "", content?.Thumb, default, popup.Hide, null, -1f);
        menus.ShowPopup(popup, false, false);
    }

    /// <summary>Offers the mission tickets pack; the mission menu asks when the player has no tickets.</summary>
    public void ShowMissionTicketsPopup() => ShowPurchasePopup(Popups.MissionTicketsIapPopup, MissionTicketsProductId, "PopupMissionTicketsShown");

    /// <summary>Offers the event currency pack; the boss-hunt menu asks when the player has no event tickets.</summary>
    public void ShowEventCurrencyPopup() => ShowPurchasePopup(Popups.EventCurrencyIapPopup, EventCurrencyProductId, "PopupEventCurrencyShown");

    /// <summary>No consent prompt is shown from here.</summary>
    public void ShowConsentPopup()
    {
    }

    public bool TryShowNativeConsentPopup() => false;

    void ShowPurchasePopup(Popups type, string productId, string analyticsEvent)
    {
        if (MenuHandler.Instance is not { } menus || menus.GetPopup(type) is not { } popup)
            return;
        InAppProductId id = InAppProductId.FromString(productId)!;
        if (CurrentConfig is not { } config || !config.InAppProductData.TryGetValue(id, out InAppProductInfo? product))
        {
            Log.Warning($"Couldn't find IAP product for '{productId}'!");
            popup.Object.Destroy();
            return;
        }
        RewardData? reward = product.Rewards?.MaybeRef;
        bool tickets = type == Popups.MissionTicketsIapPopup;
        int amount = tickets ? reward?.MissionKeys ?? 0 : reward?.BasicTickets ?? 0;
        // The price as the shop writes it: the store price for real money, else the cost and the currency's icon tag.
        string price = LocalizationManager.Instance?.GetCurrencySpriteAndPriceText(product)
            ?? product.Cost.ToString(CultureInfo.InvariantCulture) + LocalizationManager.GetCurrencySpriteText(product.InAppCurrencyType);
        popup.Init(amount.ToString(CultureInfo.InvariantCulture), Text(tickets ? "not_enough_keys" : "get_more_tickets"), price,
            tickets ? Text("come_play_later") : "", tickets ? Text("play_now") : "", null, default,
            () =>
            {
                popup.Hide();
                BuyWithCurrency(menus, product);
            },
            popup.Hide, -1f);
        AnalyticsController.GenericAnalyticsEventV2(analyticsEvent, []);
        menus.ShowPopup(popup, false, false);
    }

    // A purchase the player cannot afford changes nothing and says which currency is short.
    static void BuyWithCurrency(MenuHandler menus, InAppProductInfo product)
    {
        if (product.ProductId is { } id)
        {
            UserStateManager users = UserStateManager.Require();
            var action = new LogicCurrencyInAppPurchaseAction(id);
            if (users.DryExecuteAction(action, logFailed: true))
            {
                users.ExecuteAction(action);
                return;
            }
        }
        menus.ShowNoCurrencyPopup(product.InAppCurrencyType);
    }
}
