/*
 * Draws one shop item as a kiosk tile and carries out its purchase. Create builds the nodes first
 * and then fills them through Setup, which ends in RefreshStatus; that method turns the player
 * model into a ShopTileView and pushes it to the frame, price face and timer. Describe and
 * DecideClick are static and test stock, then the free claim, then the price, so the picture and
 * the click agree; a change to one needs the same change in the other. Update keeps the countdown
 * moving and redraws the tile when it ends. Clicks lead to a direct buy, an ad followed by a
 * claim, a confirmation dialog or a message, and the direct and ad buys dry-run the action before
 * executing it.
 */
using System.Globalization;
using System.Numerics;
using Qv.Client.App;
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
using Qv.Shared.Values;
using static Qv.Client.UI.UIBuild;

namespace Qv.Client.Shop;

/// <summary>Which of the three price backgrounds a tile shows.</summary>
public enum CurrencyButtonState
{
    /// <summary>
    /// Also used under an overlay, when the price itself is hidden.
    /// </summary>
    Normal = 0,
    /// <summary>
    /// Describe picks this only for a claimable free purchase without an ad. A product whose own
    /// currency is Free is drawn as Normal, with the text "free".
    /// </summary>
    Free = 1,
    /// <summary>
    /// The same claimable state as Free, for an item whose free purchase requires an ad.
    /// </summary>
    Ad = 2,
}

/// <summary>Where a free claim of an item stands.</summary>
public enum FreeClaim
{
    /// <summary>The item has no free purchase.</summary>
    None,
    /// <summary>The shop's free purchases are off.</summary>
    Off,
    /// <summary>Claimed; the cooldown runs.</summary>
    Cooldown,
    /// <summary>
    /// Says nothing about stock: GetFreeClaim does not look at it, so callers test stock first.
    /// </summary>
    Claimable,
}

/// <summary>What a tile shows for an item now.</summary>
public readonly record struct ShopTileView(
    CurrencyButtonState State, string PriceText, bool PriceShown, string? OverlayKey, bool TimerOn, MetaTime FreeAt);

/// <summary>
/// A product tile of the kiosk: the product's card, price, stock and free-claim timer; buys free items
/// at once, ad items after a rewarded ad, the rest through the kiosk's confirmation.
/// </summary>
public sealed class ShopIAPButton : Component
{
    /// <summary>
    /// The readiness check and the ad call must name the same placement, or the check would speak
    /// for a different ad.
    /// </summary>
    public const string AdPlacement = "iAPMenu";

    LogicShopId? _shopId;
    IShopItem? _shopItem;
    int _shopPageIndex;
    /// <summary>
    /// Starts at zero, so the first Update refreshes the timer at once.
    /// </summary>
    float _timerRefreshCooldown;
    IAPCardInfo? _card;
    /// <summary>
    /// Null until BuildFrame has run, as are the timer nodes below.
    /// </summary>
    KioskTileFrame? _frame;
    SceneObject? _freeTimerParent;
    UIText? _freeTitleText;
    UIText? _freeTimerText;

    /// <summary>
    /// The last state drawn. The countdown reads FreeAt from here instead of working it out from
    /// the model on each tick.
    /// </summary>
    public ShopTileView View { get; private set; }
    public IAPCardInfo? Card => _card;
    public IShopItem? Item => _shopItem;
    public LogicShopId? ShopId => _shopId;

    /// <summary>Builds a tile of <paramref name="size"/> under <paramref name="parent"/> and fills it.</summary>
    public static ShopIAPButton Create(SceneObject parent, string name, Vector2 size, Vector2 at, LogicShopId shopId, IShopItem item, int pageIndex)
    {
        ShopIAPButton tile = KioskTileFrame.AddTile<ShopIAPButton>(parent, name, size, at);
        // The frame must exist before Setup, which looks up the "Info" node and writes the price
        // into the frame.
        tile.BuildFrame(size);
        tile.Setup(shopId, item, pageIndex);
        return tile;
    }

