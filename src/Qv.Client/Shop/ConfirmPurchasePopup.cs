/*
 * Fills a purchase window for one product and routes the buy click to the matching way of paying.
 * Both InitConfirmationPurchasePopup overloads end in Init, which builds the widgets if needed and
 * stores the product that the later purchase methods read. The click then goes by whether a shop
 * item was stored and by the product's currency type: an action that is dry-run before it is
 * executed, a rewarded advert, or a real-money purchase. The real-money route finishes later
 * through IAPManager's events, which the popup listens to only between starting the payment and
 * its outcome, or until it is disabled.
 */
using System.Numerics;
using Qv.Client.App;
using Qv.Client.Content;
using Qv.Client.Localization;
using Qv.Client.Services;
using Qv.Client.UI;
using Qv.Client.Screens.Sidebar;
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
/// Confirms one product: a kiosk item (bought with the shop's buy action or an advert), a product outside
/// the shop (bought with currency), or a real-money product (through the payment window).
/// </summary>
public sealed class ConfirmPurchasePopup : QVDialog
{
    public UIText? _iapName;
    public UIRichText? _costLabel;
    public UIImage? _illustration;
    public SceneObject? _infoButton;
    public SceneObject? _infoParent;
    public SceneObject? _adItems;

    /// <summary>
    /// Set together with _shopItem by the shop overload and cleared together by the other one;
    /// OnPurchaseButtonOnClick picks the purchase route from this pair.
    /// </summary>
    LogicShopId? _shopId;
    IShopItem? _shopItem;
    /// <summary>
    /// Null until Init has run. The purchase methods dereference it without a check, so they must
    /// be reached through OnPurchaseButtonOnClick or after an Init.
    /// </summary>
    InAppProductInfo? _info;
    /// <summary>
    /// Mirrors whether the two IAPManager handlers are attached, so that Subscribe can be called
    /// repeatedly without attaching them twice.
    /// </summary>
    bool _subscribed;
    /// <summary>
    /// Keeps the exact delegate given to the info button, because a lambda can only be removed from
    /// an event through the same instance.
    /// </summary>
    Action? _infoClick;
    bool _built;

    public InAppProductInfo? Product => _info;

    /// <summary>The product's card shown in the window, when the opener asked for one.</summary>
    public IAPCardInfo? InfoCard { get; private set; }
    /// <summary>
    /// A hidden label counts as no name, even if text is still stored in it.
    /// </summary>
    public string NameText => _iapName is { Object.ActiveSelf: true } name ? name.Text : "";
    public string CostText => _costLabel?.Text ?? "";
    public bool AdItemsShown => _adItems is { ActiveSelf: true };
    public bool InfoButtonShown => _infoButton is { ActiveSelf: true };

    /// <summary>A kiosk item: a gacha box product shows the box's name and picture.</summary>
    public void InitConfirmationPurchasePopup(LogicShopId shopId, IShopItem shopItem, IAPCardInfo? infoPrefab = null)
    {
        ArgumentNullException.ThrowIfNull(shopItem);
        _shopId = shopId;
        _shopItem = shopItem;
        InAppProductInfo? product = shopItem.GetInAppProduct();
        // Without a product there is nothing to price or show, so Init is skipped; on a fresh
        // popup _info then stays null and the buy button does nothing.
        if (product == null)
        {
            Log.Error("No product for shop item " + shopItem.GetShopItemId());
            return;
        }
        Sprite? illustration = null;
        string name = "";
        if (FirstBox(product) is { } box)
        {
            // This is still a localization key; Init turns it into display text.
            name = box.Name ?? "";
            illustration = ResourceManagerMono.Instance?.GetGachaBoxSprite(box.BoxSprite ?? "");
        }
        Init(product, illustration, name, infoPrefab);
    }

    /// <summary>A product on its own; the picture and card may be none and the name empty.</summary>
    public void InitConfirmationPurchasePopup(InAppProductInfo info, Sprite? iapIllustration, string iapName, IAPCardInfo? infoPrefab = null)
    {
        // Clearing both fields matters when the popup was used for a kiosk item before, since
        // leftovers would send the click down the shop route.
        _shopId = null;
        _shopItem = null;
        Init(info, iapIllustration, iapName, infoPrefab);
    }

