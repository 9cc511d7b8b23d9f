using System.Globalization;
using System.Numerics;
using Qv.Client.App;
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
/// The offer page of the kiosk: the shop's offers as a scrolling list of tabs down the left (new ones first,
/// then the soonest to end) and, large beside them, the selected offer with its price and buy button.
/// </summary>
public sealed class OfferKioskShop : KioskShop
{
    const float PageHeight = 560f;
    const int TabGap = 12;
    static readonly Vector2 ViewSize = new(700f, PageHeight);

    OfferShopDynamicList? _offerList;
    SceneObject? _offerViewParent;
    SceneObject? _refreshOverlay;
    ShopOfferInfo? _currentOffer;

    public ShopOfferInfo? CurrentOffer => _currentOffer;

    /// <summary>The tabs in view, top first.</summary>
    public IReadOnlyList<ShopOfferEntry> Entries
    {
        get
        {
            var entries = new List<ShopOfferEntry>();
            _offerList?.CollectEntries(entries);
            return entries;
        }
    }

    public OfferShopDynamicList? OfferList => _offerList;

    /// <summary>The scroll of the offer tabs.</summary>
    public ScrollView? OfferScroll => _offerList?.Scroll;
    public OfferView? View { get; private set; }
    public bool ActivationOverlayShown => _refreshOverlay is { ActiveSelf: true };

    public static OfferKioskShop Create(SceneObject parent, LogicShopId shopId, IEnumerable<IShopItem> items, int shopPageIndex)
    {
        SceneObject o = Node(parent, "OfferPage", new Vector2(0.5f, 0.5f), new Vector2(1080f, PageHeight), Vector2.Zero);
        OfferKioskShop page = o.AddComponent<OfferKioskShop>();
        // The tabs scroll in their column, however many offers run.
        page._offerList = OfferShopDynamicList.Create(o, new Vector2(ShopOfferEntry.TemplateSize.X, PageHeight), new Vector2(20f, 0f), TabGap);
        page._offerViewParent = Node(o, "OfferView", new Vector2(1f, 0.5f), ViewSize, new Vector2(-20f, 0f));
        page._refreshOverlay = Node(o, "ActivateOverlay", new Vector2(1f, 0.5f), ViewSize, new Vector2(-20f, 0f));
        Image(page._refreshOverlay, Panel(Color.Parse("#1A0F2E").WithAlpha(0.92f), 30f, Gold, 4f), Color.White, raycast: true);
        ClickButton(page._refreshOverlay, page.OnClickRefreshOverlay);
        Label(page._refreshOverlay, "Gift", "?", 140f, Gold, new Vector2(200f, 180f), new Vector2(0f, 60f));
        Label(page._refreshOverlay, "Label", Text("shop_offer_reveal"), 36f, Color.White, new Vector2(620f, 60f), new Vector2(0f, -110f));
        page._refreshOverlay.SetActive(false);
        page.Setup(shopId, items, shopPageIndex);
        return page;
    }

    public override void Setup(LogicShopId shopId, IEnumerable<IShopItem> shopItems, int shopPageIndex)
    {
        base.Setup(shopId, shopItems, shopPageIndex);
        SetupRefreshOverlay();
        RefreshContent();
    }

    /// <summary>Lists the offers again and selects the first listed one.</summary>
    public void RefreshContent()
    {
        if (_shopItems.Count == 0)
        {
            Log.Warning("No offers found! Please integrate proper UI to visualize this");
            return;
        }
        if (_offerList != null)
        {
            _offerList.Setup(this, _shopItems);
            // The list opens at its top, on the newest offers.
            _offerList.Scroll.Offset = Vector2.Zero;
            _offerList.Initialize();
            _offerList.Refresh();
            _offerList.UpdateImmediate();
        }
        ShopOfferInfo? chosen = _offerList?.Offers.FirstOrDefault() ?? _shopItems[0] as ShopOfferInfo;
        if (chosen == null)
        {
            Log.Error("Failed to select offer!");
            return;
        }
        SelectOffer(chosen);
    }

    public bool IsSelected(ShopOfferInfo offer) => ReferenceEquals(offer, _currentOffer);

    public void SelectOffer(ShopOfferInfo offer)
    {
        ArgumentNullException.ThrowIfNull(offer);
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Selected offer {0}", offer.OfferId));
        _currentOffer = offer;
        RefreshOffer();
        SetupRefreshOverlay();
        RefreshUI();
    }

    /// <summary>Redraws every tab (selection, new and ending-soon marks, time left).</summary>
    public void RefreshUI() => _offerList?.RefreshUI();

    /// <summary>Builds the large view of the selected offer again.</summary>
    public void RefreshOffer()
    {
        if (_offerViewParent == null || _currentOffer == null || _shopId == null)
            return;
        for (int i = _offerViewParent.Transform.ChildCount - 1; i >= 0; i--)
            _offerViewParent.Transform.GetChild(i).Object.Destroy();
        View = OfferView.Create(_offerViewParent, ViewSize, _currentOffer.RewardLayoutIndex);
        View.Setup(_shopId, _currentOffer, _shopPageIndex);
    }

    // A new selected offer hides behind the overlay until the player reveals it, which starts it.
    void SetupRefreshOverlay()
    {
        if (_refreshOverlay == null)
            return;
        bool show = _currentOffer?.OfferId is { } id && UserStateManager.TryGetPlayer(out var player)
            && !player.Offers.IsActive(id, player) && player.Offers.CanStartActivation(_currentOffer, player);
        _refreshOverlay.SetActive(show);
        if (show)
            _refreshOverlay.Transform.SetAsLastSibling();
    }

    public void OnClickRefreshOverlay()
    {
        if (_refreshOverlay == null)
            return;
        if (_currentOffer?.OfferId is not { } id)
        {
            _refreshOverlay.SetActive(false);
            return;
        }
        UserStateManager users = UserStateManager.Require();
        var action = new PlayerActivateOfferAction(id);
        if (users.DryExecuteAction(action, logFailed: true))
        {
            users.ExecuteAction(action);
            RefreshOffer();
            SetupRefreshOverlay();
            RefreshUI();
        }
        else
        {
            _refreshOverlay.SetActive(false);
        }
        NotifyShopRefresh();
    }
}
