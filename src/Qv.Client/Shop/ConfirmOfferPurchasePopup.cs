using System.Globalization;
using System.Numerics;
using Qv.Client.App;
using Qv.Client.UI;
using Qv.Engine;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using Qv.Shared.Actions;
using Qv.Shared.Config;
using Qv.Shared.Model;
using static Qv.Client.UI.UIBuild;
using Qv.Client.Services.Payments;

namespace Qv.Client.Shop;

/// <summary>
/// Confirms one shop offer, as a dialog of the dialog manager: the buy asks for the offer's content to be prepared, waits until the
/// server has confirmed it and the model holds it, then buys it for currency or opens the payment window. One offer purchase
/// waits at a time; the wait gives up after <see cref="ServerWaitSeconds"/> and the dialog can always close.
/// </summary>
public sealed class ConfirmOfferPurchasePopup : QVDialog
{
    public const float ServerWaitSeconds = 30f;

    // The popup's own outcome for a wait that got no answer or a payment window that would not open.
    static readonly MetaActionResult NoAnswer = new("OfferPurchaseNoAnswer");

    // Shared by every popup of the game: a purchase prepared by one must not be started again by another.
    sealed class PendingPurchase
    {
        public ShopOfferId? OfferId;
        public InAppProductId? PurchaseId;
        public float Since;
        public int? Operation;
    }

    static readonly StateSlot<PendingPurchase> s_pending = new(() => new PendingPurchase());

    LogicShopId? _shopId;
    ShopOfferInfo? _offerInfo;
    UIText? _title;
    SlottedOfferRewardLayout? _layout;
    SceneObject? _rewardContainer;
    SceneObject? _infoButton;
    Action? _infoClick;
    UIRichText? _cost;
    UIText? _status;
    bool _paymentOpen;
    bool _built;

    public static bool PurchaseIsPending => s_pending.Value.OfferId != null;
    public static ShopOfferId? PendingOfferId => s_pending.Value.OfferId;
    public ShopOfferInfo? Offer => _offerInfo;
    public bool IsOpen => !Object.IsDestroyed && Object.ActiveSelf && _offerInfo != null;
    public string StatusText => _status?.Text ?? "";
    public SlottedOfferRewardLayout? Layout => _layout;

    /// <summary>The copy of a tile's box slot, while the dialog shows one instead of the reward row.</summary>
    public GenericIAPOfferGachaSlot? RewardSlot { get; private set; }

    public bool InfoButtonShown => _infoButton is { ActiveSelf: true };

    /// <summary>
    /// Opens the confirmation of <paramref name="offer"/> through the dialog manager, unless one shows already;
    /// with <paramref name="rewardSlot"/> it shows a copy of that box slot instead of the reward row.
    /// </summary>
    public static void Open(LogicShopId shopId, ShopOfferInfo offer, GenericIAPOfferGachaSlot? rewardSlot = null)
    {
        ArgumentNullException.ThrowIfNull(shopId);
        ArgumentNullException.ThrowIfNull(offer);
        QVDialogManager dialogs = QVDialogManager.Require();
        if (dialogs.GetCurrentDialog() is ConfirmOfferPurchasePopup { IsOpen: true })
            return;
        // The tile may be gone when the template arrives: take what the copy needs now.
        (LogicGachaBoxInfo Box, int Count)? slot = rewardSlot?.Box is { } box ? (box, rewardSlot._currentCount) : null;
        dialogs.OpenDialog(QVDialogManager.QVDialogType.OfferPurchaseConfirmationDialog, false, d =>
        {
            if (d is not ConfirmOfferPurchasePopup popup)
                return;
            if (slot is { } s)
                popup.InitConfirmationPurchasePopup(shopId, offer, s.Box, s.Count);
            else
                popup.InitConfirmationPurchasePopup(shopId, offer);
        });
    }

    /// <summary>The offer confirmation the dialog manager shows on top, if any.</summary>
    public static ConfirmOfferPurchasePopup? Current =>
        QVDialogManager.Instance?.GetCurrentDialog() is ConfirmOfferPurchasePopup { IsOpen: true } popup ? popup : null;

