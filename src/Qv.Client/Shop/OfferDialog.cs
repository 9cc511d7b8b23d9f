/*
 * Runs the paged special-offer window as one loop over a list of offer ids and an index into it.
 * Open builds the canvas and its widgets first, then Setup fills the list and picks the index, and
 * Refresh starts the offer shown and writes its texts. Paging, a purchase and the once-a-second
 * timer work on that same index. When the current offer can neither run nor start, these paths
 * call Setup again to list the offers anew, and an empty list closes the window. Subclasses can
 * replace the widgets, the refresh and the closing.
 */
using System.Numerics;
using Qv.Client.App;
using Qv.Client.Localization;
using Qv.Client.UI;
using Qv.Engine;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using Qv.Shared.Actions;
using Qv.Shared.Config;
using Qv.Shared.Model;
using static Qv.Client.UI.UIBuild;

namespace Qv.Client.Shop;

/// <summary>
/// The special offers placed in the offer tool, one at a time with previous and next: title,
/// description, rewards, stock, price and time left; showing an offer starts it, buying goes through
/// the offer confirmation.
/// </summary>
public class OfferDialog : Component
{
    public const string BackKeyId = "offer_dialog";
    static readonly Color CannotPay = new(174 / 255f, 23 / 255f, 0f, 1f);

    /// <summary>
    /// The dialog's own copy: Setup clears and refills it, so a caller's list is not changed by
    /// later listings.
    /// </summary>
    readonly List<ShopOfferId> _offerIds = [];
    int _currentOfferIndex;
    /// <summary>
    /// Seconds until the next timer refresh. It starts at zero, so the first Update refreshes at
    /// once.
    /// </summary>
    float _tick;
    UIText? _title;
    UIText? _description;
    UIText? _stock;
    UIText? _timerText;
    UIRichText? _priceText;
    SceneObject? _next;
    SceneObject? _previous;
    SlottedOfferRewardLayout? _rewardLayout;

    public IReadOnlyList<ShopOfferId> OfferIds => _offerIds;
    /// <summary>
    /// Null when the index lies outside the list, as with an empty list, where index 0 is not below
    /// a count of 0. Refresh then closes the dialog and Purchase does nothing.
    /// </summary>
    public ShopOfferId? CurrentOfferId => _currentOfferIndex >= 0 && _currentOfferIndex < _offerIds.Count ? _offerIds[_currentOfferIndex] : null;
    public bool IsOpen => !Object.IsDestroyed && Object.ActiveSelf;
    public string PriceText => _priceText?.Text ?? "";
    public Color PriceColor => _priceText?.Color ?? Color.White;
    public string StockText => _stock is { } s && s.Object.ActiveSelf ? s.Text : "";
    public bool NextShown => _next is { ActiveSelf: true };
    public bool PreviousShown => _previous is { ActiveSelf: true };
    public ConfirmOfferPurchasePopup? Confirmation => ConfirmOfferPurchasePopup.Current;

    /// <summary>Opens the dialog over the current scene on <paramref name="show"/>, or on the first new offer.</summary>
    public static OfferDialog Open(World world, ShopOfferId? show = null, List<ShopOfferId>? only = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        // Create has to come before Setup, because Setup leads to Refresh, which writes into the
        // labels that Build makes. Setup closes the dialog when there is nothing to list, so a
        // caller should test IsOpen on what it gets back.
        OfferDialog dialog = Create<OfferDialog>(world);
        if (only != null)
            dialog.Setup(only, show);
        else
            dialog.Setup(show);
        return dialog;
    }

    /// <summary>
    /// Over the menus' sidebar and the match screen (an offer may follow a match's end), under the
    /// currency bar and the dialogs a purchase from it opens.
    /// </summary>
    public const int CanvasSortOrder = 300;

    /// <summary>A built dialog over the current scene; an open one closes first, as only one shows at a time.</summary>
    protected static T Create<T>(World world) where T : OfferDialog, new()
    {
        ArgumentNullException.ThrowIfNull(world);
        // Close unregisters BackKeyId and Build registers it again, so closing the old dialog
        // after building the new one would take away the new one's back key.
        world.FindComponent<OfferDialog>()?.Close();
        SceneObject canvas = world.ActiveScene.CreateObject(typeof(T).Name);
        canvas.AddComponent<Canvas>().SortOrder = CanvasSortOrder;
        canvas.AddComponent<RectLayout>().Stretch();
        T dialog = canvas.AddComponent<T>();
        dialog.Build();
        return dialog;
    }

    /// <summary>The dialog's frame, for forms that add their own parts.</summary>
    protected SceneObject? Box { get; private set; }

    protected SlottedOfferRewardLayout? RewardLayout => _rewardLayout;

    protected UIText? DescriptionLabel => _description;