    void BuildFrame(Vector2 size)
    {
        SceneObject o = Object;
        _frame = KioskTileFrame.Build(o, size, Color.Parse("#2E3B5C"), Color.Parse("#1B2333"), Color.White.WithAlpha(0.4f), OnClick);
        // Setup finds this node by its name, so the two strings must stay equal. A tile of 300 by
        // 400 gets a card area of 280 by 310.
        Node(o, "Info", new Vector2(0.5f, 0.5f), new Vector2(size.X - 20f, size.Y - 90f), new Vector2(0f, 30f));
        _freeTimerParent = Node(o, "FreeTimer", new Vector2(0.5f, 0f), new Vector2(size.X - 40f, 62f), new Vector2(0f, 44f));
        Image(_freeTimerParent, Panel(Ink.WithAlpha(0.85f), 18f, Color.White.WithAlpha(0.5f), 2f), Color.White);
        _freeTitleText = Label(_freeTimerParent, "Title", "", 20f, Color.White, new Vector2(size.X - 50f, 26f), new Vector2(0f, 14f));
        _freeTimerText = Label(_freeTimerParent, "Time", "", 24f, Gold, new Vector2(size.X - 50f, 28f), new Vector2(0f, -12f));
        // Comes last because Info and FreeTimer were added after the frame built its own parts.
        _frame.KeepOverlayOnTop();
    }

    /// <summary>
    /// Can run again on the same tile to show another item: the old card nodes are removed first.
    /// Without a product or an "Info" node it logs an error and still refreshes the status; an item
    /// without a product then has an empty price and ignores clicks.
    /// </summary>
    public void Setup(LogicShopId shopId, IShopItem shopItem, int shopPageIndex)
    {
        _shopId = shopId ?? throw new ArgumentNullException(nameof(shopId));
        _shopItem = shopItem ?? throw new ArgumentNullException(nameof(shopItem));
        _shopPageIndex = shopPageIndex;
        if (shopItem.GetInAppProduct() is { } product && Object.Transform.Find("Info") is { } info)
        {
            // Counts down so that a child leaving the list cannot shift the indexes still to be
            // visited.
            for (int i = info.ChildCount - 1; i >= 0; i--)
                info.GetChild(i).Object.Destroy();
            ShopAssetsScriptable assets = ShopAssetsScriptable.Load(Object.World.GetSystem<Qv.Engine.Assets.AssetStore>());
            _card = IAPCardInfo.Create(info.Object, product, assets);
            ProductInfoButton.Attach(Object, product);
            // Before a session there is no player, so the lookup gets a null configuration. When
            // it finds no sprite, the background from BuildFrame stays.
            if (GetComponent<UIImage>() is { } background
                && IAPCardInfo.BackgroundFor(assets, UserStateManager.TryGetPlayer(out PlayerModel? player) ? player.GameConfig : null, product) is { } sprite)
                background.Sprite = sprite;
        }
        else
        {
            Log.Error("No card for product of shop item " + shopItem.GetShopItemId());
        }
        RefreshStatus();
    }

    /// <summary>
    /// Stock affects the price, the overlay and the timer together, so a stock change needs the
    /// whole refresh.
    /// </summary>
    public void RefreshStock() => RefreshStatus();

    /// <summary>Reads stock and claim state from the player model and shows them.</summary>
    public void RefreshStatus()
    {
        // Without an item or a player the tile keeps what it last showed. Past this point the
        // frame is taken to exist, so BuildFrame must have run.
        if (_shopId == null || _shopItem == null || !UserStateManager.TryGetPlayer(out PlayerModel? player))
            return;
        ShopTileView view = Describe(player, _shopId, _shopItem);
        // Stored before the timer is switched on, because SetTimerEnabled leads to
        // RefreshFreeTimer, which compares the clock with View.FreeAt. With an old, already passed
        // time there it would call back into this method again.
        View = view;
        _frame!.Cost.Text = view.PriceText;
        _frame.ShowStock(view.PriceShown, view.OverlayKey);
        SetCurrencyButtonState(view.State);
        SetTimerEnabled(view.TimerOn);
    }

