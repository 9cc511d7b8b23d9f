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
    UIRichText? _iapCost;
    UIText? _stockText;
    UIText? _timerText;
    UIText? _rewardsText;
    SceneObject? _priceObject;
    SceneObject? _overlay;
    UIText? _overlayText;

    public OfferTileView View { get; private set; }
    public ShopOfferInfo? Offer => _offerInfo;
    public string PriceText => _iapCost?.Text ?? "";

    public static ShopIAPOfferButton Create(SceneObject parent, string name, Vector2 size, Vector2 at, LogicShopId shopId, ShopOfferInfo offer, int pageIndex)
    {
        SceneObject o = Node(parent, name, new Vector2(0.5f, 0.5f), size, at);
        ShopIAPOfferButton tile = o.AddComponent<ShopIAPOfferButton>();
        tile.BuildFrame(size);
        tile.Setup(shopId, offer, pageIndex);
        return tile;
    }

    void BuildFrame(Vector2 size)
    {
        SceneObject o = Object;
        (_priceObject, _, _iapCost, _overlay, _overlayText) = ShopIAPButton.BuildTile(o, size, Color.Parse("#5E35B1"), Color.Parse("#1A237E"), Gold.WithAlpha(0.8f), OnClick);
        _rewardsText = Label(o, "Rewards", "", 26f, Color.White, new Vector2(size.X - 30f, 110f), new Vector2(0f, 20f));
        _timerText = Label(o, "Timer", "", 22f, Gold, new Vector2(size.X - 30f, 30f), new Vector2(0f, -50f));
        _stockText = Label(o, "Stock", "", 20f, Color.Parse("#B3E5FC"), new Vector2(size.X - 30f, 26f), new Vector2(0f, -76f));
        _overlay.Transform.SetAsLastSibling();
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
            _iapCost!.Text = ShopIAPButton.NormalPriceText(product);
    }

    /// <summary>The offer's rewards in short lines, and its first gacha box as a slot picture.</summary>
    public void RefreshReward()
    {
        if (_offerInfo == null)
            return;
        var lines = new List<string> { Text(_offerInfo.TitleKey ?? "") };
        foreach (PlayerReward reward in _offerInfo.Rewards ?? [])
        {
            if (reward is not RewardGachaBox)
                lines.Add(RewardLine(reward));
        }
        _rewardsText!.Text = string.Join("\n", lines.Where(l => l.Length > 0));
        if (_offerInfo.Rewards?.OfType<RewardGachaBox>().FirstOrDefault() is { } box)
            CreateGachaSlot(box.GachaBoxId);
    }

    public GenericIAPOfferGachaSlot? GachaSlot { get; private set; }

    /// <summary>The slot of the offer's box, counting each time the offer gives that box.</summary>
    public void CreateGachaSlot(LogicGachaBoxId? gachaId)
    {
        if (gachaId == null || UserStateManager.Instance?.PlayerModel?.GameConfig is not { } config
            || !config.GachaBoxes.TryGetValue(gachaId, out LogicGachaBoxInfo? row))
        {
            return;
        }
        GachaSlot?.Object.Destroy();
        GachaSlot = GenericIAPOfferGachaSlot.Create(Object, new Vector2(150f, 110f), new Vector2(0f, 85f));
        GachaSlot.SetContent(row);
        GachaSlot.SetCount(_offerInfo!.Rewards!.OfType<RewardGachaBox>().Count(b => b.GachaBoxId == gachaId));
        _overlay?.Transform.SetAsLastSibling();
    }

    internal static string RewardLine(PlayerReward reward) => reward switch
    {
        RewardGems g => string.Format(CultureInfo.InvariantCulture, "{0} {1}", g.Amount, Text("gems")),
        RewardCoins c => string.Format(CultureInfo.InvariantCulture, "{0} {1}", c.Amount, Text("coins")),
        RewardWrenches w => string.Format(CultureInfo.InvariantCulture, "{0} {1}", w.Amount, Text("wrenches")),
        RewardBolts b => string.Format(CultureInfo.InvariantCulture, "{0} {1}", b.Amount, Text("bolts")),
        RewardGachaBox box => Text("gacha_box") + " " + box.GachaBoxId,
        _ => "",
    };

    public void RefreshStock()
    {
        if (_offerInfo == null || UserStateManager.Instance?.PlayerModel is not { } player)
            return;
        View = Describe(player, _offerInfo);
        _priceObject!.SetActive(View.PriceShown);
        _overlay!.SetActive(View.OverlayKey != null);
        _overlayText!.Text = View.OverlayKey == null ? "" : Text(View.OverlayKey);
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
        if (UserStateManager.Instance is { PlayerModel: { } player } users && _offerInfo.OfferId is { } id && !player.Offers.IsActive(id, player))
        {
            var activate = new PlayerActivateOfferAction(id);
            if (users.DryExecuteAction(activate, logFailed: true))
                users.ExecuteAction(activate);
            RefreshStock();
        }
        KioskShopMenu.StartingShopIndex = _shopPageIndex + 1;
        Object.World.FindComponent<KioskShopMenu>()?.OpenOfferConfirmation(_shopId, _offerInfo);
    }
}