    /// <summary>
    /// Create calls this once, before any Setup. The base Refresh uses the title, description,
    /// stock, price and reward widgets without null checks, so an override that leaves them out
    /// must replace that Refresh too.
    /// </summary>
    protected virtual void Build()
    {
        // The dim takes every touch: what lies behind stands still, drawn once and then copied back each frame.
        Image(Fill(Object, "Dim"), null, Color.Black.WithAlpha(0.65f), raycast: true).HoldsWhatIsBelow = true;
        SceneObject box = Node(Object, "Box", new Vector2(0.5f, 0.5f), new Vector2(820f, 560f));
        Box = box;
        Image(box, Sprite.Rectangle(1f, 1f, Color.Parse("#4527A0"), 30f) with { GradientEnd = Color.Parse("#1A237E"), OutlineWidth = 5f, Outline = Gold }, Color.White, raycast: true);
        _title = Label(box, "Title", "", 44f, Gold, new Vector2(700f, 60f), new Vector2(0f, 230f));
        _description = Label(box, "Description", "", 26f, Color.White, new Vector2(700f, 40f), new Vector2(0f, 178f));
        _rewardLayout = Node(box, "Rewards", new Vector2(0.5f, 0.5f), new Vector2(720f, 170f), new Vector2(0f, 50f)).AddComponent<DynamicOfferRewardLayout>();
        _stock = Label(box, "Stock", "", 24f, Color.Parse("#B3E5FC"), new Vector2(400f, 32f), new Vector2(0f, -62f));
        _timerText = Label(box, "Timer", "", 26f, Gold, new Vector2(500f, 34f), new Vector2(0f, -98f));
        SceneObject buy = Node(box, "Buy", new Vector2(0.5f, 0.5f), new Vector2(260f, 78f), new Vector2(0f, -190f));
        Image(buy, Pill(Color.Parse("#C5E1A5"), Color.Parse("#43A047"), Color.Parse("#0F2A00"), 26f), Color.White, raycast: true);
        ClickButton(buy, Purchase);
        _priceText = IAPCardInfo.RichLabel(buy, "Price", 32f, Color.White, new Vector2(250f, 70f), Vector2.Zero);
        // The box is 820 wide, so its edge lies 410 from the centre; an offset of 455 puts the two
        // arrows beside it, clear of the rewards.
        _previous = TextButton(box, "Previous", "offer_previous", new Vector2(0.5f, 0.5f), new Vector2(90f, 90f), new Vector2(-455f, 40f),
            Color.Parse("#FFE082"), Color.Parse("#FB8C00"), Ink, PreviousOffer, 40f);
        _next = TextButton(box, "Next", "offer_next", new Vector2(0.5f, 0.5f), new Vector2(90f, 90f), new Vector2(455f, 40f),
            Color.Parse("#FFE082"), Color.Parse("#FB8C00"), Ink, NextOffer, 40f);
        TextButton(box, "Close", "shop_cancel", new Vector2(1f, 1f), new Vector2(150f, 56f), new Vector2(-90f, -40f),
            Color.Parse("#CFD8DC"), Color.Parse("#607D8B"), Ink, Close, 26f);
        // Whatever still holds this id is removed first, so the back key closes this dialog.
        InputManager.Instance?.UnregisterEscapeAction(BackKeyId);
        InputManager.Instance?.RegisterEscapeAction(new InputAction(BackKeyId, () => { Close(); return true; }));
    }

    /// <summary>
    /// Close unregisters as well; this covers an object destroyed without it, whose callback would
    /// otherwise stay registered.
    /// </summary>
    protected override void OnDestroy() => InputManager.Instance?.UnregisterEscapeAction(BackKeyId);

    /// <summary>
    /// The offers the dialog cycles through: offer-tool offers not switched off that run, or (not
    /// triggered) can start; running ones first, each group in configuration order.
    /// </summary>
    public static List<ShopOfferId> ListOffers(PlayerModel player)
    {
        ArgumentNullException.ThrowIfNull(player);
        var listed = new List<(bool Active, ShopOfferId Id)>();
        foreach (ShopOfferInfo offer in player.GameConfig.ShopOffers.Values)
        {
            // An offer without placements is skipped too, since a null list gives null, which is
            // not true.
            if (offer.OfferId is not { } id || offer.Placements?.Contains(OfferPlacement.OfferTool) != true || offer.EnabledState == OfferEnabledState.ForceDisabled)
                continue;
            bool active = player.Offers.IsActive(id, player);
            // The Triggered test is made here and not in Setup or Refresh, so a list passed in by
            // a caller is not filtered by it.
            if (active || (offer.EnabledState != OfferEnabledState.Triggered && player.Offers.CanStartActivation(offer, player)))
                listed.Add((active, id));
        }
        // Two passes keep each group's order: with A new, B running, C new and D running, the
        // result is B, D, A, C.
        return [.. listed.Where(l => l.Active).Concat(listed.Where(l => !l.Active)).Select(l => l.Id)];
    }