    /// <summary>
    /// Changes only the face behind the price, not its text. A value outside the enum throws, so a
    /// new state needs its own colours here.
    /// </summary>
    public void SetCurrencyButtonState(CurrencyButtonState state)
    {
        if (_frame == null)
            return;
        _frame.PriceFace.Sprite = state switch
        {
            CurrencyButtonState.Normal => Pill(Color.Parse("#FFE082"), Color.Parse("#FB8C00"), Color.Parse("#3E2000"), 24f),
            CurrencyButtonState.Free => Pill(Color.Parse("#C5E1A5"), Color.Parse("#43A047"), Color.Parse("#0F2A00"), 24f),
            CurrencyButtonState.Ad => Pill(Color.Parse("#B39DDB"), Color.Parse("#5E35B1"), Color.Parse("#1A0033"), 24f),
            _ => throw new ArgumentOutOfRangeException(nameof(state)),
        };
    }

    public void SetTimerEnabled(bool on)
    {
        if (_freeTimerParent == null)
            return;
        // Activated before the text is refreshed, since RefreshFreeTimer does nothing while this
        // node is inactive.
        _freeTimerParent.SetActive(on);
        if (!on)
            return;
        _freeTitleText!.Text = Text(_shopItem?.GetFreePurchaseRequiresAd() == true ? "available_in" : "free_in");
        RefreshFreeTimer();
    }

    protected override void Update()
    {
        // Counts down by frame time and refreshes when it reaches zero or below. It is then set to
        // 1 again, so any overshoot is dropped: 0.01 left and a frame of 0.03 gives -0.02, and the
        // next wait is still a full 1.
        _timerRefreshCooldown -= Clock.DeltaTime;
        if (_timerRefreshCooldown > 0f)
            return;
        _timerRefreshCooldown = 1f;
        RefreshFreeTimer();
    }

    public void RefreshFreeTimer()
    {
        if (_shopItem == null || _freeTimerText == null || _freeTimerParent is not { ActiveSelf: true }
            || !UserStateManager.TryGetPlayer(out PlayerModel? player))
        {
            return;
        }
        // With FreeAt at 12:00:00, a clock of 11:59:30 shows 30 seconds left. At exactly 12:00:00
        // the full refresh runs instead; GetFreeClaim counts that same instant as claimable, so
        // the timer is switched off and this method then returns early.
        MetaTime now = player.CurrentTime;
        if (now < View.FreeAt)
            _freeTimerText.Text = TwoPointTimer(View.FreeAt - now);
        else
            RefreshStatus();
    }

    /// <summary>
    /// Without a localization manager the time is written in fixed digits: 90 minutes gives
    /// "01:30:00".
    /// </summary>
    static string TwoPointTimer(MetaDuration left) =>
        LocalizationManager.Instance?.GetLocalizedTimerWithTwoValues(left.ToTimeSpan()) ?? left.ToTimeSpan().ToString(@"hh\:mm\:ss", CultureInfo.InvariantCulture);

    // ---- the one rule for display and click ----

    /// <summary>
    /// Whether the item can be claimed free now: it has a free purchase, the shop's free purchases are
    /// on (the buy action asks the same), and the cooldown since the last claim has passed.
    /// </summary>
    public static FreeClaim GetFreeClaim(PlayerModel player, LogicShopId shopId, IShopItem item)
    {
        ArgumentNullException.ThrowIfNull(player);
        ArgumentNullException.ThrowIfNull(item);
        if (item.GetFreePurchaseType() == ShopItemFreePurchaseType.None)
            return FreeClaim.None;
        // A shop with no state in the player model counts as switched off, the same as one whose
        // flag is false. This is tested before the cooldown, so a running cooldown in such a shop
        // still reports Off.
        if (player.InApps.ShopStates == null || !player.InApps.ShopStates.TryGetValue(shopId, out LogicShopState? shop) || !shop.FreePurchasesEnabled)
            return FreeClaim.Off;
        return player.CurrentTime >= FreeAt(player, item) ? FreeClaim.Claimable : FreeClaim.Cooldown;
    }