    // The template carries only the frame.
    void Build()
    {
        if (_built)
            return;
        _built = true;
        SceneObject box = Object;
        _title = Label(box, "Title", "", 38f, Gold, new Vector2(560f, 56f), new Vector2(0f, 160f));
        _layout = Node(box, "Rewards", new Vector2(0.5f, 0.5f), new Vector2(560f, 160f), new Vector2(0f, 50f)).AddComponent<DynamicOfferRewardLayout>();
        _rewardContainer = Node(box, "RewardContainer", new Vector2(0.5f, 0.5f), new Vector2(200f, 160f), new Vector2(0f, 50f));
        _infoButton = Node(box, "InfoButton", new Vector2(0.5f, 0.5f), new Vector2(56f, 56f), new Vector2(150f, 100f));
        Image(_infoButton, Sprite.Circle(1f, Color.Parse("#0288D1")), Color.White, raycast: true);
        ClickButton(_infoButton, () => _infoClick?.Invoke());
        Label(_infoButton, "Label", "i", 32f, Color.White, new Vector2(50f, 50f));
        _status = Label(box, "Status", "", 24f, Color.Parse("#B3E5FC"), new Vector2(560f, 34f), new Vector2(0f, -60f));
        SceneObject buy = Node(box, "Buy", new Vector2(0.5f, 0.5f), new Vector2(230f, 72f), new Vector2(125f, -150f));
        Image(buy, Pill(Color.Parse("#C5E1A5"), Color.Parse("#43A047"), Color.Parse("#0F2A00"), 24f), Color.White, raycast: true);
        ClickButton(buy, OnPurchaseButtonOnClick);
        _cost = IAPCardInfo.RichLabel(buy, "Label", 30f, Color.Parse("#0F2A00"), new Vector2(220f, 64f), Vector2.Zero);
        TextButton(box, "Close", "shop_cancel", new Vector2(0.5f, 0.5f), new Vector2(230f, 72f), new Vector2(-125f, -150f),
            Color.Parse("#CFD8DC"), Color.Parse("#607D8B"), Ink, Close, 30f);
    }

    /// <summary>Shows the offer's reward row.</summary>
    public void InitConfirmationPurchasePopup(LogicShopId shopId, ShopOfferInfo offerInfo)
    {
        Init(shopId, offerInfo);
        _rewardContainer!.SetActive(false);
        _infoButton!.SetActive(false);
        _layout!.Object.SetActive(true);
        _layout.Set(offerInfo);
    }

    /// <summary>Shows a copy of a tile's box slot (<paramref name="box"/>, <paramref name="count"/> times) and the box info of the offer's first reward.</summary>
    public void InitConfirmationPurchasePopup(LogicShopId shopId, ShopOfferInfo offerInfo, LogicGachaBoxInfo box, int count)
    {
        ArgumentNullException.ThrowIfNull(box);
        Init(shopId, offerInfo);
        _layout!.Clear();
        _layout.Object.SetActive(false);
        _rewardContainer!.SetActive(true);
        for (int i = _rewardContainer.Transform.ChildCount - 1; i >= 0; i--)
            _rewardContainer.Transform.GetChild(i).Object.Destroy();
        RewardSlot = GenericIAPOfferGachaSlot.Create(_rewardContainer, new Vector2(200f, 160f), Vector2.Zero);
        RewardSlot.SetContent(box);
        RewardSlot.SetCount(count);
        LogicGachaBoxInfo? first = UserStateManager.TryGetPlayer(out PlayerModel? player) ? FirstRewardBox(player.GameConfig, offerInfo) : null;
        _infoButton!.SetActive(first != null);
        _infoClick = first == null ? null : () => GachaBoxInfoButton.OpenInfoFor(first);
    }

    void Init(LogicShopId shopId, ShopOfferInfo offerInfo)
    {
        _shopId = shopId ?? throw new ArgumentNullException(nameof(shopId));
        _offerInfo = offerInfo ?? throw new ArgumentNullException(nameof(offerInfo));
        Build();
        RewardSlot = null;
        _cost!.Text = offerInfo.GetInAppProduct() is { } product ? ShopIAPButton.NormalPriceText(product) : "";
        _title!.Text = Text(offerInfo.TitleKey ?? "");
        _status!.Text = "";
    }

