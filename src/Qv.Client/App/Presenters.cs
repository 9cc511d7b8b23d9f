using Qv.Client.Content;
using Qv.Engine;
using Qv.Engine.Rendering;
using Qv.Shared.Config;
using Qv.Shared.Model;

namespace Qv.Client.App;

/// <summary>Shows what a manager hands the player: reward and new-content dialogs, one at a time.</summary>
public interface IRewardPresenter
{
    /// <summary>There is a screen to show rewards on now; while there is none, a queued reward stays queued.</summary>
    bool CanShow { get; }

    /// <summary>The dialog on top shows a bought item or a reward.</summary>
    bool IsRewardDialogOpen { get; }

    /// <summary>A dialog is being opened; the next one waits until it is.</summary>
    bool IsOpening { get; }

    /// <summary>Opens the reward dialog of one reward; false when no dialog can be opened now.</summary>
    bool ShowReward(RewardData reward);

    /// <summary>Tells the player that an item became theirs.</summary>
    void ShowNewContent(string word, ContentInfoScriptable content, LogicRarity rarity, LogicRewardSource source);
}

/// <summary>Queues the banners a manager raises over whatever screen is up.</summary>
public interface IBannerPresenter
{
    /// <summary>A local notification that came due while the game runs.</summary>
    void ShowNotification(string title, string message);

    /// <summary>As <see cref="ShowNotification(string, string)"/>, with a button per action that runs <paramref name="onAction"/>.</summary>
    void ShowNotification(string title, string message, IReadOnlyList<Services.LocalNotification.AndroidNotificationAction> actions,
        Action<Services.LocalNotification.AndroidNotificationAction> onAction) => ShowNotification(title, message);

    /// <summary>The progress of a quest; the banner already shown or queued for it is updated, not doubled.</summary>
    void ShowQuestProgress(LogicQuest quest, SharedGameConfig config);
}

/// <summary>Opens the lobby's menus and the popups a manager offers on them.</summary>
public interface IMenuPresenter
{
    /// <summary>A lobby menu is up, so a popup has a screen to sit on.</summary>
    bool IsMenuShown { get; }

    void OpenMenu(LogicMenuType menu);

    /// <summary>Announces the prize of the next timed event; its button leads to the inventory. False when the popup cannot be shown.</summary>
    bool ShowNextEventPrize(string name, Sprite? thumb);

    /// <summary>Offers the bolts pack: <paramref name="buy"/> runs when the player takes it. False when the popup cannot be shown.</summary>
    bool ShowBoltsOffer(string bolts, string price, Action buy);

    /// <summary>Says which currency the player lacks for what they tried to buy.</summary>
    void ShowNotEnoughCurrency(InAppCurrencyType currency);

    /// <summary>
    /// Offers the small and the large event-bolts packs side by side, the large one marked with
    /// <paramref name="more"/>; each buy runs when the player takes that pack. False when the popup cannot be shown.
    /// </summary>
    bool ShowRiftBoltsOffer(string smallAmount, string smallPrice, Action buySmall, string largeAmount, string largePrice, Action buyLarge, string more) => false;
}

/// <summary>Opens the contextual offer dialog on an offer a trigger started.</summary>
public interface IOfferPresenter
{
    void ShowContextualOffer(LogicContextualTriggerId? trigger, ShopOfferId offer);
}

/// <summary>The dialogs that tell the player what the server connection is doing.</summary>
public interface IOnlineStatusPresenter
{
    void CloseAll();
    void ShowGoBackOnline();
    void ShowForceUpdate();
    void ShowMaintenance(Action playOffline);
    void ShowServerOutdated(Action playOffline);
    void ShowBanned();
}

/// <summary>What the store front does once the server judged a purchase's receipt: present what it bought, or say it failed.</summary>
public interface IPurchaseReceipts
{
    void OnReceiptValidated(string transactionId, bool isDuplicateTransaction);

    void OnReceiptValidationFailed(string transactionId);

    /// <summary>What the store charges for <paramref name="productId"/>; false when the store does not know it.</summary>
    bool TryGetStorePrice(string productId, out StorePrice price);
}

/// <summary>A product's price as the store sells it: the amount in its currency, and the store's own names.</summary>
public readonly record struct StorePrice(decimal LocalPrice, string CurrencyCode, string StoreProductId, string StoreName);

/// <summary>Opens the rate-us dialog queued; the close action runs when it closes.</summary>
public interface IRateUsPresenter
{
    void OpenRateUs(Action? closeAction);
}

