/*
 * Draws the large card of one offer and keeps its countdown running. Create builds the node tree
 * in the form its reward layout index picks, and Setup then fills it with an offer; Setup uses
 * Create's fields without null checks, so it works only on a view made by Create. Setup lays out
 * the rewards and calls the three refresh methods, which read the stored offer. Update repeats
 * only the timer, and Purchase hands the stored shop and offer to the kiosk menu. The form is
 * fixed at Create, so OfferKioskShop.RefreshOffer builds a new card when the selection changes.
 */
using System.Globalization;
using System.Numerics;
using Qv.Client.App;
using Qv.Client.Localization;
using Qv.Client.UI;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using Qv.Shared.Config;
using Qv.Shared.Model;
using static Qv.Client.UI.UIBuild;

namespace Qv.Client.Shop;

/// <summary>What the large offer card shows of its stock: the price, the number left, or sold out.</summary>
public readonly record struct OfferStockView(bool PriceShown, int? StockLeft, bool SoldOut);

/// <summary>
/// How the card of one reward layout shows its reward slots: where they sit, how large a row may grow, and
/// how many fixed places a framed bundle has (none: a row that fits any number).
/// </summary>
public readonly record struct OfferViewLayout(float RowY, float MaxScale, int Places)
{
    public bool Framed => Places > 0;
}

/// <summary>The large card of the selected offer: title, description, reward slots, time left, stock and the buy button.</summary>
public sealed class OfferView : Component
{
    // One card form per reward layout: a plain row, and a bundle whose slots fill four framed places.
    static readonly OfferViewLayout[] Layouts =
    [
        new(30f, 0.9f, 0),
        new(40f, 1f, 4),
    ];
    /// <summary>
    /// Create sizes the framed places with this and Setup spaces them by its width plus 12, so
    /// neighbouring centres lie 152 apart.
    /// </summary>
    static readonly Vector2 PlaceSize = new(140f, 160f);

    // The card backgrounds an offer's appearance picks from by index.
    static readonly Sprite[] BackgroundSprites =
    [
        Sprite.Rectangle(1f, 1f, Color.Parse("#4A148C"), 30f) with { GradientEnd = Color.Parse("#1A0833") },
        Sprite.Rectangle(1f, 1f, Color.Parse("#0D47A1"), 30f) with { GradientEnd = Color.Parse("#06183A") },
        Sprite.Rectangle(1f, 1f, Color.Parse("#B71C1C"), 30f) with { GradientEnd = Color.Parse("#3A0808") },
    ];

    UIText? _offerName;
    UIText? _offerDescription;
    UIText? _expirationTimer;
    SlottedOfferRewardLayout? _rewardLayout;
    /// <summary>
    /// Chosen once in Create; Setup still reads MaxScale from it, so it has to match the reward
    /// layout component that was added.
    /// </summary>
    OfferViewLayout _look;
    UIText? _stock;
    UIText? _outOfStockText;
    SceneObject? _outOfStockOverlay;
    UIRichText? _cost;
    SceneObject? _purchaseButton;
    SceneObject? _purchaseInProgressOverlay;
    UIImage? _background;
    UIImage? _oval;
    UIImage? _shine;
    UIImage? _blueprint;
    LogicShopId? _shopId;
    ShopOfferInfo? _currentOffer;
    int _shopPageIndex;
    /// <summary>
    /// Seconds left until the next timer refresh; it starts at 0, so the first Update refreshes at
    /// once.
    /// </summary>
    float _tick;

    public ShopOfferInfo? Offer => _currentOffer;
    /// <summary>
    /// The result of the last RefreshStock that found a player; until then all its parts are at
    /// their defaults, neither priced nor sold out.
    /// </summary>
    public OfferStockView Stock { get; private set; }

    /// <summary>The slot row of the card.</summary>
    public SlottedOfferRewardLayout? RewardLayout => _rewardLayout;

    /// <summary>The card form this view was built in.</summary>
    public OfferViewLayout Look => _look;