    /// <summary>The box the offer's first reward designates (a box, the first of boxes, or a reward row of boxes); none otherwise or when unknown.</summary>
    public static LogicGachaBoxInfo? FirstRewardBox(SharedGameConfig config, ShopOfferInfo offer)
    {
        ArgumentNullException.ThrowIfNull(config);
        ArgumentNullException.ThrowIfNull(offer);
        LogicGachaBoxId? id = offer.Rewards is { Count: > 0 } rewards ? rewards[0] switch
        {
            RewardGachaBox one => one.GachaBoxId,
            RewardGachaBoxes many => many.GachaBoxIds is { Count: > 0 } ids ? ids[0] : null,
            PlayerRewardData { RewardId: { } row } when config.RewardData.TryGetValue(row, out RewardData? data)
                && data.GetRewardType() == LogicRewardType.GachaBox => data.GachaBoxIds is { Count: > 0 } ids ? ids[0] : null,
            _ => null,
        } : null;
        return id != null && config.GachaBoxes.TryGetValue(id, out LogicGachaBoxInfo? box) ? box : null;
    }

    public void OnPurchaseButtonOnClick()
    {
        if (_offerInfo != null)
            Buy(_offerInfo);
    }

    /// <summary>Prepares the offer's content; the per-frame wait buys it once the model holds it.</summary>
    public void Buy(ShopOfferInfo offerInfo)
    {
        ArgumentNullException.ThrowIfNull(offerInfo);
        Log.Info("Attempting to buy offer " + offerInfo.OfferId);
        // Without a session the prepare's dry run refuses and says so; without the manager nothing could.
        UserStateManager users = UserStateManager.Require();
        if (offerInfo.OfferId == null)
            return;
        ExpirePending(Clock.UnscaledTime);
        if (PurchaseIsPending)
        {
            Log.Info("Purchase already pending, aborting");
            return;
        }
        var prepare = new PlayerPreparePurchaseShopOffer(offerInfo.OfferId);
        if (!users.DryExecuteAction(prepare, out MetaActionResult result))
        {
            Log.Warning("#OfferDialog - prepare refused: " + result);
            ShowFailedPurchaseFeedback(result);
            return;
        }
        PendingPurchase pending = s_pending.Value;
        pending.OfferId = offerInfo.OfferId;
        pending.PurchaseId = offerInfo.GetInAppProduct()?.ProductId;
        pending.Since = Clock.UnscaledTime;
        pending.Operation = users.ExecuteAction(prepare);
        _status!.Text = Text("loading");
    }

    /// <summary>Whether the server has confirmed the prepare: its journal reached the prepare's operation.</summary>
    static bool IsConfirmedByServer(UserStateManager users) =>
        s_pending.Value.Operation is { } op && users.PlayerContext?.Journal.ConfirmedOperationIndex >= op;

    /// <summary>Whether the model holds the prepared content of the pending offer for its product.</summary>
    public static bool IsPreparedInModel(PlayerModel player)
    {
        ArgumentNullException.ThrowIfNull(player);
        PendingPurchase pending = s_pending.Value;
        return pending.PurchaseId != null && player.PendingDynamicPurchaseContents != null
            && player.PendingDynamicPurchaseContents.TryGetValue(pending.PurchaseId, out DynamicPurchaseContent? content)
            && content is ShopOfferDynamicPurchaseContent offer && offer.OfferId == pending.OfferId;
    }

    // A wait that outlived its time ends, so one lost answer never blocks offers until restart.
    static bool ExpirePending(float now)
    {
        if (!PurchaseIsPending || now - s_pending.Value.Since < ServerWaitSeconds)
            return false;
        Log.Warning("#OfferDialog - the prepared offer " + s_pending.Value.OfferId + " was never confirmed; giving up");
        ClearPending();
        return true;
    }

    static void ClearPending()
    {
        PendingPurchase pending = s_pending.Value;
        pending.Operation = null;
        pending.OfferId = null;
        pending.PurchaseId = null;
    }

