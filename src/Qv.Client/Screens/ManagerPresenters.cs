/*
 * Carries out presenter requests by passing them to the dialog manager, the menu handlers or the
 * offline dialogs of the running game. The classes keep no state: each call looks up its target
 * again, so the answer can change between two calls. Where a request may be dropped, a missing
 * manager gives false or a plain return; the others go through Require. Banners follow one path:
 * look for one that already covers the subject, otherwise create it, fill it and only then queue
 * it.
 */
using System.Numerics;
using Qv.Client.App;
using Qv.Client.Content;
using Qv.Client.Screens.Dialogs;
using Qv.Client.Screens.Splash;
using Qv.Client.UI;
using Qv.Engine.Rendering;
using Qv.Shared.Config;
using Qv.Shared.Model;

namespace Qv.Client.Screens;

/// <summary>The reward and new-content dialogs of the dialog manager running in this game.</summary>
public sealed class RewardDialogs : IRewardPresenter
{
    /// <summary>
    /// Only says that a dialog manager exists at this moment; ShowReward checks again for itself.
    /// </summary>
    public bool CanShow => QVDialogManager.Instance != null;

    /// <summary>
    /// With no manager or no current dialog the pattern meets null and gives false, and a dialog of
    /// another type gives false too.
    /// </summary>
    public bool IsRewardDialogOpen =>
        QVDialogManager.Instance?.GetCurrentDialog() is { DialogType: QVDialogManager.QVDialogType.BoughtItemDialog };

    public bool IsOpening => QVDialogManager.Instance is { IsOpeningInProgress: true };

    /// <summary>
    /// True means the reward was handed to the manager, false that there was none and nothing was
    /// shown.
    /// </summary>
    public bool ShowReward(RewardData reward)
    {
        if (QVDialogManager.Instance is not { } dialogs)
            return false;
        dialogs.ShowRewardPopup(reward, null, null, null, null);
        return true;
    }

    /// <summary>
    /// A call made while a splash screen instance exists does nothing, and the caller gets no sign
    /// of it. After that the manager is required rather than skipped when absent, unlike in
    /// ShowReward.
    /// </summary>
    public void ShowNewContent(string word, ContentInfoScriptable content, LogicRarity rarity, LogicRewardSource source)
    {
        // During start-up the menus are not up yet; the item simply appears as owned.
        if (SplashScreen.Instance == null)
            QVDialogManager.Require().ShowNewContent(word, content, rarity, source);
    }
}

/// <summary>Banners queued on the dialog manager running in this game.</summary>
public sealed class LobbyBanners : IBannerPresenter
{
    /// <summary>
    /// With an empty action list the loop in the longer overload adds no buttons, so the empty
    /// callback is never run.
    /// </summary>
    public void ShowNotification(string title, string message) => ShowNotification(title, message, [], _ => { });

    public void ShowNotification(string title, string message, IReadOnlyList<Services.LocalNotification.AndroidNotificationAction> actions,
        Action<Services.LocalNotification.AndroidNotificationAction> onAction)
    {
        if (QVDialogManager.Instance is not { } dialogs)
            return;
        // The type test also covers null: if the manager gives no banner, or one of another class,
        // nothing is queued.
        if (dialogs.CreateBanner(QVDialogManager.QVBannerType.Notification) is NotificationBanner banner)
        {
            banner.SetUp(title, message);
            // The loop variable is new on each pass, so each button's callback reports its own
            // action and not the last one in the list.
            foreach (Services.LocalNotification.AndroidNotificationAction action in actions)
                banner.AddAction(action.Title, () => onAction(action));
            dialogs.QueueBanner(banner);
        }
    }

    /// <summary>
    /// Has three outcomes for a quest: its banner on screen is refreshed, its banner in the queue
    /// is left to wait, or a new one is queued. Banners are matched by quest Id, so a different
    /// object for the same quest still counts as the same.
    /// </summary>
    public void ShowQuestProgress(LogicQuest quest, SharedGameConfig config)
    {
        ArgumentNullException.ThrowIfNull(quest);
        if (QVDialogManager.Instance is not { } dialogs)
            return;
        // Refreshing in place lets further progress show without a second banner for the same
        // quest.
        if (dialogs.GetCurrentBanner is QuestProgressBanner shown && shown.Quest?.Id == quest.Id)
        {
            shown.SetUp(quest, config);
            return;
        }
        // Keeps one quest from being queued twice.
        if (dialogs.GetQueuedBanners.Exists(b => b is QuestProgressBanner queued && queued.Quest?.Id == quest.Id))
            return;
        if (dialogs.CreateBanner(QVDialogManager.QVBannerType.QuestProgressBanner) is QuestProgressBanner banner)
        {
            banner.SetUp(quest, config);
            dialogs.QueueBanner(banner);
        }
    }
}

/// <summary>The lobby's menu stack and its popups.</summary>
public sealed class LobbyMenus : IMenuPresenter
{
    /// <summary>
    /// False both when there is no menu handler and when its current menu type is Unknown.
    /// </summary>
    public bool IsMenuShown => AsyncMenuHandler.Instance is { CurrentMenuType: not LogicMenuType.Unknown };

