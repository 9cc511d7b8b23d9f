using System.Numerics;
using Qv.Client.App;
using Qv.Client.UI;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using Qv.Shared.Config;
using Qv.Shared.Model;

namespace Qv.Client.Shop;

/// <summary>
/// The offer page's column of tabs, one per listed offer: new offers first, then the running ones by the
/// soonest end. Only the tabs in view exist; one scrolled out is handed to the next that scrolls in.
/// </summary>
public sealed class OfferShopDynamicList : DynamicScrollListBase
{
    OfferKioskShop? _shopInstance;
    IReadOnlyList<IShopItem> _offerItems = [];
    OfferItemClass? _itemClass;

    /// <summary>The listed offers in display order, shown or not.</summary>
    public IEnumerable<ShopOfferInfo> Offers => Items.OfType<OfferDynamicItem>().Select(item => item.Offer);

    public static OfferShopDynamicList Create(SceneObject parent, Vector2 size, Vector2 offset, int gap)
    {
        SceneObject view = UIBuild.Node(parent, "OfferList", new Vector2(0f, 0.5f), size, offset);
        view.AddComponent<UI.Scrolling.Touchable>();
        view.AddComponent<RectMask>();
        SceneObject content = UIBuild.Node(view, "Content", new Vector2(0f, 1f), new Vector2(size.X, 0f), Vector2.Zero, new Vector2(0f, 1f));
        ScrollView scroll = view.AddComponent<ScrollView>();
        scroll.Content = content.GetComponent<RectLayout>();
        scroll.Vertical = true;
        scroll.Horizontal = false;
        OfferShopDynamicList list = view.AddComponent<OfferShopDynamicList>();
        list.alignment = Alignment.Middle;
        list.spacing = new IntSize(0, gap);
        return list;
    }

    public ScrollView Scroll => GetComponent<ScrollView>()!;

    /// <summary>Remembers the page and its shop's items; the list fills on its next build.</summary>
    public void Setup(OfferKioskShop shop, IEnumerable<IShopItem> offerItems)
    {
        ArgumentNullException.ThrowIfNull(shop);
        ArgumentNullException.ThrowIfNull(offerItems);
        _shopInstance = shop;
        _offerItems = [.. offerItems];
        _itemClass ??= new OfferItemClass
        {
            Size = new IntSize((int)ShopOfferEntry.TemplateSize.X, (int)ShopOfferEntry.TemplateSize.Y),
            MaxItemsPerRow = 1,
            OverrideType = typeof(ShopOfferEntry),
            InstantiateFunc = InstantiateFunc,
            ConfigureFunc = ConfigureFunc,
            CollapseCallback = CollapseCallback,
        };
    }

    protected override bool Populate()
    {
        if (_itemClass == null || !UserStateManager.TryGetPlayer(out PlayerModel? player))
            return true;
        foreach (IShopItem item in _offerItems)
        {
            if (item is ShopOfferInfo { OfferId: { } id } offer && KioskShopPages.ListingPriority(player, offer) is { } priority)
                AddItem(new OfferDynamicItem(this, _itemClass, offer, id, priority));
        }
        RefreshUI();
        return true;
    }

    /// <summary>Redraws every tab in view.</summary>
    public void RefreshUI()
    {
        foreach (DynamicItem item in Items)
            if (item is OfferDynamicItem { Component: { } entry })
                entry.SetupUI();
    }

    /// <summary>Adds the tabs in view, in display order.</summary>
    public void CollectEntries(List<ShopOfferEntry> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        foreach (DynamicItem item in Items)
            if (item is OfferDynamicItem { Component: { } entry })
                into.Add(entry);
    }

    ShopOfferEntry InstantiateFunc()
    {
        ShopOfferEntry entry = ShopOfferEntry.Create(Content.Object, "Tab");
        entry.GetComponent<RectLayout>()!.Pivot = new Vector2(0.5f, 0.5f);
        return entry;
    }

    void ConfigureFunc(ShopOfferEntry entry, ShopOfferId id, int index)
    {
        if (index >= 0 && index < Items.Count && Items[index] is OfferDynamicItem item)
            item.Configure(entry, this, _shopInstance);
    }

    public void CollapseCallback() => RefreshItemPositions();

    public void SelectCallback() => RefreshItemPositions();
}