    /// <summary>The card form of a reward layout index; one outside the forms takes the first.</summary>
    public static OfferViewLayout LayoutFor(int index) => index >= 0 && index < Layouts.Length ? Layouts[index] : Layouts[0];

    /// <summary>
    /// An index outside the table takes the first background: with three sprites, both -1 and 3
    /// give sprite 0.
    /// </summary>
    public static Sprite BackgroundFor(int index) => index >= 0 && index < BackgroundSprites.Length ? BackgroundSprites[index] : BackgroundSprites[0];

    /// <summary>
    /// Builds the card from back to front, with empty texts and no offer; Setup must follow before
    /// the card is of use.
    /// </summary>
    public static OfferView Create(SceneObject parent, Vector2 size, int rewardLayoutIndex = 0)
    {
        SceneObject o = Node(parent, "Card", new Vector2(0.5f, 0.5f), size);
        OfferView view = o.AddComponent<OfferView>();
        view._look = LayoutFor(rewardLayoutIndex);
        view._background = Image(o, BackgroundSprites[0], Color.White, raycast: true);
        SceneObject oval = Node(o, "Oval", new Vector2(0.5f, 0.5f), new Vector2(420f, 260f), new Vector2(0f, 30f));
        view._oval = Image(oval, Sprite.Ellipse(420f, 260f, Color.White), Color.White.WithAlpha(0.1f));
        SceneObject shine = Node(o, "Shine", new Vector2(0.5f, 0.5f), new Vector2(300f, 180f), new Vector2(0f, 50f));
        view._shine = Image(shine, Sprite.Ellipse(300f, 180f, Color.White), Color.Parse("#FFD54F").WithAlpha(0.12f));
        SceneObject blueprint = Node(o, "Blueprint", new Vector2(0.5f, 0.5f), new Vector2(size.X - 60f, 240f), new Vector2(0f, 30f));
        view._blueprint = Image(blueprint, Panel(Color.White.WithAlpha(0.12f), 16f, Color.White.WithAlpha(0.4f), 2f), Color.White);
        view._offerName = Label(o, "Name", "", 44f, Gold, new Vector2(size.X - 40f, 60f), new Vector2(0f, size.Y / 2f - 50f));
        view._offerDescription = Label(o, "Description", "", 24f, Color.White, new Vector2(size.X - 60f, 60f), new Vector2(0f, size.Y / 2f - 110f));
        SceneObject rewards = Node(o, "Rewards", new Vector2(0.5f, 0.5f), new Vector2(size.X - 80f, 170f), new Vector2(0f, view._look.RowY));
        if (view._look.Framed)
        {
            SceneObject frame = Node(o, "BundleFrame", new Vector2(0.5f, 0.5f), new Vector2(size.X - 60f, 210f), new Vector2(0f, view._look.RowY));
            Image(frame, Panel(Color.Black.WithAlpha(0.25f), 24f, Gold.WithAlpha(0.85f), 3f), Color.White);
            // The reward node was made before the frame, so it moves to the end of the siblings;
            // otherwise the frame would be drawn over the slots.
            rewards.Transform.SetAsLastSibling();
            PresetOfferRewardLayout preset = rewards.AddComponent<PresetOfferRewardLayout>();
            // The places all start at the centre of the row; Setup spreads them once it knows how
            // many the offer fills.
            for (int i = 0; i < view._look.Places; i++)
            {
                SceneObject place = Node(rewards, "Place_" + i, new Vector2(0.5f, 0.5f), PlaceSize);
                Image(place, Panel(Color.White.WithAlpha(0.08f), 18f, Gold.WithAlpha(0.5f), 2f), Color.White);
                preset.AddSlotParent(place);
            }
            view._rewardLayout = preset;
        }
        else
        {
            view._rewardLayout = rewards.AddComponent<DynamicOfferRewardLayout>();
        }
        view._expirationTimer = Label(o, "Timer", "", 26f, Color.Parse("#FFF59D"), new Vector2(size.X - 60f, 36f), new Vector2(0f, -120f));
        view._stock = Label(o, "Stock", "", 24f, Color.Parse("#B3E5FC"), new Vector2(size.X - 60f, 32f), new Vector2(0f, -155f));
        view._purchaseButton = Node(o, "Buy", new Vector2(0.5f, 0f), new Vector2(280f, 78f), new Vector2(0f, 30f));
        Image(view._purchaseButton, Pill(Color.Parse("#C5E1A5"), Color.Parse("#43A047"), Color.Parse("#0F2A00")), Color.White, raycast: true);
        // Purchase reads the stored shop and offer when pressed, so the handler can be bound
        // before Setup and does nothing until then.
        ClickButton(view._purchaseButton, view.Purchase);
        view._cost = IAPCardInfo.RichLabel(view._purchaseButton, "Cost", 32f, Color.Parse("#0F2A00"), new Vector2(260f, 70f), Vector2.Zero);
        // Shares the buy button's spot at the bottom of the card; RefreshStock shows one of the
        // two.
        view._outOfStockOverlay = Node(o, "SoldOut", new Vector2(0.5f, 0f), new Vector2(320f, 78f), new Vector2(0f, 30f));
        Image(view._outOfStockOverlay, Panel(Color.Parse("#37474F"), 30f, Color.Parse("#90A4AE")), Color.White);
        view._outOfStockText = Label(view._outOfStockOverlay, "Label", Text("out_of_stock"), 32f, Color.White, new Vector2(300f, 70f));
        // Made last and as large as the card, so it lies over everything else and takes the
        // presses until Setup hides it.
        view._purchaseInProgressOverlay = Node(o, "InProgress", new Vector2(0.5f, 0.5f), size);
        Image(view._purchaseInProgressOverlay, null, Color.Black.WithAlpha(0.5f), raycast: true);
        return view;
    }