    /// <summary>
    /// Null when the item has no id, the player has no item states, or there is no entry for this
    /// item. Callers read null as nothing bought and nothing claimed yet.
    /// </summary>
    static LogicShopItemState? StateOf(PlayerModel player, IShopItem item) =>
        item.GetShopItemId() is { } id && player.InApps.ShopItemStates != null && player.InApps.ShopItemStates.TryGetValue(id, out LogicShopItemState? s) ? s : null;

    /// <summary>
    /// A claim at 10:00 with a cooldown of 4 hours gives 14:00. Without a state it gives the epoch,
    /// a time long past, so the first claim does not have to wait.
    /// </summary>
    static MetaTime FreeAt(PlayerModel player, IShopItem item) =>
        StateOf(player, item) is { } state ? state.FreePurchaseClaimedTime + item.GetFreePurchaseCooldown() : MetaTime.Epoch;

    /// <summary>What the tile shows: price or free/claim label, stock overlay, claimed overlay and timer.</summary>
    public static ShopTileView Describe(PlayerModel player, LogicShopId shopId, IShopItem item)
    {
        ArgumentNullException.ThrowIfNull(player);
        ArgumentNullException.ThrowIfNull(item);
        InAppProductInfo? product = item.GetInAppProduct();
        string price = product == null ? "" : NormalPriceText(product);
        int stock = item.GetStock();
        int bought = StateOf(player, item)?.BoughtCount ?? 0;
        // A stock of zero or less means no limit. With a stock of 3, two purchases leave the item
        // on sale and the third puts up the overlay. This comes before the free claim, so a
        // sold-out item shows neither a claim label nor a timer.
        if (stock >= 1 && bought >= stock)
            return new ShopTileView(CurrencyButtonState.Normal, price, false, "out_of_stock", false, default);
        FreeClaim claim = GetFreeClaim(player, shopId, item);
        bool freeOnly = item.GetFreePurchaseType() == ShopItemFreePurchaseType.FreeOnly;
        MetaTime freeAt = FreeAt(player, item);
        // The arms with the free-only guard must stand before the plain Cooldown arm, which would
        // otherwise match first and show a price. The last arm takes items with no free purchase,
        // and items that are sold for a price while the shop's free purchases are off.
        return claim switch
        {
            FreeClaim.Claimable => item.GetFreePurchaseRequiresAd()
                ? new ShopTileView(CurrencyButtonState.Ad, Text("claim"), true, null, false, freeAt)
                : new ShopTileView(CurrencyButtonState.Free, Text("free"), true, null, false, freeAt),
            // A free-only item is never sold for its price: while it cannot be claimed it shows why.
            FreeClaim.Cooldown when freeOnly => new ShopTileView(CurrencyButtonState.Normal, price, false, "claimed", true, freeAt),
            FreeClaim.Off when freeOnly => new ShopTileView(CurrencyButtonState.Normal, price, false, "shop_unavailable", false, freeAt),
            FreeClaim.Cooldown => new ShopTileView(CurrencyButtonState.Normal, price, true, null, true, freeAt),
            _ => new ShopTileView(CurrencyButtonState.Normal, price, true, null, false, freeAt),
        };
    }