    /// <summary>
    /// Shared end of both overloads. Build has to come first, because the widget fields filled
    /// below are null until it has run.
    /// </summary>
    void Init(InAppProductInfo info, Sprite? illustration, string nameKey, IAPCardInfo? infoPrefab)
    {
        ArgumentNullException.ThrowIfNull(info);
        Build();
        _info = info;
        _adItems?.SetActive(info.InAppCurrencyType == InAppCurrencyType.Ad);
        if (_costLabel != null)
            _costLabel.Text = PriceText(info);
        if (_iapName != null)
        {
            // An empty key hides the label, though a card further down can show it again with its
            // own text.
            _iapName.Object.SetActive(!string.IsNullOrEmpty(nameKey));
            _iapName.Text = Text(nameKey);
        }
        if (_infoParent != null)
        {
            // Removes cards left by an earlier Init. Counting down keeps the remaining indexes
            // valid if a child leaves the list as it is destroyed.
            for (int i = _infoParent.Transform.ChildCount - 1; i >= 0; i--)
                _infoParent.Transform.GetChild(i).Object.Destroy();
        }
        // Card and picture exclude each other: with a card the label takes the card's text,
        // replacing the name set above, and the picture is hidden.
        if (infoPrefab != null && _infoParent != null)
        {
            // The card is drawn from the product rather than copied from another card's objects.
            IAPCardInfo card = IAPCardInfo.Create(_infoParent, info, ShopAssetsScriptable.Load(World.GetSystem<Qv.Engine.Assets.AssetStore>()));
            // The popup's window is light: the card's white amount would vanish on it.
            card.InfoColor = UIBuild.Ink;
            InfoCard = card;
            if (_iapName != null)
            {
                _iapName.Text = card.GetInfoLabel();
                _iapName.Object.SetActive(true);
            }
            _illustration?.Object.SetActive(false);
        }
        else if (_illustration != null)
        {
            _illustration.Object.SetActive(true);
            // With no sprite given, the picture keeps the one it already has, which after Build is
            // the gold circle.
            if (illustration != null)
                _illustration.Sprite = illustration;
        }
        SetupInfoButton(info);
    }

    /// <summary>
    /// Real money uses the localized price text and adverts a fixed phrase. Everything else is the
    /// plain cost followed by the currency's sprite text: a cost of 1500 starts with "1500" on any
    /// device, because the invariant culture ignores the user's number format.
    /// </summary>
    public static string PriceText(InAppProductInfo info) => info.InAppCurrencyType switch
    {
        InAppCurrencyType.RealWorldCurrency => LocalizationManager.Instance?.GetCurrencySpriteAndPriceText(info) ?? "",
        InAppCurrencyType.Ad => Text("watch_an_ad"),
        _ => info.Cost.ToString(System.Globalization.CultureInfo.InvariantCulture) + LocalizationManager.GetCurrencySpriteText(info.InAppCurrencyType),
    };

    /// <summary>
    /// Returns the box only if the product's reward is of the gacha box type, lists at least one
    /// id, and a player is loaded whose config knows that id. Otherwise the result is null, which
    /// callers treat as "no box". Further ids in the list are ignored.
    /// </summary>
    static LogicGachaBoxInfo? FirstBox(InAppProductInfo product)
    {
        RewardData? reward = product.Rewards?.MaybeRef;
        SharedGameConfig? config = UserStateManager.TryGetPlayer(out PlayerModel? player) ? player.GameConfig : null;
        if (reward == null || config == null || reward.GetRewardType() != LogicRewardType.GachaBox || reward.GachaBoxIds is not { Count: > 0 } boxes)
            return null;
        return config.GachaBoxes.TryGetValue(boxes[0], out LogicGachaBoxInfo? box) ? box : null;
    }

    void SetupInfoButton(InAppProductInfo info)
    {
        if (_infoButton == null)
            return;
        LogicGachaBoxInfo? box = FirstBox(info);
        // The button is only of use for a box, so other products hide it and leave before any
        // handler is attached.
        _infoButton.SetActive(box != null);
        if (box == null || _infoButton.GetComponent<Button>() is not { } button)
            return;
        // Detaches the handler of the previous product; without this, a second Init would make one
        // click open the info of both boxes.
        if (_infoClick != null)
            button.Clicked -= _infoClick;
        _infoClick = () => GachaBoxInfoButton.OpenInfoFor(box);
        button.Clicked += _infoClick;
    }

    public void OnPurchaseButtonOnClick()
    {
        // Guards a click that arrives before a product has been set.
        if (_info == null)
            return;
        if (_shopId != null && _shopItem != null)
            PurchaseShopItem();
        else
            PurchaseLegacyItem();
    }