    /// <summary>
    /// Fills the card from the offer; a null shop or offer throws before any text or slot changes.
    /// </summary>
    public void Setup(LogicShopId shopId, ShopOfferInfo offerInfo, int shopPageIndex)
    {
        _shopId = shopId ?? throw new ArgumentNullException(nameof(shopId));
        _currentOffer = offerInfo ?? throw new ArgumentNullException(nameof(offerInfo));
        _shopPageIndex = shopPageIndex;
        _offerName!.Text = Text(offerInfo.TitleKey ?? "");
        _offerDescription!.Text = Text(offerInfo.DescriptionKey ?? "");
        // The price text stays empty when the offer has no in-app product or no localization
        // manager exists.
        _cost!.Text = offerInfo.GetInAppProduct() is { } product ? LocalizationManager.Instance?.GetCurrencySpriteAndPriceText(product) ?? "" : "";
        // Must come before the layout below, which counts the slots this call has just made for
        // the offer.
        _rewardLayout!.Set(offerInfo);
        // A row shrinks to the card; fixed places keep their size, and the bundle shows only the places it fills, centred.
        if (_rewardLayout is PresetOfferRewardLayout preset)
        {
            int used = preset.SlotComponents.Count;
            for (int i = 0; i < preset.SlotParents.Count; i++)
            {
                preset.SlotParents[i].SetActive(i < used);
                // Centres the used places around 0. With 3 used, i - 1 gives -152, 0 and 152; with
                // 2 used, i - 0.5 gives -76 and 76. The same sum runs for the hidden places, where
                // it has no visible effect.
                preset.SlotParents[i].GetComponent<RectLayout>()!.AnchoredPosition = new Vector2((i - (used - 1) / 2f) * (PlaceSize.X + 12f), 0f);
            }
        }
        else
        {
            float width = _rewardLayout.Object.GetComponent<RectLayout>()!.SizeDelta.X;
            // Takes the smaller of the form's limit and the scale at which the row just fits. On a
            // 700 wide card the row has 620: slots 1000 wide in all shrink to 0.62, while those
            // narrower than about 689 stay at the plain row's 0.9.
            float scale = Math.Min(_look.MaxScale, width / SlottedOfferRewardLayout.RowWidth(_rewardLayout.Slots.Count));
            _rewardLayout.Object.Transform.LocalScale = new Vector2(scale, scale);
        }
        RefreshTimer();
        RefreshAppearance();
        RefreshStock();
        _purchaseInProgressOverlay?.SetActive(false);
    }