    /// <summary>
    /// The product's own price, whatever the free claim says. Real money falls back to two decimals
    /// without a localization manager, so a price of 6 reads "¥6.00"; other currencies put the
    /// currency's sprite text after the cost.
    /// </summary>
    public static string NormalPriceText(InAppProductInfo product)
    {
        ArgumentNullException.ThrowIfNull(product);
        return product.InAppCurrencyType switch
        {
            InAppCurrencyType.Free => Text("free"),
            InAppCurrencyType.Ad => Text("claim"),
            InAppCurrencyType.RealWorldCurrency => LocalizationManager.Instance?.GetCurrencySpriteAndPriceText(product)
                ?? "¥" + product.Price.ToDouble().ToString("0.00", CultureInfo.InvariantCulture),
            _ => string.Format(CultureInfo.InvariantCulture, "{0}{1}", product.Cost, LocalizationManager.GetCurrencySpriteText(product.InAppCurrencyType)),
        };
    }

    // ---- click ----

    /// <summary>What a click on the tile leads to, decided by the same rule the tile is drawn with.</summary>
    public enum ClickPath
    {
        /// <summary>
        /// The item is null or has no product.
        /// </summary>
        Nothing,
        ClaimFree,
        ClaimFreeAfterAd,
        OutOfStock,
        /// <summary>
        /// A free-only item whose claim is off or cooling down; it has no price to fall back on.
        /// </summary>
        Unavailable,
        BuyNow,
        BuyAfterAd,
        /// <summary>
        /// Any price that is neither Free nor Ad, whether real money or a game currency.
        /// </summary>
        Confirm,
    }

    /// <summary>
    /// A null item is accepted and gives Nothing; a null player throws. An item that also has a
    /// price, with its claim on cooldown, passes the free-only test and goes by its currency, so
    /// one that costs gems leads to Confirm while its timer runs.
    /// </summary>
    public static ClickPath DecideClick(PlayerModel player, LogicShopId shopId, IShopItem item)
    {
        ArgumentNullException.ThrowIfNull(player);
        if (item?.GetInAppProduct() is not { } product)
            return ClickPath.Nothing;
        if (!CheckItemStock(player, item))
            return ClickPath.OutOfStock;
        FreeClaim claim = GetFreeClaim(player, shopId, item);
        if (claim == FreeClaim.Claimable)
            return item.GetFreePurchaseRequiresAd() ? ClickPath.ClaimFreeAfterAd : ClickPath.ClaimFree;
        if (item.GetFreePurchaseType() == ShopItemFreePurchaseType.FreeOnly)
            return ClickPath.Unavailable;
        return product.InAppCurrencyType switch
        {
            InAppCurrencyType.Free => ClickPath.BuyNow,
            InAppCurrencyType.Ad => ClickPath.BuyAfterAd,
            _ => ClickPath.Confirm,
        };
    }

    /// <summary>
    /// The reverse of the sold-out test in Describe, and the two must stay in step. True for a
    /// stock of zero or less and for an item without a state; with a stock of 3, true at 2 bought
    /// and false at 3.
    /// </summary>
    public static bool CheckItemStock(PlayerModel player, IShopItem item)
    {
        ArgumentNullException.ThrowIfNull(player);
        ArgumentNullException.ThrowIfNull(item);
        int stock = item.GetStock();
        return stock <= 0 || StateOf(player, item) is not { } state || state.BoughtCount < stock;
    }

    public void OnClick()
    {
        if (_shopId == null || _shopItem == null)
            return;
        PlayerModel player = UserStateManager.RequirePlayer();
        // Decided afresh from the model and not from View, so a click follows the current state
        // even if the tile was drawn earlier.
        switch (DecideClick(player, _shopId, _shopItem))
        {
            case ClickPath.ClaimFree:
                Log.Info("Purchasing free item");
                // The buy action carries just the shop and item ids, so a free claim and a product
                // priced as Free share this one method.
                PurchaseShopItem();
                break;
            case ClickPath.ClaimFreeAfterAd:
                Log.Info("Purchasing free item");
                PurchaseAdItem();
                break;
            case ClickPath.OutOfStock:
                Log.Info(string.Format(CultureInfo.InvariantCulture, "The item {0} is out of stock, can't buy!", _shopItem.GetShopItemId()));
                ShowInfo("out_of_stock");
                break;
            case ClickPath.Unavailable:
                ShowFailedPurchaseFeedback(ActionResult.ShopItemFreePurchaseUnavailable);
                break;
            case ClickPath.BuyNow:
                PurchaseShopItem();
                break;
            case ClickPath.BuyAfterAd:
                PurchaseAdItem();
                break;
            case ClickPath.Confirm:
                ShowConfirmation();
                break;
        }
    }