    public void PurchaseShopItem()
    {
        // Raised around the whole purchase and lowered in the finally block, so an exception or a
        // refused purchase cannot leave it set.
        RewardVisualizer.WithholdRefresh = true;
        try
        {
            if (_info!.InAppCurrencyType == InAppCurrencyType.Ad)
            {
                PurchaseAdItem(_shopId!, _shopItem!);
            }
            else if (_info.InAppCurrencyType == InAppCurrencyType.RealWorldCurrency)
            {
                BuyForMoney(Menus.Shop);
            }
            else
            {
                // Closes before the dry run, so a refusal shows its feedback dialog with this
                // popup already dismissed.
                Close();
                var action = new PlayerBuyShopItemAction(_shopId!, _shopItem!.GetShopItemId()!);
                MetaActionResult result = ActionResult.ShopNoInfo;
                UserStateManager users = UserStateManager.Require();
                // The dry run fills result with the reason for a refusal, and only a success goes
                // on to the real execution.
                if (users.DryExecuteAction(action, out result))
                {
                    // Queued only once the dry run has passed, so a refused purchase never
                    // announces a reward.
                    QueueLootBox(_info, Menus.Shop);
                    users.ExecuteAction(action);
                    GameManager.RearmShopNotificationsFor(_shopItem);
                }
                else
                {
                    ShowFailedPurchaseFeedback(result);
                }
            }
        }
        finally
        {
            RewardVisualizer.WithholdRefresh = false;
        }
    }

    public void PurchaseLegacyItem()
    {
        if (_info!.InAppCurrencyType == InAppCurrencyType.RealWorldCurrency)
        {
            BuyForMoney(Menus.Main);
            return;
        }
        // Outside the shop the product id alone identifies the purchase, so neither a shop id nor
        // a shop item is needed.
        var action = new LogicCurrencyInAppPurchaseAction(_info.ProductId!);
        UserStateManager users = UserStateManager.Require();
        if (users.DryExecuteAction(action, out MetaActionResult result))
        {
            Close();
            QueueLootBox(_info, Menus.Main);
            users.ExecuteAction(action);
        }
        else if (result == ActionResult.NotEnoughGems)
        {
            Close();
        }
    }

    /// <summary>Dry-runs, then the advert; the claim runs when it rewards. No advert ready: the loading popup, and the popup stays.</summary>
    public void PurchaseAdItem(LogicShopId shop, IShopItem item)
    {
        var action = new PlayerBuyShopItemAction(shop, item.GetShopItemId()!);
        // Checked before the advert starts, so the player does not watch one for an item that
        // would be refused anyway.
        if (!UserStateManager.Require().DryExecuteAction(action, out MetaActionResult result))
        {
            ShowFailedPurchaseFeedback(result);
            return;
        }
        AdsHelper? ads = AdsHelper.Instance;
        if (ads == null || !ads.IsAdReady(ShopIAPButton.AdPlacement))
        {
            ShopIAPButton.ShowAdLoadingPopup();
            return;
        }
        // The callback uses the shop and item parameters rather than the popup's fields, so it
        // claims the right item even if the popup has since been closed or filled with another
        // product. The claim can still fail after the advert, hence the second feedback.
        ads.ShowCustomRewardedAd("ShopItem", () =>
        {
            MetaActionResult claimed = ShopIAPButton.ClaimAdItemRewards(shop, item);
            if (!claimed.IsSuccess)
                ShowFailedPurchaseFeedback(claimed);
        }, null, ShopIAPButton.AdPlacement);
        Close();
    }

    void BuyForMoney(Menus source)
    {
        // Listens before calling BuyItem, so an event raised during that call is not missed. A
        // false return means the purchase did not start, and the handlers are taken off again at
        // once.
        Subscribe(true);
        if (!IAPManager.Current.BuyItem(_info!.ProductId!.ToString(), "", null, source))
        {
            Subscribe(false);
            ShowFailedPurchaseFeedback(ActionResult.ShopNoInfo);
        }
    }

    // A gacha-box product opens its own box when bought.
    static void QueueLootBox(InAppProductInfo info, Menus target)
    {
        // Leaves early for a missing reward as well as for a gacha box; other rewards are wrapped
        // as a gacha result of box type None, so that they go through the same reward queue.
        if (info.Rewards?.MaybeRef is not { } reward || reward.GetRewardType() == LogicRewardType.GachaBox)
            return;
        RewardManager rewards = RewardManager.Require();
        rewards.AddLootBox(null, LogicGachaResult.FromRewardData(reward, LogicGachaBoxType.None), null, true, true, target);
        rewards.ShowRewards(false);
    }

