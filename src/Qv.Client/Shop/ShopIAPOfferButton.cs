using System.Globalization;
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
using Qv.Shared.Values;
using static Qv.Client.UI.UIBuild;

namespace Qv.Client.Shop;

/// <summary>What an offer tile shows: price or sold out, the stock left and the time left.</summary>
public readonly record struct OfferTileView(bool PriceShown, string? OverlayKey, int? StockLeft, MetaDuration? TimeLeft);

/// <summary>An offer tile of the kiosk: its rewards, price, stock left and expiry timer; a click opens the offer confirmation.</summary>
public sealed class ShopIAPOfferButton : Component
{
    LogicShopId? _shopId;
    ShopOfferInfo? _offerInfo;
    int _shopPageIndex;
    float _tick;
    KioskTileFrame? _frame;
    UIText? _stockText;
    UIText? _timerText;
    UIText? _titleText;
    SlottedOfferRewardLayout? _slots;

    public OfferTileView View { get; private set; }
    public ShopOfferInfo? Offer => _offerInfo;
    public string PriceText => _frame?.Cost.Text ?? "";

    public static ShopIAPOfferButton Create(SceneObject parent, string name, Vector2 size, Vector2 at, LogicShopId shopId, ShopOfferInfo offer, int pageIndex)
    {
        ShopIAPOfferButton tile = KioskTileFrame.AddTile<ShopIAPOfferButton>(parent, name, size, at);
        tile.BuildFrame(size);
        tile.Setup(shopId, offer, pageIndex);
        return tile;
    }

    void BuildFrame(Vector2 size)
    {
        SceneObject o = Object;
        _frame = KioskTileFrame.Build(o, size, Color.Parse("#5E35B1"), Color.Parse("#1A237E"), Gold.WithAlpha(0.8f), OnClick);
        _titleText = Label(o, "Title", "", 26f, Gold, new Vector2(size.X - 30f, 34f), new Vector2(0f, size.Y / 2f - 28f));
        _slots = Node(o, "Slots", new Vector2(0.5f, 0.5f), new Vector2(size.X - 20f, 150f), new Vector2(0f, 35f)).AddComponent<DynamicOfferRewardLayout>();
        _timerText = Label(o, "Timer", "", 22f, Gold, new Vector2(size.X - 30f, 30f), new Vector2(0f, -50f));
        _stockText = Label(o, "Stock", "", 20f, Color.Parse("#B3E5FC"), new Vector2(size.X - 30f, 26f), new Vector2(0f, -76f));
        _frame.KeepOverlayOnTop();
    }

    public void Setup(LogicShopId shopId, ShopOfferInfo offerInfo, int shopPageIndex)
    {
        _shopId = shopId ?? throw new ArgumentNullException(nameof(shopId));
        _offerInfo = offerInfo ?? throw new ArgumentNullException(nameof(offerInfo));
        _shopPageIndex = shopPageIndex;
        RefreshCost();
        RefreshReward();
        RefreshStock();
    }

    public void RefreshCost()
    {
        if (_offerInfo?.GetInAppProduct() is { } product)
            _frame!.Cost.Text = ShopIAPButton.NormalPriceText(product);
    }

    /// <summary>The offer's title and its full row of reward slots ("x N" for repeated boxes), shrunk to the tile's width.</summary>
    public void RefreshReward()
    {
        if (_offerInfo == null || _slots == null)
            return;
        _titleText!.Text = Text(_offerInfo.TitleKey ?? "");
        _slots.Set(_offerInfo);
        float row = SlottedOfferRewardLayout.RowWidth(_slots.Slots.Count);
        float width = _slots.Object.GetComponent<RectLayout>()!.SizeDelta.X;
        // Slots keep to the tile's middle band, between its title and its timer.
        float scale = Math.Min(0.8f, width / row);
        _slots.Object.Transform.LocalScale = new Vector2(scale, scale);
        GachaSlot = _slots.SlotComponents.OfType<GenericIAPOfferGachaSlot>().FirstOrDefault();
        _frame?.KeepOverlayOnTop();
    }

    /// <summary>The slot of the offer's first gacha box in the row, handed on to the confirmation; none without a box.</summary>
    public GenericIAPOfferGachaSlot? GachaSlot { get; private set; }

    /// <summary>The tile's reward slots.</summary>
    public IReadOnlyList<OfferSlot> Slots => _slots?.Slots ?? [];

    public void RefreshStock()
    {
        if (_offerInfo == null || !UserStateManager.TryGetPlayer(out PlayerModel? player))
            return;
        View = Describe(player, _offerInfo);
        _frame!.ShowStock(View.PriceShown, View.OverlayKey);
        _stockText!.Text = View.StockLeft is { } left ? string.Format(CultureInfo.InvariantCulture, Text("stock_x"), left) : "";
        _timerText!.Text = View.TimeLeft is { } t ? LocalizationManager.Instance?.GetLocalizedTimerWithTwoValues(t.ToTimeSpan()) ?? "" : "";
    }

    /// <summary>Stock from the current activation (a limit below 1 is unlimited) and the time to its end.</summary>
    public static OfferTileView Describe(PlayerModel player, ShopOfferInfo offer)
    {
        ArgumentNullException.ThrowIfNull(player);
        ArgumentNullException.ThrowIfNull(offer);
        int limit = offer.ActivableParams?.MaxConsumesPerActivation ?? 0;
        MetaActivableActivation? activation = offer.OfferId != null && player.Offers.TryGetState(offer.OfferId, out ShopOfferModel? state) ? state.LatestActivation : null;
        MetaDuration? left = offer.OfferId != null && player.Offers.IsActive(offer.OfferId, player) && activation?.EndAt is { } end
            ? end - player.CurrentTime
            : null;
        if (limit < 1)
            return new OfferTileView(true, null, null, left);
        int consumed = activation?.NumConsumed ?? 0;
        return consumed >= limit
            ? new OfferTileView(false, "out_of_stock", null, left)
            : new OfferTileView(true, null, limit - consumed, left);
    }

    protected override void Update()
    {
        _tick -= Clock.UnscaledDeltaTime;
        if (_tick > 0f)
            return;
        _tick = 1f;
        RefreshStock();
    }

    public void OnClick()
    {
        if (_offerInfo == null || _shopId == null)
            return;
        Log.Info("clicked offer item: " + _offerInfo.OfferId);
        // A new offer starts its activation when the player takes it up.
        PlayerModel player = UserStateManager.RequirePlayer();
        if (_offerInfo.OfferId is { } id && !player.Offers.IsActive(id, player))
        {
            UserStateManager users = UserStateManager.Require();
            var activate = new PlayerActivateOfferAction(id);
            if (users.DryExecuteAction(activate, logFailed: true))
                users.ExecuteAction(activate);
            RefreshStock();
        }
        KioskShopMenu.StartingShopIndex = _shopPageIndex + 1;
        Object.World.FindComponent<KioskShopMenu>()?.OpenOfferConfirmation(_shopId, _offerInfo, GachaSlot);
    }
}