    /// <summary>
    /// Uses the tabs' own formatter, so the card and the tab word the time left alike.
    /// </summary>
    public void RefreshTimer() => ShopOfferEntry.ShowTimeLeft(_expirationTimer, _currentOffer);

    public void RefreshAppearance()
    {
        // Without an appearance, or with a reference that does not resolve, the card keeps the
        // colours it already has, which on a new card are those from Create.
        if (_currentOffer?.Appearance?.MaybeRef is not { } look)
            return;
        _background!.Sprite = BackgroundFor(look.BackgroundIndex);
        _oval!.Color = look.OvalColor.ToColor();
        _shine!.Color = look.ShineColor.ToColor();
        _blueprint!.Object.SetActive(look.BlueprintEnabled);
        if (look.BlueprintEnabled)
            _blueprint.Color = look.BlueprintColor.ToColor();
        // The title takes its appearance's top colour; text here has one colour, not a gradient.
        _offerName!.Color = look.TitleTextTopColor.ToColor();
    }

    public void RefreshStock()
    {
        // With no offer or no player loaded, both Stock and the widgets stay as they were.
        if (_currentOffer == null || !UserStateManager.TryGetPlayer(out PlayerModel? player))
            return;
        Stock = DescribeStock(player, _currentOffer);
        // DescribeStock sets exactly one of PriceShown and SoldOut, so either the buy button or
        // the sold-out plate fills the spot, not both.
        _purchaseButton!.SetActive(Stock.PriceShown);
        _stock!.Object.SetActive(Stock.StockLeft != null);
        _stock.Text = Stock.StockLeft is { } left
            ? LocalizationManager.Instance?.GetFormattedString("stock_x", left.ToString(CultureInfo.InvariantCulture), false) ?? ""
            : "";
        _outOfStockOverlay!.SetActive(Stock.SoldOut);
        _outOfStockText!.Object.SetActive(Stock.SoldOut);
    }

    /// <summary>An offer never started shows as sold out; a limit below 1 is unlimited.</summary>
    public static OfferStockView DescribeStock(PlayerModel player, ShopOfferInfo offer)
    {
        ArgumentNullException.ThrowIfNull(player);
        ArgumentNullException.ThrowIfNull(offer);
        if (offer.OfferId == null || !player.Offers.TryGetState(offer.OfferId, out ShopOfferModel? state))
            return new OfferStockView(false, null, true);
        // A missing limit and a limit of 0 or less both end here, so the subtraction below works
        // with a limit of at least 1.
        if (offer.ActivableParams?.MaxConsumesPerActivation is not { } limit || limit < 1)
            return new OfferStockView(true, null, false);
        // With a limit of 3 and 1 consumed, 2 are left. A state without a latest activation counts
        // as nothing consumed, which leaves the full limit.
        int remaining = limit - (state.LatestActivation?.NumConsumed ?? 0);
        // Zero and below both mean sold out, so a count above the limit does not show a negative
        // number.
        return remaining > 0 ? new OfferStockView(true, remaining, false) : new OfferStockView(false, null, true);
    }

    protected override void Update()
    {
        // Unscaled time keeps the countdown going when game time is slowed or paused.
        _tick -= Clock.UnscaledDeltaTime;
        if (_tick > 0f)
            return;
        // Restarts from a full second instead of carrying the overshoot over, so a long frame
        // causes one refresh and not several in a row.
        _tick = 1f;
        RefreshTimer();
    }

    public void Purchase()
    {
        if (_shopId == null || _currentOffer == null)
            return;
        // Stored one higher than the page index, so page 0 is kept as 1. It is set before the
        // confirmation opens, and stays set even if no kiosk menu is found.
        KioskShopMenu.StartingShopIndex = _shopPageIndex + 1;
        Object.World.FindComponent<KioskShopMenu>()?.OpenOfferConfirmation(_shopId, _currentOffer);
    }
}