    // The buy action for this tile when it would succeed now; otherwise the refusal is shown.
    bool TryPrepareBuy([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out UserStateManager? users, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out PlayerBuyShopItemAction? action)
    {
        users = UserStateManager.Require();
        action = null;
        // A tile without ids fails silently; only a refused dry run shows a message. Callers may
        // use the out values only when this returns true.
        if (_shopId == null || _shopItem?.GetShopItemId() is not { } itemId)
            return false;
        action = new PlayerBuyShopItemAction(_shopId, itemId);
        if (users.DryExecuteAction(action, out MetaActionResult result))
            return true;
        ShowFailedPurchaseFeedback(result);
        return false;
    }

    public void PurchaseShopItem()
    {
        if (!TryPrepareBuy(out UserStateManager? users, out PlayerBuyShopItemAction? action))
            return;
        // Reached only after the dry run passed, so a refused purchase leaves no box queued.
        // ShowRewards comes after both the box and the action.
        QueueLootBox(_shopItem!);
        users.ExecuteAction(action);
        GameManager.RearmShopNotificationsFor(_shopItem!);
        // The prize screen loads the kiosk again: it comes back on this tile's page.
        KioskShopMenu.StartingShopIndex = _shopPageIndex + 1;
        RewardManager.Require().ShowRewards(false);
        RefreshStatus();
        // A claimed free item may leave its shop with nothing free: the tab's badge goes.
        Object.World.FindComponent<KioskShopMenu>()?.RefreshHighlights();
    }

    /// <summary>Dry-runs, then shows a rewarded ad; the claim runs when the ad rewards. No ad ready: the loading popup.</summary>
    public void PurchaseAdItem()
    {
        // Tried before the ad so that the player does not watch one for a claim that would be
        // refused. The prepared action is dropped, since ClaimAdItemRewards builds and tests a new
        // one afterwards.
        if (!TryPrepareBuy(out _, out _))
            return;
        AdsHelper? ads = AdsHelper.Instance;
        if (ads == null || !ads.IsAdReady(AdPlacement))
        {
            ShowAdLoadingPopup();
            return;
        }
        // Copied to locals so that the callback claims the item the ad was started for, even if
        // Setup gives the tile another one meanwhile.
        LogicShopId shopId = _shopId!;
        IShopItem item = _shopItem!;
        int page = _shopPageIndex;
        ads.ShowCustomRewardedAd("ShopItem", () =>
        {
            KioskShopMenu.StartingShopIndex = page + 1;
            MetaActionResult claimed = ClaimAdItemRewards(shopId, item);
            if (!claimed.IsSuccess)
                ShowFailedPurchaseFeedback(claimed);
            // The tile may be destroyed while the ad plays, and then there is nothing left to
            // redraw.
            if (!Object.IsDestroyed)
                RefreshStatus();
        }, null, AdPlacement);
    }

    /// <summary>
    /// The claim after a watched ad. The model may have moved on while the ad played (a claim from
    /// another tile, a shop refresh), so it is dry-run again and the box is queued only on success.
    /// </summary>
    public static MetaActionResult ClaimAdItemRewards(LogicShopId shopId, IShopItem item)
    {
        ArgumentNullException.ThrowIfNull(item);
        UserStateManager users = UserStateManager.Require();
        var action = new PlayerBuyShopItemAction(shopId, item.GetShopItemId()!);
        // The refusal is returned and not shown, because this static method has no tile; the
        // caller shows it.
        if (!users.DryExecuteAction(action, out MetaActionResult result))
            return result;
        RewardVisualizer.WithholdRefresh = true;
        try
        {
            QueueLootBox(item);
            users.ExecuteAction(action);
            GameManager.RearmShopNotificationsFor(item);
        }
        finally
        {
            // Lowered in a finally block so that an exception in the queueing or the action cannot
            // leave refreshes withheld. It is down again before the rewards are shown.
            RewardVisualizer.WithholdRefresh = false;
        }
        RewardManager.Require().ShowRewards(false);
        return ActionResult.Success;
    }

    // A gacha-box product opens its own box when claimed.
    static void QueueLootBox(IShopItem item)
    {
        // A product without a resolved reward queues nothing either.
        if (item.GetInAppProduct()?.Rewards?.MaybeRef is not { } reward || reward.GetRewardType() == LogicRewardType.GachaBox)
            return;
        RewardManager.Require().AddLootBox(null, LogicGachaResult.FromRewardData(reward, LogicGachaBoxType.None), null, true, true, Menus.Shop);
    }

    /// <summary>The text key for a refused purchase and the currency page the kiosk scrolls to, if any.</summary>
    public static (string Key, string? ScrollTo) FeedbackFor(MetaActionResult result)
    {
        // A lack of gems or coins leads to a page, while a cooldown has none to offer. A result
        // not listed here becomes "unknown_error" without a scroll, so a new refusal needs its own
        // branch to get a clear message.
        if (result == ActionResult.NotEnoughGems)
            return ("not_enough_gems", KioskShopPages.GemsShopId);
        if (result == ActionResult.NotEnoughCoins)
            return ("not_enough_coins", KioskShopPages.ResourcesShopId);
        if (result == ActionResult.ShopItemOutOfStock)
            return ("out_of_stock", KioskShopPages.ResourcesShopId);
        if (result == ActionResult.ShopItemFreePurchaseUnavailable)
            return ("shop_item_on_cooldown", null);
        return ("unknown_error", null);
    }

    /// <summary>
    /// The message opens first and the kiosk scrolls behind it. Without a kiosk menu in the world
    /// only the message appears.
    /// </summary>
    public void ShowFailedPurchaseFeedback(MetaActionResult result)
    {
        (string key, string? scrollTo) = FeedbackFor(result);
        ShowInfo(key);
        if (scrollTo != null)
            Object.World.FindComponent<KioskShopMenu>()?.CenterToShop(scrollTo);
    }

    public static void ShowAdLoadingPopup() => ShowText(Text("loading") + "\n" + Text("come_back_later"));

    static void ShowInfo(string key) => ShowText(Text(key));

    static void ShowText(string text)
    {
        Log.Info("#Shop " + text);
        // The text is set in the callback, once there is a dialog to hold it; a dialog of another
        // type is left without it.
        QVDialogManager.Require().OpenDialog(QVDialogManager.QVDialogType.GenericWideInfo, false,
            dialog => (dialog as GenericWideInfoDialog)?.InitText(text));
    }

    void ShowConfirmation()
    {
        // Set before the dialog opens, so the page is remembered whatever the player answers.
        // Nothing is bought or dry-run here: the popup receives the shop, the item and the card.
        KioskShopMenu.StartingShopIndex = _shopPageIndex + 1;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "clicked shop item: {0}. It belongs to page: {1}", _shopItem!.GetShopItemId(), _shopPageIndex));
        LogicShopId shopId = _shopId!;
        IShopItem item = _shopItem;
        IAPCardInfo? card = _card;
        // The dialog draws the tile's card, so the player sees what is bought.
        QVDialogManager.Require().OpenDialog(QVDialogManager.QVDialogType.ConfirmPurchase, false,
            dialog => (dialog as ConfirmPurchasePopup)?.InitConfirmationPurchasePopup(shopId, item, card));
    }
}