    /// <summary>
    /// Whether opening the dialog would show something: online, and the dialog's own list is not empty,
    /// so an opener never shows a dialog that closes at once on a switched-off offer.
    /// </summary>
    public static bool CanShow(PlayerModel player, bool online) => online && ListOffers(player).Count > 0;

    /// <summary>
    /// Also the way to recover when the current offer has ended: called with null, it replaces the
    /// list, even one a caller passed in, with what ListOffers finds now.
    /// </summary>
    public void Setup(ShopOfferId? showOfferId)
    {
        Setup(ListOffers(UserStateManager.RequirePlayer()), showOfferId);
    }

    public void Setup(List<ShopOfferId> offerIds, ShopOfferId? showOfferId)
    {
        ArgumentNullException.ThrowIfNull(offerIds);
        _offerIds.Clear();
        _offerIds.AddRange(offerIds);
        if (_offerIds.Count == 0)
        {
            Close();
            return;
        }
        PlayerModel player = UserStateManager.RequirePlayer();
        if (showOfferId != null)
        {
            // IndexOf gives -1 for an offer that is not in the list, and Max turns that into the
            // first entry.
            _currentOfferIndex = Math.Max(0, _offerIds.IndexOf(showOfferId));
        }
        else
        {
            // ListOffers puts running offers first, so the first new one may lie further in: with
            // two running and one new it is index 2. With none new, -1 becomes 0.
            int firstNew = _offerIds.FindIndex(id => CanStart(player, id));
            _currentOfferIndex = Math.Max(0, firstNew);
        }
        Refresh();
    }

    static bool CanStart(PlayerModel player, ShopOfferId id) =>
        player.GameConfig.ShopOffers.TryGetValue(id, out ShopOfferInfo? info) && !player.Offers.IsActive(id, player) && player.Offers.CanStartActivation(info, player);

    public void Refresh()
    {
        PlayerModel player = UserStateManager.RequirePlayer();
        if (CurrentOfferId is not { } id || !player.GameConfig.ShopOffers.TryGetValue(id, out ShopOfferInfo? info))
        {
            Close();
            return;
        }
        if (player.Offers.IsActive(id, player) || player.Offers.CanStartActivation(info, player))
        {
            Refresh(info);
            RefreshOfferCycleButtons(player);
        }
        else
        {
            // ListOffers applies the same running-or-startable test, so the nested Refresh gets an
            // offer that passes it, or the list is empty and the dialog closes.
            Setup(null);
        }
    }

    protected virtual void Refresh(ShopOfferInfo offerInfo)
    {
        UserStateManager users = UserStateManager.Require();
        PlayerModel player = UserStateManager.RequirePlayer();
        // Shown is taken up: the offer starts its activation the first time it is seen.
        var activate = new PlayerActivateOfferAction(offerInfo.OfferId!);
        // The action is executed only if the dry run accepts it. It must come before the texts
        // below, which read the state it leaves, and Purchase goes on only with an active offer.
        if (users.DryExecuteAction(activate, out _))
            users.ExecuteAction(activate);
        _title!.Text = Text(offerInfo.TitleKey ?? "");
        _description!.Text = Text(offerInfo.DescriptionKey ?? "");
        int? left = StockLeft(player, offerInfo);
        _stock!.Object.SetActive(left != null);
        _stock.Text = left is { } n ? Text("in_stock") + ": " + n : "";
        if (offerInfo.GetInAppProduct() is { } product)
        {
            _priceText!.Text = LocalizationManager.Instance?.GetCurrencySpriteAndPriceText(product) ?? ShopIAPButton.NormalPriceText(product);
            // Only the colour depends on CanPay; the button stays usable and Purchase does not
            // check the balance.
            _priceText.Color = CanPay(player, product) ? Color.White : CannotPay;
        }
        RefreshTimer();
        _rewardLayout!.Set(offerInfo);
    }

    /// <summary>The per-activation stock left, else the total stock left, else none.</summary>
    public static int? StockLeft(PlayerModel player, ShopOfferInfo offer)
    {
        ArgumentNullException.ThrowIfNull(player);
        ArgumentNullException.ThrowIfNull(offer);
        ShopOfferModel? state = offer.OfferId != null && player.Offers.TryGetState(offer.OfferId, out ShopOfferModel? s) ? s : null;
        // The per-activation limit wins when both are set. With a limit of 3 and one consumed in
        // the latest activation 2 are left; an offer without state still has all 3.
        if (offer.ActivableParams?.MaxConsumesPerActivation is { } perActivation)
            return perActivation - (state?.LatestActivation?.NumConsumed ?? 0);
        if (offer.ActivableParams?.MaxTotalConsumes is { } total)
            return total - (state?.TotalNumConsumed ?? 0);
        // No limit at all, for which Refresh hides the stock label.
        return null;
    }