/// <summary>The tutorial's step runner, as far as the managers ask it.</summary>
public interface ITutorialGuide
{
    /// <summary>True exactly when the player's model runs no tutorial step.</summary>
    bool IsTutorialCompleted { get; }

    /// <summary>Starts a step at a phase; true when it started.</summary>
    bool GoToStep(LogicTutorialStep step, int phase, bool save);

    /// <summary>A gacha result was claimed; a step waiting for one goes on.</summary>
    void OnGachaResultClaimed();
}

/// <summary>The older main screen of the legacy screens, opened over the menus by its legacy id.</summary>
public interface ILegacyMainMenuPresenter
{
    void OpenMainMenu();
}

/// <summary>
/// The screens the managers show through, attached per game by the composition root. A manager below
/// the screens never names one: it asks here, and with nothing attached (a test world, a scene run
/// alone) its request is a no-op by design.
/// </summary>
public static class Presenters
{
    static readonly StateSlot<IRewardPresenter?> s_rewards = new();
    static readonly StateSlot<IBannerPresenter?> s_banners = new();
    static readonly StateSlot<IMenuPresenter?> s_menus = new();
    static readonly StateSlot<IOfferPresenter?> s_offers = new();
    static readonly StateSlot<IOnlineStatusPresenter?> s_onlineStatus = new();
    static readonly StateSlot<ITutorialGuide?> s_tutorial = new();
    static readonly StateSlot<IPurchaseReceipts?> s_receipts = new();
    static readonly StateSlot<IRateUsPresenter?> s_rateUs = new();
    static readonly StateSlot<ISaveFileConflictPresenter?> s_saveFileConflict = new();
    static readonly StateSlot<ILegacyMainMenuPresenter?> s_legacyMainMenu = new();

    public static IRewardPresenter? Rewards { get => s_rewards.Value; set => s_rewards.Value = value; }
    public static IBannerPresenter? Banners { get => s_banners.Value; set => s_banners.Value = value; }
    public static IMenuPresenter? Menus { get => s_menus.Value; set => s_menus.Value = value; }
    public static IOfferPresenter? Offers { get => s_offers.Value; set => s_offers.Value = value; }
    public static IOnlineStatusPresenter? OnlineStatus { get => s_onlineStatus.Value; set => s_onlineStatus.Value = value; }
    public static IPurchaseReceipts? Receipts { get => s_receipts.Value; set => s_receipts.Value = value; }
    public static IRateUsPresenter? RateUs { get => s_rateUs.Value; set => s_rateUs.Value = value; }
    public static ISaveFileConflictPresenter? SaveFileConflict { get => s_saveFileConflict.Value; set => s_saveFileConflict.Value = value; }
    public static ILegacyMainMenuPresenter? LegacyMainMenu { get => s_legacyMainMenu.Value; set => s_legacyMainMenu.Value = value; }

    /// <summary>With no guide attached the tutorial counts as not completed, as with no step runner.</summary>
    public static ITutorialGuide? Tutorial { get => s_tutorial.Value; set => s_tutorial.Value = value; }
}

/// <summary>
/// Server answers that only a screen waits for (a data request's, the achievements'): the composition
/// root adds the screen's handler here, and the session's facade attaches each with its own handlers.
/// With none added such an answer goes unhandled, as any answer nobody asked for.
/// </summary>
public static class ScreenAnswers
{
    sealed record Handler(Delegate Key, Action<Qv.Backend.Session.MessageDispatcher> Add, Action<Qv.Backend.Session.MessageDispatcher> Remove);

    static readonly StateSlot<List<Handler>> s_handlers = new(() => []);

    /// <summary>Adds a handler once; adding the same one again changes nothing.</summary>
    public static void Add<T>(Action<T> handler) where T : class
    {
        ArgumentNullException.ThrowIfNull(handler);
        List<Handler> handlers = s_handlers.Value;
        if (handlers.Exists(h => h.Key.Equals(handler)))
            return;
        handlers.Add(new Handler(handler, d => d.AddHandler(handler), d => d.RemoveHandler(handler)));
    }

    internal static void AttachTo(Qv.Backend.Session.MessageDispatcher dispatcher)
    {
        foreach (Handler handler in s_handlers.Value)
            handler.Add(dispatcher);
    }

    internal static void DetachFrom(Qv.Backend.Session.MessageDispatcher dispatcher)
    {
        foreach (Handler handler in s_handlers.Value)
            handler.Remove(dispatcher);
    }
}