    protected override void Update()
    {
        if (!PurchaseIsPending || _offerInfo == null || s_pending.Value.OfferId != _offerInfo.OfferId)
            return;
        if (ExpirePending(Clock.UnscaledTime))
        {
            ShowFailedPurchaseFeedback(NoAnswer);
            return;
        }
        if (UserStateManager.Instance is not { PlayerModel: { } player } users || !IsPreparedInModel(player) || !IsConfirmedByServer(users))
            return;
        InAppProductId productId = s_pending.Value.PurchaseId!;
        ClearPending();
        if (!player.GameConfig.InAppProductData.TryGetValue(productId, out InAppProductInfo? product))
            return;
        if (product.InAppCurrencyType != InAppCurrencyType.RealWorldCurrency)
        {
            var purchase = new LogicCurrencyInAppPurchaseAction(productId);
            if (!users.DryExecuteAction(purchase, out MetaActionResult result))
            {
                Log.Warning(string.Format(CultureInfo.InvariantCulture, "#OfferDialog - Failed to purchase offer {0}, reason: {1}", _offerInfo.OfferId, result));
                ShowFailedPurchaseFeedback(result);
                return;
            }
            List<PlayerReward> rewards = [.. _offerInfo.Rewards ?? []];
            users.ExecuteAction(purchase);
            IAPManager iap = IAPManager.Current;
            IAPManager.PurchaseEventActive = true;
            iap.ProvideContent(productId, rewards, null, null, null);
            IAPManager.PurchaseEventActive = false;
            CloseNow();
            return;
        }
        Log.Info("#Debug - Offer Purchase in progress");
        Subscribe(true);
        if (!IAPManager.Current.BuyItem(productId.ToString(), "", null, Menus.Main))
        {
            Subscribe(false);
            ShowFailedPurchaseFeedback(NoAnswer);
            return;
        }
        _paymentOpen = true;
    }

    void Subscribe(bool on)
    {
        IAPManager.onPurchaseCompleteEvent -= PurchaseCompleted;
        IAPManager.onPurchaseFailedEvent -= PurchaseFailed;
        if (!on)
            return;
        IAPManager.onPurchaseCompleteEvent += PurchaseCompleted;
        IAPManager.onPurchaseFailedEvent += PurchaseFailed;
    }

    public void PurchaseCompleted()
    {
        Subscribe(false);
        _paymentOpen = false;
        Log.Info("Purchase offer complete: " + _offerInfo?.OfferId);
        CloseNow();
    }

    public void PurchaseFailed()
    {
        Subscribe(false);
        _paymentOpen = false;
        Log.Info("Purchase offer FAILED: " + _offerInfo?.OfferId);
        if (_status != null)
            _status.Text = "";
    }

    /// <summary>
    /// Closes, also while a purchase waits: the player is never held by a dialog. The wait ends with it;
    /// content the model already holds is replaced by the next prepare.
    /// </summary>
    public override void Close()
    {
        if (_offerInfo != null && s_pending.Value.OfferId == _offerInfo.OfferId)
            ClearPending();
        CloseNow();
    }

    void CloseNow()
    {
        // The payment window answers through the events; the dialog waits for them.
        if (_paymentOpen || Object.IsDestroyed)
            return;
        Subscribe(false);
        _offerInfo = null;
        base.Close();
        Object.World.FindComponent<KioskShopMenu>()?.RefreshTiles();
    }

    protected override void OnDisable() => Subscribe(false);

    /// <summary>The text key for a refused offer purchase and the currency page the kiosk scrolls to, if any.</summary>
    public static (string Text, string? ScrollTo) FeedbackFor(MetaActionResult result)
    {
        if (result == ActionResult.NotEnoughGems)
            return (string.Format(CultureInfo.InvariantCulture, UIBuild.Text("not_enough_x"), UIBuild.Text("gems")), KioskShopPages.GemsShopId);
        if (result == ActionResult.NotEnoughCoins)
            return (UIBuild.Text("not_enough_coins"), KioskShopPages.ResourcesShopId);
        if (result == ActionResult.NotEnoughRiftBolts)
            return (UIBuild.Text("not_enough_bolts"), KioskShopPages.ResourcesShopId);
        if (result == ActionResult.ShopItemOutOfStock)
            return (UIBuild.Text("out_of_stock"), KioskShopPages.ResourcesShopId);
        return (UIBuild.Text("unknown_error"), null);
    }

    public void ShowFailedPurchaseFeedback(MetaActionResult result)
    {
        (string text, string? scrollTo) = FeedbackFor(result);
        if (_status != null)
            _status.Text = text;
        Log.Info("#OfferDialog " + text);
        QVDialogManager.Require().OpenDialog(QVDialogManager.QVDialogType.GenericWideInfo, false, d => (d as GenericWideInfoDialog)?.InitText(text));
        if (scrollTo != null)
            Object.World.FindComponent<KioskShopMenu>()?.CenterToShop(scrollTo);
    }

    /// <summary>Ends any wait; for tests, which share the process.</summary>
    internal static void ResetPending() => ClearPending();
}