    public static bool CanPay(PlayerModel player, InAppProductInfo product)
    {
        ArgumentNullException.ThrowIfNull(player);
        ArgumentNullException.ThrowIfNull(product);
        PlayerInventoryModel inventory = player.Inventory;
        // A balance equal to the cost is enough: 80 gems pay for 80, 79 do not. A currency without
        // a case here counts as not payable.
        return product.InAppCurrencyType switch
        {
            InAppCurrencyType.RealWorldCurrency or InAppCurrencyType.Free => true,
            InAppCurrencyType.Gems => inventory.NumGems >= product.Cost,
            InAppCurrencyType.Coins => inventory.NumCoins >= product.Cost,
            InAppCurrencyType.RiftBolts => inventory.NumRiftBolts >= product.Cost,
            InAppCurrencyType.RiftTickets => inventory.NumRiftTickets >= product.Cost,
            _ => false,
        };
    }

    void RefreshOfferCycleButtons(PlayerModel player)
    {
        if (_next == null || _previous == null)
            return;
        // The list does not wrap round: of three offers the first shows only Next, the second both
        // and the last only Previous. A single offer shows neither.
        _next.SetActive(_offerIds.Count >= 2 && _currentOfferIndex < _offerIds.Count - 1);
        _previous.SetActive(_offerIds.Count >= 2 && _currentOfferIndex > 0);
        _ = player;
    }

    public void NextOffer() => Move(1);

    public void PreviousOffer() => Move(-1);

    void Move(int step)
    {
        // The inner Max keeps the upper bound at 0 for an empty list, as Clamp throws when the
        // maximum is below the minimum. At either end the index stays the same and only the arrows
        // are updated.
        int index = Math.Clamp(_currentOfferIndex + step, 0, Math.Max(0, _offerIds.Count - 1));
        if (index == _currentOfferIndex)
        {
            RefreshOfferCycleButtons(UserStateManager.RequirePlayer());
            return;
        }
        _currentOfferIndex = index;
        Refresh();
    }

    public void Purchase()
    {
        PlayerModel player = UserStateManager.RequirePlayer();
        if (CurrentOfferId is not { } id || !player.GameConfig.ShopOffers.TryGetValue(id, out ShopOfferInfo? info))
            return;
        // The offer may have ended since it was drawn, so the list is read again instead of
        // opening a confirmation for it.
        if (!player.Offers.IsActive(id, player))
        {
            Setup(null);
            return;
        }
        ConfirmOfferPurchasePopup.Open(LogicShopId.FromString(KioskShopPages.OffersShopId)!, info);
    }

    protected override void Update()
    {
        // Unscaled time keeps the countdown going when the game's time scale is changed.
        _tick -= Clock.UnscaledDeltaTime;
        if (_tick > 0f)
            return;
        _tick = 1f;
        // RefreshTimer can switch to another offer or close the dialog, which must not happen
        // underneath an open confirmation.
        if (ConfirmOfferPurchasePopup.Current != null)
            return;
        RefreshTimer();
    }

    /// <summary>
    /// Does more than write the label: it is also where a dialog left open notices that its offer
    /// is over.
    /// </summary>
    void RefreshTimer()
    {
        if (_timerText == null)
            return;
        if (!UserStateManager.TryGetPlayer(out PlayerModel? player) || CurrentOfferId is not { } id)
        {
            _timerText.Text = "--";
            return;
        }
        if (!player.GameConfig.ShopOffers.TryGetValue(id, out ShopOfferInfo? info)
            || !(player.Offers.IsActive(id, player) || player.Offers.CanStartActivation(info, player)))
        {
            // An expired or sold-out offer leaves the list here.
            _timerText.Text = "--";
            Setup(null);
            return;
        }
        MetaActivableActivation? activation = player.Offers.TryGetState(id, out ShopOfferModel? state) ? state.LatestActivation : null;
        // Shows "--" before any activation, the time left when the activation has an end, and
        // nothing when it runs without one.
        _timerText.Text = activation == null ? "--"
            : activation.EndAt is { } end ? LocalizationManager.Instance?.GetLocalizedTimerWithTwoValues((end - player.CurrentTime).ToTimeSpan()) ?? "" : "";
    }

    public virtual void Close()
    {
        if (Object.IsDestroyed)
            return;
        InputManager.Instance?.UnregisterEscapeAction(BackKeyId);
        // Deactivating first makes IsOpen false at once, whenever the destruction takes effect.
        // The guard above makes a call on a destroyed dialog do nothing.
        Object.SetActive(false);
        Object.Destroy();
    }
}
