using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Shared.Config;
using Qv.Shared.Model;

namespace Qv.Client.Shop;

/// <summary>A page of the kiosk: one shop's items; it tells the menu when its shop changed so that the tab's highlight is read again.</summary>
public abstract class KioskShop : Component
{
    protected LogicShopId? _shopId;
    protected IReadOnlyList<IShopItem> _shopItems = [];
    protected int _shopPageIndex;
    public Color _backgroundColor = Color.Parse("#16213A");

    public LogicShopId? ShopId => _shopId;

    /// <summary>Raised with the page's shop when something on the page changed the shop's state.</summary>
    public event Action<LogicShopId>? OnShopRefresh;

    public void NotifyShopRefresh()
    {
        if (_shopId != null)
            OnShopRefresh?.Invoke(_shopId);
    }

    /// <summary>Shows <paramref name="shopItems"/> of <paramref name="shopId"/>; the page index goes to the cards, which return to it after a confirmation.</summary>
    public virtual void Setup(LogicShopId shopId, IEnumerable<IShopItem> shopItems, int shopPageIndex)
    {
        _shopId = shopId ?? throw new ArgumentNullException(nameof(shopId));
        _shopItems = [.. shopItems ?? throw new ArgumentNullException(nameof(shopItems))];
        _shopPageIndex = shopPageIndex;
    }
}