    /// <summary>
    /// FeedbackFor supplies a text key and, for some results, a shop to scroll to. The gems message
    /// is a pattern that needs the word for gems put in, so it takes its own branch; with no
    /// LocalizationManager the raw key is shown.
    /// </summary>
    public void ShowFailedPurchaseFeedback(MetaActionResult result)
    {
        (string key, string? scrollTo) = ShopIAPButton.FeedbackFor(result);
        string text = key == "not_enough_gems"
            ? LocalizationManager.Instance?.GetFormattedString("not_enough_x", Text("gems"), false) ?? key
            : Text(key);
        QVDialogManager.Require().OpenDialog(QVDialogManager.QVDialogType.GenericWideInfo, false, d => (d as GenericWideInfoDialog)?.InitText(text));
        if (scrollTo != null)
            World.FindComponent<KioskShopMenu>()?.CenterToShop(scrollTo);
    }

    /// <summary>
    /// Attaches or detaches both handlers as a pair and does nothing if already in the wanted
    /// state. The events are static, so a handler left attached would keep this popup referenced
    /// and reacting to later purchases.
    /// </summary>
    void Subscribe(bool on)
    {
        if (on == _subscribed)
            return;
        _subscribed = on;
        if (on)
        {
            IAPManager.onPurchaseCompleteEvent += PurchaseCompleted;
            IAPManager.onPurchaseFailedEvent += PurchaseFailed;
        }
        else
        {
            IAPManager.onPurchaseCompleteEvent -= PurchaseCompleted;
            IAPManager.onPurchaseFailedEvent -= PurchaseFailed;
        }
    }

    public void PurchaseCompleted()
    {
        // Detached before closing, so each payment is handled here once.
        Subscribe(false);
        Log.Info("Purchase complete: " + _info?.ProductId);
        Close();
    }

    // A failed payment leaves the popup open for another try.
    public void PurchaseFailed()
    {
        Subscribe(false);
        Log.Info("Purchase FAILED: " + _info?.ProductId);
    }

    /// <summary>
    /// Covers a popup that is disabled while a payment is still pending.
    /// </summary>
    protected override void OnDisable() => Subscribe(false);

    public override void Open()
    {
        // Makes the widgets exist even when the popup is opened before any product is set; a later
        // Init finds them already built.
        Build();
        base.Open();
    }

    // The template carries only the frame.
    void Build()
    {
        if (_built)
            return;
        // Set before the widgets are made, so the calls from Init and Open together build them
        // once.
        _built = true;
        SceneObject root = Object;
        Label(root, "Title", Text("shop_confirm_title"), 36f, Ink, new Vector2(520f, 50f), new Vector2(0f, 160f));
        _iapName = Label(root, "Name", "", 30f, Color.Parse("#24324F"), new Vector2(520f, 44f), new Vector2(0f, 112f));
        // Shares its position with the illustration below, which is why Init shows only one of the
        // two.
        _infoParent = Node(root, "Info", new Vector2(0.5f, 0.5f), new Vector2(220f, 160f), new Vector2(0f, 10f));
        SceneObject picture = Node(root, "Illustration", new Vector2(0.5f, 0.5f), new Vector2(140f, 140f), new Vector2(0f, 10f));
        _illustration = Image(picture, Sprite.Circle(1f, Gold), Color.White);
        _infoButton = Node(root, "InfoButton", new Vector2(0.5f, 0.5f), new Vector2(56f, 56f), new Vector2(200f, 90f));
        Image(_infoButton, Sprite.Circle(1f, Color.Parse("#0288D1")), Color.White, raycast: true);
        // The handler is empty because the box is not known yet; SetupInfoButton adds the real one
        // to this button for each product.
        ClickButton(_infoButton, () => { });
        Label(_infoButton, "Label", "i", 32f, Color.White, new Vector2(50f, 50f));
        _adItems = Node(root, "AdItems", new Vector2(0.5f, 0.5f), new Vector2(300f, 36f), new Vector2(0f, -80f));
        Label(_adItems, "Label", Text("watch_an_ad"), 24f, Color.Parse("#0288D1"), new Vector2(300f, 36f));
        SceneObject buy = Node(root, "Buy", new Vector2(0.5f, 0.5f), new Vector2(230f, 72f), new Vector2(125f, -150f));
        Image(buy, Pill(Color.Parse("#C5E1A5"), Color.Parse("#43A047"), Color.Parse("#0F2A00")), Color.White, raycast: true);
        ClickButton(buy, OnPurchaseButtonOnClick);
        _costLabel = IAPCardInfo.RichLabel(buy, "Cost", 30f, Color.Parse("#0F2A00"), new Vector2(220f, 64f), Vector2.Zero);
        TextButton(root, "Cancel", "shop_cancel", new Vector2(0.5f, 0.5f), new Vector2(200f, 72f), new Vector2(-125f, -150f),
            Color.Parse("#CFD8DC"), Color.Parse("#607D8B"), Ink, Close, 30f);
    }
}