    // The player asked for it (a tap on a dialog's button): without the menu stack it must not vanish quietly.
    public void OpenMenu(LogicMenuType menu) => AsyncMenuHandler.Require().OpenMenu(menu, null);

    /// <summary>
    /// Returns false, with nothing opened, when either the menu handler or this popup is missing.
    /// The first callback leads to the legacy inventory, the second only hides the popup.
    /// </summary>
    public bool ShowNextEventPrize(string name, Sprite? thumb)
    {
        if (MenuHandler.Instance is not { } menus || menus.GetPopup(Popups.vavaviZaVevivozevNextWeekPrize) is not { } popup)
            return false;
        popup.Init(name, "", "", "", "", thumb, Vector2.One,
            () =>
            {
                AsyncMenuHandler.Require().OpenMenu(LogicMenuType.LegacyInventory, null);
                popup.Hide();
            },
            popup.Hide, -1);
        menus.ShowPopup(popup, false, false);
        return true;
    }

    /// <summary>
    /// Init wants both amounts first and then both prices, so the arguments are passed in a
    /// different order from this method's own: small amount, large amount, small price, large
    /// price.
    /// </summary>
    public bool ShowRiftBoltsOffer(string smallAmount, string smallPrice, Action buySmall, string largeAmount, string largePrice, Action buyLarge, string more)
    {
        // Checked before the lookup, so a null callback fails here at once and not later, when the
        // player taps the button.
        ArgumentNullException.ThrowIfNull(buySmall);
        ArgumentNullException.ThrowIfNull(buyLarge);
        if (MenuHandler.Instance is not { } menus || menus.GetPopup(Popups.buyHotBoltsPopup) is not { } popup)
            return false;
        popup.Init(smallAmount, largeAmount, smallPrice, largePrice, more, null, default, () =>
        {
            // Hidden before buying, so that anything the purchase opens comes after this popup's
            // Hide; the large offer and ShowBoltsOffer keep the same order.
            popup.Hide();
            buySmall();
        }, () =>
        {
            popup.Hide();
            buyLarge();
        }, -1);
        menus.ShowPopup(popup, false, false);
        return true;
    }

    public bool ShowBoltsOffer(string bolts, string price, Action buy)
    {
        ArgumentNullException.ThrowIfNull(buy);
        if (MenuHandler.Instance is not { } menus || menus.GetPopup(Popups.BuyBoltsPopup) is not { } popup)
            return false;
        // The popup's second amount and second price stay blank as there is one offer, and its
        // second callback merely hides it.
        popup.Init(bolts, "", price, "", "", null, default, () =>
        {
            popup.Hide();
            buy();
        }, popup.Hide, -1f);
        menus.ShowPopup(popup, false, false);
        return true;
    }

    // The answer to a purchase the player made: it must reach the screen.
    public void ShowNotEnoughCurrency(InAppCurrencyType currency) => MenuHandler.Require().ShowNoCurrencyPopup(currency);
}

/// <summary>The offline dialogs that say what the server connection is doing.</summary>
public sealed class OnlineStatusDialogs : IOnlineStatusPresenter
{
    public void CloseAll() => OfflineDialog.CloseAllIfOpen();
    public void ShowGoBackOnline() => OfflineDialog.GoBackOnlineDialog();
    public void ShowForceUpdate() => OfflineDialog.ShowForceUpdateDialog();
    public void ShowMaintenance(Action playOffline) => OfflineDialog.ShowMaintenanceDialog(playOffline);
    public void ShowServerOutdated(Action playOffline) => OfflineDialog.ShowServerOutdated(playOffline);
    public void ShowBanned() => OfflineDialog.ShowBannedDialog();
}

/// <summary>The maintenance banner and the update dialog of the dialog manager running in this game.</summary>
public sealed class ServiceNoticeScreens : IServiceNoticePresenter
{
    /// <summary>
    /// Makes sure a maintenance template exists, then refreshes a waiting banner or queues a new
    /// one. Without a dialog manager the notice is dropped.
    /// </summary>
    public void ShowMaintenance(MaintenanceNotice notice, MaintenanceMode mode)
    {
        ArgumentNullException.ThrowIfNull(notice);
        if (QVDialogManager.Instance is not { } dialogs)
            return;
        // The banner is drawn from shapes: its prototype is made on first use.
        if (!dialogs.BannerTemplates.Exists(banner => banner is not null && banner.BannerType == QVDialogManager.QVBannerType.Maintenance))
            dialogs.BannerTemplates.Add(MaintenanceNotification.CreatePrototype(dialogs.Object));
        // A newer word on the same maintenance replaces the one still waiting.
        foreach (QVBanner queued in dialogs.GetQueuedBanners)
        {
            if (queued is MaintenanceNotification waiting)
            {
                // Updates the waiting banner where it stands, so it keeps its place in the queue;
                // the return stops a second one being added.
                waiting.SetUp(notice, mode);
                return;
            }
        }
        // Asked for only after the template check above, so a Maintenance template is already in
        // the list on first use.
        if (dialogs.CreateBanner(QVDialogManager.QVBannerType.Maintenance) is MaintenanceNotification banner)
        {
            banner.SetUp(notice, mode);
            dialogs.QueueBanner(banner);
        }
    }

    public void ShowUpdateRequired(string title, string description) => UpdateDialog.Show(title, description);
}
